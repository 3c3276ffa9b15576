/*
 * Checks how LevelManager keeps game progress: best results, stars, unlocked levels, coins,
 * settings and time stamps. Its static methods work on the preferences of the headless host's
 * world, so the tests call them on one side and plant or inspect raw keys through Prefs on the
 * other. Many expectations are about what an absent, zero or negative value means, which differs
 * from one quantity to another. Some tests replace static fields such as the clock, so statics are
 * reset before and after each test.
 */
using System.Globalization;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Core;

[Collection("Game statics")]
public sealed class ProgressStoreTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// statics are reset there.
    /// </summary>
    private readonly HeadlessHost host = new();

    public ProgressStoreTests()
    {
        GameStatics.Reset();
    }

    private PreferencesStore Prefs => host.World.Preferences;

    public void Dispose()
    {
        // Resets while the host is still alive, then disposes it, so that replaced fields such as
        // LevelManager.utcNow don't reach the next test.
        GameStatics.Reset();
        host.Dispose();
    }

    /// <summary>
    /// For scores, gems and percentiles the larger value wins, and an absent one counts as 0: a new
    /// 0 isn't written, but a stored -5 does give way to -3. For time and moves the smaller value
    /// wins, and a stored 0 means no record yet, so 9000 replaces 0 but not 8000. A tie leaves the
    /// stored value as it is.
    /// </summary>
    public static TheoryData<string, string, int?, int, int?> SaveIfBetter => new()
    {
        // operation, key, stored before (null: absent), new value, stored after (null: still absent)
        { "score", "level1score", null, 0, null },
        { "score", "level1score", null, 1, 1 },
        { "score", "level1score", 150, 120, 150 },
        { "score", "level1score", 150, 150, 150 },
        { "score", "level1score", 150, 151, 151 },
        { "score", "level1score", -5, -3, -3 },
        { "total", "bestScore", 40, 39, 40 },
        { "total", "bestScore", null, 7, 7 },
        { "gems", "bestNumOfGems", 3, 4, 4 },
        { "gems", "bestNumOfGems", 3, 2, 3 },
        { "percentile", "level2percentile", null, 0, null },
        { "percentile", "level2percentile", 60, 59, 60 },
        { "percentile", "level2percentile", 60, 61, 61 },
        { "time", "level2bestTime", null, 9000, 9000 },
        { "time", "level2bestTime", 0, 9000, 9000 },
        { "time", "level2bestTime", 8000, 9000, 8000 },
        { "time", "level2bestTime", 8000, 7999, 7999 },
        { "moves", "level2bestNumberOfMoves", 0, 40, 40 },
        { "moves", "level2bestNumberOfMoves", 12, 11, 11 },
        { "moves", "level2bestNumberOfMoves", 12, 12, 12 },
    };

    [Theory]
    [MemberData(nameof(SaveIfBetter))]
    public void Save_if_better_writes_only_a_better_value(string operation, string key, int? before, int newValue, int? after)
    {
        // A null leaves the key out of the store altogether, which is a different case from
        // storing 0.
        if (before is int b) Prefs.SetInt(key, b);

        // The level numbers here must match the keys in the table: scores go to level 1,
        // percentile, time and moves to level 2. The total is kept under one key without a level,
        // so its 99 doesn't appear there.
        switch (operation)
        {
            case "score": LevelManager.SaveIfBestScore(1, newValue); break;
            case "total": LevelManager.SaveTotalScoreIfHighScore(99, newValue); break;
            case "gems": LevelManager.SaveIfHighNumberOfGems(newValue); break;
            case "percentile": LevelManager.SaveIfHighPercentile(2, newValue); break;
            case "time": LevelManager.SaveIfBestTimeMiliseconds(2, newValue); break;
            case "moves": LevelManager.SaveIfBestNumberOfMoves(2, newValue); break;
        }

        // HasKey is asked first because GetInt returns a number for an absent key too, which would
        // hide whether anything was written.
        Assert.Equal(after, Prefs.HasKey(key) ? Prefs.GetInt(key) : null);
    }

    [Fact]
    public void Save_lines_run_the_values_together()
    {
        // Planted directly in the store, so the first line has an old score to show; the other
        // records are absent and print as 0.
        Prefs.SetInt("level1score", 150);
        LevelManager.SaveIfBestScore(1, 120);
        LevelManager.SaveTotalScoreIfHighScore(1, 5);
        LevelManager.SaveIfHighNumberOfGems(2);
        LevelManager.SaveIfBestTimeMiliseconds(3, 1500);
        LevelManager.SaveIfBestNumberOfMoves(3, 9);
        LevelManager.SaveIfBestNumberOfRemainingTiles(3, 4);
        LevelManager.SaveIfHighPercentile(-2, 50);
        LevelManager.SaveArcadeModeScore(77);
        LevelManager.AddWinningGame(4);
        LevelManager.AddLosingGame(4);

        // Ten calls must give exactly these ten lines, in call order. Lines starting with the two
        // preferences prefixes are filtered out first.
        Assert.Equal(
            [
                "bestScore=150 newScore=120", "SaveTotalScoreIfHighScore bestScore=0 newScore=5", "SaveIfHighNumberOfGems bestScore=0 numOfGems=2",
                "bestTime=0 newTimeMiliseconds=1500", "bestNumberOfMoves=0 newNumberOfMoves=9", "bestNumberOfTilesRemaining=0 numberOfTilesRemaining=4",
                "SaveIfHighPercentile levelNumber=-2", "SaveArcadeModeScore newScore=77", "AddWinningGame levelNumber=4", "AddLosingGame levelNumber 4",
            ],
            host.LogCapture.Messages.Where(m => !m.StartsWith("Preferences", StringComparison.Ordinal) && !m.StartsWith("No preferences", StringComparison.Ordinal)).ToArray());
    }

    [Theory]
    [InlineData(null, 5, true, 5)]
    [InlineData(7, 6, true, 6)]
    [InlineData(7, 7, false, 7)]
    [InlineData(7, 8, false, 7)]
    [InlineData(0, 8, true, 8)]
    public void Remaining_tiles_keep_the_lowest_count(int? before, int newCount, bool expectedResult, int expectedStored)
    {
        if (before is int b) Prefs.SetInt("level3numberOfTilesRemaining", b);

        // The result says whether the count was stored. A lower count is stored, a tie is not, and
        // a stored 0 counts as no record, so 8 replaces it.
        bool written = LevelManager.SaveIfBestNumberOfRemainingTiles(3, newCount);

        Assert.Equal((expectedResult, expectedStored), (written, LevelManager.GetNumberOfTilesRemaining(3)));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(-8, 0)]
    [InlineData(42, 42)]
    public void Positive_reads_give_zero_for_absent_zero_and_negative_values(int? stored, int expected)
    {
        if (stored is int s)
        {
            // One suffix for each getter below, in the same order, so each getter meets the same
            // stored number.
            foreach (var suffix in new[] { "score", "bestTime", "percentile", "wins", "loses", "stars" }) Prefs.SetInt("level5" + suffix, s);
        }

        Assert.Equal(
            [expected, expected, expected, expected, expected, expected],
            [
                LevelManager.GetBestScore(5), LevelManager.GetBestTimeMiliseconds(5), LevelManager.GetBestPercentile(5),
                LevelManager.GetNumberOfWins(5), LevelManager.GetNumberOfLoses(5), LevelManager.GetNumberOfStars(5),
            ]);
    }

    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(null, 1, true)]
    [InlineData(-3, 1, true)]
    [InlineData(10, 10, false)]
    [InlineData(10, 11, true)]
    public void IsHighScore_compares_with_a_positive_record_or_with_zero(int? stored, int newScore, bool expected)
    {
        if (stored is int s) Prefs.SetInt("level1score", s);

        // A stored -3 is treated as 0, so 1 beats it, while a score of 0 is no high score even
        // with nothing stored.
        Assert.Equal(expected, LevelManager.IsHighScore(1, newScore));
    }

    [Fact]
    public void Level_keys_use_plain_digits_whatever_the_culture()
    {
        // The culture belongs to the thread, which other tests may use later, so it is kept here
        // and put back in the finally block.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // This culture writes a true minus sign, not a hyphen.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            // A negative level number is what brings the minus sign into the key.
            LevelManager.SetNumberOfStars(-2, 3);
            LevelManager.SaveIfHighPercentile(-1, 5);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        // Read back with an ASCII hyphen: a key written with the culture's own minus sign would be
        // a different key and not be found.
        Assert.Equal(3, Prefs.GetInt("level-2stars"));
        Assert.True(host.LogCapture.Contains("SaveIfHighPercentile levelNumber=-1"));
        Assert.Equal("level0score", LevelManager.Key(0, "score"));
    }

    [Fact]
    public void Wins_losses_and_games_played()
    {
        LevelManager.AddLosingGame(4);
        // The games played come out one higher than the games recorded: 2 after a single loss, and
        // 1 for level 9, which has none.
        var afterOneLoss = (LevelManager.GetNumberOfLoses(4), LevelManager.GetNumberOfGamesPlayed(4));
        for (int i = 0; i < 3; i++) LevelManager.AddWinningGame(4);

        Assert.Equal((1, 2), afterOneLoss);
        // Three wins out of four recorded games. The ratio leaves out the extra one that
        // GetNumberOfGamesPlayed adds, and a level without games gives 0, not a division by zero.
        Assert.Equal(0.75f, LevelManager.GetWinningLosingRatio(4));
        Assert.Equal(0f, LevelManager.GetWinningLosingRatio(9));
        Assert.Equal(1, LevelManager.GetNumberOfGamesPlayed(9));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(14, 0)]
    [InlineData(15, 1)]
    [InlineData(29, 1)]
    [InlineData(30, 2)]
    [InlineData(44, 2)]
    [InlineData(45, 3)]
    [InlineData(1000, 3)]
    [InlineData(-20, 0)]
    public void Stars_from_a_score_are_one_per_15_points_up_to_3(int score, int stars)
    {
        // The rows stand on both sides of each limit: 29 gives 1 and 30 gives 2. From 45 on the
        // result stays at 3, and a negative score gives 0, not a negative count.
        Assert.Equal(stars, LevelManager.CountNumberOfStarsFromScore(7, score));
    }

    [Fact]
    public void The_share_of_stars_counts_unlocked_levels_only()
    {
        // Sets the number of levels in the share, and so the most stars there can be: 4 levels of
        // 3 stars, 12.
        LevelManager.numberOfLevels = 4;
        LevelManager.SetNumberOfStars(1, 3); // level 1 is always unlocked
        LevelManager.SetUnlocked(2);
        LevelManager.SetNumberOfStars(2, 2);
        LevelManager.SetNumberOfStars(3, 3); // locked
        LevelManager.SetNewlyUnlocked(4);

        // Levels 1 and 2 bring 3 + 2 = 5 stars. The 3 on locked level 3 are left out of the sum,
        // but that level still counts in the 12.
        Assert.Equal(5f / 12f, LevelManager.GetPercentOfTotalStarsEarned(), 6);
    }

    [Theory]
    [InlineData(1, 1, 1, 0)]
    [InlineData(10, 1, 10, 9)]
    [InlineData(11, 2, 1, 0)]
    [InlineData(20, 2, 10, 9)]
    [InlineData(21, 3, 1, 0)]
    [InlineData(105, 11, 5, 4)]
    public void Worlds_zones_and_scene_slots(int level, int world, int zone, int slot)
    {
        // Ten levels make a world, and worlds and zones count from 1 while slots count from 0. For
        // level 105, 104 / 10 = 10 gives world 11, and the remainder 4 gives zone 5 and slot 4.
        Assert.Equal(
            (world, zone, slot, "Level" + level),
            (LevelManager.GetWorldNumber(level), LevelManager.GetZoneNumber(level), LevelManager.GetLevelIndexInGameScene(level), LevelManager.GetGameSceneName(level)));
    }

    [Fact]
    public void Unlocking_and_beating()
    {
        // Taken before anything is unlocked: the last unlocked level is then 0, while the last
        // newly unlocked one is -1.
        var none = (LevelManager.GetLastUnlockedLevelNumber(), LevelManager.GetLastNewlyUnlockedLevelNumber());
        LevelManager.SetUnlocked(5);
        LevelManager.SetNewlyUnlocked(3);
        LevelManager.SetBeaten(2);

        Assert.Equal((0, -1), none);
        Assert.Equal((5, 3), (LevelManager.GetLastUnlockedLevelNumber(), LevelManager.GetLastNewlyUnlockedLevelNumber()));
        // Unlocking level 5 doesn't open those below it, and beating level 2 doesn't unlock it.
        // Level 3 counts as unlocked through SetNewlyUnlocked alone.
        Assert.Equal([true, false, true, true], new[] { LevelManager.IsUnlocked(1), LevelManager.IsUnlocked(2), LevelManager.IsUnlocked(3), LevelManager.IsUnlocked(5) });
        // Each question is about the level one below: 2 asks about 1, which is open from the
        // start, 5 asks about 4, 6 about 5, and 7 about 6.
        Assert.Equal([true, false, true, false], new[]
        {
            LevelManager.IsPreviousLevelUnlocked(2), LevelManager.IsPreviousLevelUnlocked(5),
            LevelManager.IsPreviousLevelUnlocked(6), LevelManager.IsPreviousLevelUnlocked(7),
        });
        // Level 0 answers true with nothing stored, while level 1 answers false because level 0
        // was not beaten. Level 3 answers true through level 2.
        Assert.Equal([true, false, true, true, false], new[]
        {
            LevelManager.IsPreviousLevelBeaten(0), LevelManager.IsPreviousLevelBeaten(1), LevelManager.IsPreviousLevelBeaten(3),
            LevelManager.IsBeaten(2), LevelManager.IsBeaten(3),
        });
    }

    [Fact]
    public void Score_sums_cover_levels_1_to_99_and_those_before_the_last_unlocked()
    {
        LevelManager.SaveIfBestScore(1, 10);
        LevelManager.SaveIfBestScore(2, 20);
        LevelManager.SaveIfBestScore(3, 30);
        // Lies beyond the range of the total, which must stay at 10 + 20 + 30 = 60.
        LevelManager.SaveIfBestScore(100, 1000);
        LevelManager.SetUnlocked(3);

        Assert.Equal(60, LevelManager.GetTotalScore());
        // The last unlocked level is 3, so only levels 1 and 2 are added, 10 + 20, although the
        // argument allows up to 50.
        Assert.Equal(30, LevelManager.GetScoreUpToLevel(50));
    }

    [Fact]
    public void Plain_reads_give_their_defaults_on_a_fresh_store()
    {
        // The values stand in the order of the calls below. Three of the weapon indexes start at
        // -1 and the fourth at 0, the last played level starts at 1, and the accuracy is 0 even
        // with no balls thrown.
        Assert.Equal(
            (0, 3, 100f, -1, -1, -1, 0, 0, 0, 0, 0, 1, 0, false),
            (LevelManager.GetStartingLevelScore(1), LevelManager.GetNumberOfLives(1), LevelManager.GetCurrentHealth(1),
             LevelManager.GetCurrentRearWeaponUpgradeScriptIndex(1), LevelManager.GetCurrentSideWeaponUpgradeScriptIndex(1),
             LevelManager.GetCurrentAccesoryWeaponUpgradeScriptIndex(1), LevelManager.GetCurrentWeaponUpgradeScriptIndex(1),
             LevelManager.GetNumberOfBallsGoaled(1), LevelManager.GetNumberOfBallsThrown(1), LevelManager.GetNumberOfPlays(1),
             LevelManager.GetAccuracyPercentage(1), LevelManager.GetLastPlayedLevelNumber(), LevelManager.GetAvailableCoins(),
             LevelManager.GetHasPlayerTutorial()));
    }

    [Fact]
    public void Per_level_values_are_written_under_their_keys()
    {
        LevelManager.SaveCurrentHealth(6, 42.5f);
        LevelManager.SaveCurrentAccesoryWeaponUpgradeScriptIndex(6, 2);
        LevelManager.SaveNumberOfLives(6, 1);
        LevelManager.IncrementNumberOfPlays(6);
        LevelManager.IncrementNumberOfPlays(6);
        LevelManager.SetHasPlayerTutorial();

        // Reads the raw keys instead of calling the getters: a renamed key would still pass
        // through a matching getter, but would lose the progress players have already stored.
        Assert.Equal(
            (42.5f, 2, 1, 2, 1),
            (Prefs.GetFloat("level6Health"), Prefs.GetInt("level6AccesoryWeaponUpgradeScriptIndex"), Prefs.GetInt("level6Lives"),
             Prefs.GetInt("level6numberOfPlays"), Prefs.GetInt("hasPlayedTutorial")));
    }

    [Fact]
    public void Coins_never_go_below_zero_or_wrap_around()
    {
        LevelManager.AddCoins(5);
        LevelManager.RemoveCoins(10);
        // Read here because the next call overwrites the balance.
        var floored = LevelManager.GetAvailableCoins();
        LevelManager.SetAvailableCoins(int.MaxValue - 1);
        // The sum would pass int.MaxValue by 9, and plain int addition would wrap to a negative
        // balance; the stored value must stop at the maximum.
        LevelManager.AddCoins(10);

        Assert.Equal(0, floored);
        Assert.Equal(int.MaxValue, Prefs.GetInt(LevelManager.COINS_KEY));
    }

    [Fact]
    public void The_background_choice_is_cached_and_read_back_per_card_set()
    {
        LevelManager.cardSetName = "Classic";
        var never = LevelManager.GetCurrentBackgroundTextureIndex();
        LevelManager.SetBackgroundTextureIndex("Classic", 4);
        // Forgets the cached index, so the getter has to go back to the store, using cardSetName
        // to form the key.
        LevelManager.currentBackgroundTextureIndex = -1;

        Assert.Equal(-1, never);
        Assert.Equal(4, LevelManager.GetCurrentBackgroundTextureIndex());
        Assert.Equal(4, Prefs.GetInt("ClassicbackgroundTextureIndex"));
    }

    [Fact]
    public void Vibration_setting_is_read_when_the_store_component_is_created()
    {
        var fresh = LevelManager.GetEnableVibration();
        LevelManager.SetEnableVibration(false);
        // Set to the opposite of the stored value, so a false afterwards can only have come from
        // the store.
        LManager.isVibrationEnabled = true;
        Prefs.SetFloat("averageFPS", 58f);

        // No step follows, so the setting has to be read while the component is being added.
        host.World.CreateObject("LevelManager").AddComponent<LevelManager>();

        Assert.True(fresh);
        Assert.Equal(0, Prefs.GetInt("isVibrationEnabled"));
        Assert.False(LManager.isVibrationEnabled);
    }

    [Theory]
    [InlineData("level-7", 7)]
    [InlineData("level-27", 27)]
    [InlineData("level-28", -1)]
    [InlineData("lvl", -1)]
    public void Level_numbers_from_level_names(string name, int expected)
    {
        // Names are recognised up to level-27 in these rows; level-28 gives -1, as does a name of
        // another form.
        Assert.Equal(expected, LevelManager.GetLevelNumber(name));
        Assert.True(host.LogCapture.Contains("GetLevelNumber of " + name));
        // A found number is logged with "returning"; when the result is -1, no such line may
        // appear.
        Assert.Equal(expected > 0, host.LogCapture.Contains("returning " + expected));
    }

    [Fact]
    public void Level_number_parsed_from_a_name_after_the_prefix()
    {
        Assert.Equal(12, LevelManager.GetLevelNumberFromLevelName("level-12"));
        // Unlike GetLevelNumber, this one reports a name it can't parse by throwing, not by
        // returning -1.
        Assert.Throws<FormatException>(() => LevelManager.GetLevelNumberFromLevelName("level-x"));
    }

    [Fact]
    public void ResetStats_wipes_progress_and_every_setting_in_the_store()
    {
        LevelManager.SaveIfBestScore(1, 80);
        Prefs.SetString("soundIsOn", "false");
        Prefs.SetFloat("musicVolume", 0.4f);
        Prefs.SetInt(GlobalValue.levelHighestPrefString, 6);

        LevelManager.ResetStats();

        // HasKey shows that the keys are gone and not merely set to zero. Sound and music settings
        // go with the progress, so a caller that wants to keep them has to save them first.
        Assert.Equal([false, false, false, false], new[]
        {
            Prefs.HasKey("level1score"), Prefs.HasKey("soundIsOn"), Prefs.HasKey("musicVolume"), Prefs.HasKey("levelHighest"),
        });
        Assert.Equal(0, LevelManager.GetBestScore(1));
    }

    [Fact]
    public void A_time_stamp_is_universal_ticks_with_the_top_bit_marking_local_time()
    {
        var utc = new DateTime(2024, 3, 9, 17, 45, 12, 250, DateTimeKind.Utc);
        // Replaces the clock with a fixed time, so the stamp can be compared exactly.
        LevelManager.utcNow = () => utc;

        LevelManager.SaveCurrentTime("lastInterstitial");
        var text = Prefs.GetString("lastInterstitial");

        // The top bit of a long is its sign, so the mark for local time makes the stored number
        // negative.
        Assert.StartsWith("-", text);
        long stamp = long.Parse(text, CultureInfo.InvariantCulture);
        // The mask clears the two top bits, where DateTime.ToBinary keeps the kind, and leaves the
        // 62 bits of ticks.
        Assert.Equal(utc.Ticks, stamp & 0x3FFF_FFFF_FFFF_FFFFL);
        Assert.Equal(utc.ToLocalTime().ToBinary(), stamp);
    }

    [Theory]
    [InlineData(90.5)]
    [InlineData(0.0)]
    [InlineData(-30.0)]
    public void Time_since_a_stamp_is_in_seconds_and_negative_for_a_future_stamp(double elapsed)
    {
        var saved = new DateTime(2025, 7, 1, 8, 0, 0, DateTimeKind.Utc);
        LevelManager.utcNow = () => saved;
        LevelManager.SaveCurrentTime("t");
        // The first clock wrote the stamp; this one moves the present away from it, and -30 places
        // the stamp 30 seconds ahead.
        LevelManager.utcNow = () => saved.AddSeconds(elapsed);

        Assert.Equal(elapsed, LevelManager.GetTimeSinceLast("t"), 6);
        Assert.True(host.LogCapture.Contains("oldDate: " + saved.ToLocalTime()));
        // TimeSpan prints in a fixed form: 90.5 seconds reads 00:01:30.5000000.
        Assert.True(host.LogCapture.Contains("Difference: " + TimeSpan.FromSeconds(elapsed)));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("yesterday", true)]
    [InlineData("-1", true)]
    public void Time_since_a_missing_or_unreadable_stamp_is_minus_one(string? stored, bool warns)
    {
        if (stored is not null) Prefs.SetString("t", stored);

        Assert.Equal(-1.0, LevelManager.GetTimeSinceLast("t"));
        // An absent or empty stamp is normal and stays quiet. Text that can't be used gets a
        // warning, and so does "-1", although it parses as a number.
        Assert.Equal(warns, host.LogCapture.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("GetTimeSinceLast")));
        Assert.Empty(host.LogCapture.Errors);
    }
}
