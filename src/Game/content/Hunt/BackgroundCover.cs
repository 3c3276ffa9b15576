using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// Widens a background on screens wider than the design aspect, so the field never shows a bare edge.
/// Only the width grows: the painted ground line stays where the walkers walk.
/// </summary>
public sealed class BackgroundCover : Behaviour
{
    private SpriteRenderer? view;
    private Camera? camera;

    protected override void OnCreated() => view = GetComponent<SpriteRenderer>();

    protected override void OnLateFrame()
    {
        camera = Camera.OrMain(camera, World);
        if (camera is null || view?.Sprite is null) return;
        float needed = 2f * (camera.HalfWidth + MathF.Abs(camera.Transform.Position.X - Transform.Position.X));
        float scale = MathF.Max(1f, needed / view.Sprite.WorldSize.X);
        if (Transform.LocalScale.X != scale) Transform.LocalScale = new Vector3(scale, 1f, 1f);
    }
}
