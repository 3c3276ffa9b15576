using System.Globalization;
using Skyfowl.Engine;

namespace Skyfowl.Core;

/// <summary>
/// The progress store shared by the games of the build. Per-level records live under "level" + level
/// number + suffix; every operation reads or writes the preferences at once. Reads always give a
/// default, and the save-if-better operations write only a better value.
/// </summary>
public class LevelManager : LManager
{
    public const string COINS_KEY = "coins";

    private const string BackgroundIndexSuffix = "backgroundTextureIndex";

    /// <summary>Start of level object names, stripped when parsing them.</summary>
    public static string prefix = "level-";

    public static int numberOfLevels = 105;
    public static int numberOfLevelsPerWorld = 10;

    /// <summary>Cache of the background choice; -1 when never set.</summary>
    public static int currentBackgroundTextureIndex = -1;

    public static string? cardSetName;

    /// <summary>Level object names after the prefix.</summary>
    public static string[] levelNames = MakeLevelNames(27);

    // Plain values of the other game templates; no operation here reads them.
    public static string? boardName;
    public static int defaultNumOfLives = 3;
    public static int levelNo = -1;
    public static int worldNumber = 1;
    public static bool shouldDoRandomAlgorithm;
    public static bool shouldDimBlockedCards;
    public static bool hasSkippedRightToTheGameScreen = true;
    public static string? STATE_TILE_SET_NAME;
    public static string? STATE_TILE_CUBE_NAME;
    public static bool STATE_TILE_USE_SHADE;
    public static bool STATE_TILE_USE_GLOW;
    public static Color STATE_TILE_GLOW_GOLOR = Color.Yellow;
    public static int clickedLevelButtonNumber = -1;
    public static bool doQuickGame;
    public static bool shouldAllowQueensOnKings;
    public static bool shouldAllowAcesWrap;
    public static bool isContinuingFromPrevousLevel;

    /// <summary>Coins each world-map level asks for; the world-map template fills it in.</summary>
    public static int[] levelCoinsRequirement = new int[27];

    public GameObject? optionsDialog;
    public GameObject? winDialog;

    /// <summary>Universal-time clock of the time stamps; replaced by tests.</summary>
    internal static Func<DateTime> utcNow = static () => DateTime.UtcNow;

    // --- Scores -------------------------------------------------------------------------------------

    public static int GetBestScore(int levelNumber) => PositiveRead(Key(levelNumber, "score"));

    public static void SaveIfBestScore(int levelNumber, int newScore)
    {
        var key = Key(levelNumber, "score");
        int old = Store.GetInt(key, 0);
        Log.Info("bestScore=" + Text(old) + " newScore=" + Text(newScore));
        if (old < newScore) Store.SetInt(key, newScore);
    }

    public static bool IsHighScore(int levelNumber, int newScore)
    {
        var key = Key(levelNumber, "score");
        int stored = PositiveRead(key);
        return stored > 0 ? stored < newScore : newScore > 0;
    }

    public static int GetTotalScore()
    {
        int total = 0;
        for (int level = 1; level <= 99; level++) total += GetBestScore(level);
        return total;
    }

    /// <summary>Best scores of the levels before the last unlocked one; the argument plays no part.</summary>
    public static int GetScoreUpToLevel(int levelNumber)
    {
        int last = GetLastUnlockedLevelNumber();
        int total = 0;
        for (int level = 1; level < last; level++) total += GetBestScore(level);
        return total;
    }

    /// <summary>Keeps the best total score under "bestScore"; <paramref name="levelNumber"/> plays no part.</summary>
    public static void SaveTotalScoreIfHighScore(int levelNumber, int newScore)
    {
        int old = Store.GetInt("bestScore", 0);
        Log.Info("SaveTotalScoreIfHighScore bestScore=" + Text(old) + " newScore=" + Text(newScore));
        if (old < newScore) Store.SetInt("bestScore", newScore);
    }

    public static void SaveIfHighNumberOfGems(int numOfGems)
    {
        int old = Store.GetInt("bestNumOfGems", 0);
        Log.Info("SaveIfHighNumberOfGems bestScore=" + Text(old) + " numOfGems=" + Text(numOfGems));
        if (old < numOfGems) Store.SetInt("bestNumOfGems", numOfGems);
    }

