using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>Another template's transit screen: loads "LevelSelectScene" after 4 frames. Not on this game's path.</summary>
public class LoadingLevelSelectorScreenController : ScreenController
{
    private int framesLeft = 4;

    protected override void OnFirstFrame()
    {
        Log.Info("LoadingLevelSelectorScreenController");
        base.OnFirstFrame();
    }

    protected override void OnFrame()
    {
        if (framesLeft <= 0) return;
        framesLeft--;
        if (framesLeft == 0) World.Scenes.LoadAsync("LevelSelectScene");
    }
}
