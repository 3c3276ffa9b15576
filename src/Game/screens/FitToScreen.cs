using System.Globalization;
using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// Scales its object to the largest size that fits strictly inside the screen on both axes, never
/// above <see cref="maxScaling"/>; re-fits whenever the screen size changes.
/// </summary>
public class FitToScreen : Behaviour
{
    /// <summary>The fit steps down by this much until the object fits, at most <see cref="MaxSteps"/> times.</summary>
    protected const float Step = 0.001f;
    protected const int MaxSteps = 10_000_000;

    public float lastScreenWidth;

    public float lastScreenHeight;

    public float maxScaling = 1f;

    public Camera? theCamera;

    protected override void OnCreated() => theCamera ??= Camera.Main(World);

    protected override void OnFrame()
    {
        if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight) AdjustPositions();
    }

    public virtual void AdjustPositions()
    {
        Util.FitAspectRatio(14, 10, theCamera);
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
        if (!TargetSize(out float targetWidth, out float targetHeight)) return;
        Measure(out float myWidth, out float myHeight);
        Log.Debug("FitToScreen " + Name + " myWidth=" + Text(myWidth) + " myHeight=" + Text(myHeight)
            + " targetWidth=" + Text(targetWidth) + " targetHeight=" + Text(targetHeight));

        float r = Math.Min(maxScaling, Math.Max(targetWidth / myWidth, targetHeight / myHeight));
        for (int i = 0; i < MaxSteps && !(r * myWidth < targetWidth && r * myHeight < targetHeight); i++) r -= Step;
        Transform.LocalScale = new Vector3(r, r, 1f);
    }

    /// <summary>The world size the camera shows; false without a camera.</summary>
    protected bool TargetSize(out float targetWidth, out float targetHeight)
    {
        targetWidth = targetHeight = 0f;
        var camera = theCamera ??= Camera.Main(World);
        if (camera is null) return false;
        float w = Screen.Width, h = Screen.Height;
        float left = camera.ScreenToWorldPoint(new Vector3(0f, h, 0f)).X;
        var topRight = camera.ScreenToWorldPoint(new Vector3(w, h, 0f));
        float bottom = camera.ScreenToWorldPoint(new Vector3(w, 0f, 0f)).Y;
        targetWidth = topRight.X - left;
        targetHeight = topRight.Y - bottom;
        return true;
    }

    /// <summary>
    /// The object's size at scale 1, from the box of the child "FitBounds", else its own box, else
    /// its own collider of any shape; 0 without one.
    /// </summary>
    protected void Measure(out float myWidth, out float myHeight)
    {
        Transform.LocalScale = Vector3.One;
        Collider? collider = Transform.Find("FitBounds")?.GameObject.GetComponent<BoxCollider>();
        collider ??= GetComponent<BoxCollider>();
        collider ??= GetComponent<Collider>();
        myWidth = myHeight = 0f;
        if (collider is null) return;
        bool wasEnabled = collider.Enabled;
        collider.Enabled = true;
        var size = collider.Bounds.Size;
        collider.Enabled = wasEnabled;
        myWidth = size.X;
        myHeight = size.Y;
    }

    protected static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
