/*
 * Builds the consent dialog's object tree in code and registers it under the name that
 * GDPRDialogController.CreateInstance instantiates. Build makes the veil first, then the question
 * and confirmation panels with their buttons, and adds the controller to the root last. The tree
 * and the controller are tied by strings: child names such as "BlackArea", "YesButton/Text" and
 * "Focus" are looked up by the controller and the panels, and button clicks reach the root by
 * method name. Renaming a child here therefore breaks a lookup without a compile error. A fetched
 * document later overwrites some of the texts; the rest stay as built.
 */
using System.Numerics;
using Skyfowl.Content;
using Skyfowl.Engine;

namespace Skyfowl.Consent;

/// <summary>
/// The resource "GDPRDialogController": a canvas over everything with the dimmed "BlackArea", the
/// question panel "GDPRDialog1" (title, text, yes, no, learn more) and the confirmation panel
/// "GDPRDialog2" (text, agree, back). Its texts are the ones used when the site cannot be reached.
/// </summary>
public static class GDPRDialogResource
{
    public const string BuiltInTitle = "Ads and your privacy";

    /// <summary>
    /// Each \n starts a new line; WrappedText breaks the lines further to the panel's width.
    /// </summary>
    public const string BuiltInText1 =
        "Skyfowl is free and shows a few ads. Today they are house ads for our own games, drawn inside the game.\n" +
        "May future ads be chosen to suit you?\n" +
        "You can change your answer at any time under Options, Ad choices.";

    public const string BuiltInText2 =
        "You will see ads that are not chosen for you. There are no more of them; they are only less likely to interest you.\n" +
        "You can change this at any time under Options, Ad choices.";

    /// <summary>Above the screens' and the hunt's canvases, below the in-window browser its learn-more opens.</summary>
    public const int SortingOrder = 85;

    private static readonly Color Ink = SceneWidgets.Ink;

    public static void Register(World world, ContentLibrary content) => world.Resources.Register(GDPRDialogController.ResourceName, root => Build(world, content, root));

    private static void Build(World world, ContentLibrary content, GameObject root)
    {
        root.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);

        var veil = world.CreateObject("BlackArea", root.Transform);
        veil.AddComponent<UIRect>(r => r.StretchToParent());
        veil.AddComponent<UIImage>(i =>
        {
            // Starts clear: ConsentVeil moves the alpha towards 0.6 while "Running" is set, and
            // switches BlocksPresses along with it.
            i.Color = new Color(0f, 0f, 0f, 0f);
            i.BlocksPresses = false;
        });
        veil.AddComponent<Animator>(a =>
        {
            a.Controller = VeilController();
            a.UnscaledTime = true;
        });
        // Added after the image and the animator, which its OnCreated looks up on this same
        // object.
        veil.AddComponent<ConsentVeil>();

        var question = Panel(world, content, root, "GDPRDialog1", BuiltInTitle, BuiltInText1);
        var yes = Button(world, content, question, "YesButton", "YES", 0.07f, 0.34f, root, nameof(GDPRDialogController.OnGDPRYes));
        var no = Button(world, content, question, "NoButton", "NO", 0.37f, 0.63f, root, nameof(GDPRDialogController.OnGDPRNo));
        var more = Button(world, content, question, "LearnMoreButton", "LEARN MORE", 0.66f, 0.93f, root, nameof(GDPRDialogController.OnLearnMoreButtonClicked));
        // Left to right, since MoveFocus steps through this array and wraps: from LEARN MORE,
        // index 2, a step of 1 gives 3 % 3 = 0, YES.
        question.buttons = [yes, no, more];

        // This heading and the captions AGREE, BACK and LEARN MORE are never replaced by fetched
        // texts; PlaceTexts changes only "Text" on this panel.
        var confirm = Panel(world, content, root, "GDPRDialog2", "Ads not chosen for you", BuiltInText2);
        var agree = Button(world, content, confirm, "AgreeButton", "AGREE", 0.1f, 0.45f, root, nameof(GDPRDialogController.OnGDPR2Agree));
        var back = Button(world, content, confirm, "BackButton", "BACK", 0.55f, 0.9f, root, nameof(GDPRDialogController.OnGDPR2Back));
        confirm.buttons = [agree, back];

