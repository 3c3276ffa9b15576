/*
 * Clicks the buttons of the yes/no, message and generic dialogs and checks who is told and what
 * becomes of the dialog. HandleButtonClick looks up the object tagged targetTag and sends it
 * functionName with functionParameter; the respondent there journals the answer and may hide the
 * dialog. The dialogs share static state such as currentlyVisibleDialog, so every test starts with
 * ResetStatics, and the common xUnit collection keeps these tests from running in parallel with
 * others in it. Frames are stepped after set-up, Show and a click to let start-up and the slides
 * finish.
 */
using Skyfowl.Engine;
using Skyfowl.Screens;
using static Skyfowl.Game.Tests.Dialogs.DialogFixture;

namespace Skyfowl.Game.Tests.Dialogs;

/// <summary>The message and yes/no dialogs and the closed-function notification they share.</summary>
[Collection("Game statics")]
public class AnswerDialogTests
{
    /// <summary>
    /// Wires both directions: the dialog finds the respondent by tag, and the respondent holds the
    /// dialog so that it can read the answer and hide it. The parameter 2 comes back as the number
    /// in "yes 2".
    /// </summary>
    private static (YesNoDialogController Dialog, Respondent Respondent) MakeQuestion(HeadlessHost host)
    {
        var respondentObject = host.World.CreateObject("TitleScreen");
        respondentObject.Tag = "Respondent";
        var respondent = respondentObject.AddComponent<Respondent>();
        var dialog = MakeDialog<YesNoDialogController>(host.World, "YesNoDialog", sliding: true, d =>
        {
            d.dialogClosedFunction.targetTag = "Respondent";
            d.dialogClosedFunction.functionName = "YesNoDialogClosed";
            d.dialogClosedFunction.functionParameter = 2f;
        });
        respondent.dialog = dialog;
        return (dialog, respondent);
    }

    [Theory]
    [InlineData("YesButton", "yes 2")]
    [InlineData("NoButton", "no 2")]
    public void An_answer_reaches_the_tagged_handler_and_the_dialog_stays_until_it_hides_it(string answer, string expected)
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var (dialog, respondent) = MakeQuestion(host);
        host.Step(2);
        dialog.SetText("Continue the last hunt?");
        // A yes/no dialog keeps the text from SetText and disregards the one given to Show, unlike
        // the message dialog, which writes it.
        dialog.Show(true, false, "ignored");
        host.Step(12);
        // With the respondent told to leave the dialog alone, nothing should close it. The 60
        // frames after the click are more than a slide out takes, so a dialog still at the centre
        // was never hidden.
        respondent.hidesDialog = false;

        dialog.HandleButtonClick(Button(host.World, answer));
        host.Step(60);

