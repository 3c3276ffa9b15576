using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>Moves steadily and wraps round to the other side of the field, with an optional bob.</summary>
public sealed class Drifter : Behaviour
{
    public Vector2 Velocity = new(-1f, 0f);
    public float MinX = -9f;
    public float MaxX = 9f;
    public float BobHeight;
    public float BobSpeed = 2f;
    private float baseY;
    private float phase;

    protected override void OnCreated() => baseY = Transform.Position.Y;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        phase += dt * BobSpeed;
        var p = Transform.Position;
        p.X += Velocity.X * dt;
        baseY += Velocity.Y * dt;
        if (p.X < MinX) p.X = MaxX;
        if (p.X > MaxX) p.X = MinX;
        p.Y = baseY + MathF.Sin(phase) * BobHeight;
        Transform.Position = p;
    }
}
