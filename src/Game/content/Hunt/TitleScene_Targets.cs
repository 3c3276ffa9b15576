/*
 * Builds the hunt's four levels and the nine target templates they share. AddLevels makes the
 * templates first, then turns each row of a table into a LevelTargets object that refers to them.
 * A template is assembled in stages: physics and colliders, a "Body" child with its frames,
 * inactive particle children, then the target component, which takes references to those parts.
 * Copies are made ahead only after a template is complete, so new parts must be added before that
 * step. Names tie the pieces together: animation clips find the body and the break-up method by
 * string.
 */
using System.Numerics;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Content;

public static partial class TitleScene
{
    /// <summary>Birds keep above the trees; lower waypoints are raised to this.</summary>
    private const float BirdFloor = -5f;

    /// <summary>Points each level adds to the running threshold; later levels add 100 each.</summary>
    public static readonly int[] ScoreToLevelUp = [60, 120, 200, 300];

    /// <summary>
    /// The parameters share one type, so swapping two arguments where this is built would compile
    /// and silently put the wrong creature in a level.
    /// </summary>
    private sealed record Templates(
        Target Sparrow, Target Duck, Target Goose, Target Eagle, Target Ninja, Target Brute, Target Crane, Target Giraffe, Target Zebra);

    /// <summary>
    /// Repeating a template in a row raises its share of the list: Desert lists one crane among
    /// nine flyers. In these rows the on-screen total equals flyers plus walkers (Meadow 2 + 1 = 3,
    /// Winter night 4 + 2 = 6), so keep the three numbers in step. Difficulty also rises through
    /// the interval, which falls from 2 to 1.2 seconds.
    /// </summary>
    private static LevelTargets[] AddLevels(World world, HuntArt art, Field field)
    {
        // Made once and shared by all four rows, so a change to a template shows in every level
        // that lists it.
        var t = AddTemplates(world, art);
        (string Name, Target[] Flying, Target[] Walking, int Flyers, int Walkers, int OnScreen, float Interval)[] sets =
        [
            // Innocents are picked like any other template, but they are never shot down, so they stay
            // longer than the birds: one in eight or so is plenty.
            ("Meadow", [t.Sparrow, t.Duck, t.Sparrow, t.Duck], [t.Ninja], 2, 1, 3, 2f),
            ("Autumn", [t.Duck, t.Goose, t.Sparrow, t.Duck, t.Goose, t.Sparrow, t.Duck, t.Crane], [t.Ninja, t.Ninja, t.Ninja, t.Giraffe], 3, 1, 4, 1.8f),
            ("Desert", [t.Goose, t.Eagle, t.Duck, t.Sparrow, t.Goose, t.Duck, t.Eagle, t.Sparrow, t.Crane], [t.Brute, t.Ninja, t.Brute, t.Ninja, t.Zebra], 3, 2, 5, 1.5f),
            ("Winter night", [t.Eagle, t.Sparrow, t.Goose, t.Eagle, t.Duck, t.Sparrow, t.Goose, t.Eagle, t.Duck, t.Crane],
                [t.Brute, t.Ninja, t.Ninja, t.Brute, t.Zebra, t.Ninja, t.Giraffe], 4, 2, 6, 1.2f),
        ];

        var holder = world.CreateObject("Levels");
        var levels = new LevelTargets[sets.Length];
        for (int i = 0; i < sets.Length; i++)
        {
            var set = sets[i];
            // Rows and backgrounds are matched by position. A fifth row needs a fifth background,
            // or this lookup fails while the scene is being built.
            var background = field.LevelBackgrounds[i];
            // The object's number starts at one while the index starts at zero: row 0 becomes
            // "Level1 Meadow".
            levels[i] = world.CreateObject("Level" + (i + 1) + " " + set.Name, holder.Transform).AddComponent<LevelTargets>(l =>
            {
                l.targets = set.Flying;
                l.walkingTargets = set.Walking;
                l.backgroundObject = background;
                l.maxFlyingTargetsOnScreen = set.Flyers;
                l.maxWalkingTargetsOnScreen = set.Walkers;
                l.maxOnScreen = set.OnScreen;
                l.createTargetInterval = set.Interval;
            });
        }

        return levels;
    }

