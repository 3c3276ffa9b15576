using Skyfowl.Consent;
using Skyfowl.Consent.Browser;
using Skyfowl.Content;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Links;

/// <summary>A screen controller that writes down the ad calls the browser makes, and whether the browser was up at each.</summary>
public sealed class RecordingScreen : ScreenController
{
    public readonly List<string> Calls = new();

    public override void HideBannerAd() => Calls.Add("HideBannerAd" + (InAppBrowser.Find(World) is null ? " (no browser)" : ""));

    public override void SetBannerAdWasVisibleFlag(bool wasVisible) => Calls.Add("SetBannerAdWasVisibleFlag " + wasVisible);

    public override void InvokeShowBannerAd(float delayInSeconds) => Calls.Add("InvokeShowBannerAd " + delayInSeconds);
}

/// <summary>
/// A bare scene with a recording screen controller and the scene's events object, and the maker's site
/// played by a loopback server: enough for the links, the browser and the rating prompt.
/// </summary>
internal sealed class LinksScene : IDisposable
{
    public const string Name = "LinksScene";
    public const string OtherScene = "OtherScene";

    public readonly HeadlessHost Host;
    public readonly PageServer Site = new();

    public LinksScene(string? preferencesFolder = null, bool withArt = false)
    {
        GameStatics.Reset();
        GameSettings.Set("site.address", Site.Address);
        Host = new HeadlessHost(preferencesFolder: preferencesFolder, registerScenes: w =>
        {
            w.Scenes.Register(Name, Build);
            w.Scenes.Register(OtherScene, Build);
            if (withArt) RateDialogResource.Register(w, Title.TitleFixture.Content);
        });
        Host.LoadScene(Name);
        Host.Step();
    }

    private static void Build(World world)
    {
        world.CreateObject("UIEvents").AddComponent<UIEvents>();
        world.CreateObject(ScreenController.ObjectName).AddComponent<RecordingScreen>();
        world.CreateObject("PolicyLink").AddComponent<PolicyLink>();
    }

    public World World => Host.World;

    public RecordingScreen Screen => (RecordingScreen)ScreenController.InScene(World)!;

    public InAppBrowser? Browser => InAppBrowser.Find(World);

    public IReadOnlyList<string> Opened => Host.Platform.OpenedUrls;

    /// <summary>Steps frames, waiting real time between them, until the condition holds (the network runs on its own clock).</summary>
    public void Until(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting");
            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Waits for the browser's load to end, whatever it gave.</summary>
    public InAppBrowser Loaded()
    {
        Until(() => Browser is { IsLoading: false });
        return Browser!;
    }

    /// <summary>The texts of the page shown, joined.</summary>
    public string PageText() => string.Join(" ", Browser!.Document!.Content.Select(b => b.PlainText));

    /// <summary>Presses and releases the middle of a kit element's rectangle.</summary>
    public void Tap(GameObject obj)
    {
        Host.Step();
        var rect = obj.GetComponent<UIRect>()!.ScreenRect;
        Host.Tap(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
    }

    public void Dispose()
    {
        Host.Dispose();
        Site.Dispose();
        GameStatics.Reset();
    }
}
