using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Consent.Browser;

/// <summary>
/// Scales an overlay's canvas so it reads at every window shape: landscape windows from the game's 1120 x 800
/// design size, portrait ones from a phone's width, so a tall window does not shrink the text to fit.
/// </summary>
internal sealed class CanvasFit : Behaviour
{
    public float portraitWidth = 720f;

    private Canvas? canvas;

    public static void Apply(Canvas canvas, int width, int height, float portraitWidth) =>
        canvas.ReferenceResolution = width >= height ? new Vector2(1120f, 800f) : new Vector2(portraitWidth, portraitWidth * 1.4f);

    protected override void OnCreated() => Fit();

    protected override void OnLateFrame() => Fit();

    private void Fit()
    {
        canvas ??= GetComponent<Canvas>();
        if (canvas is not null) Apply(canvas, Screen.Width, Screen.Height, portraitWidth);
    }
}
