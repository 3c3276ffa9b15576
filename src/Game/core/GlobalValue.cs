using Skyfowl.Engine;

namespace Skyfowl.Core;

/// <summary>Values of the hunt scene that outlive its objects, and the hunt's preference key texts.</summary>
public class GlobalValue : Behaviour
{
    public const string levelHighestPrefString = "levelHighest";

    /// <summary>Kept for the stored-key list; nothing reads or writes it.</summary>
    public const string totalScorePrefString = "totalScore";

    public const string numberOfGemsPrefString = "numberOfGems";

    public static bool isSound = true;
    public static bool isMusic = true;

    /// <summary>Set just before the hunt scene is reloaded for a restart.</summary>
    public static bool isRestart;

    public static int levelPlaying = 1;
    public static int pathToBePassedByPlayerLengthRemaining = 1;
    public static int pathToBeCreatedLengthRemaining = 1;

    internal static void ResetForTests()
    {
        isSound = true;
        isMusic = true;
        isRestart = false;
        levelPlaying = 1;
        pathToBePassedByPlayerLengthRemaining = 1;
        pathToBeCreatedLengthRemaining = 1;
    }
}
