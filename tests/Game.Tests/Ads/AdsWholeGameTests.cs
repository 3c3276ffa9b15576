using Skyfowl.Ads;
using Skyfowl.Audio;
using Skyfowl.Autoplay;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Title;
using Skyfowl.Hunt;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Ads;

/// <summary>
/// The real scenes with ads: a returning player plays three games in ten simulated minutes, goes back to
/// the menu after each, and closes whatever ad comes up as a player would. The desktop network runs on a
/// clock moved with each frame's real time.
/// </summary>
[Collection("Game statics")]
public sealed class AdsWholeGameTests
{
    private const int Fps = HeadlessHost.FramesPerSecond;

    public enum Network
    {
        Fills,
        AlwaysFails,
        NeverAnswers,
    }

    [Theory]
    [InlineData(Network.Fills)]
    [InlineData(Network.AlwaysFails)]
    [InlineData(Network.NeverAnswers)]
    public void Three_games_in_ten_minutes_show_the_game_over_interstitial_only_when_the_pacing_allows(Network kind)
    {
        var failure = kind switch
        {
            Network.AlwaysFails => AdFailureMode.AlwaysFail,
            Network.NeverAnswers => AdFailureMode.NeverAnswer,
            _ => AdFailureMode.None,
        };
        using var run = new AdsRun(new DesktopAdOptions { LoadDelayMin = 0.5, LoadDelayMax = 2, FillRate = 1, CloseButtonDelay = 3, Failure = failure, Seed = 3 });
        var host = run.Host;
        var world = host.World;
        Assert.True(host.StepUntil(() => world.Scenes.ActiveSceneName == TitleScene.Name && world.Find(TitleScene.PlayButtonName) is not null, Fps * 10));
        host.StepSeconds(3);
        var title = world.FindObjectOfType<SkyfowlTitleScreenController>()!;
        // The title asks for the top banner as it starts.
        Assert.True(AdMobController.isBannerSetToVisibleByApp);
        Assert.Equal(kind == Network.Fills, run.View.BannerShowing);
        Assert.True(MusicOf(title), "no title music at the start");

        // Menu waits before each game (a game left to itself lasts about 20 s): the first game ends before
        // 165 s, the second after, the third less than 180 s after the second's interstitial.
        double[] idle = [5, 150, 30];
        float? lastShownAt = null;
        int shown = 0;
        for (int game = 0; game < idle.Length; game++)
        {
            host.StepSeconds(idle[game]);
            run.Click(TitleScene.PlayButtonName);
            Assert.True(host.StepUntil(() => GameController.CurrentState == GameController.GameState.Playing, Fps * 5), $"game {game + 1} did not start");
            host.StepSeconds(2);
            Assert.False(AdMobController.isBannerSetToVisibleByApp, "a banner during the hunt");
            Assert.True(host.StepUntil(() => GUIManager.instance!.gameOverUI!.ActiveSelf, Fps * 240), $"game {game + 1} never ended");
            host.StepSeconds(1.5);

            float real = world.Time.RealtimeSinceStartup;
            float now = world.Time.Time;
            bool allowed = kind == Network.Fills && real >= 165 && (lastShownAt is null || now - lastShownAt.Value >= 180);
            run.Click("GameOverUI", "MenuButton");
            host.Step();
            var overlay = AdMobController.pleaseWaitCanvas!;
            Assert.Equal(allowed, overlay.GameObject.ActiveInHierarchy);
            if (allowed)
            {
                Assert.Equal("Please wait", overlay.waitMessageTextField!.Text);
                Assert.True(host.StepUntil(() => run.View.Shown is not null, Fps * 3), $"game {game + 1}: the interstitial never came");
                Assert.False(MusicManager.GetInstance()!.IsPlaying(), "music under the interstitial");
                Assert.False(run.View.BannerShowing);
                lastShownAt = world.Time.Time;
                shown++;
                run.CloseTheAd();
                Assert.False(overlay.GameObject.ActiveInHierarchy);
            }
            else
            {
                Assert.Null(run.View.Shown);
            }

            // Back on the menu: the music plays again and the top banner is wanted again within a few seconds.
            Assert.True(host.StepUntil(() => MusicOf(title), Fps * 3), $"game {game + 1}: the title music did not come back");
            Assert.True(host.StepUntil(() => AdMobController.isBannerSetToVisibleByApp, Fps * 8), $"game {game + 1}: the banner was not asked for again");
            if (kind == Network.Fills) Assert.True(host.StepUntil(() => run.View.BannerShowing, Fps * 3), $"game {game + 1}: no banner on the menu");
            Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
            AssertNotFrozen(host);
        }

        Assert.Equal(kind == Network.Fills ? 1 : 0, shown);
        Assert.True(world.Time.RealtimeSinceStartup <= 600, "the three games took more than ten minutes");
        Assert.Empty(host.LogCapture.Errors);
        Assert.Equal(0, AdsMainThread.OffThreadReaches);
    }

