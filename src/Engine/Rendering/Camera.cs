using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// An orthographic camera looking along its forward (+z) axis. It sees <see cref="OrthographicSize"/>
/// world units above and below its centre, drawn into <see cref="Viewport"/>, a rectangle in fractions of
/// the screen that may reach outside 0..1 (letterbox fitting does that). Screen points are pixels from
/// the bottom-left corner.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize = 5f;

    /// <summary>Normalised rectangle of the screen the camera draws into.</summary>
    public PixelRect Viewport = new(0f, 0f, 1f, 1f);

    /// <summary>Cameras draw in ascending depth; later ones on top.</summary>
    public float Depth;

    /// <summary>Bit mask of the object layers this camera draws.</summary>
    public int CullingMask = -1;

    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>False for an overlay camera that draws over what earlier cameras drew.</summary>
    public bool ClearsBackground = true;

    public float NearClip = 0.3f;

    public float FarClip = 1000f;

    // Cameras announce themselves so drawing and pointer look-ups never walk the scene.
    protected internal override void OnEnabled() => World.GetOrAddSystem<RenderSystem>().AddCamera(this);

    protected internal override void OnDisabled() => World.GetSystem<RenderSystem>()?.RemoveCamera(this);

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public static Camera? Main(World world)
    {
        // The registry answers without walking the scene or allocating.
        if (world.GetSystem<RenderSystem>()?.EnabledCameras is { } enabled)
        {
            for (int i = 0; i < enabled.Count; i++)
            {
                var camera = enabled[i];
                if (camera.IsActiveAndEnabled && camera.GameObject.Tag == MainCameraTag) return camera;
            }
        }

        // A camera built in the same scene but not yet created is found by its tag.
        foreach (var obj in world.FindObjectsWithTag(MainCameraTag))
        {
            var camera = obj.GetComponent<Camera>();
            if (camera is { Enabled: true }) return camera;
        }

        return null;
    }

    /// <summary>The given camera while it lives; else, as for one left over from an unloaded scene, the main camera.</summary>
    public static Camera? OrMain(Camera? camera, World world) => camera.IsAlive() ? camera : Main(world);

    /// <summary>The viewport in pixels of the current screen.</summary>
    public PixelRect PixelRect
    {
        get
        {
            var screen = World.Screen;
            return new PixelRect(Viewport.X * screen.Width, Viewport.Y * screen.Height, Viewport.Width * screen.Width, Viewport.Height * screen.Height);
        }
    }

    public float Aspect
    {
        get
        {
            var rect = PixelRect;
            return rect.Height > 0f ? rect.Width / rect.Height : 1f;
        }
    }

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => OrthographicSize * Aspect;

    public bool Draws(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>A world point to pixels (x, y) and its distance in front of the camera (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = ToLocal(world);
        var rect = PixelRect;
        float nx = OrthographicSize > 0f ? local.X / (2f * HalfWidth) + 0.5f : 0.5f;
        float ny = OrthographicSize > 0f ? local.Y / (2f * OrthographicSize) + 0.5f : 0.5f;
        return new Vector3(rect.X + nx * rect.Width, rect.Y + ny * rect.Height, local.Z);
    }

    /// <summary>A pixel point (x, y) at a distance z in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var rect = PixelRect;
        float nx = rect.Width != 0f ? (screen.X - rect.X) / rect.Width : 0.5f;
        float ny = rect.Height != 0f ? (screen.Y - rect.Y) / rect.Height : 0.5f;
        var local = new Vector3((nx - 0.5f) * 2f * HalfWidth, (ny - 0.5f) * 2f * OrthographicSize, screen.Z);
        return ToWorld(local);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = ToLocal(world);
        return new Vector3(local.X / (2f * HalfWidth) + 0.5f, local.Y / (2f * OrthographicSize) + 0.5f, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
        => ToWorld(new Vector3((viewport.X - 0.5f) * 2f * HalfWidth, (viewport.Y - 0.5f) * 2f * OrthographicSize, viewport.Z));

    /// <summary>The ray through a pixel point: from the camera's plane along its forward axis.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Ray(origin, Transform.Forward);
    }

    /// <summary>The visible box in world units, from the near to the far clip distance.</summary>
    public Bounds ViewBounds
    {
        get
        {
            // Cameras of a side-on game are not turned; a turned one gets the box around its view.
            var a = ViewportToWorldPoint(new Vector3(0f, 0f, NearClip));
            var b = ViewportToWorldPoint(new Vector3(1f, 1f, FarClip));
            var c = ViewportToWorldPoint(new Vector3(0f, 1f, NearClip));
            var d = ViewportToWorldPoint(new Vector3(1f, 0f, FarClip));
            return Bounds.FromMinMax(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
        }
    }

    /// <summary>True when the pixel point lies inside this camera's viewport.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => PixelRect.Contains(screen.X, screen.Y);

    private Vector3 ToLocal(Vector3 world)
        => Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    private Vector3 ToWorld(Vector3 local)
        => Transform.Position + Vector3.Transform(local, Transform.Rotation);
}
