/*
 * Times three stages of showing a generated page: parsing, building the view, and scrolling it.
 * Seven rounds each use a new world and browser, so no round inherits another's pieces, and the
 * medians are printed. The parse is timed separately so that its share can be taken out of the
 * build time.
 */
using System.Diagnostics;
using System.Text;
using Skyfowl.Consent.Browser;
using Skyfowl.Engine;

/// <summary>
/// The in-window browser with a long page: how long reading it takes (on a worker thread), how long laying
/// it out and building its pieces takes (one frame's hitch), and what a frame costs while it is open.
/// </summary>
internal static class ReaderBench
{
    public static void Run(int kilobytes)
    {
        string html = Page(kilobytes);
        var reads = new List<double>();
        var shows = new List<double>();
        var frames = new List<double>();
        int pieces = 0;
        for (int round = 0; round < 7; round++)
        {
            var clock = Stopwatch.StartNew();
            var document = ReaderDocument.Parse(html, new Uri("http://127.0.0.1/links/policy.html"));
            reads.Add(clock.Elapsed.TotalMilliseconds);

            var world = new World(new HeadlessPlatform(1120, 800), PreferencesStore.InMemory());
            world.Step(1.0 / 30);
            var browser = InAppBrowser.Open(world, new BrowserDisplayOptions());
            clock.Restart();
            browser.ShowHtml(html, null);
            // ShowHtml gets the raw text, so this round's separate parse time is subtracted to
            // estimate layout alone: 12 ms less a 5 ms read leaves 7.
            shows.Add(clock.Elapsed.TotalMilliseconds - reads[^1]);
            pieces = browser.Pieces.Count;
            // One frame runs before the clock restarts, which keeps the first frame after the
            // build out of the scrolling figure.
            world.Step(1.0 / 30);
            clock.Restart();
            for (int f = 0; f < 60; f++)
            {
                // Moves the page on every frame, asking for 60 x 37 = 2220 units in all, so the
                // figure covers scrolling and not an idle view.
                browser.ScrollTo(browser.Scroll + 37f);
                world.Step(1.0 / 30);
            }

            frames.Add(clock.Elapsed.TotalMilliseconds / 60);
            _ = document;
        }

        Console.WriteLine($"Reader view, {html.Length / 1024} KB page, {pieces} pieces (median of 7): read {Median(reads):F1} ms (worker), lay out and build {Median(shows):F1} ms (one frame), scrolling frame {Median(frames):F3} ms");
    }

    private static string Page(int kilobytes)
    {
        var b = new StringBuilder("<html><body><h1>Privacy policy</h1>");
        // Stops after the first section that reaches the size, so the page ends slightly over it:
        // 100 KB means at least 102,400 characters.
        for (int i = 0; b.Length < kilobytes * 1024; i++)
        {
            b.Append("<h2>Section ").Append(i).Append("</h2><p>This paragraph says what the game keeps and why, with <b>a bold part</b> and ")
                .Append("<a href=\"/links/ads.html\">a link</a>, long enough to wrap over two or three lines of the column.</p>")
                .Append("<ul><li>One point of the list.</li><li>Another point.</li></ul>");
        }

        return b.Append("</body></html>").ToString();
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        // The seven rounds give an odd count, so index 3 is the true middle.
        return sorted[sorted.Count / 2];
    }
}
