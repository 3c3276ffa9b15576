/*
 * Drives the consent dialog through a headless ConsentScene, from the fetch of its texts to the
 * stored answer. A test creates the dialog, steps frames until the fetch is logged or the dialog
 * shows, then presses buttons or keys and reads the preferences, the screens' recorded broadcasts
 * and the log. A loopback server plays the site; with a null address the scene uses a closed port,
 * so the fetch fails and the built-in texts appear. The dialog is reached through static members,
 * so the scene resets the game statics when it is made and when it is disposed.
 */
using System.Diagnostics;
using Skyfowl.Consent;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Consent;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps two scenes
/// from using the same static dialog at once.
/// </summary>
[Collection("Game statics")]
public sealed class GDPRDialogTests
{
    /// <summary>
    /// Tests vary this document with string.Replace, which changes nothing when the fragment is not
    /// found, so those fragments must match the text exactly.
    /// </summary>
    private const string Doc = ConsentFetchTests.Good;

    [Fact]
    public async Task Texts_from_the_site_go_on_the_panels_trimmed_and_the_dialog_shows_half_a_second_later()
    {
        await using var site = LoopbackServer.Document(Doc);
        // The slash at the end is cut so that the address and the path join as a single
        // /gdpr/cst.xml, which the request line below expects.
        using var scene = new ConsentScene(site.Address.ToString().TrimEnd('/'));
        GDPRDialogController.CreateInstance(true);
        Assert.True(scene.StepUntil(() => scene.FetchDone));
        Assert.False(GDPRDialogController.isVisible);
        // Counted from the frame that saw the fetch end: still hidden after 0.4 s, shown by 0.6 s,
        // which brackets the half second.
        scene.Host.StepSeconds(0.4);
        Assert.False(GDPRDialogController.isVisible);
        scene.Host.StepSeconds(0.2);
        Assert.True(GDPRDialogController.isVisible);

        Assert.StartsWith("GET /gdpr/cst.xml ", Assert.Single(site.Requests), StringComparison.Ordinal);
        Assert.Equal(
            ("Ads, please?", "First text", "SURE", "NOPE", "Second text"),
            (scene.Text("GDPRDialog1/TitleText").Text, scene.Text("GDPRDialog1/Text").Text, scene.Text("GDPRDialog1/YesButton/Text").Text,
                scene.Text("GDPRDialog1/NoButton/Text").Text, scene.Text("GDPRDialog2/Text").Text));
        // Showing the question must not count as an answer.
        Assert.Null(scene.Stored);
        scene.Host.StepSeconds(0.3);
        var veil = scene.Dialog!.Transform.Find("BlackArea")!.GetComponent<UIImage>()!;
        Assert.True(veil.BlocksPresses && veil.Color.A > 0.5f, "the background is not dimmed");
        Assert.True(GenericDialogController.isDialogVisible);
        Assert.Equal(1, UIEvents.instance!.visibleDialogCount);
    }

    /// <summary>
    /// "down" has no arm in the switch below, so it falls to the default: no server at all and a
    /// refused connection.
    /// </summary>
    public static TheoryData<string> Failures => ["down", "404", "500", "silent", "trickle", "flood", "malformed", "no text2", "entities"];

