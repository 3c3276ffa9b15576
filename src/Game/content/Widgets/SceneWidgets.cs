using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Content;

/// <summary>The pieces the screens' scene buttons and texts are made of, shared by the scene builders.</summary>
internal static class SceneWidgets
{
    /// <summary>World units per design pixel where a scene is laid out on a 10-unit-high view.</summary>
    public const float PixelsPerUnit = 80f;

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