    /// <summary>
    /// Escape in the very frame the game-over board is left for the menu opens the exit dialog as "Please wait"
    /// comes up. The interstitial must not come over the dialog: it waits until the dialog is answered, and
    /// the menu takes PLAY once the ad has gone.
    /// </summary>
    [Fact]
    public void An_interstitial_waits_while_a_confirm_dialog_is_up_and_comes_once_it_is_answered()
    {
        using var run = new AdsRun(AdsRun.Quick);
        var host = run.Host;
        var world = host.World;
        run.PlayAGameToItsEnd();

        var menu = Util.FindInChildren(world.Find("GameOverUI")!, "MenuButton")!;
        Assert.True(ScreenPoints.TryCentre(world, menu, out var point));
        host.Press(point.X, point.Y);
        host.Step();
        host.Release();
        host.KeyDown(Key.Escape);
        host.Step();
        host.KeyUp(Key.Escape);
        host.Step();
        var exit = UIEvents.instance!.exitConfirmDialog!.GetComponent<ConfirmDialog>()!;
        Assert.True(exit.isVisible, "the exit dialog did not open");
        Assert.True(AdMobController.pleaseWaitCanvas!.GameObject.ActiveInHierarchy, "no \"Please wait\"");

        host.StepSeconds(4);
        Assert.True(exit.isVisible);
        Assert.Null(run.View.Shown);
        // Nothing lies over the dialog: it takes its answer.
        Assert.False(AdMobController.pleaseWaitCanvas.GameObject.ActiveInHierarchy, "\"Please wait\" still covers the dialog");
        run.Click("ExitConfirmDialog", "NoButton");
        Assert.True(host.StepUntil(() => run.View.Shown is not null, Fps * 3), "the interstitial never came after the answer");
        Assert.False(exit.isVisible);
        run.CloseTheAd();
        host.StepSeconds(1);

        run.Click(TitleScene.PlayButtonName);
        Assert.True(host.StepUntil(() => GameController.CurrentState == GameController.GameState.Playing, Fps * 3), "PLAY was refused after the ad");
        Assert.Empty(host.LogCapture.Errors);
    }

    /// <summary>
    /// The options board's music bar moves only under a press that began on its thumb and that nothing over
    /// the board took: not under an ad that covers it, and not for a press held elsewhere and slid onto it.
    /// </summary>
    [Theory]
    [InlineData("press on the thumb", true)]
    [InlineData("press on the thumb under an ad", false)]
    [InlineData("press beside the bar slid onto the thumb", false)]
    public void The_music_bar_moves_only_for_a_press_begun_on_its_thumb_with_nothing_over_it(string how, bool moves)
    {
        using var run = new AdsRun(AdsRun.Quick);
        var host = run.Host;
        var world = host.World;
        Assert.True(host.StepUntil(() => world.Find(TitleScene.PlayButtonName) is not null, Fps * 10), "the title never came");
        host.StepSeconds(2);
        run.Click("OptionsIcon");
        host.StepSeconds(1.2);
        var music = MusicManager.GetInstance()!;
        float before = music.globalVolume;
        var bar = world.Find(OptionsBoardController.MusicVolumeSliderName)!;
        Assert.True(ScreenPoints.TryCentre(world, bar.Transform.Find("Thumb")!.GameObject, out var thumb));
        var track = bar.GetComponent<BoxCollider>()!.Bounds;
        var gui = world.Find("GUICamera")!.GetComponent<Camera>()!;
        // Toward the left end of the bar, well away from where the thumb sits now.
        var to = gui.WorldToScreenPoint(new System.Numerics.Vector3(track.Min.X + track.Size.X * 0.1f, track.Center.Y, 0f));
        if (how.EndsWith("under an ad", StringComparison.Ordinal))
        {
            Assert.True(host.StepUntil(AdMobController.IsFullscreenLoaded, Fps * 10), "no interstitial loaded");
            Assert.True(AdMobController.ShowFullscreen());
            Assert.True(host.StepUntil(() => run.View.Shown is not null, Fps * 3), "the interstitial did not come");
        }

        var beside = gui.WorldToScreenPoint(new System.Numerics.Vector3(track.Center.X, track.Max.Y + 1.5f, 0f));
        var from = how.StartsWith("press beside", StringComparison.Ordinal) ? new System.Numerics.Vector2(beside.X, beside.Y) : thumb;
        host.Press(from.X, from.Y);
        host.Step();
        host.MovePointer(thumb.X, thumb.Y);
        host.Step();
        host.MovePointer(to.X, to.Y);
        host.Step(3);
        host.Release();
        host.Step(2);

        Assert.Equal(moves, MathF.Abs(music.globalVolume - before) > 0.2f);
        Assert.Equal(moves, MathF.Abs(world.Preferences.GetFloat(MusicManager.MusicVolumeKey, before) - before) > 0.2f);
    }

