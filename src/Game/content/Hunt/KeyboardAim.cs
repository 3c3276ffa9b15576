using System.Numerics;
using Skyfowl.Autoplay;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Content;

/// <summary>
/// Aiming without a mouse: the arrow keys, WASD or a gamepad stick move a sight over the field, and
/// Space or the gamepad's first button presses there, as the pointer would. The sight shows only
/// while it is being used, and goes when the mouse moves.
/// </summary>
public sealed class KeyboardAim : WorldSystem
{
    public const string SightName = "AimSight";

    /// <summary>World units per second the sight moves.</summary>
    public float speed = 32f;

    /// <summary>The archer ignores presses nearer than 10 units; the sight keeps clear of that.</summary>
    private const float NearestToArcher = 11f;

    private GameObject? sight;
    private Archer? archer;
    private bool inUse;
    private ScriptedPress press;
    private Vector2 lastPointer;

    // Writes input: after the platform's, before the pointer router looks at it.
    public override int Order => PointerRouter.InputOrder - 900;

    protected override void OnInput()
    {
        var frame = World.Input.Frame;
        if (press.ReleaseIfDue(frame)) return;

        bool playing = GameController.CurrentState == GameController.GameState.Playing;
        // Looked up once per scene: a search allocates, and this runs every frame.
        if (playing && !sight.IsAlive()) sight = FindSight();
        if (playing && !archer.IsAlive()) archer = World.FindObjectOfType<Archer>();
        var camera = Camera.Main(World);
        if (!playing || sight is null || archer is null || camera is null || GUIManager.isPaused || !(World.Time.TimeScale > 0f))
        {
            Show(false);
            return;
        }

        var input = World.Input;
        var move = new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        if (input.GetKey(Key.A)) move.X -= 1f;
        if (input.GetKey(Key.D)) move.X += 1f;
        if (input.GetKey(Key.W)) move.Y += 1f;
        if (input.GetKey(Key.S)) move.Y -= 1f;
        bool fire = input.GetKeyDown(Key.Space) || input.GetJoystickButtonDown(0);

        if (frame.PointerPosition != lastPointer) Show(false);
        lastPointer = frame.PointerPosition;
        if (move.LengthSquared() > 0.01f || fire)
        {
            if (!inUse) sight.Transform.Position = archer.Transform.Position + new Vector3(22f, 12f, 0f);
            Show(true);
        }

        if (!inUse) return;
        var view = camera.ViewBounds;
        var p = sight.Transform.Position + new Vector3(move * speed * World.Time.UnscaledDeltaTime, 0f);
        p.X = Math.Clamp(p.X, view.Min.X + 1f, view.Max.X - 1f);
        p.Y = Math.Clamp(p.Y, view.Min.Y + 1f, view.Max.Y - 1f);
        var fromArcher = new Vector2(p.X - archer.Transform.Position.X, p.Y - archer.Transform.Position.Y);
        if (fromArcher.Length() < NearestToArcher)
        {
            var away = fromArcher.LengthSquared() > 1e-6f ? Vector2.Normalize(fromArcher) : Vector2.UnitX;
            p = new Vector3(archer.Transform.Position.X + away.X * NearestToArcher, archer.Transform.Position.Y + away.Y * NearestToArcher, p.Z);
        }

        sight.Transform.Position = p;
        var screen = camera.WorldToScreenPoint(p);
        if (!fire) return;
        lastPointer = new Vector2(screen.X, screen.Y);
        press.Press(frame, lastPointer);
    }

    private void Show(bool visible)
    {
        inUse = visible;
        if (sight is not null && sight.ActiveSelf != visible) sight.SetActive(visible);
    }

    /// <summary>The sight of the scene being built, so the first frame of play need not search for it.</summary>
    public void UseSight(GameObject sight) => this.sight = sight;

    // The sight waits switched off, where a look-up by name does not see it. A search of every renderer,
    // inactive ones included: tens of kilobytes, so only when no sight was given.
    private GameObject? FindSight()
    {
        foreach (var renderer in World.FindObjectsOfType<ShapeRenderer>(includeInactive: true))
        {
            if (renderer.GameObject.Name == SightName) return renderer.GameObject;
        }

        return null;
    }
}
