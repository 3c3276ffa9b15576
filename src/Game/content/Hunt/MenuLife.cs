using System.Numerics;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// The archer breathes while the menu shows: the upper body rises and falls a little. In a game it
/// stands as the rig puts it, so nothing moves the bow or the arrow while the player aims.
/// </summary>
public sealed class IdleBreath : Behaviour
{
    public float Lift = 0.09f;
    public float BreathsPerSecond = 0.32f;

    private Vector3 rest;
    private float phase;
    private float amount;

    protected override void OnCreated() => rest = Transform.LocalPosition;

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        bool menu = GameController.CurrentState == GameController.GameState.Menu;
        amount = Math.Clamp(amount + (menu ? dt : -dt) * 2f, 0f, 1f);
        phase += dt * BreathsPerSecond * 2f * MathF.PI;
        if (phase > 2f * MathF.PI) phase -= 2f * MathF.PI;
        // Turned over with its mount: down in the rig is up on the screen.
        Transform.LocalPosition = rest - new Vector3(0f, (MathF.Sin(phase) * 0.5f + 0.5f) * Lift * amount, 0f);
    }
}

/// <summary>
/// Now and then, while the menu shows, a bird crosses far behind the field: small, pale with distance,
/// flapping, from the right edge of the view to the left. It is scenery, never a target.
/// </summary>
public sealed class FarBird : Behaviour
{
    public Sprite[] Frames = [];
    public float FramesPerSecond = 7f;
    public float Speed = 4f;
    public Vector2 Pause = new(4f, 9f);

    /// <summary>The band of heights it crosses at, in the menu view's fractions from the bottom.</summary>
    public Vector2 Heights = new(0.5f, 0.72f);

    private readonly Random random = new(29);
    private SpriteRenderer? view;
    private float wait = 2.5f;
    private bool flying;
    private float clock;

    protected override void OnCreated()
    {
        view = GetComponent<SpriteRenderer>();
        if (view is not null) view.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (view is null || Frames.Length == 0) return;
        float dt = Time.UnscaledDeltaTime;
        var camera = Camera.Main(World);
        bool menu = GameController.CurrentState == GameController.GameState.Menu;
        if (!flying)
        {
            view.Enabled = false;
            if (!menu || camera is null) return;
            wait -= dt;
            if (wait > 0f) return;
            var bounds = camera.ViewBounds;
            float t = Heights.X + (Heights.Y - Heights.X) * (float)random.NextDouble();
            Transform.Position = new Vector3(bounds.Max.X + 2f, bounds.Min.Y + t * bounds.Size.Y, Transform.Position.Z);
            flying = true;
        }

        clock += dt;
        view.Sprite = Frames[(int)(clock * FramesPerSecond) % Frames.Length];
        view.Enabled = menu;
        var p = Transform.Position;
        p.X -= Speed * dt;
        p.Y += MathF.Sin(clock * 1.7f) * 0.6f * dt;
        Transform.Position = p;
        if (camera is null || p.X < camera.ViewBounds.Min.X - 2f || !menu)
        {
            flying = false;
            wait = Pause.X + (Pause.Y - Pause.X) * (float)random.NextDouble();
        }
    }
}
