using System.Numerics;

namespace Skyfowl.Engine.Tests.Rendering;

/// <summary>
/// A headless world with the main camera of these tests: orthographic size 5 at (0, 0, -10) on a
/// 1120x800 screen, so it sees x in [-7, 7] and y in [-5, 5] at 80 pixels per unit.
/// </summary>
internal sealed class RenderScene : IDisposable
{
    public const float PixelsPerUnit = 80f;

    public RenderScene()
    {
        Host = new HeadlessHost();
        Camera = AddCamera("Main", Vector3.Zero, tag: Camera.MainCameraTag);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public Camera Camera { get; }

    public List<string> Journal { get; } = new();

    public RenderSystem Render => World.GetOrAddSystem<RenderSystem>();

    public DrawList DrawList => Render.DrawList;

    public Camera AddCamera(string name, Vector3 at, Action<Camera>? configure = null, string? tag = null)
    {
        var obj = World.CreateObject(name);
        if (tag is not null) obj.Tag = tag;
        obj.Transform.Position = new Vector3(at.X, at.Y, -10f);
        return obj.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 5f;
            configure?.Invoke(c);
        });
    }

    /// <summary>A unit square shape with a journal of its object's visibility hooks.</summary>
    public ShapeRenderer AddSquare(string name, Vector3 at, Action<ShapeRenderer>? configure = null)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<VisibilityJournal>(j => j.Write = Journal.Add);
        return obj.AddComponent(configure ?? (_ => { }));
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
