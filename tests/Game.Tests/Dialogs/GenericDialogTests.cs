/*
 * Exercises the dialog base class on a headless host: sliding and popping in and out, the Return
 * key, hiding without animation, and what creation picks up from the object. The tests that
 * animate share one pattern: reset the class-wide state, build a dialog, step frames, call Show,
 * step again, and read the result. State is copied into locals at the moment of interest and
 * asserted at the end, because the next call or frame would overwrite it. Frame counts stand in
 * for time, so a different step length or animation duration means retuning them.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Screens;
using static Skyfowl.Game.Tests.Dialogs.DialogFixture;

namespace Skyfowl.Game.Tests.Dialogs;

/// <summary>
/// The visible dialog and its flag are static, so tests that touch them must not overlap. xUnit
/// runs classes of one named collection one after another, and each test also resets the statics
/// before it builds its host.
/// </summary>
[Collection("Game statics")]
public class GenericDialogTests
{
    /// <summary>
    /// Logs the end of the showing animation together with the x scale at that moment, so a test
    /// can tell both how often the callback ran and whether the dialog had reached full size by
    /// then.
    /// </summary>
    private sealed class JournalingDialog : GenericDialogController
    {
        public readonly List<string> Journal = new();

        /// <summary>
        /// The invariant culture keeps the decimal point on machines set to a comma: a scale of 2
        /// gives "shown 2.00".
        /// </summary>
        public override void onShowingAnimationCompleted() => Journal.Add("shown " + Transform.LocalScale.X.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_slide_springs_to_the_centre_even_while_paused_and_slides_back_to_its_parked_place()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var dialog = MakeDialog<JournalingDialog>(host.World, "MessageDialog", sliding: true);
        host.Step(2);
        // With the time scale at zero, scaled time stands still, so the slide only arrives if it
        // runs on unscaled time.
        host.World.Time.TimeScale = 0f;

        dialog.Show(true, false);
        // Read before any frame runs: the flag has to change inside Show, not when the slide ends.
        // The same goes for the two values taken after hiding, where the object must stay active
        // or the slide out could not be seen.
        bool flagAtOnce = GenericDialogController.isDialogVisible;
        host.Step(12);
        var shownAt = dialog.Transform.Position;
        var visibleWhileShown = GenericDialogController.currentlyVisibleDialog;

        dialog.Show(false, false);
        bool flagAfterHide = GenericDialogController.isDialogVisible;
        bool activeDuringSlideOut = dialog.GameObject.ActiveSelf;
        host.Step(50);

        Assert.True(flagAtOnce);
        // The centre has the parked z of 3, so the slide may change x and y only. The comparison
        // is exact, so the spring has to finish on its target and not merely near it.
        Assert.Equal(Centre, shownAt);
        Assert.Same(dialog, visibleWhileShown);
        Assert.False(flagAfterHide);
        Assert.True(activeDuringSlideOut);
        Assert.Null(GenericDialogController.currentlyVisibleDialog);
        Assert.False(dialog.IsVisible());
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Equal(Parked, dialog.Transform.Position);
        Assert.Equal(Parked, dialog.transformOriginalPosition);
        // Both lines name the parked place. The hide starts from the centre, so this shows that it
        // did not record its own starting point as the place to return to.
        Assert.True(host.LogCapture.Contains("SlideToShow MessageDialog transformOriginalPosition=(20.00, -6.00, 3.00)"));
        Assert.True(host.LogCapture.Contains("SlideToHide MessageDialog transformOriginalPosition=(20.00, -6.00, 3.00)"));
    }

    [Fact]
    public void Showing_again_during_the_slide_out_keeps_the_dialog_on_screen()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var dialog = MakeDialog<GenericDialogController>(host.World, "MessageDialog", sliding: true);
        host.Step(2);
        dialog.Show(true, false);
        host.Step(12);

        dialog.Show(false, false);
        // Ten frames leave the slide out unfinished. The 60 frames after the second Show exceed
        // the 50 that the test above allows for a whole slide out, so a leftover deactivation
        // would have struck by then.
        host.Step(10);
        dialog.Show(true, false);
        host.Step(60);

        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.Equal(Centre, dialog.Transform.Position);
        Assert.Same(dialog, GenericDialogController.currentlyVisibleDialog);
    }

    [Fact]
    public void The_pop_in_grows_from_nothing_at_the_screen_centre_and_untilts()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        AddMainCamera(host.World);
        // A scale of 2 on x and y tells a pop-in that returns to the dialog's own scale from one
        // that ends at 1.
        var dialog = MakeDialog<JournalingDialog>(host.World, "ExitDialog", sliding: false, d => d.Transform.LocalScale = new Vector3(2f, 2f, 1f));
        host.Step(2);

        dialog.Show(true, true);
        var placedAt = dialog.Transform.Position;
        var startScale = dialog.Transform.LocalScale;
        host.Step(7);
        float midScale = dialog.Transform.LocalScale.X;
        host.Step(10);

        // The camera stands at z = -10: depth 1 in front of it is z = -9.
        Assert.Equal(new Vector3(0f, 0f, -9f), placedAt);
        Assert.Equal(Vector3.Zero, startScale);
        // Seven frames in, the scale must be strictly under way between 0 and 2. The wide range
        // leaves the easing curve free to change.
        Assert.InRange(midScale, 0.2f, 1.8f);
        Assert.Equal(new Vector3(2f, 2f, 1f), dialog.Transform.LocalScale);
        Assert.Equal(0f, dialog.Transform.EulerAngles.X, 3);
        // One entry proves that the callback ran once, and its number that the full scale was
        // already set.
        Assert.Equal(["shown 2.00"], dialog.Journal);
        Assert.Same(dialog, GenericDialogController.currentlyVisibleDialog);
        Assert.True(PanelDrawn(dialog));
    }

    [Fact]
    public void A_popped_dialog_reports_hidden_at_once_and_vanishes_half_a_second_later()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        AddMainCamera(host.World);
        var dialog = MakeDialog<GenericDialogController>(host.World, "ExitDialog", sliding: false);
        host.Step(2);
        dialog.Show(true, true);
        host.Step(20);

        dialog.Show(false, false);
        bool visibleAtOnce = dialog.IsVisible();
        // The object must still be active after 13 frames and gone after 16, which brackets the
        // delayed hide. IsVisible, by contrast, turns false within the call.
        host.Step(13);
        bool activeBefore = dialog.GameObject.ActiveSelf;
        host.Step(3);

        Assert.False(visibleAtOnce);
        Assert.False(GenericDialogController.isDialogVisible);
        Assert.True(activeBefore);
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.False(PanelDrawn(dialog));
    }

    [Fact]
    public void A_pop_in_right_after_a_pop_out_is_not_taken_away_by_the_pending_hide()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        AddMainCamera(host.World);
        var dialog = MakeDialog<GenericDialogController>(host.World, "ExitDialog", sliding: false);
        host.Step(2);
        dialog.Show(true, true);
        host.Step(20);

        dialog.Show(false, false);
        // Showing again after 5 frames falls inside the wait of the first hide. The 30 frames that
        // follow run past the moment it was due, so it must have been cancelled or ignored.
        host.Step(5);
        dialog.Show(true, true);
        host.Step(30);

        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.True(dialog.IsVisible());
        Assert.True(PanelDrawn(dialog));
    }

    public static TheoryData<bool, bool, bool> ReturnCases => new()
    {
        // dialog has navigation, another plain dialog is on screen, expected still shown after Return
        { false, false, false },
        { true, false, true },
        { true, true, true },
    };

    [Theory]
    [MemberData(nameof(ReturnCases))]
    public void Return_closes_the_visible_dialog_only_when_it_has_no_navigation_of_its_own(bool withNavigation, bool otherPlainDialog, bool expectedShown)
    {
        ResetStatics();
        using var host = new HeadlessHost();
        AddMainCamera(host.World);
        // This dialog is created but never shown. It has no navigation, so it would be open to
        // Return, yet its presence must not make the key close the dialog that is showing.
        if (otherPlainDialog) MakeDialog<GenericDialogController>(host.World, "Other", sliding: false);
        var dialog = MakeDialog<GenericDialogController>(host.World, "ExitDialog", sliding: false, d =>
        {
            if (withNavigation) d.GameObject.AddComponent<StandInNavigation>();
        });
        host.Step(2);
        dialog.Show(true, true);
        host.Step(20);

        // In the first row nothing else owns Return, so the dialog closes and the static pair is
        // cleared. In the others the navigation owns the key, so dialog and pair stay as they
        // were.
        host.PressKey(Key.Return);

        Assert.Equal(withNavigation, dialog.hasButtonController);
        Assert.Equal(expectedShown, dialog.GameObject.ActiveSelf);
        Assert.Equal(expectedShown, GenericDialogController.isDialogVisible);
        Assert.Equal(expectedShown ? dialog : null, GenericDialogController.currentlyVisibleDialog);
    }

    [Fact]
    public void Hiding_without_animation_switches_off_every_renderer_below_the_target_and_showing_brings_them_back()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var dialog = MakeDialog<GenericDialogController>(host.World, "MessageDialog", sliding: true);
        // Placed two levels down and of another renderer type than the panel, so a walk that
        // stopped at direct children or at one type would fail.
        var deep = host.World.CreateObject("Icon", dialog.Transform.Find("Panel")).AddComponent<SpriteRenderer>();
        host.Step(2);

        dialog.HideWithoutAnimation();
        bool hiddenDeep = deep.Enabled;
        bool hiddenPanel = PanelDrawn(dialog);
        bool hiddenActive = dialog.GameObject.ActiveSelf;
        // No frame passes between hiding and showing, so both calls have to take effect at once.
        dialog.ShowWithoutAnimation(true, null);

        Assert.False(hiddenDeep);
        Assert.False(hiddenPanel);
        Assert.False(hiddenActive);
        Assert.True(deep.Enabled);
        Assert.True(PanelDrawn(dialog));
        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.Same(dialog, GenericDialogController.currentlyVisibleDialog);
    }

    /// <summary>
    /// The static pair holds one dialog, the last one shown, and hiding a different dialog still
    /// empties it. A false flag therefore does not prove that the screen is free; IsVisible answers
    /// for a single dialog.
    /// </summary>
    [Fact]
    public void Hiding_any_dialog_clears_the_visible_pair_though_another_is_still_shown()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var first = MakeDialog<GenericDialogController>(host.World, "First", sliding: true);
        var second = MakeDialog<GenericDialogController>(host.World, "Second", sliding: true);
        host.Step(2);
        first.Show(true, false);
        second.Show(true, false);
        var visibleAfterBoth = GenericDialogController.currentlyVisibleDialog;

        first.Show(false, false);

        Assert.Same(second, visibleAfterBoth);
        Assert.Null(GenericDialogController.currentlyVisibleDialog);
        Assert.False(GenericDialogController.isDialogVisible);
        Assert.True(second.IsVisible());
    }

    [Fact]
    public void The_slides_do_nothing_before_the_dialog_is_created()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        // A component on a template is not brought to life, so isReady stays false and SlideToShow
        // must return before it registers the dialog or logs.
        var template = host.World.CreateTemplate("Dialog");
        var dialog = template.AddComponent<GenericDialogController>(d => d.useSlidingAnimation = true);
        template.Transform.Position = Parked;

        Assert.False(dialog.isReady);
        dialog.SlideToShow();

        Assert.Null(GenericDialogController.currentlyVisibleDialog);
        Assert.False(host.LogCapture.Contains("SlideToShow Dialog transformOriginalPosition=(20.00, -6.00, 3.00)"));
    }

    /// <summary>
    /// Children and scale are in place before the component is added, and no frame is stepped, so
    /// creation itself must collect them. The text child carries a UIText here instead of the
    /// fixture's TextMesh, which is why textField stays null and SetText has to write through
    /// textFieldETM.
    /// </summary>
    [Fact]
    public void Creation_takes_the_text_child_the_continue_button_and_the_scale()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Dialog");
        obj.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var text = host.World.CreateObject("Text", obj.Transform).AddComponent<UIText>();
        var cont = host.World.CreateObject("ContinueButton", obj.Transform);
        var dialog = obj.AddComponent<GenericDialogController>();

        dialog.SetText("Well shot");

        Assert.True(dialog.isReady);
        Assert.Null(dialog.textField);
        Assert.Same(text, dialog.textFieldETM);
        Assert.Equal("Well shot", text.Text);
        Assert.Same(cont, dialog.mContinueButton);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), dialog.originalScaling);
        Assert.False(dialog.hasButtonController);
    }
}
