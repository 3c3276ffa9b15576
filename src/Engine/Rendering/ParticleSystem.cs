using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// An emitter of short-lived particles in world space: once emitted, a particle no longer follows the
/// emitter. Particles live in a pool of at most <see cref="MaxParticles"/>, sized for one cycle's bursts
/// when the emitter is created and grown only when more are alive at once; emission beyond the cap is dropped. The render system advances emitters in the present phase by
/// the frame's scaled time, so a time scale of 0 freezes them; a disabled emitter is frozen too.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>Downward pull in world units per second squared at a gravity modifier of 1.</summary>
    public const float Gravity = 9.81f;

    /// <summary>Most particles alive at once, read when the emitter is created.</summary>
    public int MaxParticles = 256;

    /// <summary>Length of one emission cycle in seconds; bursts are timed within it.</summary>
    public float Duration = 5f;

    public bool Looping = true;

    public bool PlayOnEnable = true;

    /// <summary>Off: the cycle runs on but neither the rate nor bursts emit.</summary>
    public bool EmissionEnabled = true;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate = 10f;

    public ParticleBurst[] Bursts = [];

    public FloatRange StartLifetime = 5f;

    /// <summary>World units per second.</summary>
    public FloatRange StartSpeed = 5f;

    /// <summary>Width of a particle in world units.</summary>
    public FloatRange StartSize = 1f;

    public ColorRange StartColor = Color.White;

    /// <summary>Direction of emission in degrees in the emitter's plane: 0 along its x axis, 90 along its y axis.</summary>
    public float Direction = 90f;

    /// <summary>Full width in degrees of the cone particles leave in, centred on <see cref="Direction"/>.</summary>
    public float ConeAngle = 25f;

    /// <summary>Particles start anywhere within this distance of the emitter.</summary>
    public float SpawnRadius;

    public float GravityModifier;

    /// <summary>When set, a particle's colour goes from its start colour to <see cref="EndColor"/> over its life.</summary>
    public bool ColorOverLifetime;

    public Color EndColor = Color.Clear;

    /// <summary>When set, a particle's size goes from its start size to that times <see cref="EndSizeScale"/> over its life.</summary>
    public bool SizeOverLifetime;

    public float EndSizeScale;

    /// <summary>The picture of each particle; without one, particles are drawn as <see cref="Shape"/>.</summary>
    public Sprite? ParticleSprite;

    public ParticleShape Shape = ParticleShape.Square;

    /// <summary>Seeds the emitter's random numbers; 0 picks a seed per emitter.</summary>
    public int RandomSeed;

    private Particle[]? pool;
    private Particle[]? spare;
    private int capacity;
    private int count;
    private double cycleTime;
    private double rateCarry;
    private bool playing;
    private uint random;
    private Bounds particleBounds;

    /// <summary>Running its emission cycle: from <see cref="Play"/> until <see cref="Stop"/>, or the end of a cycle that does not loop.</summary>
    public bool IsPlaying => playing;

    /// <summary>Playing, or with particles still alive.</summary>
    public bool IsAlive => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => (float)cycleTime;

    public override Bounds WorldBounds => count > 0 ? particleBounds : new Bounds(Transform.Position, Vector3.Zero);

    public override Bounds LocalBounds
    {
        get
        {
            var world = WorldBounds;
            return new Bounds(world.Center - Transform.Position, world.Extents);
        }
    }

    /// <summary>Starts a cycle from the beginning; does nothing while already playing.</summary>
    public void Play()
    {
        if (playing) return;
        playing = true;
        cycleTime = 0;
        rateCarry = 0;
    }

    /// <summary>Stops emitting; particles alive go on until their lifetime ends.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every live particle at once; emission goes on if playing.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int particles)
    {
        EnsurePool();
        Spawn(particles);
        UpdateBounds();
    }

    protected internal override void OnCreated() => EnsurePool();

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (PlayOnEnable) Play();
    }

    protected internal override void OnInstantiated(Component original)
    {
        // A copy starts afresh: a pool, a cycle and (unless seeded) random numbers of its own.
        pool = null;
        spare = null;
        count = 0;
        random = 0;
        playing = false;
        cycleTime = 0;
        rateCarry = 0;
    }

    // A life that never emitted hands on the pool it was given.
    internal override object? TakeSpareBuffer() => pool ?? spare;

    internal override void MakeBuffersAhead() => pool ??= new Particle[PoolSize()];

    internal override void GiveSpareBuffer(object buffer)
    {
        if (pool is null && buffer is Particle[] particles) spare = particles;
    }

    internal void Simulate(float delta)
    {
        EnsurePool();
        if (delta > 0f)
        {
            Age(delta);
            if (playing) RunCycle(delta);
        }

        UpdateBounds();
    }

    internal override void AppendItems(in CameraView view, DrawList list)
    {
        var item = new DrawItem
        {
            Kind = DrawItemKind.Particle,
            Sprite = ParticleSprite,
            Pivot = new Vector2(0.5f, 0.5f),
            CropMax = Vector2.One,
            Owner = this,
        };
        bool round = ParticleSprite is null && Shape == ParticleShape.Circle;
        var particles = pool;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles![i];
            float t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
            float size = SizeNow(p, t) * view.PixelsPerUnit;
            var color = ColorOverLifetime ? Color.Lerp(p.Color, EndColor, t) : p.Color;
            item.Position = view.ToScreen(p.Position);
            item.Size = new Vector2(size, size);
            item.CornerRadius = round ? size * 0.5f : 0f;
            item.Color = view.Lit(color * Color);
            list.Add(item);
        }
    }

    private float SizeNow(in Particle p, float t)
        => SizeOverLifetime ? p.Size * (1f + (EndSizeScale - 1f) * Math.Clamp(t, 0f, 1f)) : p.Size;

    private void EnsurePool()
    {
        if (pool is null)
        {
            capacity = Math.Max(1, MaxParticles);
            int size = PoolSize();
            pool = spare is { } kept && kept.Length == size ? kept : new Particle[size];
            spare = null;
        }

        if (random != 0) return;
        random = RandomSeed != 0 ? (uint)RandomSeed : (uint)InstanceId * 2654435761u;
        if (random == 0) random = 1;
    }

    // A burst emitter needs no more than its bursts; one with a rate grows as it fills.
    private int PoolSize()
    {
        int bursts = 0;
        foreach (var burst in Bursts) bursts += Math.Max(0, burst.Count);
        return Math.Clamp(bursts > 0 ? bursts : 16, 1, Math.Max(1, MaxParticles));
    }

    private void Age(float delta)
    {
        var particles = pool!;
        float fall = Gravity * GravityModifier * delta;
        int write = 0;
        // Survivors keep their order, so older particles keep drawing beneath younger ones.
        for (int read = 0; read < count; read++)
        {
            var p = particles[read];
            p.Age += delta;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity.Y -= fall;
            p.Position += new Vector3(p.Velocity * delta, 0f);
            particles[write++] = p;
        }

        count = write;
    }

    private void RunCycle(float delta)
    {
        double duration = Math.Max(Duration, 0.001f);
        double remaining = delta;
        // A long frame may cross several short cycles; a bounded loop keeps a tiny duration from stalling the frame.
        for (int guard = 0; guard < 64 && remaining > 0; guard++)
        {
            double end = cycleTime + remaining;
            if (end < duration - Clock.Epsilon)
            {
                EmitDuring(cycleTime, end, remaining);
                cycleTime = end;
                return;
            }

            double part = duration - cycleTime;
            EmitDuring(cycleTime, duration, part);
            remaining -= part;
            if (!Looping)
            {
                cycleTime = duration;
                playing = false;
                return;
            }

            cycleTime = 0;
        }
    }

    /// <summary>Emits what the rate and the bursts owe for the part of the cycle from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private void EmitDuring(double from, double to, double seconds)
    {
        if (!EmissionEnabled) return;
        int owed = 0;
        var bursts = Bursts;
        for (int i = 0; i < bursts.Length; i++)
        {
            if (bursts[i].Time >= from - Clock.Epsilon && bursts[i].Time < to - Clock.Epsilon) owed += Math.Max(0, bursts[i].Count);
        }

        if (EmissionRate > 0f)
        {
            rateCarry += EmissionRate * seconds;
            int due = (int)Math.Floor(rateCarry + Clock.Epsilon);
            rateCarry -= due;
            owed += due;
        }

        Spawn(owed);
    }

    private void Spawn(int particles)
    {
        if (particles <= 0) return;
        int wanted = Math.Min(count + particles, capacity);
        if (wanted > this.pool!.Length) Array.Resize(ref this.pool, Math.Min(Math.Max(wanted, this.pool.Length * 2), capacity));
        var pool = this.pool;
        var t = Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        for (int k = 0; k < particles && count < pool.Length; k++)
        {
            float angle = (Direction + (NextFloat() - 0.5f) * ConeAngle) * (MathF.PI / 180f);
            var local = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            var world = Vector3.Transform(local, rotation);
            var planar = new Vector2(world.X, world.Y);
            if (planar.LengthSquared() > 1e-12f) planar = Vector2.Normalize(planar);
            var position = origin;
            if (SpawnRadius > 0f)
            {
                float a = NextFloat() * MathF.Tau;
                float r = SpawnRadius * MathF.Sqrt(NextFloat());
                position += new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
            }

            pool[count++] = new Particle
            {
                Position = position,
                Velocity = planar * StartSpeed.Lerp(NextFloat()),
                Lifetime = MathF.Max(StartLifetime.Lerp(NextFloat()), 0f),
                Size = MathF.Max(StartSize.Lerp(NextFloat()), 0f),
                Color = StartColor.Lerp(NextFloat()),
            };
        }
    }

    private void UpdateBounds()
    {
        if (count == 0) return;
        var particles = pool!;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            float half = SizeNow(p, p.Lifetime > 0f ? p.Age / p.Lifetime : 1f) * 0.5f;
            var extent = new Vector3(half, half, 0f);
            min = Vector3.Min(min, p.Position - extent);
            max = Vector3.Max(max, p.Position + extent);
        }

        particleBounds = Bounds.FromMinMax(min, max);
    }

    // A small xorshift generator: its state is a plain value, so copies and saves need no care.
    private float NextFloat()
    {
        uint x = random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }
}