    public static void SaveArcadeModeScore(int newScore) => Log.Info("SaveArcadeModeScore newScore=" + Text(newScore));

    // --- Lowest-is-best records (0 means no record yet) ----------------------------------------------

    public static int GetBestTimeMiliseconds(int levelNumber) => PositiveRead(Key(levelNumber, "bestTime"));

    public static void SaveIfBestTimeMiliseconds(int levelNumber, int newTimeMiliseconds)
    {
        var key = Key(levelNumber, "bestTime");
        int old = PositiveRead(key);
        Log.Info("bestTime=" + Text(old) + " newTimeMiliseconds=" + Text(newTimeMiliseconds));
        if (old == 0 || newTimeMiliseconds < old) Store.SetInt(key, newTimeMiliseconds);
    }

    public static int GetBestNumberOfMoves(int levelNumber) => Store.GetInt(Key(levelNumber, "bestNumberOfMoves"), 0);

    public static void SaveIfBestNumberOfMoves(int levelNumber, int newNumberOfMoves)
    {
        var key = Key(levelNumber, "bestNumberOfMoves");
        int old = Store.GetInt(key, 0);
        Log.Info("bestNumberOfMoves=" + Text(old) + " newNumberOfMoves=" + Text(newNumberOfMoves));
        if (old == 0 || newNumberOfMoves < old) Store.SetInt(key, newNumberOfMoves);
    }

    public static int GetNumberOfTilesRemaining(int levelNumber) => Store.GetInt(Key(levelNumber, "numberOfTilesRemaining"), 0);

    /// <returns>True when the count was a new best and was written.</returns>
    public static bool SaveIfBestNumberOfRemainingTiles(int levelNumber, int numberOfTilesRemaining)
    {
        var key = Key(levelNumber, "numberOfTilesRemaining");
        int old = Store.GetInt(key, 0);
        Log.Info("bestNumberOfTilesRemaining=" + Text(old) + " numberOfTilesRemaining=" + Text(numberOfTilesRemaining));
        if (old != 0 && numberOfTilesRemaining >= old) return false;
        Store.SetInt(key, numberOfTilesRemaining);
        return true;
    }

    public static int GetBestPercentile(int levelNumber) => PositiveRead(Key(levelNumber, "percentile"));

    public static void SaveIfHighPercentile(int levelNumber, int newPercentile)
    {
        Log.Info("SaveIfHighPercentile levelNumber=" + Text(levelNumber));
        var key = Key(levelNumber, "percentile");
        int stored = PositiveRead(key);
        if (stored > 0 ? stored < newPercentile : newPercentile > 0) Store.SetInt(key, newPercentile);
    }

    // --- Unlocking and beating -------------------------------------------------------------------------

    public static bool IsUnlocked(int levelNumber) => levelNumber == 1 || Store.GetInt(Key(levelNumber, "isUnlocked"), 0) > 0;

    public static void SetUnlocked(int levelNumber) => Store.SetInt(Key(levelNumber, "isUnlocked"), 1);

    public static void SetNewlyUnlocked(int levelNumber) => Store.SetInt(Key(levelNumber, "isUnlocked"), 2);

    /// <returns>The highest level (500 down to 0) marked unlocked or newly unlocked; 0 if none.</returns>
    public static int GetLastUnlockedLevelNumber()
    {
        for (int level = 500; level >= 0; level--)
        {
            if (Store.GetInt(Key(level, "isUnlocked"), 0) > 0) return level;
        }

        return 0;
    }

    /// <returns>The highest level (200 down to 0) marked newly unlocked; -1 if none.</returns>
    public static int GetLastNewlyUnlockedLevelNumber()
    {
        for (int level = 200; level >= 0; level--)
        {
            if (Store.GetInt(Key(level, "isUnlocked"), 0) == 2) return level;
        }

        return -1;
    }

    public static bool IsPreviousLevelUnlocked(int levelNumber) =>
        levelNumber < 3 || Store.GetInt(Key(levelNumber - 1, "isUnlocked"), 0) > 0;

    public static bool IsBeaten(int levelNumber) => Store.GetInt(Key(levelNumber, "isBeaten"), 0) == 1;

