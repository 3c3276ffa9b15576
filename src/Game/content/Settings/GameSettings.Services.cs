namespace Skyfowl.Content;

public static partial class GameSettings
{
    /// <summary>The game's leaderboard on the game-services network.</summary>
    public static string ServicesLeaderboardId => Text("services.leaderboard", "leaderboard_high_scores");

    /// <summary>The five achievements for birds shot (500, 1000, 1500, 2000 and 2500), first to fifth.</summary>
    public static string ServicesDuckAchievementId(int index) =>
        Text("services.achievement.ducks" + (index + 1), "achievement_" + ((index + 1) * 500) + "_ducks");

    /// <summary>The five score achievements of <c>SubmiAchievement</c>, first to fifth.</summary>
    public static string ServicesScoreAchievementId(int index) =>
        Text("services.achievement.score" + (index + 1), "achievement_score_" + (index + 1));

    /// <summary>Where the local game-services database lives; empty is the state folder.</summary>
    public static string ServicesFolder => Text("services.folder", "");

    /// <summary>Also post scores to the maker's site and read its board (players on one network share it).</summary>
    public static bool ServicesSharedBoard => Switch("services.sharedBoard", false);

    /// <summary>How long a call to the site may take before the local board is used instead, in seconds.</summary>
    public static float ServicesSharedBoardTimeoutSeconds => Number("services.sharedBoardTimeout", 2f);
}
