/*
 * Runs the game's consent fetch and its consent dialog against a site started inside the test
 * process, so a change to the path or the document on either end shows up here. One test calls the
 * fetch and the parser directly. The other registers the dialog with a headless host, creates it
 * and steps frames until it reports itself visible. That path runs through static state, the
 * settings and the controller's instance and visibility flag, so the test sets it up first and
 * puts it back in a finally block.
 */
using System.Diagnostics;
using System.Numerics;
using Skyfowl.Consent;
using Skyfowl.Content;
using Skyfowl.Engine;

namespace Skyfowl.Site.Tests;

/// <summary>The game's own fetch and dialog against the site itself, running in this process.</summary>
public sealed class GameAgainstSiteTests
{
    [Fact]
    public async Task The_games_fetch_reads_the_sites_consent_texts()
    {
        await using var site = await RunningSite.StartAsync();
        var result = await ConsentFetch.GetAsync(new Uri(site.Address, "/gdpr/cst.xml").ToString(), CancellationToken.None);

        Assert.Null(result.Error);
        var texts = ConsentTexts.Parse(result.Body!);
        Assert.Equal(("Ads and your privacy", "YES", "NO", "yes"), (texts.TitleText, texts.YesText, texts.NoText, texts.EnableCheck));
        Assert.StartsWith("Skyfowl is free", texts.Text1, StringComparison.Ordinal);
        Assert.Equal(texts.Text2.Trim(), texts.Text2);
    }

    [Fact]
    public async Task The_dialog_shows_what_the_site_says()
    {
        await using var site = await RunningSite.StartAsync();
        GameSettings.Set("site.address", site.Address.ToString().TrimEnd('/'));
        GDPRDialogController.instance = null;
        GDPRDialogController.isVisible = false;
        try
        {
            using var host = new HeadlessHost(1280, 720);
            var content = ContentLibrary.Load(host.World, deferBackgrounds: false);
            GDPRDialogResource.Register(host.World, content);
            host.World.Scenes.Register("Empty", w =>
            {
                var camera = w.CreateObject("Main Camera");
                camera.Tag = Camera.MainCameraTag;
                camera.Transform.Position = new Vector3(0f, 0f, -10f);
                camera.AddComponent<Camera>();
            }, 0f);
            host.LoadScene("Empty");
            host.Step();

            GDPRDialogController.CreateInstance(true);
            var clock = Stopwatch.StartNew();
            // Stepping the host drives the dialog, and the short sleep leaves time for the HTTP
            // answer. After five seconds the loop gives up, so a dialog that never appears fails
            // the assertion below instead of hanging the run.
            while (!GDPRDialogController.isVisible && clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                host.Step();
                Thread.Sleep(2);
            }

            Assert.True(GDPRDialogController.isVisible);
            var text = GDPRDialogController.instance!.Transform.Find("GDPRDialog1/Text")!.GetComponent<UIText>()!.Text;
            // Line breaks become spaces first, so the phrase is found even where the text wraps
            // between its words.
            Assert.Contains("no data leaves", text.Replace('\n', ' '), StringComparison.Ordinal);
            Assert.DoesNotContain(host.LogCapture.Messages, m => m.StartsWith("GDPRDialogController::GetText HTTP", StringComparison.Ordinal));
        }
        finally
        {
            GDPRDialogController.instance = null;
            GDPRDialogController.isVisible = false;
            GameSettings.Reset();
        }
    }
}
