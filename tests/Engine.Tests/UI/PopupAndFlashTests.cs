/*
 * Checks the two timed UI effects, a popup that scales in and out and a full-screen flash that
 * fades. Both are stepped frame by frame, with the world's time scale changed to tell real time
 * from game time. The expected numbers rest on a frame of 1/30 second, so the popup's fifth of a
 * second takes six frames.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests.UI;

public class PopupAndFlashTests
{
    /// <summary>
    /// The object is active while the popup is added and is hidden afterwards, which leaves the
    /// popup closed.
    /// </summary>
    private static UIPopup AddClosedPopup(UIScene scene)
    {
        var obj = scene.AddRect("Pause", 560f, 400f, 400f, 300f);
        var popup = obj.AddComponent<UIPopup>();
        obj.SetActive(false);
        return popup;
    }

    [Fact]
    public void Opening_shows_the_object_and_grows_it_in_over_a_fifth_of_a_second_of_real_time()
    {
        using var scene = new UIScene();
        var popup = AddClosedPopup(scene);
        scene.Step();
        scene.World.Time.TimeScale = 0f;   // a pause menu opens while the game is stopped
        var seen = new List<string>();
        void Frame()
        {
            scene.Step();
            seen.Add($"{popup.State}:{popup.GameObject.ActiveSelf}:{popup.Transform.LocalScale.X:0.0}");
        }

        var before = (popup.State, popup.IsOpen);
        popup.Open();
        // Read before a frame has run: IsOpen follows the call at once, while State and the scale
        // take their time.
        bool openAtOnce = popup.IsOpen;
        for (int i = 0; i < 7; i++) Frame();
        popup.Close();
        bool closedAtOnce = !popup.IsOpen;
        for (int i = 0; i < 7; i++) Frame();

        Assert.Equal((PopupState.Closed, false), before);
        Assert.True(openAtOnce);
        Assert.True(closedAtOnce);
        // Growth is fast at first and slows down, and closing runs the same curve backwards. The
        // sixth frame ends each animation, and closing then hides the object and puts its scale
        // back to 1.
        Assert.Equal(new[]
        {
            "Opening:True:0.4", "Opening:True:0.7", "Opening:True:0.9", "Opening:True:1.0", "Opening:True:1.0", "Open:True:1.0", "Open:True:1.0",
            "Closing:True:1.0", "Closing:True:1.0", "Closing:True:0.9", "Closing:True:0.7", "Closing:True:0.4", "Closed:False:1.0", "Closed:False:1.0",
        }, seen);
    }

    [Fact]
    public void A_popup_active_from_the_start_is_open_and_hiding_its_object_closes_it_at_once()
    {
        using var scene = new UIScene();
        var popup = scene.AddRect("Tip", 560f, 400f, 100f, 100f).AddComponent<UIPopup>();
        scene.Step();
        var atStart = popup.State;

        popup.GameObject.SetActive(false);

        Assert.Equal(PopupState.Open, atStart);
        Assert.Equal(PopupState.Closed, popup.State);
        popup.Open();
        popup.Open();
        scene.Step(3);
        popup.Close();
        popup.Open();   // reopening while closing turns back from where it is
        // Ten frames are more than a whole opening needs, so the popup must have settled wherever
        // it turned back.
        scene.Step(10);
        Assert.Equal(PopupState.Open, popup.State);
        Assert.Equal(1f, popup.Transform.LocalScale.X);
    }

    /// <summary>
    /// Fifteen frames are half a second, so alpha drops to 0.5. At half speed only 0.25 seconds of
    /// game time pass, leaving 0.75.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 15, 0.5f)]
    [InlineData(true, 0f, 15, 0.5f)]     // real time ignores the time scale
    [InlineData(false, 0.5f, 15, 0.75f)] // game time at half speed fades half as fast
    [InlineData(false, 0f, 15, 1f)]      // and stops with the game
    [InlineData(true, 1f, 31, 0f)]
    public void A_flash_fades_from_its_colour_to_transparent_over_its_duration(bool realTime, float timeScale, int frames, float expectedAlpha)
    {
        using var scene = new UIScene();
        var image = scene.AddRect("Backdrop", 560f, 400f, 1120f, 800f).AddComponent<UIImage>();
        var flash = scene.World.CreateObject("Flash").AddComponent<ScreenFlash>();
        scene.Step();
        scene.World.Time.TimeScale = timeScale;

        flash.Flash(Color.Red, 1f, realTime);
        scene.Step(frames);
        var items = scene.OverlayItems;

        Assert.Equal(expectedAlpha, flash.CurrentColor.A, 3);
        Assert.Equal(expectedAlpha > 0f, flash.IsFlashing);
        if (expectedAlpha > 0f)
        {
            // The flash has no canvas above it and still comes last, over the UI.
            Assert.Equal(new[] { (Behaviour)image, flash }, items.Select(i => i.Owner));
            Assert.Equal((new Vector2(560f, 400f), new Vector2(1120f, 800f)), (items[1].Position, items[1].Size));
            Assert.Equal((1f, 0f, 0f), (items[1].Color.R, items[1].Color.G, items[1].Color.B));
            Assert.Equal(expectedAlpha, items[1].Color.A, 3);
        }
        else
        {
            // A finished flash draws no item, so only the backdrop is left.
            Assert.Single(items);
        }
    }
}