    /// <summary>Whatever goes wrong with the document, the dialog shows its own texts within the time-out, and reads nothing it should not.</summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_fetch_shows_the_built_in_texts_in_time(string kind)
    {
        // Both this server and a local file are targets of the entities document; a request
        // arriving here would mean that an entity was resolved.
        await using var other = LoopbackServer.Document("STOLEN");
        string entities = $"""
            <?xml version="1.0"?>
            <!DOCTYPE doc [ <!ENTITY web SYSTEM "{other.Url("/leak")}"> <!ENTITY file SYSTEM "file:///etc/hostname"> ]>
            <doc><titleText>&file;</titleText><text1>&web;</text1><text2>b</text2><yesText>y</yesText><noText>n</noText><enableCheck>yes</enableCheck></doc>
            """;
        // The null of the "down" case is allowed here, as await using skips disposal of a null
        // value.
        await using var site = kind switch
        {
            "404" => LoopbackServer.Document("gone", 404),
            "500" => LoopbackServer.Document("broken", 500),
            "silent" => LoopbackServer.Silent(),
            "trickle" => LoopbackServer.Trickle(),
            "flood" => LoopbackServer.Flood(10 * 1024 * 1024, announced: false),
            "malformed" => LoopbackServer.Document("<doc><titleText>half"),
            "no text2" => LoopbackServer.Document(Doc.Replace("<text2> Second text </text2>", "", StringComparison.Ordinal)),
            "entities" => LoopbackServer.Document(entities),
            _ => null,
        };
        using var scene = new ConsentScene(site?.Address.ToString().TrimEnd('/'));

        var clock = Stopwatch.StartNew();
        GDPRDialogController.CreateInstance(true);
        Assert.True(scene.StepUntil(() => scene.FetchDone));
        // The fetch times out after 2 s, which leaves 0.2 s for the frames around it. The wait
        // above allows 4 s, so a somewhat late fetch fails here, with its kind and time in the
        // message.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2.2), kind + " took " + clock.Elapsed);
        Assert.True(scene.StepUntil(() => GDPRDialogController.isVisible, 1));

        // Texts are taken all or none: the "no text2" document has a valid title, "Ads, please?",
        // yet the built-in title must stay.
        Assert.Equal(GDPRDialogResource.BuiltInTitle, scene.Text("GDPRDialog1/TitleText").Text);
        Assert.Equal("YES", scene.Text("GDPRDialog1/YesButton/Text").Text);
        Assert.StartsWith("Skyfowl is free", scene.Text("GDPRDialog1/Text").Text, StringComparison.Ordinal);
        // The failure must leave a GetText line in the log that does not contain the path of the
        // document.
        Assert.Contains(scene.Host.LogCapture.Messages, m => m.StartsWith("GDPRDialogController::GetText ", StringComparison.Ordinal) && !m.Contains("/gdpr/", StringComparison.Ordinal));
        Assert.Empty(other.Requests);
    }

    [Fact]
    public async Task Switched_off_by_the_site_the_dialog_never_shows_and_stores_nothing()
    {
        await using var site = LoopbackServer.Document(Doc.Replace(">yes</enableCheck>", ">no</enableCheck>", StringComparison.Ordinal));
        using var scene = new ConsentScene(site.Address.ToString().TrimEnd('/'));
        GDPRDialogController.CreateInstance(true);
        // Held from the start because the static instance becomes null once the dialog goes, while
        // this reference can still be asked whether it is destroyed.
        var dialogObject = scene.Dialog!.GameObject;

        Assert.True(scene.StepUntil(() => dialogObject.IsDestroyed));
        // A second is longer than the half-second delay before showing, so a dialog that was still
        // scheduled would be caught.
        scene.Host.StepSeconds(1);
        Assert.DoesNotContain(scene.Host.LogCapture.Messages, m => m == "GDPRDialogController::ShowDialog");
        Assert.False(GDPRDialogController.isVisible);
        Assert.Null(GDPRDialogController.instance);
        Assert.Null(scene.Stored);
    }

    [Fact]
    public async Task A_stored_choice_fetches_then_goes_away_unseen_unless_asked_to_show()
    {
        await using var site = LoopbackServer.Document(Doc);
        using var scene = new ConsentScene(site.Address.ToString().TrimEnd('/'), storedChoice: "npa");
        // With false, a stored choice keeps the dialog from showing, but the request is still
        // made, as the single entry in site.Requests confirms.
        GDPRDialogController.CreateInstance(false);
        var dialogObject = scene.Dialog!.GameObject;
        Assert.True(scene.StepUntil(() => dialogObject.IsDestroyed));
        scene.Host.StepSeconds(1);

        Assert.Single(site.Requests);
        Assert.DoesNotContain(scene.Host.LogCapture.Messages, m => m == "GDPRDialogController::ShowDialog");
        Assert.True(GDPRDialogController.playerHasMadeChoice);

        // The consent button asks to show it all the same.
        scene.Open(alwaysShow: true);
        Assert.True(GDPRDialogController.isVisible);
    }

