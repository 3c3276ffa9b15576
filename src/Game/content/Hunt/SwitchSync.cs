using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Content;

/// <summary>
/// Brings the HUD's sound and music switches up to date when its panel opens: the title screen's own
/// toggles change the same managers without going through the HUD.
/// </summary>
public sealed class SwitchSync : Behaviour
{
    protected override void OnEnabled()
    {
        var hud = GUIManager.instance;
        if (hud is null) return;
        if (SoundFxManager.GetInstance() is { } sounds) GlobalValue.isSound = sounds.IsOn();
        if (MusicManager.GetInstance() is { } music) GlobalValue.isMusic = music.IsOn();
        Show(hud.soundImgs, GlobalValue.isSound ? hud.soundOn : hud.soundOff);
        Show(hud.musicImgs, GlobalValue.isMusic ? hud.musicOn : hud.musicOff);
    }

    private static void Show(UIImage?[] images, Sprite? sprite)
    {
        foreach (var image in images)
        {
            if (image is not null) image.Sprite = sprite;
        }
    }
}
