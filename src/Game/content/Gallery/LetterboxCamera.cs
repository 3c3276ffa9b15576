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
}
