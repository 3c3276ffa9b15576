namespace Skyfowl.Engine;

/// <summary>
/// Runs in the present phase: advances particles by the frame's scaled time, works out which renderers
/// each camera sees (raising the visibility hooks on a change), and rebuilds <see cref="DrawList"/>:
/// one pass per enabled camera in ascending depth, items by sorting order, then farther depth first,
/// then the order renderers were enabled in. The UI system appends the overlay pass after it.
/// </summary>
public sealed class RenderSystem : WorldSystem
{
    public const int PresentOrder = 500;

    // A cached delegate: sorting with a comparer object would make a new delegate on every call.
    private static readonly Comparison<SortKey> DrawOrder = CompareDrawOrder;

    private readonly List<Renderer?> renderers = new();
    private readonly List<ParticleSystem> particleSystems = new(32);
    private readonly List<Light> lights = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Camera> enabledCameras = new();
    private readonly List<CameraView> views = new();
    private readonly List<SortKey> keys = new(256);
    private bool hasHoles;

    public override int Order => PresentOrder;

    /// <summary>Read by the backend after each frame.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>The cameras drawn this frame, in ascending depth.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>This frame's scene light, multiplied into every camera item.</summary>
    public Color Ambient { get; private set; } = Color.White;

    /// <summary>Renderers taking part (active and enabled).</summary>
    public int RendererCount
    {
        get
        {
            int count = 0;
            foreach (var r in renderers)
            {
                if (r is not null) count++;
            }

            return count;
        }
    }

    /// <summary>Every enabled camera on an active object, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> EnabledCameras => enabledCameras;

    /// <summary>Cameras report themselves here when enabled and leave when disabled.</summary>
    public void AddCamera(Camera camera)
    {
        if (!enabledCameras.Contains(camera)) enabledCameras.Add(camera);
    }

    public void RemoveCamera(Camera camera) => enabledCameras.Remove(camera);

    internal void Register(Renderer renderer)
    {
        if (IsRegistered(renderer)) return;
        renderer.RegistryIndex = renderers.Count;
        renderer.IsVisible = false;
        renderers.Add(renderer);
        if (renderer is ParticleSystem particles) particleSystems.Add(particles);
    }

    internal void Unregister(Renderer renderer)
    {
        if (!IsRegistered(renderer)) return;
        renderers[renderer.RegistryIndex] = null;
        renderer.RegistryIndex = -1;
        hasHoles = true;
        if (renderer is ParticleSystem particles) particleSystems.Remove(particles);
        if (renderer.IsVisible)
        {
            renderer.IsVisible = false;
            RaiseVisibility(renderer, false);
        }
    }

    internal void AddLight(Light light)
    {
        if (!lights.Contains(light)) lights.Add(light);
    }

    internal void RemoveLight(Light light) => lights.Remove(light);

    // A copy made by instantiation carries its template's index; the list is the truth.
    private bool IsRegistered(Renderer renderer)
        => (uint)renderer.RegistryIndex < (uint)renderers.Count && ReferenceEquals(renderers[renderer.RegistryIndex], renderer);

    protected internal override void OnPresent()
    {
        Compact();
        float delta = World.Time.DeltaTime;
        for (int i = 0; i < particleSystems.Count; i++)
        {
            particleSystems[i].Simulate(delta);
        }

        CollectCameras();
        Ambient = BrightestLight();
        views.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            views.Add(new CameraView(cameras[i], Ambient));
        }

        UpdateVisibility();
        BuildDrawList();
    }

    private void UpdateVisibility()
    {
        // Hooks may enable or disable renderers: new ones are appended and still seen this frame.
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is null) continue;
            var bounds = r.WorldBounds;
            r.FrameBounds = bounds;
            int layer = r.GameObject.Layer;
            bool seen = false;
            for (int v = 0; v < views.Count && !seen; v++)
            {
                seen = views[v].Camera.Draws(layer) && bounds.Intersects(views[v].View);
            }

            if (seen == r.IsVisible) continue;
            r.IsVisible = seen;
            RaiseVisibility(r, seen);
        }
    }

    private void BuildDrawList()
    {
        var list = DrawList;
        list.Clear();
        list.FrameCount = World.Time.FrameCount;
        for (int v = 0; v < views.Count; v++)
        {
            var view = views[v];
            var camera = view.Camera;
            list.BeginPass(new DrawPass
            {
                Camera = camera,
                Rect = view.Rect,
                ClearsBackground = camera.ClearsBackground,
                Background = camera.BackgroundColor,
                Ambient = Ambient,
                Depth = camera.Depth,
            });

            keys.Clear();
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r is null || !camera.Draws(r.GameObject.Layer) || !r.FrameBounds.Intersects(view.View)) continue;
                keys.Add(new SortKey(r.SortingOrder, r.Transform.Position.Z, i, r));
            }

            keys.Sort(DrawOrder);
            for (int k = 0; k < keys.Count; k++)
            {
                var r = keys[k].Renderer;
                try
                {
                    r.AppendItems(view, list);
                }
                catch (Exception e)
                {
                    World.ReportException(r, nameof(Renderer.AppendItems), e);
                }
            }
        }

        keys.Clear();
    }

    private void RaiseVisibility(Renderer renderer, bool visible)
    {
        var components = renderer.GameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            try
            {
                if (visible) b.OnBecameVisible();
                else b.OnBecameInvisible();
            }
            catch (Exception e)
            {
                World.ReportException(b, visible ? nameof(Behaviour.OnBecameVisible) : nameof(Behaviour.OnBecameInvisible), e);
            }
        }
    }

    private Color BrightestLight()
    {
        Light? brightest = null;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsActiveAndEnabled) continue;
            if (brightest is null || light.Brightness > brightest.Brightness) brightest = light;
        }

        return brightest?.Tint ?? Color.White;
    }

    private void CollectCameras()
    {
        cameras.Clear();
        for (int i = 0; i < enabledCameras.Count; i++)
        {
            if (enabledCameras[i].IsActiveAndEnabled) cameras.Add(enabledCameras[i]);
        }

        // Stable by depth: cameras of equal depth keep the order they were found in.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }

            cameras[j + 1] = c;
        }
    }

    private void Compact()
    {
        if (!hasHoles) return;
        hasHoles = false;
        int write = 0;
        for (int read = 0; read < renderers.Count; read++)
        {
            var r = renderers[read];
            if (r is null) continue;
            r.RegistryIndex = write;
            renderers[write++] = r;
        }

        renderers.RemoveRange(write, renderers.Count - write);
    }

    private readonly record struct SortKey(int SortingOrder, float Depth, int Sequence, Renderer Renderer);

    private static int CompareDrawOrder(SortKey a, SortKey b)
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        // Larger depth is farther from a camera looking along +z, so it goes first.
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        return a.Sequence.CompareTo(b.Sequence);
    }
}