    private static bool MusicOf(SkyfowlTitleScreenController title)
    {
        var music = MusicManager.GetInstance();
        return music is not null && music.IsPlaying() && music.GetPlayingAudioClip() == title.musicAudioClip;
    }

    private static void AssertNotFrozen(HeadlessHost host)
    {
        float before = host.World.Time.Time;
        host.StepSeconds(0.5);
        Assert.True(host.World.Time.Time > before + 0.4f, "the game stands still");
        Assert.False(host.World.App.IsPaused, "the game is still paused for an ad");
    }
}

/// <summary>
/// The game from its first screen with a stored consent, the desktop network on a clock that follows the
/// frames' real time, so loads and close buttons take the simulated seconds they say.
/// </summary>
internal sealed class AdsRun : IDisposable
{
    public AdsRun(DesktopAdOptions options)
    {
        GameStatics.Reset();
        Clock = new ManualAdClock();
        Network = new DesktopAdNetwork(options, Clock);
        AdMobController.Network = Network;
        Host = TitleFixture.NewHost(ScreenScenes.FirstScene, storedConsent: "pa");
        AdClockDriver.Attach(Host.World, Clock, Network);
    }

    public HeadlessHost Host { get; }

    public ManualAdClock Clock { get; }

    public DesktopAdNetwork Network { get; }

    public HouseAdView View => Host.World.FindObjectOfType<HouseAdView>()!;

    public void Click(string name)
    {
        var button = Host.World.Find(name) ?? throw new InvalidOperationException("No active button " + name);
        Assert.True(ScreenPoints.TryCentre(Host.World, button, out var point), name + " is not on screen");
        Host.Tap(point.X, point.Y);
    }

    public void Click(string parentName, string buttonName)
    {
        var parent = Host.World.Find(parentName) ?? throw new InvalidOperationException("No active object " + parentName);
        var button = Util.FindInChildren(parent, buttonName) ?? throw new InvalidOperationException("No " + buttonName + " in " + parentName);
        Assert.True(ScreenPoints.TryCentre(Host.World, button, out var point), parentName + "/" + buttonName + " is not on screen");
        Host.Tap(point.X, point.Y);
    }

    /// <summary>Loads fill quickly, and the close button comes after 2 s.</summary>
    public static DesktopAdOptions Quick => new() { LoadDelayMin = 0.5, LoadDelayMax = 1, FillRate = 1, CloseButtonDelay = 2, Seed = 3 };

    /// <summary>On the title, with the pacing letting the first interstitial through, a game left to itself until its board shows.</summary>
    public void PlayAGameToItsEnd()
    {
        Assert.True(Host.StepUntil(() => Host.World.Find(TitleScene.PlayButtonName) is not null, HeadlessHost.FramesPerSecond * 10), "the title never came");
        ScreenController.durationBeforeCanShowInterstitialInSeconds = 0f;
        Host.StepSeconds(2);
        Click(TitleScene.PlayButtonName);
        Assert.True(Host.StepUntil(() => GUIManager.instance!.gameOverUI!.ActiveSelf, HeadlessHost.FramesPerSecond * 240), "the game never ended");
        Host.StepSeconds(1.5);
    }

    /// <summary>Waits for the ad's close button and presses it, as a player would.</summary>
    public void CloseTheAd()
    {
        Assert.True(Host.StepUntil(() => View.CloseButtonShowing, HeadlessHost.FramesPerSecond * 10), "the ad's close button never came");
        var rect = View.CloseButtonRect;
        Host.Tap(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        Assert.True(Host.StepUntil(() => View.Shown is null && !AdMobController.isInterstitialOpen, HeadlessHost.FramesPerSecond * 2), "the ad did not close");
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
            Network.Dispose();
        }
        finally
        {
            GameStatics.Reset();
        }
    }
}

/// <summary>Moves the ad network's clock by each frame's real time and lets the events that fell due be raised.</summary>
internal sealed class AdClockDriver : Behaviour
{
    private ManualAdClock? clock;
    private DesktopAdNetwork? network;

    public static void Attach(World world, ManualAdClock clock, DesktopAdNetwork network)
    {
        var obj = world.CreateObject("AdClockDriver");
        world.KeepAlive(obj);
        obj.AddComponent<AdClockDriver>(d =>
        {
            d.clock = clock;
            d.network = network;
        });
    }

    protected override void OnFrame()
    {
        clock?.Advance(Time.UnscaledDeltaTime);
        network?.Settle();
    }
}
