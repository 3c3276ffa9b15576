namespace Skyfowl.Engine;

/// <summary>
/// A scene-wide light. The brightest enabled light's colour times its intensity tints everything the
/// cameras draw (not the UI); with no light the scene is drawn as it is.
/// </summary>
public sealed class Light : Behaviour
{
    public Color Color = Color.White;

    public float Intensity = 1f;

    /// <summary>The tint this light gives.</summary>
    public Color Tint => new(Color.R * Intensity, Color.G * Intensity, Color.B * Intensity, 1f);

    internal float Brightness => MathF.Max(Color.R, MathF.Max(Color.G, Color.B)) * Intensity;

    protected internal override void OnEnabled() => World.GetOrAddSystem<RenderSystem>().AddLight(this);

    protected internal override void OnDisabled() => World.GetSystem<RenderSystem>()?.RemoveLight(this);
}