        Assert.Equal([expected], respondent.Journal);
        Assert.Equal(answer == "YesButton", dialog.isYes);
        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.Equal(Centre, dialog.Transform.Position);
        Assert.Equal("Continue the last hunt?", dialog.textField!.Text);
        Assert.True(host.LogCapture.Contains("YesNoDialogController::HandleButtonClick " + answer));
    }

    [Fact]
    public void A_tap_on_the_real_yes_button_reaches_the_handler_through_the_dialog()
    {
        ResetStatics();
        // The host is disposed inside the try, before the finally resets the statics, and the
        // reset also runs when an assertion fails, so later tests don't inherit this one's state.
        try
        {
            using var host = new HeadlessHost();
            AddMainCamera(host.World);
            host.World.CreateObject("UIEvents").AddComponent<UIEvents>();
            var (dialog, respondent) = MakeQuestion(host);
            // As a child of the dialog the button slides in with it, so the tap has to wait until
            // the dialog rests at the centre. Its box is 2 units wide, world x -3 to -1, which is
            // pixels 320 to 480; the tap at 400 hits the middle.
            var yes = host.World.CreateObject("YesButton", dialog.Transform);
            yes.Transform.LocalPosition = new System.Numerics.Vector3(-2f, 0f, 0f);
            yes.AddComponent<BoxCollider>(c => c.Size = new System.Numerics.Vector3(2f, 1f, 1f));
            // This link carries the tap from the button to the dialog's HandleButtonClick.
            yes.AddComponent<GenericButton>(b => b.mButtonHandler = dialog);
            host.Step(2);
            dialog.Show(true, false, "");
            host.Step(15);

            // The button stands at world x = -2: 80 pixels a unit on the 1120-pixel screen.
            host.Tap(560f - 160f, 400f);
            host.Step(52);

            Assert.Equal(["yes 2"], respondent.Journal);
            Assert.False(dialog.GameObject.ActiveSelf);
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    [Fact]
    public void The_handler_hiding_the_dialog_slides_it_out_and_showing_again_forgets_the_last_answer()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var (dialog, respondent) = MakeQuestion(host);
        host.Step(2);
        dialog.Show(true, false, "");
        host.Step(12);

        dialog.HandleButtonClick(Button(host.World, "YesButton"));
        host.Step(50);
        // Both values are read before the second Show, which turns the object on again and clears
        // isYes.
        bool activeAfterAnswer = dialog.GameObject.ActiveSelf;
        bool yesAfterAnswer = dialog.isYes;
        dialog.Show(true, false, "");

        Assert.Equal(["yes 2"], respondent.Journal);
        Assert.False(activeAfterAnswer);
        Assert.True(yesAfterAnswer);
        Assert.False(dialog.isYes);
    }

    [Fact]
    public void Ok_slides_a_message_dialog_out_and_showing_it_writes_the_text()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var dialog = MakeDialog<MessageDialogController>(host.World, "MessageDialog", sliding: true);
        host.Step(2);

        dialog.Show(true, false, "New best score");
        host.Step(12);
        string shownText = dialog.textField!.Text;
        dialog.HandleButtonClick(Button(host.World, "OkButton"));
        // Read straight after the click: the dialog stops counting as visible at once, while the
        // object stays active until its slide has ended.
        bool visibleAtOnce = dialog.IsVisible();
        host.Step(50);

        Assert.Equal("New best score", shownText);
        Assert.False(visibleAtOnce);
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Equal(Parked, dialog.Transform.Position);
        // The log line carries the yes/no controller's name for a message dialog too, so this
        // check depends on that prefix.
        Assert.True(host.LogCapture.Contains("YesNoDialogController::HandleButtonClick OkButton"));
    }

    [Fact]
    public void A_message_dialog_runs_no_initial_action()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        // SlideToShow would leave two traces if it ran: a log line with the parked position and
        // this dialog as the currently visible one. Both are checked.
        var dialog = MakeDialog<MessageDialogController>(host.World, "MessageDialog", sliding: true, d => d.initialAction = "SlideToShow");
        host.Step(5);

        Assert.False(host.LogCapture.Contains("SlideToShow MessageDialog transformOriginalPosition=(20.00, -6.00, 3.00)"));
        Assert.Null(GenericDialogController.currentlyVisibleDialog);
    }

    /// <summary>
    /// The respondent is given no dialog to read in these cases, so the one delivered message is
    /// journalled as "no 2". An empty tag or name sends nothing and is no error, while a name
    /// without a receiver is one.
    /// </summary>
    public static TheoryData<string, string, string[], int> NotifyCases => new()
    {
        // tag, message name, expected journal, expected errors (a receiver is required)
        { "Respondent", "YesNoDialogClosed", ["no 2"], 0 },
        { "", "YesNoDialogClosed", [], 0 },
        { "Respondent", "", [], 0 },
        { "Respondent", "NoSuchReceiver", [], 1 },
    };

    [Theory]
    [MemberData(nameof(NotifyCases))]
    public void The_generic_dialog_tells_the_tagged_object_only_when_tag_and_message_are_both_set(string tag, string function, string[] expected, int expectedErrors)
    {
        ResetStatics();
        using var host = new HeadlessHost();
        // Announced for every row, though only the last one raises it. An expected error is still
        // counted in Errors, which is how that row gets its 1.
        host.ExpectError("has no receiver");
        var target = host.World.CreateObject("TitleScreen");
        target.Tag = "Respondent";
        var respondent = target.AddComponent<Respondent>();
        var dialog = MakeDialog<GenericDialogController>(host.World, "Dialog", sliding: true, d =>
        {
            d.dialogClosedFunction.targetTag = tag;
            d.dialogClosedFunction.functionName = function;
            d.dialogClosedFunction.functionParameter = 2f;
        });
        host.Step(2);

        dialog.HandleButtonClick(Button(host.World, "CloseButton"));

        Assert.Equal(expected, respondent.Journal);
        Assert.Equal(expectedErrors, host.LogCapture.Errors.Count);
    }

    [Fact]
    public void A_missing_tagged_object_is_reported_and_the_click_goes_on()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        host.ExpectError("no object tagged Nobody");
        var dialog = MakeDialog<MessageDialogController>(host.World, "MessageDialog", sliding: true, d =>
        {
            d.dialogClosedFunction.targetTag = "Nobody";
            d.dialogClosedFunction.functionName = "YesNoDialogClosed";
        });
        host.Step(2);
        dialog.Show(true, false, "");
        host.Step(12);

        // The failed lookup logs its error inside this click, and the click must still go on to
        // hide the dialog.
        dialog.HandleButtonClick(Button(host.World, "OkButton"));

        Assert.Single(host.LogCapture.Errors);
        Assert.False(dialog.IsVisible());
    }

    [Fact]
    public void An_instantiated_dialog_has_its_own_notification_settings()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var original = MakeDialog<GenericDialogController>(host.World, "Dialog", sliding: true, d => d.dialogClosedFunction.functionName = "First");

        var copy = host.World.Instantiate(original.GameObject).GetComponent<GenericDialogController>()!;
        // Were the settings object shared between the two dialogs, this write would turn the first
        // one's "First" into "Second".
        copy.dialogClosedFunction.functionName = "Second";

        Assert.Equal("First", original.dialogClosedFunction.functionName);
        Assert.NotSame(original.dialogClosedFunction, copy.dialogClosedFunction);
    }
}
