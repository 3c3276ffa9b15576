using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Content;

/// <summary>
/// Darkens the screen behind the confirm dialogs while one of them is up, and takes the presses beside
/// the dialog then: a question over the menu is answered before anything behind it is pressed.
/// </summary>
public sealed class DialogVeil : Behaviour
{
    public ConfirmDialog?[] dialogs = [];
    public float alpha = 0.5f;

    private UIImage? image;

    protected override void OnCreated() => image = GetComponent<UIImage>();

    protected override void OnLateFrame()
    {
        if (image is null) return;
        bool up = false;
        for (int i = 0; i < dialogs.Length && !up; i++) up = dialogs[i] is { IsDestroyed: false, isVisible: true };
        float wanted = up ? alpha : 0f;
        if (image.Color.A != wanted) image.Color = image.Color.WithAlpha(wanted);
        image.BlocksPresses = up;
    }
}
