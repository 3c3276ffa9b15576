/*
 * Registers the first, loading and help scenes with the world and builds the first two from shared
 * pieces. Register files a builder under each scene name. A builder makes the camera and the
 * backdrop, hangs texts and a progress bar on the canvas that Backdrop returns, then puts the
 * scene's controller on the object from Screen and hands it the bar. The bar therefore has to
 * exist before the controller is configured. Canvas positions are offsets from DesignMiddle, while
 * the camera and the background are placed in world units.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Content;

/// <summary>
/// The small scenes around the hunt: "FirstScene" (the first screen, which loads the title),
/// "LoadingScene" (the transit scene of later changes) and "HelpScene" (how to play).
/// </summary>
public static partial class ScreenScenes
{
    /// <summary>
    /// Register files the builders under these strings, so a scene has to be asked for by the same
    /// ones.
    /// </summary>
    public const string FirstScene = "FirstScene";
    public const string LoadingScene = "LoadingScene";
    public const string HelpScene = "HelpScene";

    private static readonly Color Cream = SceneWidgets.Cream;
    private static readonly Color Ink = SceneWidgets.Ink;

    /// <summary>
    /// Each lambda captures content, so a builder that runs later still takes its sprites and
    /// sounds from the library given here.
    /// </summary>
    public static void Register(World world, ContentLibrary content)
    {
        // The title scene takes a moment to build; its loading shows as progress.
        world.Scenes.Register(FirstScene, w => BuildFirst(w, content), loadSeconds: 0f);
        world.Scenes.Register(LoadingScene, w => BuildLoading(w, content), loadSeconds: 0f);
        world.Scenes.Register(HelpScene, w => BuildHelp(w, content), loadSeconds: 0.3f);
        Consent.GDPRDialogResource.Register(world, content);
    }

    private static void BuildFirst(World world, ContentLibrary content)
    {
        // The audio, ad and service objects are ensured first, so they are in the world before the
        // screen's controller is added.
        SceneWidgets.EnsureAudioManagers(world, content);
        Skyfowl.Ads.AdsSceneObjects.Ensure(world, content);
        Services.ServicesScene.Ensure(world, content);
        Camera(world);
        var canvas = Backdrop(world, content);
        Label(world, "Title", canvas, "SKYFOWL", 110f, new Vector2(0f, 90f), new Vector2(900f, 130f));
        var bar = ProgressBar(world, content, canvas, new Vector2(0f, -120f));
        // The consent dialog's learn-more opens the ad-policy page through it.
        world.CreateObject("PolicyLink").AddComponent<Consent.PolicyLink>();
        Screen(world).AddComponent<FirstScreenController>(f =>
        {
            f.progressBar = bar;
            f.musicAudioClip = content.Sound(SoundNames.MusicMenu);
        });
    }

    private static void BuildLoading(World world, ContentLibrary content)
    {
        Camera(world);
        var canvas = Backdrop(world, content);
        Label(world, "Loading", canvas, "LOADING", 52f, new Vector2(0f, 40f), new Vector2(600f, 70f));
        var icon = world.CreateObject("Icon", canvas.Transform);
        icon.AddComponent<UIRect>(r =>
        {
            // Both anchors share one point, so the rect does not stretch with the canvas and
            // SizeDelta is its full size. The offset puts it 400 + 150 = 550 units above the
            // bottom edge, over the label at 440 and the bar at 340.
            r.AnchorMin = r.AnchorMax = BottomMiddle;
            r.AnchoredPosition = DesignMiddle + new Vector2(0f, 150f);
            r.SizeDelta = new Vector2(70f, 51f);
        });
        icon.AddComponent<UIImage>(i => i.Sprite = content.Sprite("crown"));
        icon.AddComponent<PulsationScript>();
        var bar = ProgressBar(world, content, canvas, new Vector2(0f, -60f));
        Screen(world).AddComponent<LoadingScreenController>(l =>
        {
            l.progressBar = bar;
            l.icon = icon;
        });
    }

    private static Camera Camera(World world)
    {
        var obj = world.CreateObject("Main Camera");
        // Inside this class the plain name Camera in an expression means the method below, so the
        // type's constant needs the Engine prefix.
        obj.Tag = Engine.Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        // The size is half the view's height: with the camera at y = 0 the view runs from -5 to 5.
        // The floor on the next line is that bottom edge, so the two numbers have to change
        // together.
        var camera = obj.AddComponent<Camera>(c => c.OrthographicSize = 5f);
        WindowFit.AddTo(camera, floor: -5f);
        return camera;
    }

    /// <summary>The scene's "ScreenController" object, with the touch flag's keeper and the dialog events.</summary>
    private static GameObject Screen(World world)
    {
        var screen = world.CreateObject("ScreenController");
        screen.AddComponent<Util>();
        world.CreateObject("UIEvents").AddComponent<UIEvents>();
        return screen;
    }

    /// <summary>The menu's painted meadow behind a canvas for the screen's texts.</summary>
    private static GameObject Backdrop(World world, ContentLibrary content)
    {
        var background = world.CreateObject("Background");
        background.Transform.Position = new Vector3(0f, 0f, 50f);
        background.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = content.Sprite(ContentLibrary.FirstBackground);
            r.SortingOrder = -100;
        });
        // Qualified with Content because Backdrop alone would mean this method.
        Content.Backdrop.Dress(world, background, ContentLibrary.FirstBackground, content.Sprite, cloudSpeed: 0.12f);
        return world.CreateObject("Canvas").AddComponent<Canvas>().GameObject;
    }

    /// <summary>
    /// Builds the bar as a track with a fill stretched over it. Both use the same sprite, so a full
    /// bar covers its track exactly.
    /// </summary>
    private static UISlider ProgressBar(World world, ContentLibrary content, GameObject canvas, Vector2 position)
    {
        var track = world.CreateObject("ProgressBar", canvas.Transform);
        track.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = BottomMiddle;
            r.AnchoredPosition = DesignMiddle + position;
            r.SizeDelta = new Vector2(420f, 34f);
        });
        track.AddComponent<UIImage>(i =>
        {
            i.Sprite = content.Sprite("slider_track");
            i.Color = new Color(0.45f, 0.32f, 0.2f);
        });
        var fill = world.CreateObject("Fill", track.Transform);
        fill.AddComponent<UIRect>(r => r.StretchToParent());
        var fillImage = fill.AddComponent<UIImage>(i =>
        {
            i.Sprite = content.Sprite("slider_track");
            i.Color = new Color(1f, 0.78f, 0.25f);
            i.Fill = ImageFill.Horizontal;
        });
        return track.AddComponent<UISlider>(s =>
        {
            // The bar only reports progress: its value comes from the controller that receives it,
            // not from the player.
            s.Interactable = false;
            s.FillImage = fillImage;
        });
    }

    /// <summary>
    /// The screens' texts and bars are placed in the design framing, which sits on the window's bottom
    /// edge: anchored to the bottom, half the design height up is its middle.
    /// </summary>
    private static readonly Vector2 DesignMiddle = new(0f, 400f);

    /// <summary>
    /// Anchors run from 0 to 1 across the parent: halfway along its width, on its bottom edge.
    /// </summary>
    private static readonly Vector2 BottomMiddle = new(0.5f, 0f);

    /// <summary>
    /// The position counts from the design's middle: the title's (0, 90) lands 490 units above the
    /// bottom edge, whatever the window's height.
    /// </summary>
    private static GameObject Label(World world, string name, GameObject parent, string text, float size, Vector2 position, Vector2 box)
        => SceneWidgets.UiLabel(world, name, parent, text, size, Cream, BottomMiddle, DesignMiddle + position, box);
}