        // Comes after the children because the controller's OnCreated finds both panels and the
        // veil by name.
        root.AddComponent<GDPRDialogController>();
    }

    private static GDPRDialog Panel(World world, ContentLibrary content, GameObject root, string name, string title, string text)
    {
        var panel = world.CreateObject(name, root.Transform);
        // Equals the controller's default panelSize; Fit later overwrites it, down to 320 by 300
        // on small screens.
        panel.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(860f, 520f));
        panel.AddComponent<UIImage>(i => i.Sprite = content.Sprite("panel"));

        var heading = Stretched(world, "TitleText", panel, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -62f), new Vector2(-100f, 64f));
        heading.AddComponent<UIText>(t =>
        {
            t.Text = title;
            t.FontSize = 40f;
            t.Color = Ink;
        });

        // Between the title and the button row, less the board's rim, on paper: the planks' seams would cut through the lines.
        var paper = Stretched(world, "Paper", panel, Vector2.Zero, Vector2.One, new Vector2(0f, 8f), new Vector2(-92f, -236f));
        paper.AddComponent<UIImage>(i =>
        {
            i.Color = new Color(1f, 0.96f, 0.86f, 0.94f);
            i.BlocksPresses = false;
        });
        // Fit reads the negated size as the margins: on an 860 by 520 panel the text gets 740 by
        // 268, which leaves 14 pixels of paper at each side and 8 above and below.
        var body = Stretched(world, "Text", panel, Vector2.Zero, Vector2.One, new Vector2(0f, 8f), new Vector2(-120f, -252f));
        body.AddComponent<UIText>(t =>
        {
            t.Text = text;
            t.FontSize = 26f;
            t.Color = Ink;
            t.Alignment = TextOrigin.MiddleLeft;
        });
        body.AddComponent<WrappedText>();

        panel.AddComponent<Animator>(a =>
        {
            a.Controller = TitleScene.ConfirmController();
            a.UnscaledTime = true;
        });
        return panel.AddComponent<GDPRDialog>();
    }

    /// <summary>A kit button across a share of the panel's width in the bottom row, with a focus frame for the keys.</summary>
    private static UIButton Button(World world, ContentLibrary content, GDPRDialog panel, string name, string caption, float from, float to, GameObject root,
        string method)
    {
        // Both anchors share the bottom edge, so the height is a fixed 76 while the width follows
        // the panel: YES spans 0.27 of 860, about 232, and Fit leaves its caption 24 less.
        var obj = Stretched(world, name, panel.GameObject, new Vector2(from, 0f), new Vector2(to, 0f), new Vector2(0f, 78f), new Vector2(0f, 76f));
        var face = obj.AddComponent<UIImage>(i => i.Sprite = content.Sprite("button"));
        var focus = Stretched(world, "Focus", obj, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(14f, 14f));
        focus.AddComponent<UIImage>(i =>
        {
            i.Sprite = content.Sprite("button_highlight");
            i.BlocksPresses = false;
        });
        // Hidden until SetFocus turns on the frame of the focused button; Show clears them all
        // with -1.
        focus.SetActive(false);
        var label = Stretched(world, "Text", obj, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        label.AddComponent<UIText>(t =>
        {
            t.Text = caption;
            t.FontSize = GDPRDialog.CaptionSize;
            t.Color = Ink;
        });
        return obj.AddComponent<UIButton>(b =>
        {
            b.TargetImage = face;
            b.AddClickHandler(root, nameof(GDPRDialogController.PlayClickSound));
            b.AddClickHandler(root, method);
        });
    }

    /// <summary>
    /// Where the anchors differ on an axis, sizeDelta is added to the parent's share; where they
    /// coincide, it is the size itself. The heading is thus 860 - 100 = 760 wide and 64 high.
    /// </summary>
    private static GameObject Stretched(World world, string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta)
    {
        var obj = world.CreateObject(name, parent.Transform);
        obj.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.AnchoredPosition = position;
            r.SizeDelta = sizeDelta;
        });
        return obj;
    }

    /// <summary>"Running" on: the background is dimmed; off: clear.</summary>
    private static AnimatorController VeilController() => new AnimatorControllerBuilder("ConsentVeil")
        .Bool("Running")
        .State("Clear", 0.25f, loop: true)
        .State("Dimmed", 0.25f, loop: true)
        .DefaultState("Clear")
        .Transition("Clear", "Dimmed", t => t.WhenTrue("Running"))
        .Transition("Dimmed", "Clear", t => t.WhenFalse("Running"))
        .Build();
}
