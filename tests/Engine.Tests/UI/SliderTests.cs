/*
 * Checks a slider from pointer to value and from value to handlers, fill image and handle. The
 * shared helper gives it a 400 wide track starting at x 100 and a range of 0..10, so a pointer at
 * x means (x - 100) / 40. Tests configure the slider while it is being created, then step frames
 * and compare the reported values with the ones it holds.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests.UI;

public class SliderTests
{
    // The track covers x 100..500 and y 280..320.
    private static UISlider AddSlider(UIScene scene, Action<UISlider>? configure = null)
        => scene.AddRect("Volume", 300f, 300f, 400f, 40f).AddComponent<UISlider>(s =>
        {
            // The range comes before the caller's configuration, which can therefore override it.
            s.MinValue = 0f;
            s.MaxValue = 10f;
            configure?.Invoke(s);
        });

    /// <summary>
    /// x 200 gives 2.5 and x 700 gives 15, kept to 10. With whole numbers 2.5 goes up to 3, x 210
    /// (2.75) is 3 again and goes unreported, and x 400 (7.5) gives 8, as does x 405.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 200f, 400f, 700f, 50f }, new[] { 2.5f, 7.5f, 10f, 0f })]
    [InlineData(true, new[] { 200f, 210f, 400f, 405f }, new[] { 3f, 8f })]   // whole numbers: only changes are reported
    public void Pressing_and_dragging_along_the_track_sets_the_value_and_reports_each_change(bool wholeNumbers, float[] pointerX, float[] expectedReports)
    {
        using var scene = new UIScene();
        var slider = AddSlider(scene, s => s.WholeNumbers = wholeNumbers);
        var reports = new List<float>();
        slider.AddValueChangedHandler(reports.Add);

        scene.Host.Press(pointerX[0], 300f);
        scene.Step();
        for (int i = 1; i < pointerX.Length; i++)
        {
            scene.Host.MovePointer(pointerX[i], 330f);   // off the track vertically: a drag keeps going
            scene.Step();
        }

        scene.Host.Release();
        scene.Step();
        // With the pointer up this must do nothing. A drag still going on would report 5.
        scene.Host.MovePointer(300f, 300f);
        scene.Step();

        Assert.Equal(expectedReports, reports);
        Assert.Equal(expectedReports[^1], slider.Value);
    }

    [Fact]
    public void Named_handlers_get_the_value_and_the_fill_and_handle_follow_it()
    {
        using var scene = new UIScene();
        var target = scene.World.CreateObject("Mixer");
        var receiver = target.AddComponent<Receiver>();
        var fill = scene.AddRect("Fill", 300f, 300f, 400f, 40f).AddComponent<UIImage>(i => i.Fill = ImageFill.Horizontal);
        var slider = AddSlider(scene);
        var handle = scene.World.CreateObject("Knob", slider.Transform).AddComponent<UIRect>(r => r.SizeDelta = new Vector2(20f, 40f));
        slider.FillImage = fill;
        slider.Handle = handle;
        slider.AddValueChangedHandler(target, nameof(Receiver.Volume));
        // Fire takes no argument while Volume takes the value. A slider can call both kinds, so no
        // error is expected.
        slider.AddValueChangedHandler(target, nameof(Receiver.Fire));

        scene.Host.Tap(200f, 300f);
        // Changes the value without calling handlers, so the receivers know only the tap's 2.5,
        // while the fill and the handle below stand at 5.
        slider.SetValueQuietly(5f);
        scene.Step();

        Assert.Equal(new[] { 2.5f }, receiver.Values);
        Assert.Equal(1, receiver.Fired);
        Assert.Equal(0.5f, fill.FillAmount);
        // Half of the track is x 300, and the knob is 20 wide and centred there, so it starts at
        // 290.
        Assert.Equal(new PixelRect(290f, 280f, 20f, 40f), handle.ScreenRect);
        Assert.Empty(scene.Host.LogCapture.Errors);
    }

    [Fact]
    public void A_value_set_before_creation_waits_for_the_range_and_is_then_kept_within_it()
    {
        using var scene = new UIScene();
        var slider = scene.World.CreateObject("S", scene.Canvas.Transform).AddComponent<UISlider>(s =>
        {
            s.Value = 40f;        // set before the range, as scene code may
            s.MaxValue = 50f;
        });
        var clamped = scene.World.CreateObject("T", scene.Canvas.Transform).AddComponent<UISlider>(s => s.Value = 3f);
        int reports = 0;
        clamped.AddValueChangedHandler(_ => reports++);

        // Goes to the minimum of 0 and is reported once. The next value ends at 0 as well and
        // stays silent.
        clamped.Value = -2f;
        clamped.Value = -5f;    // still the minimum: no change

        Assert.Equal(40f, slider.Value);
        Assert.Equal(0f, clamped.Value);
        Assert.Equal(1, reports);
        Assert.Equal(0.8f, slider.Fraction);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        using var scene = new UIScene();
        var slider = AddSlider(scene, s => s.Interactable = false);

        // The same x gives 7.5 on a working slider, so a value of 0 shows the tap was ignored.
        scene.Host.Tap(400f, 300f);

        Assert.Equal(0f, slider.Value);
    }
}