    /// <summary>
    /// Sounds are looked up once here and handed to the builders. The factories return finished
    /// targets, and the record collects them before any copies are made.
    /// </summary>
    private static Templates AddTemplates(World world, HuntArt art)
    {
        var hit = art.Sound(SoundNames.HitThud);
        var splat = art.Sound(SoundNames.Splat);
        var walkerHit = art.Sound(SoundNames.WalkerHit);
        var squawks = SoundNames.BirdDeaths;

        // The kind gives both the template's name and its frame prefix, so "duck" loads
        // "bird_duck_" frames. The squawk number wraps round the list of death sounds: with two
        // sounds, the goose's 2 would give 2 % 2 = 0, the first one. The list must not be empty,
        // as a remainder by zero throws.
        Target Bird(string kind, float speed, bool fast, int score, float radius, float fps, int squawk, int order) =>
            Flyer<TargetBird>(world, art, kind, "bird_" + kind + "_", speed, fast, radius, fps, order, b =>
            {
                b.scoreValue = score;
                b.hitSound = hit;
                b.splatSound = splat;
                b.deathSound = art.Sound(squawks[squawk % squawks.Count]);
            });

        // A steady glide straight across, so the player has time to see it is not game.
        var crane = Flyer<TargetInnocentCrane>(world, art, "Crane", "crane_fly_", 7f, true, 2.6f, 5f, 12, c =>
        {
            c.hitSound = hit;
            c.splatSound = splat;
            // Replaces the BirdFloor of -5 that Flyer sets before calling this, so the crane's
            // lowest height is 3 units above the other birds'.
            c.minYPos = -2f;
        });

        // Argument order must follow the record's. Slow-mode targets here take speeds of 0.8 to
        // 1.5 and fast-mode ones 3 to 13, so change the flag and the number together. The sorting
        // orders put walkers (21 and 22) over birds and innocents (11 to 17), and all of them
        // under the particles at 30 and 31.
        var templates = new Templates(
            Bird("sparrow", 1.5f, false, 10, 1.2f, 12f, 0, 14),
            Bird("duck", 1.1f, false, 10, 1.5f, 9f, 1, 15),
            Bird("goose", 0.8f, false, 15, 1.8f, 7f, 2, 16),
            Bird("eagle", 13f, true, 25, 2f, 6f, 0, 17),
            Walker<TargetNinja>(world, art, "Ninja", "ninja_walk_", 4.5f, new Vector3(2.2f, 6.2f, 6f), 10f, 22, n =>
            {
                n.scoreValue = 15;
                n.hitSound = walkerHit;
                n.splatSound = splat;
                n.deathSound = art.Sound(SoundNames.ArcherHurt);
            }),
            Brute(world, art, walkerHit, splat),
            crane,
            Innocent<TargetInnocentGiraffe>(world, art, "Giraffe", "giraffe_walk_", 3.2f, new Vector3(5f, 12f, 6f), 6f, 11, hit, splat),
            Innocent<TargetInnocentZebra>(world, art, "Zebra", "zebra_walk_", 3f, new Vector3(5.4f, 5.2f, 6f), 8f, 13, hit, splat));

        // As many of each as can be on screen at once are made now, so the hunt makes none of its own.
        foreach (var target in new[] { templates.Sparrow, templates.Duck, templates.Goose, templates.Eagle, templates.Ninja, templates.Brute, templates.Crane, templates.Giraffe, templates.Zebra })
        {
            // Runs after Brute has added BreakApart and each builder has finished, so the copies
            // start from complete templates. The cost is nine times TargetLimit objects at build
            // time.
            world.MakeCopiesAhead(target.GameObject, TargetLimit);
        }

        return templates;
    }

