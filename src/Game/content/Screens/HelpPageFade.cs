using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// Shows only the help page in the middle: the pages beside it fade out with their distance from the
/// centre, so a wide window never shows the neighbours, and a turn cross-fades as it slides.
/// </summary>
public sealed class HelpPageFade : Behaviour
{
    public float spacing = 14f;

    /// <summary>Past this share of the spacing a page is gone.</summary>
    public float fadeShare = 0.6f;

    private Screens.HelpPagePager? pager;

    private readonly List<(Transform Page, Renderer Renderer, Color Color, Color Outline)> parts = new();

    protected override void OnFirstFrame()
    {
        parts.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var page = Transform.GetChild(i);
            foreach (var renderer in page.GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                parts.Add((page, renderer, renderer.Color, renderer is TextMesh text ? text.OutlineColor : default));
            }
        }

        Fade();
    }

    protected override void OnLateFrame() => Fade();

    private void Fade()
    {
        // Looked up again only if it goes: the fade runs every frame.
        if (pager is null || pager.IsDestroyed) pager = GetComponent<Screens.HelpPagePager>();
        float centre = pager?.centreX ?? 0f;
        foreach (var (page, renderer, color, outline) in parts)
        {
            if (renderer.IsDestroyed) continue;
            float distance = MathF.Abs(page.Position.X - centre);
            float alpha = Math.Clamp(1f - distance / (spacing * fadeShare), 0f, 1f);
            renderer.Color = color.WithAlpha(color.A * alpha);
            if (renderer is TextMesh text) text.OutlineColor = outline.WithAlpha(outline.A * alpha);
            renderer.Enabled = alpha > 0f;
        }
    }
}
