using Skyfowl.Content;

namespace Skyfowl.Services;

/// <summary>One achievement of the game: its id on the game-services network, and how it reads.</summary>
public sealed record AchievementInfo(string Id, string Title, string Description);

/// <summary>The game's entries on the game-services network; the id values are settings.</summary>
public static class GameServiceIds
{
    public static string leaderboard_high_scores => GameSettings.ServicesLeaderboardId;
    public static string achievement_500_ducks => GameSettings.ServicesDuckAchievementId(0);
    public static string achievement_1000_ducks => GameSettings.ServicesDuckAchievementId(1);
    public static string achievement_1500_ducks => GameSettings.ServicesDuckAchievementId(2);
    public static string achievement_2000_ducks => GameSettings.ServicesDuckAchievementId(3);
    public static string achievement_2500_ducks => GameSettings.ServicesDuckAchievementId(4);

    /// <summary>Birds shot for each duck achievement.</summary>
    public static readonly int[] DuckCounts = [500, 1000, 1500, 2000, 2500];

    /// <summary>The scores that reach each score achievement.</summary>
    public static readonly int[] ScoreMinimums = [10, 20, 30, 50, 100];

    public static string DuckAchievementId(int index) => GameSettings.ServicesDuckAchievementId(index);

    public static string ScoreAchievementId(int index) => GameSettings.ServicesScoreAchievementId(index);

    /// <summary>All ten, the score achievements first (they come sooner).</summary>
    public static IReadOnlyList<AchievementInfo> All()
    {
        var all = new List<AchievementInfo>(10);
        for (int i = 0; i < ScoreMinimums.Length; i++)
        {
            all.Add(new AchievementInfo(ScoreAchievementId(i), "SCORE " + ScoreMinimums[i], "Score " + ScoreMinimums[i] + " points in one hunt"));
        }

        for (int i = 0; i < DuckCounts.Length; i++)
        {
            all.Add(new AchievementInfo(DuckAchievementId(i), DuckCounts[i] + " BIRDS", "Shoot " + DuckCounts[i] + " birds in all"));
        }

        return all;
    }
}