    /// <summary>
    /// Shared recipe for the birds and the crane: a round trigger without gravity, held in the
    /// hunt's plane by the frozen Z.
    /// </summary>
    private static T Flyer<T>(World world, HuntArt art, string name, string frames, float speed, bool fast, float radius, float fps, int order, Action<T> configure)
        where T : Target, new()
    {
        var obj = world.CreateTemplate(name);
        obj.RecyclesCopies = true;
        obj.AddComponent<Rigidbody>(b =>
        {
            b.UseGravity = false;
            b.Constraints = BodyConstraints.FreezePositionZ;
        });
        obj.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = radius;
        });
        // Wing frames run forward and then back, so the last pose need not lead into the first.
        // The walking builders pass false and loop instead.
        var body = Body(world, art, obj, frames, fps, order, pingPong: true);
        // Brown feathers big enough to read against any sky, and a spark where the arrow went in.
        var feathers = Burst(world, art, obj, "Feathers", "feather_tuft", 12, 1.1f, 18f, 1.7f);
        Sparks(world, art, feathers.GameObject);
        return obj.AddComponent<T>(t =>
        {
            t.speed = speed;
            t.isFastMode = fast;
            t.isFlyingObject = true;
            t.minYPos = BirdFloor;
            t.body = body;
            t.deathParticles = feathers;
            // Comes last so a caller can override the shared values above, as the crane does with
            // minYPos.
            configure(t);
        });
    }

    /// <summary>
    /// Shared recipe for the ninja and the brute. Unlike a flyer it has two colliders, a trigger
    /// for the body and a solid one for the feet, and its Y is frozen as well as its Z.
    /// </summary>
    private static T Walker<T>(World world, HuntArt art, string name, string frames, float speed, Vector3 size, float fps, int order, Action<T> configure)
        where T : TargetWalking, new()
    {
        var obj = world.CreateTemplate(name);
        obj.RecyclesCopies = true;
        obj.AddComponent<Rigidbody>(b =>
        {
            b.UseGravity = false;
            b.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezePositionZ;
        });
        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            // Lifts the trigger by the height of the feet, so the two boxes meet without
            // overlapping. The ninja is 6.2 high, so its centre is at 3.7 and the trigger spans
            // 0.6 to 6.8.
            c.Center = new Vector3(0f, size.Y * 0.5f + 0.6f, 0f);
            c.Size = size;
        });
        // Solid feet, so a leap lands on the floor.
        obj.AddComponent<BoxCollider>(c =>
        {
            // Spans 0 to 0.6 above the template's origin, and is narrower than the body: 1.32 wide
            // for a ninja 2.2 wide.
            c.Center = new Vector3(0f, 0.3f, 0f);
            c.Size = new Vector3(size.X * 0.6f, 0.6f, 2f);
        });
        var body = Body(world, art, obj, frames, fps, order, pingPong: false);
        // Starts at half the target's height, so the smoke comes from the middle of the body; the
        // splash below starts at the origin, by the feet.
        var smoke = Burst(world, art, obj, "Evaporate", "particle_round", 18, 1f, 3f, 1.2f, new Vector3(0f, size.Y * 0.5f, 0f), Color.White);
        var splash = Burst(world, art, obj, "Splash", "splash", 8, 0.7f, 5f, 0.9f);
        Sparks(world, art, splash.GameObject);
        obj.AddComponent<Animator>(a => a.Controller = WalkerController());
        return obj.AddComponent<T>(t =>
        {
            t.speed = speed;
            t.isFastMode = true;
            t.isFlyingObject = false;
            // Both ends are GroundLine, which leaves a walker no spread in its starting height.
            t.staringPositionY = new Vector2(GroundLine, GroundLine);
            t.body = body;
            t.deathParticles = splash;
            t.evaprateEffect = smoke.GameObject;
            configure(t);
        });
    }

    /// <summary>
    /// Takes the common walker and adds what only the brute has: three hit points, slow mode and a
    /// body that breaks into sprites.
    /// </summary>
    private static Target Brute(World world, HuntArt art, AudioClip hit, AudioClip splat)
    {
        var brute = Walker<TargetToonPack>(world, art, "Brute", "brute_walk_", 0.8f, new Vector3(4f, 6.6f, 6f), 7f, 21, b =>
        {
            b.hitPoints = 3;
            b.scoreValue = 25;
            b.hitSound = hit;
            b.splatSound = splat;
            b.deathSound = art.Sound(SoundNames.Lose);
            // Undoes the fast mode Walker has just set, to go with the low speed of 0.8.
            b.isFastMode = false;
        });
        // The arm and leg are listed twice because each entry makes one piece, six in all.
        string[] parts = ["brute_piece_head", "brute_piece_torso", "brute_piece_arm", "brute_piece_arm", "brute_piece_leg", "brute_piece_leg"];
        // The parts of a brute that breaks apart are made again from the dead ones; enough for every brute on screen.
        var piece = world.CreateTemplate("Piece");
        piece.RecyclesCopies = true;
        piece.AddComponent<SpriteRenderer>();
        piece.AddComponent<Rigidbody>(b => b.Constraints = BodyConstraints.FreezePositionZ);
        // Multiplied before dividing, this gives 6 * TargetLimit / 2, or three pieces per unit of
        // the limit: full sets for half that many brutes at once.
        world.MakeCopiesAhead(piece, parts.Length * TargetLimit / 2);
        // The walker controller's "Dead" clip calls BreakIntoPieces by name at 0.1 seconds, so
        // this sits on the same object as the Animator.
        brute.GameObject.AddComponent<BreakApart>(b =>
        {
            b.pieces = Array.ConvertAll(parts, art.Sprite);
            b.pieceTemplate = piece;
            b.body = brute.body!.GetComponent<SpriteRenderer>();
            // Same number as the sorting order passed to Walker above, so the pieces keep the
            // body's place in the drawing order; change both together.
            b.sortingOrder = 21;
        });
        return brute;
    }

    /// <summary>
    /// Shared recipe for the giraffe and the zebra, whose class must derive from the giraffe's.
    /// Being kinematic they are not pushed by forces, and they have no solid feet.
    /// </summary>
    private static T Innocent<T>(World world, HuntArt art, string name, string frames, float speed, Vector3 size, float fps, int order, AudioClip hit, AudioClip splat)
        where T : TargetInnocentGiraffe, new()
    {
        var obj = world.CreateTemplate(name);
        obj.RecyclesCopies = true;
        obj.AddComponent<Rigidbody>(b =>
        {
            b.UseGravity = false;
            b.IsKinematic = true;
        });
        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            // Rests the box on the origin, with no gap for feet: the giraffe, 12 high, is covered
            // from 0 to 12.
            c.Center = new Vector3(0f, size.Y * 0.5f, 0f);
            c.Size = size;
        });
        var body = Body(world, art, obj, frames, fps, order, pingPong: false);
        var frameView = body.GetComponent<TargetFrames>()!;
        // Must match the "Idle" name in InnocentController, so that the legs hold frame 0 while
        // the animal grazes instead of walking on the spot.
        frameView.StandWhile = "Idle";
        frameView.StandFrame = 0;
        var smoke = Burst(world, art, obj, "Evaporate", "particle_round", 18, 1f, 3f, 1.2f, new Vector3(0f, size.Y * 0.5f, 0f), Color.White);
        var splash = Burst(world, art, obj, "Splash", "splash", 8, 0.7f, 5f, 0.9f);
        obj.AddComponent<Animator>(a => a.Controller = InnocentController());
        obj.AddComponent<PlayAnimation>();
        return obj.AddComponent<T>(t =>
        {
            t.speed = speed;
            t.isFastMode = true;
            t.isFlyingObject = false;
            t.targetYMin = GroundLine;
            t.targetYMax = GroundLine;
            t.targetZPos = 1f;
            t.body = body;
            t.deathParticles = splash;
            t.evaprateEffect = smoke.GameObject;
            t.hitSound = hit;
            t.splatSound = splat;
        });
    }

    /// <summary>
    /// Makes the visible child, kept apart from the physics object so that it can be animated by
    /// itself.
    /// </summary>
    private static GameObject Body(World world, HuntArt art, GameObject target, string frames, float fps, int order, bool pingPong)
    {
        var sprites = art.Frames(frames);
        // The name "Body" is what the innocents' "Death" clip looks up to tip the animal over by
        // 75 degrees; renaming it would break the fall. At least one frame must exist, since the
        // first is used as the starting sprite.
        var body = Sprite(world, "Body", sprites[0], Vector3.Zero, order, target.Transform);
        body.AddComponent<TargetFrames>(f =>
        {
            f.Frames = sprites;
            f.FramesPerSecond = fps;
            f.PingPong = pingPong;
        });
        body.AddComponent<TargetVisibilityChecker>();
        // Part of the template, so a recycled target does not add it again at its first hit.
        body.AddComponent<HitFlash>();
        return body;
    }

    /// <summary>
    /// Makes a one-shot particle child: the emission rate is zero, so everything comes from a
    /// single burst at time zero. Lifetime, speed and size are upper limits, with lower ones
    /// derived from them: the feathers' 1.1 and 18 give lives of 0.66 to 1.1 seconds and speeds of
    /// 7.2 to 18.
    /// </summary>
    private static ParticleSystem Burst(World world, HuntArt art, GameObject target, string name, string sprite, int count, float lifetime, float speed,
        float size, Vector3 offset = default, Color? tint = null)
    {
        var obj = world.CreateObject(name, target.Transform);
        obj.Transform.LocalPosition = offset;
        var particles = obj.AddComponent<ParticleSystem>(p =>
        {
            // Falls back to the first of a numbered set when no sprite has the plain name, so
            // "splash" may resolve to "splash0".
            p.ParticleSprite = art.Has(sprite) ? art.Sprite(sprite) : art.Sprite(sprite + "0");
            p.Looping = false;
            p.Duration = lifetime;
            p.EmissionRate = 0f;
            p.Bursts = [new ParticleBurst(0f, count)];
            p.StartLifetime = new FloatRange(lifetime * 0.6f, lifetime);
            p.StartSpeed = new FloatRange(speed * 0.4f, speed);
            p.StartSize = new FloatRange(size * 0.6f, size);
            p.ConeAngle = 360f;
            p.GravityModifier = 0.25f;
            p.StartColor = tint ?? Color.White;
            p.ColorOverLifetime = true;
            // Same colour with zero alpha, so particles fade out without changing hue.
            p.EndColor = (tint ?? Color.White).WithAlpha(0f);
            p.SortingOrder = 30;
        });
        // Left inactive so that a fresh target does not burst on appearing; the target holds a
        // reference to start it at the right moment.
        obj.SetActive(false);
        return particles;
    }

    /// <summary>A quick warm flash of sparks, started with the burst it rides on.</summary>
    private static void Sparks(World world, HuntArt art, GameObject burst)
    {
        // Needs no switching of its own: as a child of the burst it is inactive until the burst's
        // object is activated. Its longest life, 0.38 seconds, is shorter than the splash's
        // shortest, 0.7 * 0.6 = 0.42, so the sparks are gone first.
        var obj = world.CreateObject("Sparks", burst.Transform);
        obj.AddComponent<ParticleSystem>(p =>
        {
            p.ParticleSprite = art.Sprite("spark");
            p.Looping = false;
            p.Duration = 0.4f;
            p.EmissionRate = 0f;
            p.Bursts = [new ParticleBurst(0f, 10)];
            p.StartLifetime = new FloatRange(0.2f, 0.38f);
            p.StartSpeed = new FloatRange(6f, 15f);
            p.StartSize = new FloatRange(1.6f, 2.8f);
            p.ConeAngle = 360f;
            p.StartColor = new Color(1f, 0.9f, 0.45f);
            p.ColorOverLifetime = true;
            p.EndColor = new Color(1f, 0.45f, 0.15f, 0f);
            p.SortingOrder = 31;
        });
    }

    /// <summary>Walk, the leap at the archer, and the fall apart.</summary>
    public static AnimatorController WalkerController() => new AnimatorControllerBuilder("Walker")
        .Bool("isAttacking")
        .Float("Speed")
        .Trigger("Jump")
        .Trigger("Dead")
        .State("Walk", 1f, loop: true)
        .State("Attack", 0.6f)
        .State("Jump", 0.6f)
        .State("Dead", new AnimationClip("Dead", 0.5f).AddEvent(0.1f, nameof(BreakApart.BreakIntoPieces)))
        .DefaultState("Walk")
        .TransitionFromAny("Jump", t => t.WhenTriggered("Jump"))
        .TransitionFromAny("Dead", t => t.WhenTriggered("Dead"))
        .Build();

    /// <summary>Walking, grazing, and the fall over when shot.</summary>
    public static AnimatorController InnocentController() => new AnimatorControllerBuilder("Innocent")
        .Bool("Walk")
        .Bool("Idle")
        .Bool("Death")
        .State("Walk", 1f, loop: true)
        .State("Idle", 1f, loop: true)
        .State("Death", new AnimationClip("Death", 0.45f).AnimateTransform("Body", TransformChannel.EulerZ, ChannelCurve.Smooth((0f, 0f), (0.45f, -75f))))
        .DefaultState("Walk")
        .TransitionFromAny("Death", t => t.WhenTrue("Death"))
        .Transition("Walk", "Idle", t => t.WhenTrue("Idle"))
        .Transition("Idle", "Walk", t => t.WhenFalse("Idle"))
        .Build();
}
