using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// The one rule for the window's shape, for every screen: the picture fills the whole window, and each
/// camera shows all of its 14:10 design framing. A wider window shows more to both sides; a taller one
/// shows more sky above (a camera with <see cref="VerticalAnchor"/> 0.5, as the boards' camera, grows
/// evenly above and below instead). The painted backgrounds cover whatever a window can show, so no
/// frame has a bare strip.
/// <para>
/// Whoever frames the camera (the scene, the camera move between the menu and the play framings) sets
/// its position and size in the design framing as before; this fits them to the window after them, each
/// frame, and takes any value it did not write itself as the new design framing.
/// </para>
/// </summary>
public sealed class WindowFit : Behaviour
{
    public const float DesignAspect = 14f / 10f;

    /// <summary>0: the framing's bottom stays on the window's bottom edge; 0.5: it stays centred.</summary>
    public float VerticalAnchor;

    /// <summary>The lowest world y the camera may show (where the painted ground ends); NaN for no limit.</summary>
    public float Floor = float.NaN;

    private Camera? view;
    private bool applied;
    private Vector3 designPosition;
    private float designSize;
    private Vector3 appliedPosition;
    private float appliedSize;
    private float shakeAmplitude;
    private float shakeSeconds;
    private float shakeLeft;
    private Vector3 shakeOffset;
    private readonly Random shakeRandom = new(17);

    /// <summary>How much taller than its design size a camera must see on a window of this shape.</summary>
    public static float Stretch(float windowAspect) => windowAspect > 0f ? MathF.Max(1f, DesignAspect / windowAspect) : 1f;

    /// <summary>The design position and size this camera is framed at, before the fit.</summary>
    public (Vector3 Position, float Size) Design => applied ? (designPosition, designSize) : (Transform.Position, view?.OrthographicSize ?? 0f);

    /// <summary>
    /// The bottom and top world rows of the design framing as the camera shows it now: the whole view on
    /// a 14:10 window, the part the design framing fills on a taller one.
    /// </summary>
    public static (float Bottom, float Top) DesignRows(Camera camera)
    {
        float size = camera.OrthographicSize;
        float viewBottom = camera.Transform.Position.Y - size;
        var fit = camera.GetComponent<WindowFit>();
        if (fit is null || !fit.applied) return (viewBottom, viewBottom + 2f * size);
        float designHeight = 2f * fit.designSize;
        float bottom = viewBottom + (2f * size - designHeight) * fit.VerticalAnchor;
        return (bottom, bottom + designHeight);
    }

    /// <summary>Adds the fit to a camera's object.</summary>
    public static WindowFit AddTo(Camera camera, float verticalAnchor = 0f, float floor = float.NaN)
        => camera.GameObject.AddComponent<WindowFit>(f =>
        {
            f.VerticalAnchor = verticalAnchor;
            f.Floor = floor;
        });

    protected override void OnCreated()
    {
        view = GetComponent<Camera>();
        Apply();
    }

    protected override void OnFirstFrame() => Apply();

    protected override void OnFrame() => Apply();

    protected override void OnLateFrame()
    {
        if (shakeLeft > 0f)
        {
            shakeLeft = MathF.Max(0f, shakeLeft - Time.UnscaledDeltaTime);
            float a = shakeAmplitude * shakeLeft / shakeSeconds;
            float angle = (float)(shakeRandom.NextDouble() * Math.PI * 2.0);
            shakeOffset = new Vector3(MathF.Cos(angle) * a, MathF.Sin(angle) * a, 0f);
        }
        else
        {
            shakeOffset = Vector3.Zero;
        }

        Apply();
    }

    /// <summary>Shakes the view for a moment, fading out; a stronger shake under way is not cut short.</summary>
    public void Shake(float amplitude, float seconds)
    {
        if (seconds <= 0f) return;
        if (shakeLeft > 0f && shakeAmplitude * shakeLeft / shakeSeconds >= amplitude) return;
        shakeAmplitude = amplitude;
        shakeSeconds = seconds;
        shakeLeft = seconds;
    }

    /// <summary>Fits the camera to the window now.</summary>
    public void Apply()
    {
        if (view is null) return;
        if (!applied || Transform.Position != appliedPosition) designPosition = Transform.Position;
        if (!applied || view.OrthographicSize != appliedSize) designSize = view.OrthographicSize;
        int width = Screen.Width, height = Screen.Height;
        float size = designSize * Stretch(height > 0 ? width / (float)height : DesignAspect);
        float y = designPosition.Y + (size - designSize) * (1f - 2f * VerticalAnchor);
        if (!float.IsNaN(Floor) && y - size < Floor) y = Floor + size;
        appliedPosition = new Vector3(designPosition.X, y, designPosition.Z) + shakeOffset;
        appliedSize = size;
        applied = true;
        if (Transform.Position != appliedPosition) Transform.Position = appliedPosition;
        view.OrthographicSize = size;
    }
}
