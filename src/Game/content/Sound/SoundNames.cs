/*
 * Holds the string keys that SoundKit matches by exact case to a recipe and reuses, prefixed with
 * "sound-", as cache keys, so a name added here without a recipe there makes Get throw
 * KeyNotFoundException.
 */
namespace Skyfowl.Content;

/// <summary>Keys of the clips in the <see cref="SoundKit"/>.</summary>
public static class SoundNames
{
    public const string BowRelease = "BowRelease";
    public const string StringClick = "StringClick";
    public const string HitThud = "HitThud";
    public const string Splat = "Splat";
    /// <summary>
    /// The three squawks share one recipe method, called with 1, 2 and 3.
    /// </summary>
    public const string BirdDeath = "BirdDeath";
    public const string BirdDeath2 = "BirdDeath2";
    public const string BirdDeath3 = "BirdDeath3";
    public const string WalkerHit = "WalkerHit";
    public const string ArcherHurt = "ArcherHurt";
    public const string LevelUp = "LevelUp";
    public const string GameStart = "GameStart";
    public const string Welcome = "Welcome";
    public const string Lose = "Lose";
    public const string ButtonClick = "ButtonClick";
    /// <summary>
    /// Serves both popups opening and menus sliding in the sound manager.
    /// </summary>
    public const string MenuSlide = "MenuSlide";
    public const string JoystickMove = "JoystickMove";
    public const string ScoreTick = "ScoreTick";
    public const string Warning = "Warning";
    /// <summary>
    /// Music keys sit in a separate recipe table, which gives them a lower peak than effects and
    /// lets a cached track play from its file.
    /// </summary>
    public const string MusicMenu = "MusicMenu";
    public const string MusicHunt = "MusicHunt";
    public const string MusicHunt2 = "MusicHunt2";

    /// <summary>The bird squawks, to pick one at random for variety.</summary>
    public static readonly IReadOnlyList<string> BirdDeaths = [BirdDeath, BirdDeath2, BirdDeath3];
}
