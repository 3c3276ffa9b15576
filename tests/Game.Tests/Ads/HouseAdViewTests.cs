using Skyfowl.Ads;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Ads;

[Collection("Game statics")]
public class HouseAdViewTests
{
    public enum Closer
    {
        Button,
        Escape,
        GamepadBack,
    }

    [Theory]
    [InlineData(Closer.Button)]
    [InlineData(Closer.Escape)]
    [InlineData(Closer.GamepadBack)]
    public void An_interstitial_pauses_the_game_shows_its_close_button_after_a_few_seconds_and_closes(Closer closer)
    {
        using var f = new AdsFixture();
        var pauses = f.World.CreateObject("PauseWitness").AddComponent<PauseWitness>();
        AdMobController.CreateFullscreen();
        f.Seconds(1.2);
        Assert.True(AdMobController.ShowFullscreen());
        f.Frame();
        Assert.NotNull(f.View.Shown);
        Assert.True(f.World.App.IsPaused);
        Assert.Equal([true], pauses.Seen);
        f.Seconds(0.3);
        Assert.True(AdMobController.IsInterstitialOpen());

        // Too early: no close button yet, and Escape does nothing.
        Assert.False(f.View.CloseButtonShowing);
        f.Host.PressKey(Key.Escape);
        Assert.NotNull(f.View.Shown);

        int framesBefore = f.World.Time.FrameCount;
        f.Seconds(3);
        Assert.True(f.View.CloseButtonShowing);
        Assert.True(f.World.Time.FrameCount > framesBefore);
        switch (closer)
        {
            case Closer.Button:
                var r = f.View.CloseButtonRect;
                f.Host.Press(r.X + r.Width / 2, r.Y + r.Height / 2);
                f.Frame();
                f.Host.Release();
                f.Frame();
                break;
            case Closer.Escape:
                f.Host.KeyDown(Key.Escape);
                f.Frame();
                f.Host.KeyUp(Key.Escape);
                break;
            case Closer.GamepadBack:
                f.Host.Platform.JoystickButtonDown(HouseAdView.BackButton);
                f.Frame();
                f.Host.Platform.JoystickButtonUp(HouseAdView.BackButton);
                break;
        }

        f.Frame();
        Assert.Null(f.View.Shown);
        Assert.False(f.World.App.IsPaused);
        Assert.Equal([true, false], pauses.Seen);
        f.Seconds(0.3);
        Assert.False(AdMobController.isInterstitialOpen);
        Assert.Equal(1, f.Handler!.Signals);
        Assert.Equal(0, f.Network.LiveAds - 1);
    }

    [Fact]
    public void A_press_on_the_ad_is_taken_by_the_ads_panel_not_the_game()
    {
        using var f = new AdsFixture();
        AdMobController.CreateFullscreen();
        f.Seconds(1.2);
        AdMobController.ShowFullscreen();
        f.Seconds(0.3);
        var presses = f.World.CreateObject("PressWitness").AddComponent<PressWitness>();
        f.Host.Press(100, 100);
        f.Frame();
        Assert.Equal([true], presses.OnUI);
        f.Host.Release();
        f.Frame();
        Assert.NotNull(f.View.Shown);
    }

    [Fact]
    public void The_banner_stays_off_while_a_full_screen_ad_is_up()
    {
        using var f = new AdsFixture();
        AdMobController.ShowTopBannerAd();
        AdMobController.CreateFullscreen();
        f.Seconds(1.2);
        Assert.True(f.View.BannerShowing);
        AdMobController.ShowFullscreen();
        f.Frame();
        Assert.False(f.View.BannerShowing);
        f.Seconds(3.2);
        f.View.CloseShown();
        f.Frame();
        Assert.True(f.View.BannerShowing);
    }

    /// <summary>Reads presses as the archer does: a press the UI kit took is not the game's.</summary>
    private sealed class PressWitness : Behaviour
    {
        public readonly List<bool> OnUI = new();

        protected override void OnFrame()
        {
            if (Input.PointerPressed) OnUI.Add(!Input.PointerPressedOnField);
        }
    }

    private sealed class PauseWitness : Behaviour
    {
        public readonly List<bool> Seen = new();

        protected override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }
}