    public static void SetBeaten(int levelNumber) => Store.SetInt(Key(levelNumber, "isBeaten"), 1);

    public static bool IsPreviousLevelBeaten(int levelNumber) =>
        levelNumber <= 0 || Store.GetInt(Key(levelNumber - 1, "isBeaten"), 0) == 1;

    // --- Wins and losses -------------------------------------------------------------------------------

    public static void AddWinningGame(int levelNumber)
    {
        Log.Info("AddWinningGame levelNumber=" + Text(levelNumber));
        var key = Key(levelNumber, "wins");
        Store.SetInt(key, PositiveRead(key) + 1);
    }

    public static void AddLosingGame(int levelNumber)
    {
        Log.Info("AddLosingGame levelNumber " + Text(levelNumber));
        var key = Key(levelNumber, "loses");
        Store.SetInt(key, PositiveRead(key) + 1);
    }

    public static int GetNumberOfWins(int levelNumber) => PositiveRead(Key(levelNumber, "wins"));

    public static int GetNumberOfLoses(int levelNumber) => PositiveRead(Key(levelNumber, "loses"));

    /// <summary>Losses plus one: the game in progress counts as played.</summary>
    public static int GetNumberOfGamesPlayed(int levelNumber) => GetNumberOfLoses(levelNumber) + 1;

    public static float GetWinningLosingRatio(int levelNumber)
    {
        int wins = GetNumberOfWins(levelNumber);
        int games = wins + GetNumberOfLoses(levelNumber);
        return games == 0 ? 0f : (float)wins / games;
    }

    // --- Stars -----------------------------------------------------------------------------------------

    public static int GetNumberOfStars(int levelNumber) => PositiveRead(Key(levelNumber, "stars"));

    public static void SetNumberOfStars(int levelNumber, int numberOfStars) => Store.SetInt(Key(levelNumber, "stars"), numberOfStars);

    /// <summary>One star per 15 points, at most 3 (never below 0); <paramref name="levelNumber"/> plays no part.</summary>
    public static int CountNumberOfStarsFromScore(int levelNumber, int score) => Math.Clamp(score / 15, 0, 3);

    /// <summary>Stars of the unlocked levels as a share (0 to 1) of three stars for every level.</summary>
    public static float GetPercentOfTotalStarsEarned()
    {
        int levels = numberOfLevels;
        if (levels <= 0) return 0f;
        int stars = 0;
        for (int level = 1; level <= levels; level++)
        {
            if (IsUnlocked(level)) stars += GetNumberOfStars(level);
        }

        return stars / (levels * 3f);
    }

    // --- Per-level state of the other templates --------------------------------------------------------

    public static int GetStartingLevelScore(int levelNumber) => Store.GetInt(Key(levelNumber, "StartingScore"), 0);

    public static void SaveStartingLevelScore(int levelNumber, int score) => Store.SetInt(Key(levelNumber, "StartingScore"), score);

    public static int GetNumberOfLives(int levelNumber) => Store.GetInt(Key(levelNumber, "Lives"), 3);

    public static void SaveNumberOfLives(int levelNumber, int lives) => Store.SetInt(Key(levelNumber, "Lives"), lives);

    public static float GetCurrentHealth(int levelNumber) => Store.GetFloat(Key(levelNumber, "Health"), 100f);

    public static void SaveCurrentHealth(int levelNumber, float health) => Store.SetFloat(Key(levelNumber, "Health"), health);

    public static int GetCurrentRearWeaponUpgradeScriptIndex(int levelNumber) => Store.GetInt(Key(levelNumber, "RearWeaponUpgradeScriptIndex"), -1);

    public static void SaveCurrentRearWeaponUpgradeScriptIndex(int levelNumber, int index) => Store.SetInt(Key(levelNumber, "RearWeaponUpgradeScriptIndex"), index);

    public static int GetCurrentSideWeaponUpgradeScriptIndex(int levelNumber) => Store.GetInt(Key(levelNumber, "SideWeaponUpgradeScriptIndex"), -1);

    public static void SaveCurrentSideWeaponUpgradeScriptIndex(int levelNumber, int index) => Store.SetInt(Key(levelNumber, "SideWeaponUpgradeScriptIndex"), index);

