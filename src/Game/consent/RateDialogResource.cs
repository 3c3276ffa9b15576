using System.Numerics;
using Skyfowl.Content;
using Skyfowl.Engine;

namespace Skyfowl.Consent;

/// <summary>
/// The resource "RateDialogController": a veil over the screen, the panel "RateDialog" with a question and
/// three answers (rate now, later, never), and the keys that answer it: arrows or the stick move between
/// the answers, Return or the gamepad's first button picks one, Escape or the gamepad's back button says later.
/// </summary>
public static class RateDialogResource
{
    private static readonly Color Ink = SceneWidgets.Ink;

    /// <summary>Registers the resource; without the art (a bare world in a tool) the panel is drawn flat.</summary>
    public static void Register(World world, ContentLibrary? content = null) =>
        world.Resources.Register(RateDialogController.ResourceName, root => Build(world, content, root));

    private static void Build(World world, ContentLibrary? content, GameObject root)
    {
        root.AddComponent<Canvas>(c => c.SortingOrder = 80);
        root.AddComponent<Browser.CanvasFit>(f => f.portraitWidth = 620f);
        var veil = world.CreateObject("BlackArea", root.Transform);
        veil.AddComponent<UIRect>(r => r.StretchToParent());
        // Presses pass until the prompt shows (the veil's behaviour below).
        veil.AddComponent<UIImage>(i =>
        {
            i.Color = new Color(0f, 0f, 0f, 0f);
            i.BlocksPresses = false;
        });
        var veilAnimator = veil.AddComponent<Animator>(a =>
        {
            a.Controller = VeilController();
            a.UnscaledTime = true;
        });
        veil.AddComponent<RateDialogVeil>();

        var panel = SceneWidgets.UiPlace(world, RateDialogController.PanelName, root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 380f));
        panel.AddComponent<UIImage>(i =>
        {
            if (content is not null) i.Sprite = content.Sprite("panel");
            else i.Color = SceneWidgets.Cream;
        });
        panel.AddComponent<Animator>(a =>
        {
            a.Controller = SceneWidgets.PopController("RateDialog");
            a.UnscaledTime = true;
        });
        var dialog = panel.AddComponent<RateDialog>();
        SceneWidgets.UiLabel(world, "Title", panel, "Enjoying Skyfowl?", 40f, Ink, new Vector2(0.5f, 1f), new Vector2(0f, -78f), new Vector2(500f, 50f));
        SceneWidgets.UiLabel(world, "Text", panel, "If the hunt is fun, would you rate it\nin the store? It only takes a moment.", 25f, Ink,
            new Vector2(0.5f, 1f), new Vector2(0f, -148f), new Vector2(500f, 70f));

        var controller = root.AddComponent<RateDialogController>(c =>
        {
            c.rateDialog = dialog;
            c.blackAreaAnimator = veilAnimator;
        });
        // The ring around the answer that Return picks; drawn before the buttons, so it shows round them.
        var ring = SceneWidgets.UiPlace(world, "Selection", panel, new Vector2(0.5f, 0f), Vector2.Zero, Vector2.One);
        ring.AddComponent<UIImage>(i =>
        {
            if (content is not null) i.Sprite = content.Sprite("button_highlight");
            else i.Color = new Color(1f, 1f, 1f, 0.8f);
            i.BlocksPresses = false;
        });

        // Handlers by name on the root, so that each copy of the resource answers for itself.
        var rate = Button(world, content, "RateYesButton", panel, "RATE NOW", new Vector2(0f, 132f), new Vector2(300f, 74f), 30f, root, nameof(controller.OnRateYesButton));
        var later = Button(world, content, "RateLaterButton", panel, "LATER", new Vector2(-120f, 54f), new Vector2(200f, 64f), 26f, root, nameof(controller.OnRateLaterButton));
        var never = Button(world, content, "RateDontAskAgainButton", panel, "NEVER", new Vector2(120f, 54f), new Vector2(200f, 64f), 26f, root,
            nameof(controller.OnRateDontAskAgainButton));
        panel.AddComponent<PanelKeys>(k =>
        {
            k.buttons = [rate, later, never];
            k.back = later;
            k.selection = ring.GetComponent<UIRect>();
            k.holdsScreen = true;
        });
    }

    private static UIButton Button(World world, ContentLibrary? content, string name, GameObject panel, string label, Vector2 position, Vector2 size, float fontSize,
        GameObject handler, string method)
    {
        var button = SceneWidgets.UiButton(world, content, name, panel, label, new Vector2(0.5f, 0f), position, size, handler, method, fontSize).GetComponent<UIButton>()!;
        // Every answer clicks, as the consent dialog's and the title's buttons do.
        button.AddClickHandler(handler, nameof(RateDialogController.PlayClickSound));
        return button;
    }

    /// <summary>"Running" darkens the screen behind the panel; clearing it fades the veil away.</summary>
    private static AnimatorController VeilController()
    {
        return new AnimatorControllerBuilder("BlackArea")
            .Bool("Running")
            .State("Clear", new AnimationClip("Clear", 1f, ClipWrap.Loop).AnimateValue("Alpha", ChannelCurve.Constant(0f)))
            .State("Darkening", new AnimationClip("Darkening", 0.25f).AnimateValue("Alpha", ChannelCurve.Smooth((0f, 0f), (0.25f, 0.55f))))
            .State("Dark", new AnimationClip("Dark", 1f, ClipWrap.Loop).AnimateValue("Alpha", ChannelCurve.Constant(0.55f)))
            .State("Clearing", new AnimationClip("Clearing", 0.25f).AnimateValue("Alpha", ChannelCurve.Smooth((0f, 0.55f), (0.25f, 0f))))
            .DefaultState("Clear")
            .Transition("Clear", "Darkening", t => t.WhenTrue("Running"))
            .Transition("Darkening", "Dark", t => t.AtExitTime(1f))
            .Transition("Darkening", "Clearing", t => t.WhenFalse("Running"))
            .Transition("Dark", "Clearing", t => t.WhenFalse("Running"))
            .Transition("Clearing", "Clear", t => t.AtExitTime(1f))
            .Build();
    }
}

/// <summary>
/// Puts the veil animator's "Alpha" on the veil's image, and takes every press while the prompt is up
/// ("Running"): the prompt is modal, so nothing behind it answers a press. Made but not shown, or fading
/// after the answer, it lets presses through.
/// </summary>
internal sealed class RateDialogVeil : Behaviour
{
    private UIImage? image;
    private Animator? animator;

    protected override void OnCreated()
    {
        image = GetComponent<UIImage>();
        animator = GetComponent<Animator>();
    }

    protected override void OnLateFrame()
    {
        if (image is null || animator is null) return;
        image.BlocksPresses = animator.GetBool("Running");
        float alpha = animator.GetValue("Alpha");
        if (image.Color.A != alpha) image.Color = image.Color.WithAlpha(alpha);
    }
}

