/*
 * Builds the help scene from world objects, without a canvas: a title bar on top, a row of pages
 * on one plane and a bar of buttons below. Each row of HelpPages becomes a page with a panel, two
 * texts and its pictures, one PageSpacing to the right of the page before. The pager and the fade
 * sit together on the plane, and HelpPaging on the bottom bar turns a click on an arrow into a
 * call to the pager. Pages, pager and buttons are made in that order because each later step is
 * wired to the earlier ones.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Content;

public static partial class ScreenScenes
{
    /// <summary>
    /// The step between pages, also handed to HelpPageFade so that both agree. With the fade's
    /// default share of 0.6 a page is gone 8.4 units from the centre and half faded at 4.2, so the
    /// neighbours, 14 away, are hidden while a page rests in the middle.
    /// </summary>
    private const float PageSpacing = 14f;

    /// <summary>
    /// One row per page, in reading order; a new row becomes a new page without other changes. The
    /// sprite names are looked up in the content library, and the line breaks in the texts are set
    /// by hand.
    /// </summary>
    private static readonly (string Title, string Text, string[] Sprites)[] HelpPages =
    [
        ("AIM AND SHOOT", "Press where the arrow should go.\nThe farther from the archer you press,\nthe faster the arrow flies.", ["bow_4", "arrow"]),
        ("STOP THE RAIDERS", "Birds and raiders score points.\nA raider that reaches the archer\ncosts a life.", ["bird_duck_0", "ninja_walk_0", "brute_walk_0"]),
        ("SPARE THE ANIMALS", "Never shoot the crane, the giraffe\nor the zebra: each hit costs a life.\nEvery level gives a life back.", ["crane_fly_0", "giraffe_walk_0", "zebra_walk_0"]),
    ];

    private static void BuildHelp(World world, ContentLibrary content)
    {
        Camera(world);
        var background = world.CreateObject("Background");
        background.Transform.Position = new Vector3(0f, 0f, 50f);
        background.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = content.Sprite(ContentLibrary.FirstBackground);
            r.SortingOrder = -100;
            // This tint and the lack of a canvas are what set this background apart from the one
            // Backdrop makes.
            r.Color = new Color(0.8f, 0.85f, 0.9f);
        });
        Content.Backdrop.Dress(world, background, ContentLibrary.FirstBackground, content.Sprite, cloudSpeed: 0.12f);

        var titleBar = world.CreateObject("TitlePlane");
        titleBar.Transform.Position = new Vector3(0f, 4.4f, 0f);
        titleBar.AddComponent<BoxCollider>(c => c.Size = new Vector3(14f, 1.2f, 1f));
        // The layout puts the bar's middle at the top edge: the title sits in its lower half.
        Text(world, "Title", titleBar, "HOW TO PLAY", new Vector3(0f, -0.3f, 0f), 0.62f, Cream, outline: true);

        var plane = world.CreateObject("HelpScrollingPlane");
        plane.AddComponent<BoxCollider>(c => c.Size = new Vector3(14f, 7f, 1f));
        for (int i = 0; i < HelpPages.Length; i++)
        {
            var (title, text, sprites) = HelpPages[i];
            // Names count from 1, while the index and the position count from 0.
            var page = world.CreateObject((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), plane.Transform);
            page.Tag = "Item";
            // Pages stand at x = 0, 14 and 28, so the first one starts in the middle.
            page.Transform.LocalPosition = new Vector3(i * PageSpacing, 0f, 0f);
            var panel = world.CreateObject("Panel", page.Transform);
            // Clear of the title above and of the buttons below.
            panel.Transform.LocalPosition = new Vector3(0f, -0.45f, 1f);
            panel.Transform.LocalScale = new Vector3(1.9f, 1.6f, 1f);
            panel.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = content.Sprite("panel");
                // Under the pictures, which are drawn at 5.
                r.SortingOrder = 0;
            });
            Text(world, "PageTitle", page, title, new Vector3(0f, 2.2f, 0f), 0.5f, Ink, outline: false);
            Text(world, "PageText", page, text, new Vector3(0f, -1.6f, 0f), 0.36f, Ink, outline: false);
            for (int s = 0; s < sprites.Length; s++)
            {
                var picture = world.CreateObject("Picture", page.Transform);
                var sprite = content.Sprite(sprites[s]);
                // Fits the longer side into 1.9 units but never enlarges beyond 1.6 times: a
                // sprite 3.8 wide is halved, and one 1 unit wide grows to 1.6 instead of 1.9.
                float scale = MathF.Min(1.6f, 1.9f / MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y));
                // Centred on the picture itself, whatever its pivot (walkers stand on theirs).
                float lift = (sprite.Pivot.Y - 0.5f) * sprite.WorldSize.Y * scale;
                // Spreads the row evenly around the page's middle: three pictures stand at -2.6, 0
                // and 2.6, two at -1.3 and 1.3. For a pivot at the feet lift is negative, half the
                // scaled height, which brings the picture's middle to 0.35.
                picture.Transform.LocalPosition = new Vector3((s - (sprites.Length - 1) / 2f) * 2.6f, 0.35f + lift, 0f);
                picture.Transform.LocalScale = new Vector3(scale, scale, 1f);
                picture.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = sprite;
                    r.SortingOrder = 5;
                });
            }
        }

        var pager = plane.AddComponent<HelpPagePager>();
        // Has to share the pager's object, since the fade finds the pager with GetComponent. It
        // also collects the plane's children on its first frame, so a page added after that would
        // not fade.
        plane.AddComponent<HelpPageFade>(f => f.spacing = PageSpacing);

        var bottomBar = world.CreateObject("ScrollingPlaneBottomBar");
        bottomBar.Transform.Position = new Vector3(0f, -4.35f, 0f);
        bottomBar.AddComponent<BoxCollider>(c => c.Size = new Vector3(14f, 1.3f, 1f));
        var back = HelpButton(world, content, "BackButton", bottomBar, "BACK", new Vector3(0f, 0f, -0.2f));
        // HelpPaging tells the arrows apart by object name: renaming this one or the next leaves
        // its clicks without effect.
        var previous = HelpButton(world, content, "PreviousPageButton", bottomBar, "<", new Vector3(-4.6f, 0f, -0.2f), 0.45f);
        var next = HelpButton(world, content, "NextPageButton", bottomBar, ">", new Vector3(4.6f, 0f, -0.2f), 0.45f);
        var paging = bottomBar.AddComponent<HelpPaging>(p => p.pager = pager);
        previous.mButtonHandler = paging;
        next.mButtonHandler = paging;
        // Links the buttons as they stand on screen: previous, back, next. No link is set outward
        // from either end, so the chain does not wrap around.
        back.tabbingLeft = [previous];
        back.tabbingRight = [next];
        previous.tabbingRight = [back];
        next.tabbingLeft = [back];

        var thanks = world.CreateObject("ThanksDialog");
        // Parks the dialog well below the view, whose bottom edge is at -5.
        thanks.Transform.Position = new Vector3(0f, -20f, 0f);
        thanks.AddComponent<SpriteRenderer>(r => r.Sprite = content.Sprite("panel"));
        Text(world, "Text", thanks, "Thank you for playing!", new Vector3(0f, 0f, -0.1f), 0.4f, Ink, outline: false);
        var thanksDialog = thanks.AddComponent<GenericDialogController>();

        var screen = Screen(world);
        screen.AddComponent<HelpScreenController>(h =>
        {
            h.thanksDialog = thanks;
            h.musicAudioClip = content.Sound(SoundNames.MusicMenu);
            h.shouldHandlePause = true;
        });
        screen.AddComponent<ButtonController>(c =>
        {
            // Added to the list the controller already holds, not assigned in its place. Back is
            // the button that starts active.
            c.listOfButtons.AddRange([back, previous, next]);
            c.activeButton = back;
        });
        _ = thanksDialog;
    }

    /// <summary>
    /// The width varies, the height stays at 0.9: the arrows pass 0.45 to be narrower than the back
    /// button.
    /// </summary>
    private static RubberButton HelpButton(World world, ContentLibrary content, string name, GameObject parent, string label, Vector3 position, float width = 1f)
        => SceneWidgets.Button<RubberButton>(world, content, name, parent, label, position, new Vector2(width, 0.9f), 0.36f, Ink, 0, 20);

    /// <summary>
    /// With outline set the text gets an Ink edge, otherwise none. Only the cream title asks for
    /// it; the other texts are Ink themselves.
    /// </summary>
    private static GameObject Text(World world, string name, GameObject parent, string text, Vector3 position, float height, Color color, bool outline)
        => SceneWidgets.Text(world, name, parent, text, position, height, color, 0, 10, outline ? Ink : null);
}
