/*
 * Checks that the house-ad view takes the game over while an interstitial is shown and hands it
 * back on closing, in pause state, input and banner. The tests build an AdsFixture, request an
 * interstitial through AdMobController, step past its load, show it and then close it. Small
 * witness behaviours placed in the world record what reaches the game beneath, and the asserts
 * read their records. The network's clock moves with the fixture's frames, so the waits must
 * outlast its 1 s load and 3 s close-button delay.
 */
using System.Numerics;
using Skyfowl.Ads;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Ads;

/// <summary>
/// The controller, its network and its clock delegate are static, so sharing this collection keeps
/// xUnit from running these tests in parallel with others that replace them.
/// </summary>
[Collection("Game statics")]
public class HouseAdViewTests
{
    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Closer
    {
        Button,
        Escape,
        GamepadBack,
        Return,
    }

    [Theory]
    [InlineData(Closer.Button)]
    [InlineData(Closer.Escape)]
    [InlineData(Closer.GamepadBack)]
    [InlineData(Closer.Return)]
    public void An_interstitial_pauses_the_game_shows_its_close_button_after_a_few_seconds_and_closes(Closer closer)
    {
        using var f = new AdsFixture();
        // Both witnesses must exist before the ad is shown, or the pause callback would go
        // unrecorded.
        var pauses = f.World.CreateObject("PauseWitness").AddComponent<PauseWitness>();
        var game = f.World.CreateObject("KeyWitness").AddComponent<InputWitness>();
        AdMobController.CreateFullscreen();
        // 1.2 s is 36 frames at 30 a second, enough for the 1 s load to finish; the show on the
        // next line depends on it.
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
        // With the frame and the 0.3 s already stepped, this brings the ad past 3.3 s on screen,
        // beyond the 3 s delay.
        f.Seconds(3);
        Assert.True(f.View.CloseButtonShowing);
        // The pause does not stop the world's frames, which the view needs to go on running and to
        // notice its closer.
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
            case Closer.Return:
                f.Host.KeyDown(Key.Return);
                f.Frame();
                f.Host.KeyUp(Key.Return);
                break;
        }

        // The game beneath heard none of it: the ad had the input, as a phone's ad screen does.
        Assert.Equal(0, game.Heard);

        f.Frame();
        Assert.Null(f.View.Shown);
        Assert.False(f.World.App.IsPaused);
        // The list keeps order and repeats, so this also rules out a second pause or resume.
        Assert.Equal([true, false], pauses.Seen);
        f.Seconds(0.3);
        Assert.False(AdMobController.isInterstitialOpen);
        Assert.Equal(1, f.Handler!.Signals);
        // Holds only when exactly one ad is still live on the network after the close.
        Assert.Equal(0, f.Network.LiveAds - 1);
    }

    [Fact]
    public void While_the_ad_is_up_the_game_hears_no_press_and_after_it_closes_it_does()
    {
        using var f = new AdsFixture();
        var camera = f.World.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>(c => c.OrthographicSize = 5f);
        var sceneButton = f.World.CreateObject("SceneButton");
        // Far larger than the view of a camera of orthographic size 5, so the press at 560, 400
        // lands on it once no ad is in the way.
        sceneButton.AddComponent<BoxCollider>(c => c.Size = new Vector3(30f, 30f, 1f));
        var pressesOnScene = sceneButton.AddComponent<PointerWitness>();
        var game = f.World.CreateObject("PressWitness").AddComponent<InputWitness>();
        AdMobController.CreateFullscreen();
        f.Seconds(1.2);
        AdMobController.ShowFullscreen();
        f.Seconds(0.3);

        f.Host.Press(560, 400);
        f.Frame();
        f.Host.Release();
        f.Frame();
        f.Host.PressKey(Key.Space);
        Assert.Equal(0, game.Heard);
        Assert.Equal(0, pressesOnScene.Downs);
        Assert.NotNull(f.View.Shown);

        // 0.3 s plus 3 s passes the close-button delay before the view is asked to close.
        f.Seconds(3);
        f.View.CloseShown();
        f.Frame();
        f.Host.Press(560, 400);
        f.Frame();
        f.Host.Release();
        f.Host.PressKey(Key.Space);
        Assert.Equal(1, pressesOnScene.Downs);
        // The pointer press and Space together add just one here; the pointer press is proved by
        // Downs above.
        Assert.Equal(1, game.Heard);
    }

    [Fact]
    public void The_banner_stays_off_while_a_full_screen_ad_is_up()
    {
        using var f = new AdsFixture();
        AdMobController.ShowTopBannerAd();
        AdMobController.CreateFullscreen();
        // One wait covers both the banner's load and the interstitial's, since each takes 1 s.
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

    private sealed class PointerWitness : Behaviour
    {
        public int Downs;

        protected override void OnPointerDown() => Downs++;
    }

    /// <summary>Reads input as the game's screens and the archer do (a press an overlay took is not the field's).</summary>
    private sealed class InputWitness : Behaviour
    {
        /// <summary>
        /// Counts frames, not inputs: several matching inputs in one frame add one.
        /// </summary>
        public int Heard;

        protected override void OnFrame()
        {
            if (Input.PointerPressedOnField || Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Return) || Input.GetKeyDown(Key.Space)
                || Input.GetJoystickButtonDown(HouseAdView.BackButton))
            {
                Heard++;
            }
        }
    }

    private sealed class PauseWitness : Behaviour
    {
        public readonly List<bool> Seen = new();

        protected override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }
}
