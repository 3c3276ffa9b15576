/*
 * Drives the archer through its bow cycle: start of play, draw signal, armed, shot, release and
 * draw again. Most tests give the draw signal by hand through the scene helper, and two run a real
 * animator whose clip events send it. Arming takes two flags: canShootAnotherArrow changes inside
 * the signal, while isPullingBowAnimationDone follows after that frame's updates, so a frame must
 * pass before a press can shoot. Presses land on the camera's plane, ten units in front of an
 * archer at z 0, and that depth counts toward the archer's ten-unit dead zone.
 */
using System.Numerics;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Bow;

[Collection("Game statics")]
public sealed class ArcherTests
{
    /// <summary>
    /// The factor is a third of the distance but not below 1: 2 units give 1, 6 give 2 and 30 give
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(6f, 2f)]
    [InlineData(30f, 10f)]
    public void A_press_launches_along_the_pointer_faster_beyond_three_units(float distance, float factor)
    {
        using var scene = new BowScene();
        scene.StartArmed();
        var direction = new Vector3(0.6f, 0.8f, 0f);
        // The arrow's position must be read after arming, because starting play moves the archer,
        // and the arrow with it, to the left edge.
        scene.PressAt(scene.ArrowObject.Transform.Position + direction * distance);
        scene.Host.Step();

        var shots = scene.ShotArrows();
        Assert.Single(shots);
        var velocity = shots[0].GetComponent<Rigidbody>()!.Velocity;
        // The direction has length 1, so at 6 units X is 0.6 * 2 * (arrowSpeed + 1). The ten units
        // of depth play no part in this distance.
        var expected = direction * factor * (scene.Archer.arrowSpeed + 1f);
        Assert.Equal(expected.X, velocity.X, 2);
        Assert.Equal(expected.Y, velocity.Y, 2);
        Assert.True(shots[0].isReleasedFromBow);
        Assert.False(scene.Archer.canShootAnotherArrow);
        Assert.False(scene.Archer.isPullingBowAnimationDone);
        // The object on the bow is only hidden; what flies is a separate arrow.
        Assert.False(scene.ArrowObject.ActiveSelf);
    }

    public enum Blocker { NotDrawn, DrawnThisFrame, Menu, TimeStopped, HudPaused }

    /// <summary>
    /// The flag tells how far the press gets. With time stopped or the HUD paused it is dropped
    /// before the log line, while in the other cases it is logged and then refused.
    /// </summary>
    [Theory]
    [InlineData(Blocker.NotDrawn, true)]
    [InlineData(Blocker.DrawnThisFrame, true)]
    [InlineData(Blocker.Menu, true)]
    [InlineData(Blocker.TimeStopped, false)]
    [InlineData(Blocker.HudPaused, false)]
    public void A_press_is_ignored_until_the_bow_is_drawn_during_running_play(Blocker blocker, bool logsThePress)
    {
        using var scene = new BowScene();
        scene.Archer.StartPlaying();
        // The last three cases are armed first, so that the blocker alone can be what stops the
        // shot.
        if (blocker != Blocker.NotDrawn && blocker != Blocker.DrawnThisFrame)
        {
            scene.Archer.SignalPullingBowAnimationDone();
            scene.Host.Step();
        }

        // The signal comes just before the press, with no frame between them, so the archer has
        // not yet been promoted to armed when it sees the press.
        if (blocker == Blocker.DrawnThisFrame) scene.Archer.SignalPullingBowAnimationDone();
        if (blocker == Blocker.Menu) GameController.CurrentState = GameController.GameState.Menu;
        if (blocker == Blocker.TimeStopped) scene.World.Time.TimeScale = 0f;
        if (blocker == Blocker.HudPaused) GUIManager.isPaused = true;

        scene.PressAt(new Vector3(15f, 10f, 0f));
        scene.Host.Step();

        Assert.Empty(scene.ShotArrows());
        Assert.Equal(logsThePress, scene.Host.LogCapture.Messages.Any(m => m.StartsWith("Archer::Update", StringComparison.Ordinal)));
        if (blocker == Blocker.DrawnThisFrame)
        {
            // Promoted after that frame: the next press shoots.
            scene.Host.Release();
            scene.Host.Step();
            scene.PressAt(new Vector3(15f, 10f, 0f));
            scene.Host.Step();
            Assert.Single(scene.ShotArrows());
        }
    }

    [Fact]
    public void A_press_within_ten_units_of_the_archer_keeps_it_armed_for_the_next()
    {
        // On the camera's plane, so the distance is the one seen on screen.
        using var scene = new BowScene(archerZ: -10f);
        scene.StartArmed();
        var archer = scene.Archer.Transform.Position;
        // The offset (6, 6) is about 8.5 units long, inside the dead zone. The press must not use
        // up the draw.
        scene.PressAt(archer + new Vector3(6f, 6f, 0f));
        scene.Host.Step();

        Assert.Empty(scene.ShotArrows());
        Assert.True(scene.Archer.canShootAnotherArrow);
        Assert.True(scene.Archer.isPullingBowAnimationDone);

        scene.Host.Release();
        // The offset (12, 6) is about 13.4 units long, so the same draw now shoots without a new
        // signal.
        scene.PressAt(archer + new Vector3(12f, 6f, 0f));
        scene.Host.Step();
        Assert.Single(scene.ShotArrows());
    }

    /// <summary>
    /// Angles here run from 180 for straight right to 270 for straight up, so the window of 150 to
    /// 250 admits the first row and the last. The last row puts the archer on the camera's plane,
    /// where no depth is added to its short distance.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, 0f, 270f)]   // straight right: 180 lies in the window
    [InlineData(-20f, 10f, 0f, 0f)]   // behind the archer: outside the window
    [InlineData(0f, 15f, 0f, 0f)]     // straight up: 270 lies outside the window
    [InlineData(6f, 0f, -10f, 0f)]    // inside the window but within 10 units
    public void The_spine_follows_the_pointer_only_inside_the_window_and_beyond_ten_units(float dx, float dy, float archerZ, float spineZ)
    {
        using var scene = new BowScene(archerZ);
        scene.Archer.minAngle = 150f;
        scene.Archer.maxAngle = 250f;
        scene.Archer.StartPlaying();
        var from = scene.ArrowObject.Transform.Position;
        var screen = scene.ScreenOf(from + new Vector3(dx, dy, 0f));
        // The pointer only moves and no draw signal was given: aiming needs neither a press nor an
        // armed bow.
        scene.Host.MovePointer(screen.X, screen.Y);
        scene.Host.Step();

        Assert.Equal(spineZ, scene.Spine.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void The_archer_stands_one_unit_in_from_the_left_edge_and_follows_a_zoom()
    {
        using var scene = new BowScene();
        scene.Archer.StartPlaying();
        // The view is 56 units wide, so its left edge is at -28 and one unit in is -27.
        Assert.Equal(-27f, scene.Archer.Transform.Position.X, 3);
        Assert.Equal(-5f, scene.Archer.Transform.Position.Y, 3);

        // Nothing changed: no new layout.
        scene.Archer.Transform.Position = new Vector3(0f, -5f, 0f);
        scene.Host.Step();
        Assert.Equal(0f, scene.Archer.Transform.Position.X);

        scene.Camera.OrthographicSize = 10f;
        scene.Host.Step();
        // Half the orthographic size halves the width to 28, which puts the edge at -14 and the
        // archer at -13.
        Assert.Equal(-13f, scene.Archer.Transform.Position.X, 3);
        Assert.Equal(10f, scene.Archer.lastOrtographicCameraSize);
    }

    [Fact]
    public void An_attack_counts_once_per_live_target_and_only_during_play()
    {
        using var scene = new BowScene();
        int attacks = 0;
        object? sender = null;
        // The handler is kept in a variable so that the very same delegate can be taken off the
        // static event, which outlives this scene.
        SkyfowlGameEventManager.SkyfowlGameEvent onAttack = s =>
        {
            attacks++;
            sender = s;
        };
        SkyfowlGameEventManager.TargetAttackingHandler += onAttack;
        var walker = scene.World.CreateObject("Walker").AddComponent<StillTarget>();
        var dead = scene.World.CreateObject("Dead").AddComponent<StillTarget>(t => t.hitPoints = 0);
        var early = scene.World.CreateObject("Early").AddComponent<StillTarget>();
        scene.Host.Step();

        scene.Archer.HandleHit(walker, walker.Transform);
        // The second touch by the same walker is logged again but makes no second attack, because
        // hasHitArcher is already set.
        scene.Archer.HandleHit(walker, walker.Transform);
        scene.Archer.HandleHit(dead, dead.Transform);
        // A hit without a target must pass without an attack or an exception.
        scene.Archer.HandleHit(null, scene.Archer.Transform);
        GameController.CurrentState = GameController.GameState.Menu;
        scene.Archer.HandleHit(early, early.Transform);
        SkyfowlGameEventManager.TargetAttackingHandler -= onAttack;

        Assert.Equal(1, attacks);
        Assert.Same(walker, sender);
        Assert.Equal(1, walker.attacks);
        Assert.True(walker.hasHitArcher);
        Assert.Equal(0, dead.attacks);
        Assert.False(early.hasHitArcher);
        Assert.Equal(2, scene.Host.LogCapture.Messages.Count(m => m == "Archer hit by Walker"));
        Assert.True(scene.Host.LogCapture.Contains("Archer hit by Dead"));
    }

    [Fact]
    public void The_bow_cycle_writes_its_log_lines()
    {
        using var scene = new BowScene();
        scene.StartArmed();
        scene.PressAt(new Vector3(15f, 10f, 0f));
        scene.Host.Step();
        scene.Archer.SignalReleasingBowAnimationDone();
        GameController.CurrentState = GameController.GameState.Menu;
        scene.Archer.StopPlaying();

        var log = scene.Host.LogCapture;
        Assert.True(log.Contains("Archer::StartPlaying isPullingBowAnimationDone=False"));
        // The signal logs False even as it arms the bow, because the flag is promoted only later.
        Assert.True(log.Contains("Archer::SignalPullingBowAnimationDone isPullingBowAnimationDone=False GameController.CurrentState=Playing"));
        Assert.True(log.Contains("Archer::SignalReleasingBowAnimationDone isPullingBowAnimationDone=False"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void With_an_animator_the_first_draw_signal_is_ignored_and_the_cycle_rearms_after_a_shot()
    {
        using var scene = new BowScene(withAnimator: true);
        scene.Archer.StartPlaying();
        Assert.True(scene.Animator!.IsInState("PullBow"));

        // Half-way through the first pass: the first signal, ignored.
        scene.Host.StepSeconds(0.6);
        Assert.Equal(1, scene.Archer.BowPullingCount);
        Assert.False(scene.Archer.canShootAnotherArrow);

        // Half-way through the second pass: armed, pose frozen, arrow shown.
        Assert.True(scene.Host.StepUntil(() => scene.Archer.isPullingBowAnimationDone, 45));
        Assert.Equal(2, scene.Archer.BowPullingCount);
        Assert.False(scene.Animator.Enabled);
        Assert.True(scene.ArrowObject.ActiveSelf);

        scene.PressAt(new Vector3(15f, 10f, 0f));
        scene.Host.Step();
        scene.Host.Release();
        Assert.Single(scene.ShotArrows());
        // The shot must switch the animator back on, or no further clip event could arm the bow
        // again.
        Assert.True(scene.Animator.Enabled);

        // Release, back into the draw, armed again.
        Assert.True(scene.Host.StepUntil(() => scene.Archer.isPullingBowAnimationDone, 60));
        Assert.True(scene.Host.LogCapture.Contains("Archer::SignalReleasingBowAnimationDone isPullingBowAnimationDone=False"));
        Assert.Equal(3, scene.Archer.BowPullingCount);
        Assert.Empty(scene.Host.LogCapture.Errors);
    }

    [Theory]
    // A draw signal counts only from the draw state past a tenth of its pass; earlier, the draw starts over.
    [InlineData("PullBow", 0.05f, false)]
    [InlineData("PullBow", 0.1f, false)]
    [InlineData("PullBow", 0.12f, true)]
    [InlineData("PullBow", 0.9f, true)]
    [InlineData("Release", 0.5f, false)]
    public void A_draw_signal_that_comes_too_early_restarts_the_draw_instead_of_arming(string state, float normalizedTime, bool arms)
    {
        using var scene = new BowScene(withAnimator: true);
        scene.Archer.StartPlaying();
        // This uses up the ignored first signal, so the one sent below is judged by state and time
        // alone.
        scene.Host.StepSeconds(0.6);
        Assert.Equal(1, scene.Archer.BowPullingCount);

        var animator = scene.Animator!;
        animator.Play(state);
        // Playback time is in seconds, so the fraction is scaled by the length of the state just
        // entered: 0.5 of the half-second release is 0.25. The state must therefore be set first.
        animator.PlaybackTime = normalizedTime * animator.CurrentStateLength;
        scene.Archer.SignalPullingBowAnimationDone();

        // This flag is set within the signal itself, so no frame is stepped before the check.
        Assert.Equal(arms, scene.Archer.canShootAnotherArrow);
        Assert.Equal(!arms, animator.Enabled);
        if (!arms)
        {
            Assert.True(animator.IsInState("PullBow"));
            Assert.Equal(0f, animator.PlaybackTime);
        }
    }

    [Fact]
    public void A_shot_taken_after_a_hit_hid_the_drawn_arrow_still_flies()
    {
        using var scene = new BowScene();
        scene.StartArmed();
        var walker = scene.World.CreateObject("Walker").AddComponent<StillTarget>();
        scene.Host.Step();
        scene.Archer.HandleHit(walker, walker.Transform);
        Assert.False(scene.ArrowObject.ActiveSelf);

        scene.PressAt(new Vector3(15f, 10f, 0f));
        scene.Host.Step();

        var shot = Assert.Single(scene.ShotArrows());
        // The hit left the arrow on the bow inactive, and a clone of an inactive object is
        // inactive too unless it is switched on.
        Assert.True(shot.GameObject.ActiveInHierarchy);
        Assert.NotEqual(Vector3.Zero, shot.GetComponent<Rigidbody>()!.Velocity);
    }
}
