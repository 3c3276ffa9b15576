/*
 * Fits by width alone: OnFrame watches only the width, and AdjustPositions measures the object at
 * scale 1 with the base class's helpers, then sets one scale for both axes.
 */
using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>Scales its object to fit the screen's width only; re-fits when the width changes.</summary>
public class FitWidthToScreen : FitToScreen
{
    protected override void OnFrame()
    {
        if (Screen.Width != lastScreenWidth) AdjustPositions();
    }

    public override void AdjustPositions()
    {
        Util.FitAspectRatio(14, 10, theCamera);
        lastScreenWidth = Screen.Width;
        if (!TargetSize(out float targetWidth, out float targetHeight)) return;
        Measure(out float myWidth, out float myHeight);
        // Starts slightly high so the loop below settles just under the screen width: with target
        // 10, own width 5 and maxScaling 3, 2.01 steps down to about 1.999.
        float r = targetWidth / myWidth + 0.01f;
        if (r > maxScaling) r = maxScaling;
        Log.Info("FitWidthToScreen " + Name + " myWidth=" + Text(myWidth) + " myHeight=" + Text(myHeight)
            + " targetWidth=" + Text(targetWidth) + " targetHeight=" + Text(targetHeight) + " initial scaling=" + Text(r));
        for (int i = 0; i < MaxSteps && !(myWidth * r < targetWidth); i++) r -= Step;
        Transform.LocalScale = new Vector3(r, r, 1f);
    }
}
