using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Content;

/// <summary>The pieces the screens' scene buttons and texts are made of, shared by the scene builders.</summary>
internal static class SceneWidgets
{
    /// <summary>Dark brown for text on wood and buttons, and for the rims of light text.</summary>
    public static readonly Color Ink = new(0.22f, 0.13f, 0.05f);

    /// <summary>Light text over the field.</summary>
    public static readonly Color Cream = new(1f, 0.97f, 0.88f);

    /// <summary>World units per design pixel where a scene is laid out on a 10-unit-high view.</summary>
    public const float PixelsPerUnit = 80f;

    /// <summary>
    /// The scene-surviving sound and music managers. The first screen makes them; a scene started on its
    /// own makes its own, and later copies destroy themselves.
    /// </summary>
    public static void EnsureAudioManagers(World world, ContentLibrary content)
    {
        // Volumes are stored from 0 to 1: a damaged or hand-edited one must not play as silence, nor be written back.
        world.Preferences.LimitFloat(SoundFxManager.SoundVolumeKey, 0f, 1f, fallback: 1f);
        world.Preferences.LimitFloat(MusicManager.MusicVolumeKey, 0f, 1f, fallback: MusicManager.DefaultVolume);
        if (SoundFxManager.GetInstance() is null)
        {
            world.CreateObject("SoundFxManager").AddComponent<SoundFxManager>(s =>
            {
                s.buttonClickSound = content.Sound(SoundNames.ButtonClick);
                s.popupOpenSound = content.Sound(SoundNames.MenuSlide);
                s.menuSlidingSound = content.Sound(SoundNames.MenuSlide);
                s.joystickNavSound = content.Sound(SoundNames.JoystickMove);
                // The floating score numbers tick as they appear.
                s.scoreSound = content.Sound(SoundNames.ScoreTick);
            });
        }

        if (MusicManager.GetInstance() is null)
        {
            // The manager plays through the player on its own object; without one every swap and switch is silent.
            var music = world.CreateObject("MusicManager");
            music.AddComponent<AudioPlayer>(p => p.Loop = true);
            music.AddComponent<MusicManager>(m => m.defaultMusicAudioClip = [content.Sound(SoundNames.MusicMenu)]);
        }
    }

    /// <summary>A kit rectangle under <paramref name="parent"/>, anchored at one point of it.</summary>
    public static GameObject UiPlace(World world, string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = world.CreateObject(name, parent.Transform);
        obj.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = anchor;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return obj;
    }

    /// <summary>A kit panel that pops in when made, hides (scaled away) once "Off" is set and pops in again when it is cleared.</summary>
    public static AnimatorController PopController(string name)
    {
        var shown = ChannelCurve.Smooth((0f, 0.6f), (0.12f, 1.05f), (0.2f, 1f));
        var hidden = ChannelCurve.Smooth((0f, 1f), (0.15f, 0f));
        return new AnimatorControllerBuilder(name)
            .Bool("On")
            .Bool("Off")
            .State("Hidden", new AnimationClip("Hidden", 1f, ClipWrap.Loop)
                .AnimateTransform("", TransformChannel.ScaleX, ChannelCurve.Constant(0f))
                .AnimateTransform("", TransformChannel.ScaleY, ChannelCurve.Constant(0f)))
            .State("Shown", new AnimationClip("Shown", 0.2f)
                .AnimateTransform("", TransformChannel.ScaleX, shown)
                .AnimateTransform("", TransformChannel.ScaleY, shown))
            .State("Hiding", new AnimationClip("Hiding", 0.15f)
                .AnimateTransform("", TransformChannel.ScaleX, hidden)
                .AnimateTransform("", TransformChannel.ScaleY, hidden))
            .DefaultState("Shown")
            .Transition("Shown", "Hiding", t => t.WhenTrue("Off"))
            .Transition("Hiding", "Hidden", t => t.AtExitTime(1f))
            .Transition("Hidden", "Shown", t => t.WhenFalse("Off"))
            .Build();
    }