    /// <summary>
    /// Yes stores "pa" at once. No only leads to the second panel, where Agree stores "npa" and
    /// Back returns to the first question, so a detour must not affect the final answer.
    /// </summary>
    public static TheoryData<string[], string> Answers => new()
    {
        { ["YesButton"], "pa" },
        { ["NoButton", "AgreeButton"], "npa" },
        { ["NoButton", "BackButton", "YesButton"], "pa" },
        { ["NoButton", "BackButton", "NoButton", "AgreeButton"], "npa" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_is_stored_broadcast_to_every_screen_and_the_dialog_closes(string[] presses, string choice)
    {
        // No site is needed: the refused connection brings up the built-in texts, and the buttons
        // work the same.
        using var scene = new ConsentScene(null);
        var dialog = scene.Open();
        for (int i = 0; i < presses.Length; i++)
        {
            string panel = presses[i] is "AgreeButton" or "BackButton" ? "GDPRDialog2" : "GDPRDialog1";
            scene.Click(panel + "/" + presses[i]);
            // The panels need time to change over, since the next click aims at the middle of a
            // button and fails if that button has no size on screen.
            scene.Host.StepSeconds(0.4);
            // Nothing is stored before the last answer.
            if (i < presses.Length - 1) Assert.Null(scene.Stored);
        }

        Assert.Equal(choice, scene.Stored);
        Assert.Equal(choice, GDPRDialogController.gdprChoice);
        // The list must hold exactly one entry, so a press on No or Back along the way may not
        // broadcast anything.
        Assert.All(scene.Screens, s => Assert.Equal([choice], s.Choices));
        // Assert.All passes on an empty list, so the count proves that both screens were really
        // checked.
        Assert.Equal(2, scene.Screens.Count);

        Assert.True(scene.StepUntil(() => dialog.IsDestroyed, 2));
        Assert.False(GDPRDialogController.isVisible);
        Assert.Null(GDPRDialogController.instance);
        Assert.False(GenericDialogController.isDialogVisible);
        // The count was 1 while a dialog showed; if it did not return to 0, UIEvents would still
        // report an open dialog.
        Assert.Equal(0, UIEvents.instance!.visibleDialogCount);
    }

    [Fact]
    public void Keys_and_the_gamepad_answer_without_a_mouse()
    {
        using var scene = new ConsentScene(null);
        scene.Open();
        var question = scene.Dialog!.gdprDialog1!;
        // The first key only shows the focus; Return does not answer before the player has seen it.
        scene.Host.PressKey(Key.Return);
        // Focus 0 is the Yes button. Right then moves to No, and the second Return presses it,
        // which is why the second panel is expected next.
        Assert.Equal(0, question.focus);
        scene.Host.PressKey(Key.Right);
        scene.Host.PressKey(Key.Return);
        scene.Host.StepSeconds(0.4);
        Assert.True(scene.Dialog.gdprDialog2!.isVisible);

        // Escape on the second panel goes back; the gamepad's stick and first button answer.
        scene.Host.PressKey(Key.Escape);
        scene.Host.StepSeconds(0.4);
        Assert.True(question.isVisible);
        // Down and up are sent in separate frames so that each is seen. Two presses are made
        // because the first may only bring the focus back; "pa" at the end shows that the answer
        // was Yes and not the No chosen earlier.
        scene.Host.Platform.JoystickButtonDown(0);
        scene.Host.Step();
        scene.Host.Platform.JoystickButtonUp(0);
        scene.Host.Step();
        scene.Host.Platform.JoystickButtonDown(0);
        scene.Host.Step();
        scene.Host.Platform.JoystickButtonUp(0);
        scene.Host.Step();

        Assert.Equal("pa", scene.Stored);
    }

    [Fact]
    public async Task One_dialog_at_a_time_and_its_request_dies_with_it()
    {
        // A server that never answers keeps the request open, so the test can see it being
        // dropped.
        await using var site = LoopbackServer.Silent();
        using var scene = new ConsentScene(site.Address.ToString().TrimEnd('/'));
        GDPRDialogController.CreateInstance(true);
        GDPRDialogController.CreateInstance(true);
        scene.Host.Step();
        Assert.Single(scene.World.FindObjectsOfType<GDPRDialogController>());
        // The request must have reached the server first, or destroying the dialog would prove
        // nothing about cancelling it.
        Assert.True(scene.StepUntil(() => !site.Requests.IsEmpty));

        scene.World.Destroy(scene.Dialog!.GameObject);
        scene.Host.Step();
        // One second is less than the fetch's 2 s time-out, so a connection closed this soon was
        // ended by the dialog's destruction and not by the time-out.
        await site.ClientLeft.Task.WaitAsync(TimeSpan.FromSeconds(1));
        Assert.Null(GDPRDialogController.instance);
        Assert.False(GDPRDialogController.isVisible);
    }

    /// <summary>At every window shape the panels stay on screen, the buttons in their panel side by side, and the lines within the panel.</summary>
    [Theory]
    [InlineData(1120, 800)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(600, 1000)]
    [InlineData(2560, 1080)]
    public void The_panels_fit_every_window_shape(int width, int height)
    {
        // The closed address means that the built-in texts are the ones measured here.
        using var scene = new ConsentScene(null, width, height);
        var measure = scene.World.TextMeasure;
        scene.Open();
        // Buttons are listed from left to right, and the overlap check below depends on that
        // order.
        foreach (var (panel, buttons) in new[] { ("GDPRDialog1", new[] { "YesButton", "NoButton", "LearnMoreButton" }), ("GDPRDialog2", new[] { "AgreeButton", "BackButton" }) })
        {
            if (panel == "GDPRDialog2")
            {
                // The second panel appears only after No, so it can be measured only from here on.
                scene.Click("GDPRDialog1/NoButton");
                scene.Host.StepSeconds(0.4);
            }

            var box = Rect(scene, panel);
            Assert.True(box.X >= 0f && box.Y >= 0f && box.X + box.Width <= width && box.Y + box.Height <= height, $"{panel} {box} off a {width}x{height} screen");
            // Holds the right edge of the previous button, starting at the panel's left edge. Each
            // button must begin at or beyond it, so two that overlap fail.
            float right = box.X;
            foreach (var name in buttons)
            {
                var b = Rect(scene, panel + "/" + name);
                Assert.True(b.X >= right && b.X + b.Width <= box.X + box.Width && b.Y >= box.Y, $"{name} {b} outside {panel} {box}");
                var caption = scene.Text(panel + "/" + name + "/Text");
                // LineWidth is in reference units, so it is scaled by the panel's width on screen
                // over its SizeDelta. A panel 800 units wide drawn 400 pixels wide gives 0.5, and
                // a caption of 100 units takes 50 pixels.
                float captionWidth = measure.LineWidth(caption.Text, caption.FontSize) * (box.Width / scene.Dialog!.Transform.Find(panel)!.GetComponent<UIRect>()!.SizeDelta.X);
                Assert.True(captionWidth <= b.Width, $"'{caption.Text}' runs past its button");
                right = b.X + b.Width;
            }

            // Screen pixels per reference pixel, and the wrapped lines against the text's area.
            float scale = box.Width / scene.Dialog!.Transform.Find(panel)!.GetComponent<UIRect>()!.SizeDelta.X;
            var text = scene.Text(panel + "/Text");
            var area = Rect(scene, panel + "/Text");
            // The text carries its own line breaks, so each piece is one drawn line and the number
            // of pieces gives the height.
            var lines = text.Text.Split('\n');
            // One pixel of slack is allowed here and for the height, so that rounding does not
            // fail a text that fits exactly.
            Assert.All(lines, l => Assert.True(measure.LineWidth(l, text.FontSize) * scale <= area.Width + 1f, $"'{l}' is wider than {area.Width}"));
            Assert.True(lines.Length * measure.LineHeight(text.FontSize) * scale <= area.Height + 1f, $"{lines.Length} lines taller than {area.Height}");
        }
    }

    /// <summary>
    /// Gives screen pixels, not reference units. The path starts below the dialog's root, and a
    /// wrong one fails with a null reference.
    /// </summary>
    private static PixelRect Rect(ConsentScene scene, string path) => scene.Dialog!.Transform.Find(path)!.GetComponent<UIRect>()!.ScreenRect;
}
