using Skyfowl.Hunt;
using Skyfowl.Screens;

namespace Skyfowl.Core;

// The scene's actors are looked up at game start, level change and game end only, never per frame.
public partial class GameController
{
    private Archer? FindArcher() => World.FindObjectOfType<Archer>();

    private CameraTransition? FindCameraTransition() => World.FindObjectOfType<CameraTransition>();

    private ScreenController? FindScreenController() => ScreenController.InScene(World);

    private static void PerformTransition(FlashTransition? transition)
    {
        if (transition is { IsDestroyed: false }) transition.PerformTransition();
    }

    private static float TransitionDuration(FlashTransition? transition) => transition?.duration ?? 0f;

    /// <summary>Arrows in flight or stuck in targets go; the one held on the bow stays.</summary>
    private List<Arrow>? arrowsFound;

    private void DestroyLooseArrows()
    {
        var arrows = arrowsFound ?? new List<Arrow>(32);
        arrowsFound = null;
        World.FindObjectsOfType(arrows);
        foreach (var arrow in arrows)
        {
            if (!arrow.isPlaceholder) Destroy(arrow.GameObject);
        }

        arrows.Clear();
        arrowsFound = arrows;
    }
}
