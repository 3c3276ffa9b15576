using System.Numerics;

namespace Skyfowl.Engine.Tests.UI;

/// <summary>A headless world (1120x800) with one canvas at the reference resolution, so one reference pixel is one pixel.</summary>
internal sealed class UIScene : IDisposable
{
    public UIScene(int width = 1120, int height = 800)
    {
        Host = new HeadlessHost(width, height);
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public Canvas Canvas { get; }

    public UISystem UI => World.GetOrAddSystem<UISystem>();

    public DrawList DrawList => World.GetOrAddSystem<RenderSystem>().DrawList;

    /// <summary>The overlay pass's items (the last pass).</summary>
    public DrawItem[] OverlayItems => DrawList.ItemsOf(DrawList.PassCount - 1).ToArray();

    /// <summary>An object with a rectangle of that size whose centre sits at (x, y) pixels of the canvas.</summary>
    public GameObject AddRect(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var obj = World.CreateObject(name, parent ?? Canvas.Transform);
        obj.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.AnchoredPosition = new Vector2(x, y);
            r.SizeDelta = new Vector2(width, height);
        });
        return obj;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
