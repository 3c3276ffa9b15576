using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>Keeps its camera showing the 14:10 design area, with bars where the window's shape differs.</summary>
public sealed class LetterboxCamera : Behaviour
{
    public float DesignAspect = 14f / 10f;
    private Camera? view;
    private int width;
    private int height;

    protected override void OnCreated() => view = GetComponent<Camera>();

    protected override void OnFrame()
    {
        if (view is null || (Screen.Width == width && Screen.Height == height)) return;
        width = Screen.Width;
        height = Screen.Height;
        view.Viewport = AspectFit.Viewport(DesignAspect, width, height);
    }

    protected override void OnFirstFrame() => OnFrame();

    /// <summary>The main camera of a side-on scene: 10 world units high, looking along +z, letterboxed.</summary>
    public static Camera AddTo(World world)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>(c => c.OrthographicSize = 5f);
        obj.AddComponent<LetterboxCamera>();
        return camera;
    }
}