    public static int GetCurrentAccesoryWeaponUpgradeScriptIndex(int levelNumber) => Store.GetInt(Key(levelNumber, "AccesoryWeaponUpgradeScriptIndex"), -1);

    public static void SaveCurrentAccesoryWeaponUpgradeScriptIndex(int levelNumber, int index) => Store.SetInt(Key(levelNumber, "AccesoryWeaponUpgradeScriptIndex"), index);

    public static int GetCurrentWeaponUpgradeScriptIndex(int levelNumber) => Store.GetInt(Key(levelNumber, "WeaponUpgradeScriptIndex"), 0);

    public static void SaveCurrentWeaponUpgradeScriptIndex(int levelNumber, int index) => Store.SetInt(Key(levelNumber, "WeaponUpgradeScriptIndex"), index);

    public static int GetNumberOfBallsGoaled(int levelNumber) => Store.GetInt(Key(levelNumber, "ballsGoaled"), 0);

    public static void SetNumberOfBallsGoaled(int levelNumber, int number) => Store.SetInt(Key(levelNumber, "ballsGoaled"), number);

    public static int GetNumberOfBallsThrown(int levelNumber) => Store.GetInt(Key(levelNumber, "ballsThrown"), 0);

    public static void SetNumberOfBallsThrown(int levelNumber, int number) => Store.SetInt(Key(levelNumber, "ballsThrown"), number);

    public static int GetNumberOfPlays(int levelNumber) => Store.GetInt(Key(levelNumber, "numberOfPlays"), 0);

    public static void SetNumberOfPlays(int levelNumber, int numberOfPlays) => Store.SetInt(Key(levelNumber, "numberOfPlays"), numberOfPlays);

    public static void IncrementNumberOfPlays(int levelNumber) => SetNumberOfPlays(levelNumber, GetNumberOfPlays(levelNumber) + 1);

    public static int GetAccuracyPercentage(int levelNumber) => Store.GetInt(Key(levelNumber, "accuracyPercentage"), 0);

    public static void SetAccuracyPercentage(int levelNumber, int percentage) => Store.SetInt(Key(levelNumber, "accuracyPercentage"), percentage);

    // --- Global records --------------------------------------------------------------------------------

    public static bool GetHasPlayerTutorial() => Store.GetInt("hasPlayedTutorial", 0) == 1;

    public static void SetHasPlayerTutorial() => Store.SetInt("hasPlayedTutorial", 1);

    public static int GetLastPlayedLevelNumber() => Store.GetInt("lastPlayedLevelNumber", 1);

    public static void SetLastPlayedLevelNumber(int leveNo) => Store.SetInt("lastPlayedLevelNumber", leveNo);

    public static int GetAvailableCoins() => Store.GetInt(COINS_KEY, 0);

    public static void SetAvailableCoins(int coins) => Store.SetInt(COINS_KEY, coins);

    public static void AddCoins(int coinsToAdd) => SetAvailableCoins(ClampCoins((long)GetAvailableCoins() + coinsToAdd));

    public static void RemoveCoins(int coinsToRemove) => SetAvailableCoins(ClampCoins((long)GetAvailableCoins() - coinsToRemove));

    public static int GetCurrentBackgroundTextureIndex()
    {
        var key = cardSetName + BackgroundIndexSuffix;
        if (Store.HasKey(key)) currentBackgroundTextureIndex = Store.GetInt(key, currentBackgroundTextureIndex);
        return currentBackgroundTextureIndex;
    }

    public static void SetBackgroundTextureIndex(string cardSetName, int index)
    {
        currentBackgroundTextureIndex = index;
        Store.SetInt(cardSetName + BackgroundIndexSuffix, index);
    }

    // --- Time stamps -----------------------------------------------------------------------------------

    /// <summary>Kept for callers of the keyless form; there is nothing to store without a key.</summary>
    public static void SaveCurrentTime()
    {
    }

    /// <summary>Stores the current time under <paramref name="keyName"/> as a local-marked stamp (see <see cref="GetTimeSinceLast"/>).</summary>
    public static void SaveCurrentTime(string keyName) =>
        Store.SetString(keyName, TimeStamps.Encode(utcNow()).ToString(CultureInfo.InvariantCulture));

