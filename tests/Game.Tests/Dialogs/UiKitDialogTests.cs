/*
 * Checks the animator-driven panels and the volume slider in a headless world. The two animated
 * panel tests attach a dialog to an object from MakePanel, whose animator moves between Closed and
 * Open with the Running flag, and step frames so the animator can react. The slider test stores
 * two volumes, starts both sound managers and reads the value the slider takes. Each test resets
 * the statics itself, as there is no shared constructor.
 */
using Skyfowl.Audio;
using Skyfowl.Engine;
using Skyfowl.Screens;
using static Skyfowl.Game.Tests.Dialogs.DialogFixture;

namespace Skyfowl.Game.Tests.Dialogs;

/// <summary>The animator-driven panels and the volume slider of the UI kit.</summary>
[Collection("Game statics")]
public class UiKitDialogTests
{
    /// <summary>
    /// Running alone decides the state. The states last 0.3 s, about nine frames, yet the tests
    /// allow two frames after Show or Hide, so the transitions must fire without waiting for a
    /// state to end.
    /// </summary>
    private static readonly AnimatorController Panel = new AnimatorControllerBuilder("Panel")
        .Bool("Running")
        .State("Closed", 0.3f)
        .State("Open", 0.3f)
        .DefaultState("Closed")
        .Transition("Closed", "Open", t => t.WhenTrue("Running"))
        .Transition("Open", "Closed", t => t.WhenFalse("Running"))
        .Build();

    private static GameObject MakePanel(HeadlessHost host)
    {
        var obj = host.World.CreateObject("HelpDialog");
        obj.AddComponent<Animator>(a => a.Controller = Panel);
        // The tests look the children up again by these names; the title is a UIText and the body
        // a TextMesh, so the two setters write to different component types.
        host.World.CreateObject("TitleText", obj.Transform).AddComponent<UIText>();
        host.World.CreateObject("Text", obj.Transform).AddComponent<TextMesh>();
        return obj;
    }

    [Fact]
    public void The_help_panel_opens_on_show_closes_on_hide_and_writes_its_texts()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var obj = MakePanel(host);
        var dialog = obj.AddComponent<HelpDialog>();
        var animator = obj.GetComponent<Animator>()!;
        host.Step(2);

        dialog.Show();
        host.Step(2);
        // Kept in a local because the animator changes state again after Hide.
        string openState = animator.CurrentStateName!;
        dialog.Hide();
        host.Step(2);
        dialog.SetTitleText("How to hunt");
        dialog.SetText("Press to aim");

        Assert.Same(animator, dialog.dialogAnimator);
        Assert.Equal("Open", openState);
        Assert.Equal("Closed", animator.CurrentStateName);
        Assert.Equal("How to hunt", obj.Transform.Find("TitleText")!.GetComponent<UIText>()!.Text);
        Assert.Equal("Press to aim", obj.Transform.Find("Text")!.GetComponent<TextMesh>()!.Text);
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_options_panel_closes_itself_whenever_it_is_switched_on()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var obj = MakePanel(host);
        var dialog = obj.AddComponent<OrrinUIOptionsDialog>();
        var animator = obj.GetComponent<Animator>()!;
        host.Step(2);
        dialog.Show();
        host.Step(2);

        // No frame passes between off and on, and Hide is not called, so the close has to come
        // from the object being switched on again.
        obj.SetActive(false);
        obj.SetActive(true);
        host.Step(2);

        Assert.False(animator.GetBool("Running"));
        Assert.Equal("Closed", animator.CurrentStateName);
    }

    [Fact]
    public void Panels_without_an_animator_or_text_children_do_nothing()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var dialog = host.World.CreateObject("HelpDialog").AddComponent<HelpDialog>();

        // Called before the first frame, with no animator or text child present, so Show, SetText
        // and Hide must each cope with the missing parts.
        dialog.Show();
        dialog.SetText("ignored");
        dialog.Hide();
        host.Step(2);

        Assert.Null(dialog.dialogAnimator);
        Assert.Empty(host.LogCapture.Errors);
    }

    /// <summary>
    /// "music" takes 0.3 with or without an object of that name. "other" takes the sound volume,
    /// 0.7, when such an object exists; without one the slider keeps the 0.5 it was built with.
    /// </summary>
    public static TheoryData<string, bool, float> SliderCases => new()
    {
        // holder name, an object of that name exists, expected slider value (sound 0.7, music 0.3 stored)
        { "music", true, 0.3f },
        { "music", false, 0.3f },
        { "sound", true, 0.7f },
        { "other", true, 0.7f },
        { "other", false, 0.5f },
        { "", true, 0.5f },
    };

    [Theory]
    [MemberData(nameof(SliderCases))]
    public void The_volume_slider_starts_at_the_stored_volume_without_broadcasting(string holderName, bool holderExists, float expected)
    {
        ResetStatics();
        try
        {
            using var host = new HeadlessHost();
            // Stored before the managers are created, so the values are there whenever a manager
            // first reads them.
            host.World.Preferences.SetFloat(SoundFxManager.SoundVolumeKey, 0.7f);
            host.World.Preferences.SetFloat(MusicManager.MusicVolumeKey, 0.3f);
            host.World.CreateObject("SoundFxManager").AddComponent<SoundFxManager>();
            host.World.CreateObject("MusicManager").AddComponent<MusicManager>();
            if (holderExists && holderName != "") host.World.CreateObject(holderName);
            var canvas = host.World.CreateObject("Canvas").AddComponent<Canvas>();
            var sliderObject = host.World.CreateObject("MusicSlider", canvas.Transform);
            var slider = sliderObject.AddComponent<UISlider>(s => s.Value = 0.5f);
            // Counting starts before the volume slider is attached, so a change event raised while
            // it sets the start value would be caught.
            int broadcasts = 0;
            slider.AddValueChangedHandler(_ => broadcasts++);
            sliderObject.AddComponent<OrrinUIVolumeSlider>(v => v.audioSourceHolderName = holderName);

            host.Step(2);

            Assert.Equal(expected, slider.Value, 4);
            Assert.Equal(0, broadcasts);
            // The -1 fallback makes a deleted key fail here as well as an overwritten one.
            Assert.Equal(0.3f, host.World.Preferences.GetFloat(MusicManager.MusicVolumeKey, -1f));
        }
        finally
        {
            // Runs after the host is disposed, since its using sits inside the try, and also when
            // an assertion fails, so the managers' statics do not reach the next test.
            GameStatics.Reset();
        }
    }
}
