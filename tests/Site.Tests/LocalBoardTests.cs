/*
 * Feeds the same submissions to the game's local database and to a running site, then checks that
 * both produce the same board. Each submission is stored locally and posted with the same
 * timestamp before the next one starts, so both sides see one order. The whole boards are compared
 * first as text, then each player's own rank is compared on the local all-time and since-a-date
 * boards.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Skyfowl.Services;

namespace Skyfowl.Site.Tests;

/// <summary>The game's local board and the site's shared one rank the same scores alike.</summary>
public sealed class LocalBoardTests
{
    /// <summary>
    /// The kind must be UTC, because the site refuses times with a non-zero offset.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);

    /// <param name="scores">Submissions in time order, a minute apart: "player score" each.</param>
    /// <param name="expected">The board as it should read: "rank player score" each, top first.</param>
    [Theory]
    [InlineData("Ann 50, Bob 40, Cy 30", "1 Ann 50, 2 Bob 40, 3 Cy 30")]
    [InlineData("Ann 50, Bob 50, Cy 40", "1 Ann 50, 1 Bob 50, 3 Cy 40")]
    [InlineData("Ann 30, Bob 30, Cy 50, Di 10", "1 Cy 50, 2 Ann 30, 2 Bob 30, 4 Di 10")]
    [InlineData("Ann 20, Bob 20, Cy 20", "1 Ann 20, 1 Bob 20, 1 Cy 20")]
    [InlineData("Ann 50, Bob 40, Cy 40, Di 40, Ed 5", "1 Ann 50, 2 Bob 40, 2 Cy 40, 2 Di 40, 5 Ed 5")]
    // A better score later moves the player up; an equal or worse one changes nothing.
    [InlineData("Ann 10, Bob 30, Ann 30, Bob 30, Cy 5, Cy 40", "1 Cy 40, 2 Bob 30, 2 Ann 30")]
    public async Task A_table_of_scores_ranks_as_on_the_site(string scores, string expected)
    {
        var submissions = scores.Split(", ").Select(s => s.Split(' ')).Select(p => (Player: p[0], Score: long.Parse(p[1], CultureInfo.InvariantCulture))).ToArray();
        await using var site = await RunningSite.StartAsync();
        string folder = Path.Combine(Path.GetTempPath(), "skyfowl-local-board-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var local = ServicesDatabase.Open(Path.Combine(folder, ServicesDatabase.FileName))!;
            for (int i = 0; i < submissions.Length; i++)
            {
                var (player, score) = submissions[i];
                // The minute between submissions settles the order of ties. In the last case Bob
                // reaches 30 at minute 1 and Ann at minute 2, so both rank 2 but Bob is listed
                // first.
                var at = Start.AddMinutes(i);
                long id = local.PlayerId(player);
                // Each score goes through both calls, because the checks below read two local
                // boards, AllTime and Since, and both must know it.
                local.SubmitScore(id, "b", score, at);
                local.RecordGame(id, "b", score, at);
                var json = JsonSerializer.Serialize(new { board = "b", player, score, at = ServicesDatabase.Stamp(at) });
                using var posted = await site.Client.PostAsync("/api/scores", new StringContent(json, Encoding.UTF8, "application/json"));
                Assert.True(posted.IsSuccessStatusCode, json);
            }

            var shared = JsonDocument.Parse(await site.Client.GetStringAsync("/api/leaderboard?board=b&top=10")).RootElement.GetProperty("entries")
                .EnumerateArray().Select(e => $"{e.GetProperty("rank").GetInt32()} {e.GetProperty("player").GetString()} {e.GetProperty("score").GetInt64()}");
            var allTime = local.AllTime("b", 10, null).Entries.Select(e => $"{e.Rank} {e.Player} {e.Score}");
            // Both sides are held against the expected text and not against each other, so a
            // mistake they share would still fail.
            Assert.Equal(expected, string.Join(", ", shared));
            Assert.Equal(expected, string.Join(", ", allTime));

            // Each player's own place, on the all-time board and on today's (the games), is the site's.
            foreach (var player in submissions.Select(s => s.Player).Distinct())
            {
                // With top=1 most players fall outside the returned rows, yet their own rank must
                // still be reported.
                var mine = JsonDocument.Parse(await site.Client.GetStringAsync("/api/leaderboard?board=b&top=1&player=" + player)).RootElement.GetProperty("player");
                int siteRank = mine.GetProperty("rank").GetInt32();
                long id = local.PlayerId(player);
                Assert.Equal(siteRank, local.AllTime("b", 10, id).Player!.Value.Rank);
                // The first submission is stamped exactly Start, so the lower bound has to include
                // that moment or its player could have no entry here.
                Assert.Equal(siteRank, local.Since("b", Start, 10, id).Player!.Value.Rank);
            }
        }
        finally
        {
            // Pooled connections can keep the database file open after disposal, which on Windows
            // would stop the folder from being deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                // A failed clean-up is swallowed so that it cannot hide the test's own result.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
