using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>The title screen's info board: slides in, vanishes at once, and its home button goes back to the menu.</summary>
public class InfoBoardController : ScreenController
{
    private const float ShowSeconds = 0.5f;
    private const float HideDrop = 220f;
    private const float HideSeconds = 3.5f;

    public TitleScreenController? parentScreenController;

    // Replaces the screen set-up: a board is a part of the title screen, not a screen of its own.
    protected override void OnCreated() => parentScreenController = FindObjectOfType<TitleScreenController>();

    protected override void OnFirstFrame()
    {
    }

    public override void Show()
    {
        GameObject.SetActive(true);
        var sounds = SoundFxManager.GetInstance();
        sounds?.Play(sounds.menuSlidingSound);
        var position = Transform.Position;
        GameObject.MoveTo(new Vector3(0f, 0f, position.Z), ShowSeconds, new TweenOptions
        {
            Ease = Ease.InOutBack,
            IgnoreTimeScale = true,
        });
    }

    public override void Hide()
    {
        GameObject.SetActive(false);
        // Requested on the board already switched off, so it never runs: the board vanishes where it stands.
        var position = Transform.Position;
        GameObject.MoveTo(new Vector3(0f, position.Y - HideDrop, position.Z), HideSeconds, new TweenOptions
        {
            Ease = Ease.OutElastic,
            IgnoreTimeScale = true,
        });
    }

    public void ShowWithoutTween()
    {
        GameObject.SetActive(true);
        Transform.Position = new Vector3(0f, 0f, Transform.Position.Z);
    }

    public override void HandleButtonClick(Behaviour button)
    {
        if (ButtonName(button) != "HomeButton") return;
        SoundFxManager.GetInstance()?.PlayClickSound();
        parentScreenController?.GotoMainMenu();
    }
}