    /// <returns>
    /// Seconds since the stamp under <paramref name="keyName"/> (negative when it lies ahead), or -1 when
    /// there is none. A stamp that cannot be read also gives -1, with a warning, as if never written.
    /// </returns>
    public static double GetTimeSinceLast(string keyName)
    {
        var text = Store.GetString(keyName, "");
        if (text.Length == 0) return -1;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var stamp)
            || !TimeStamps.TryDecode(stamp, out var oldUtc))
        {
            Log.Warning("LevelManager::GetTimeSinceLast unreadable time stamp under " + keyName + ": " + text);
            return -1;
        }

        Log.Info("oldDate: " + oldUtc.ToLocalTime());
        // Measured in universal time so a daylight-saving change in between does not skew it.
        var difference = utcNow() - oldUtc;
        Log.Info("Difference: " + difference);
        return difference.TotalSeconds;
    }

    /// <summary>Deletes every key of the preferences: all progress and every setting kept there.</summary>
    public static void ResetStats() => Store.DeleteAll();

    // --- Level numbering -------------------------------------------------------------------------------

    /// <summary>1 to 10 are world 1, 11 to 20 world 2, and so on.</summary>
    public static int GetWorldNumber(int levelNumber) => (int)Math.Ceiling(levelNumber / (double)numberOfLevelsPerWorld);

    /// <summary>Position within the world, 1 to 10.</summary>
    public static int GetZoneNumber(int levelNumber)
    {
        int zone = levelNumber % numberOfLevelsPerWorld;
        return zone == 0 ? numberOfLevelsPerWorld : zone;
    }

    public static int GetLevelIndexInGameScene(int levelNumber) => (levelNumber - 1) % 10;

    public static string GetGameSceneName(int levelNumber) => "Level" + Text(levelNumber);

    /// <returns>Position (from 1) in <see cref="levelNames"/> of the name after the prefix; -1 if absent.</returns>
    public static int GetLevelNumber(string levelName)
    {
        Log.Info("GetLevelNumber of " + levelName);
        if (levelName is null || levelName.Length < prefix.Length) return -1;
        var rest = levelName.Substring(prefix.Length);
        int index = Array.IndexOf(levelNames, rest);
        if (index < 0) return -1;
        int number = index + 1;
        Log.Info("returning " + Text(number));
        return number;
    }

    /// <exception cref="FormatException">The name after the prefix is not a decimal integer.</exception>
    public static int GetLevelNumberFromLevelName(string levelName) =>
        int.Parse(levelName.AsSpan(prefix.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    // --- Cloud-save callbacks (no service is connected) --------------------------------------------------

    public void onWhisperSyncAlreadySynchronized()
    {
    }

    public void onWhisperSyncConflictDeferral()
    {
    }

    public void onWhisperSyncGameUploadSuccess()
    {
    }

    public void onWhisperSyncSynchronizeFailure(string error)
    {
    }

    public void onWhisperSyncNewGameData()
    {
    }

    internal static new void ResetForTests()
    {
        LManager.ResetForTests();
        prefix = "level-";
        numberOfLevels = 105;
        numberOfLevelsPerWorld = 10;
        currentBackgroundTextureIndex = -1;
        cardSetName = null;
        levelNames = MakeLevelNames(27);
        utcNow = static () => DateTime.UtcNow;
    }

    /// <summary>"level" + the number in plain decimal digits + the suffix, whatever the number.</summary>
    internal static string Key(int levelNumber, string suffix) => "level" + Text(levelNumber) + suffix;

    /// <summary>The stored integer when the key exists and holds more than 0; otherwise 0.</summary>
    private static int PositiveRead(string key)
    {
        var store = Store;
        if (!store.HasKey(key)) return 0;
        int value = store.GetInt(key, 0);
        return value > 0 ? value : 0;
    }

    // The culture could otherwise change the minus sign inside keys and log lines.
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static int ClampCoins(long coins) => (int)Math.Clamp(coins, 0L, int.MaxValue);

    private static string[] MakeLevelNames(int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = (i + 1).ToString(CultureInfo.InvariantCulture);
        return names;
    }
}
