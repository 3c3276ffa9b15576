/*
 * Drives a UI button in a headless scene with pointer input and checks what comes out: clicks
 * counted by handlers, the button's state, the tinted draw item and the logged errors. Scripts set
 * the pointer on the host and step frames so that the UI acts on it. The click rules form a table
 * of scripts that one theory runs by name, each against a fresh scene. Tinting, handlers named by
 * a string and handlers inside a copied template have tests of their own.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests.UI;

public class ButtonTests
{
    // The button covers x 200..400, y 250..350.
    private static readonly Dictionary<string, (Action<UIScene, UIButton> Script, int Clicks)> Cases = new()
    {
        ["released over it"] = ((s, _) =>
        {
            s.Host.Press(300f, 300f);
            s.Step();
            s.Host.Release();
            s.Step();
        }, 1),
        ["slid off before the release"] = ((s, _) =>
        {
            s.Host.Press(300f, 300f);
            s.Step();
            // The button's right edge is at x 400, so x 600 is well outside it and the release
            // that follows must not count.
            s.Host.MovePointer(600f, 300f);
            s.Step();
            s.Host.Release();
            s.Step();
        }, 0),
        ["slid off and back before the release"] = ((s, _) =>
        {
            s.Host.Press(300f, 300f);
            s.Step();
            s.Host.MovePointer(600f, 300f);
            s.Step();
            // This point is 10 inside the right and bottom edges, not where the press began:
            // coming back anywhere over the button is enough.
            s.Host.MovePointer(390f, 260f);
            s.Step();
            s.Host.Release();
            s.Step();
        }, 1),
        ["pressed elsewhere and released over it"] = ((s, _) =>
        {
            s.Host.Press(600f, 300f);
            s.Step();
            // Arriving with the pointer already down is not a press on the button, so letting go
            // here gives no click.
            s.Host.MovePointer(300f, 300f);
            s.Step();
            s.Host.Release();
            s.Step();
        }, 0),
        ["pressed and released within one frame"] = ((s, _) =>
        {
            s.Host.Press(300f, 300f);
            // No step separates this from the press, so the click must come out of a single frame
            // that holds both.
            s.Host.Release();
            s.Step();
        }, 1),
        ["not interactable"] = ((s, b) =>
        {
            b.Interactable = false;
            s.Host.Tap(300f, 300f);
        }, 0),
        ["made not interactable while pressed"] = ((s, b) =>
        {
            s.Host.Press(300f, 300f);
            s.Step();
            // The press was accepted while the button still worked, so this case fails if only the
            // press looks at Interactable.
            b.Interactable = false;
            s.Host.Release();
            s.Step();
        }, 0),
        ["covered by an image drawn after it"] = ((s, _) =>
        {
            // Centred on (560, 400) and as large as the canvas, the veil covers everything. It is
            // a later sibling of the button, so it is drawn on top and takes the press.
            s.AddRect("Veil", 560f, 400f, 1120f, 800f).AddComponent<UIImage>();
            s.Host.Tap(300f, 300f);
        }, 0),
        ["covered by an image that lets presses through"] = ((s, _) =>
        {
            s.AddRect("Veil", 560f, 400f, 1120f, 800f).AddComponent<UIImage>(i => i.BlocksPresses = false);
            s.Host.Tap(300f, 300f);
        }, 1),
        ["pressed on its own label and icon"] = ((s, b) =>
        {
            var label = s.World.CreateObject("Label", b.Transform);
            label.AddComponent<UIText>(t => t.Text = "Go");
            // Placed from the button's bottom-left corner at (200, 250), the icon spans x 200..220
            // and y 250..270. The tap at (212, 262) hits it, and the label too, which has no
            // rectangle of its own and fills the button. The press must still reach their parent.
            s.AddRect("Icon", 10f, 10f, 20f, 20f, b.Transform).AddComponent<UIImage>();
            s.Host.Tap(212f, 262f);
        }, 1),
    };

    /// <summary>
    /// Rows carry only the key, and the theory looks the script up again in Cases, so a new case
    /// needs nothing but an entry there.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    private static (UIButton Button, UIImage Image) AddButton(UIScene scene)
    {
        var obj = scene.AddRect("Button", 300f, 300f, 200f, 100f);
        var image = obj.AddComponent<UIImage>();
        return (obj.AddComponent<UIButton>(), image);
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_click_fires_on_release_over_the_button_the_press_began_on(string name)
    {
        using var scene = new UIScene();
        var (button, _) = AddButton(scene);
        int clicks = 0;
        button.AddClickHandler(() => clicks++);
        var (script, expected) = Cases[name];

        script(scene, button);

        Assert.Equal(expected, clicks);
        // Holds for the cases without a click as well: once the pointer is up, the UI keeps no
        // control as pressed.
        Assert.Null(scene.UI.Pressed);
    }

    [Fact]
    public void The_state_tints_the_image_as_the_pointer_hovers_presses_and_leaves()
    {
        using var scene = new UIScene();
        var (button, image) = AddButton(scene);
        // Half transparent, to show that the tint multiplies alpha too: the disabled state expects
        // 0.5 * 0.5 = 0.25, while the others leave 0.5 as it is.
        image.Color = new Color(1f, 1f, 1f, 0.5f);
        var seen = new List<(ButtonState, Color)>();
        void Frame()
        {
            scene.Step();
            seen.Add((button.State, scene.OverlayItems.Single(i => i.Owner == image).Color));
        }

        scene.Host.MovePointer(700f, 300f);
        Frame();
        scene.Host.MovePointer(300f, 300f);
        Frame();
        scene.Host.Press(300f, 300f);
        Frame();
        // The pointer is still down here, yet off the button the state goes back to Normal.
        scene.Host.MovePointer(700f, 300f);
        Frame();
        scene.Host.Release();
        button.Interactable = false;
        Frame();

        Assert.Equal(new[]
        {
            (ButtonState.Normal, new Color(1f, 1f, 1f, 0.5f)),
            (ButtonState.Highlighted, new Color(0.9f, 0.9f, 0.9f, 0.5f)),
            (ButtonState.Pressed, new Color(0.7f, 0.7f, 0.7f, 0.5f)),
            (ButtonState.Normal, new Color(1f, 1f, 1f, 0.5f)),
            (ButtonState.Disabled, new Color(0.6f, 0.6f, 0.6f, 0.25f)),
        }, seen);
    }

    [Fact]
    public void Named_handlers_reach_every_behaviour_with_the_method_and_a_missing_one_is_reported_once()
    {
        using var scene = new UIScene();
        scene.Host.ExpectError("UIButton on 'Button'");
        var (button, _) = AddButton(scene);
        var target = scene.World.CreateObject("Game");
        var first = target.AddComponent<Receiver>();
        var second = target.AddComponent<Receiver>();
        var order = new List<string>();
        button.AddClickHandler(() => order.Add("code"));
        button.AddClickHandler(target, nameof(Receiver.Fire));
        button.AddClickHandler(target, "NoSuchMethod");
        button.AddClickHandler(target, nameof(Receiver.Volume));   // takes a value a button has not got

        scene.Host.Tap(300f, 300f);
        // The second click separates reporting once from reporting on each click, which would log
        // six errors instead of three.
        scene.Host.Tap(300f, 300f);

        Assert.Equal(2, first.Fired);
        Assert.Equal(2, second.Fired);
        Assert.Equal(new[] { "code", "code" }, order);
        Assert.Equal(3, scene.Host.LogCapture.Errors.Count);   // one per missing method, and Volume on each receiver: all on the first click only
    }

    [Fact]
    public void A_copied_dialog_closes_itself_not_its_template()
    {
        using var scene = new UIScene();
        var template = scene.World.CreateTemplate("Dialog");
        var controller = template.AddComponent<Receiver>();
        var close = scene.AddRect("Close", 300f, 300f, 200f, 100f, template.Transform);
        // The handler points at the template. Instantiating has to redirect it to the copy, or the
        // copied button would fire the template's receiver.
        close.AddComponent<UIButton>().AddClickHandler(template, nameof(Receiver.Fire));

        var copy = scene.World.Instantiate(template);
        // Only the copy goes under the canvas. Without keeping its world pose it is laid out there
        // afresh, which puts the close button under the tap at (300, 300).
        copy.Transform.SetParent(scene.Canvas.Transform, keepWorldPose: false);
        scene.Host.Tap(300f, 300f);

        Assert.Equal(1, copy.GetComponent<Receiver>()!.Fired);
        Assert.Equal(0, controller.Fired);
    }
}
