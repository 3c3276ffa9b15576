/*
 * Creates the GameController object and hands it what it works with: the HUD's texts and life
 * icons, the level sets, the backgrounds, the flashes and the sounds. It must run after the field,
 * the levels and the HUD are built, as it only passes on references that they returned.
 */
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Content;

public static partial class TitleScene
{
    /// <summary>The most targets in the field at once.</summary>
    private const int TargetLimit = 8;

    private static GameController AddController(World world, HuntArt art, Field field, LevelTargets[] levels, Hud hud)
    {
        // Slot 0 holds the menu's background and slot n that of level n, so the field's four level
        // backgrounds make an array of five, with bg_level1 at index 1.
        var backgrounds = new GameObject?[field.LevelBackgrounds.Length + 1];
        backgrounds[0] = field.MenuBackground;
        for (int i = 0; i < field.LevelBackgrounds.Length; i++) backgrounds[i + 1] = field.LevelBackgrounds[i];

        return world.CreateObject("GameController").AddComponent<GameController>(c =>
        {
            c.scoreText = hud.Score;
            c.highScoreText = hud.Best;
            c.levelTargets = levels;
            c.scoreToLevelUp = ScoreToLevelUp;
            c.startingLevelNumber = 1;
            c.MAX_TARGETS = TargetLimit;
            c.livesIndicator = [.. hud.Lives];
            c.livesCountText = hud.LivesCount;
            c.manyLivesIndicator = hud.ManyLives;
            c.fewLivesIndicator = hud.FewLives;
            c.backgrounds = backgrounds;
            c.levelTransition = field.LevelFlash;
            c.bloodTransition = field.BloodFlash;
            c.attackedTransition = field.AttackFlash;
            c.musicAudioClip = art.Sound(SoundNames.MusicHunt);
            c.startGameSound = art.Sound(SoundNames.GameStart);
            c.startAppSound = art.Sound(SoundNames.Welcome);
            c.nextLevelSound = art.Sound(SoundNames.LevelUp);
            c.looseSound = art.Sound(SoundNames.Lose);
            c.standardPopupSound = art.Sound(SoundNames.MenuSlide);
            c.warningSound = art.Sound(SoundNames.Warning);
        });
    }
}