    /// <summary>A kit button: the kit's button face (a flat colour without the art), its caption, and a click handler by name.</summary>
    public static GameObject UiButton(World world, ContentLibrary? content, string name, GameObject parent, string label, Vector2 anchor, Vector2 position,
        Vector2 size, GameObject handler, string? method, float fontSize)
    {
        var obj = UiPlace(world, name, parent, anchor, position, size);
        var image = obj.AddComponent<UIImage>(i =>
        {
            if (content is not null) i.Sprite = content.Sprite("button");
            else i.Color = new Color(0.98f, 0.78f, 0.3f);
        });
        obj.AddComponent<UIButton>(b =>
        {
            b.TargetImage = image;
            if (method is not null) b.AddClickHandler(handler, method);
        });
        var text = world.CreateObject("Text", obj.Transform);
        text.AddComponent<UIRect>(r => r.StretchToParent());
        text.AddComponent<UIText>(t =>
        {
            t.Text = label;
            t.FontSize = fontSize;
            t.Color = Ink;
        });
        return obj;
    }

    /// <summary>A kit text; cream text gets a dark rim, since it has to read over the bright sky.</summary>
    public static GameObject UiLabel(World world, string name, GameObject parent, string text, float size, Color color, Vector2 anchor, Vector2 position,
        Vector2 box)
    {
        var obj = UiPlace(world, name, parent, anchor, position, box);
        obj.AddComponent<UIText>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
            if (color == Cream)
            {
                t.OutlineColor = Ink;
                t.OutlineWidth = size >= 40f ? 3f : 2f;
            }
        });
        return obj;
    }

    /// <summary>A scene button with the kit's face, its caption, a highlight and a pressed face, on one layer.</summary>
    public static T Button<T>(World world, ContentLibrary content, string name, GameObject parent, string label, Vector3 position, Vector2 scale,
        float textHeight, Color ink, int layer, int order) where T : GenericButton, new()
    {
        var obj = world.CreateObject(name, parent.Transform);
        obj.Layer = layer;
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(scale, 1f);
        var face = content.Sprite("button");
        obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = face;
            r.SortingOrder = order;
        });
        obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(face.WorldSize, 1f));
        Sprite(world, "Highlighter", obj, content.Sprite("button_highlight"), new Vector3(0f, 0f, -0.01f), order + 1, layer).SetActive(false);
        Sprite(world, "DownState", obj, content.Sprite("button_pressed"), new Vector3(0f, 0f, -0.02f), order + 2, layer).SetActive(false);
        Text(world, "Text", obj, label, new Vector3(0f, 0.02f, -0.05f), textHeight / MathF.Max(scale.Y, 0.01f), ink, layer, order + 3);
        return obj.AddComponent<T>();
    }

    public static GameObject Sprite(World world, string name, GameObject parent, Sprite sprite, Vector3 position, int order, int layer)
    {
        var obj = world.CreateObject(name, parent.Transform);
        obj.Layer = layer;
        obj.Transform.LocalPosition = position;
        obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = order;
        });
        return obj;
    }

    /// <summary>Centred text <paramref name="height"/> world units high, rasterised for the design window.</summary>
    public static GameObject Text(World world, string name, GameObject parent, string text, Vector3 position, float height, Color color, int layer, int order,
        Color? outline = null)
    {
        var obj = world.CreateObject(name, parent.Transform);
        obj.Layer = layer;
        obj.Transform.LocalPosition = position;
        obj.AddComponent<TextMesh>(t =>
        {
            t.Text = text;
            t.CharacterSize = height;
            t.FontSize = height * PixelsPerUnit;
            t.Anchor = TextOrigin.MiddleCenter;
            t.Alignment = LineAlignment.Center;
            t.Color = color;
            t.SortingOrder = order;
            if (outline is { } rim)
            {
                t.OutlineColor = rim;
                t.OutlineWidth = 3f;
            }
        });
        return obj;
    }
}
