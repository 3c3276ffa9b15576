/*
 * Checks the camera's move between menu and play framing, and the full-screen flash, by stepping a
 * TargetScene frame by frame. The camera tests get a transition and a list of its completion
 * events from Framing, start a move and compare position, size and completions at chosen frames.
 * The flash tests call PerformTransition and sample the ScreenFlash on the same object. Frames
 * last 1/30 s, so 15 of them make the half second of a camera move.
 */
using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Targets;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Field;

[Collection("Game statics")]
public sealed class CameraAndFlashTests
{
    /// <summary>
    /// Not applied to the camera here: it has to match where TargetScene puts it, since the tests
    /// expect it as the recorded start.
    /// </summary>
    private static readonly Vector3 MenuPosition = new(0f, 0f, -20f);
    private static readonly Vector3 PlayPosition = new(2f, 1f, -20f);

    [Fact]
    public void Starting_play_moves_in_half_a_second_announces_it_refits_targets_and_zooms_on_for_another_half()
    {
        using var scene = new TargetScene();
        var (transition, completions) = Framing(scene);
        scene.Spawn();
        scene.Host.Step();

        transition.StartPlaying();
        // The move completes at about frame 15, so 14 frames fall just short of it and the two
        // after them carry it just past.
        scene.Host.Step(14);
        int earlyCompletions = completions.Count;
        scene.Host.Step(2);
        var landed = (scene.Camera.Transform.Position, scene.Camera.OrthographicSize);
        // Read in mid zoom, before later frames widen the field: size 5.01 gives 2 + 7.014 = 9.014
        // and size 5.99 gives 2 + 8.386 = 10.386, hence the range asserted below.
        float fieldRight = Target.bottomRightPos.X;
        scene.Host.Step(15);

        Assert.Equal(0, earlyCompletions);
        Assert.Equal([transition], completions);
        Assert.Equal(PlayPosition, landed.Position);
        Assert.InRange(landed.OrthographicSize, 5.01f, 5.99f);
        // The targets' right edge follows the moved camera: 2 + size x 1.4 for the 14:10 screen.
        Assert.InRange(fieldRight, 9.01f, 10.4f);
        Assert.Equal(6f, scene.Camera.OrthographicSize);
        Assert.Equal((5f, MenuPosition), (transition.initialSize, transition.initialPosition));
    }

    [Fact]
    public void Going_back_during_the_move_drops_its_completion_and_returns_with_its_own()
    {
        using var scene = new TargetScene();
        var (transition, completions) = Framing(scene);
        scene.Host.Step();

        transition.StartPlaying();
        scene.Host.Step(6);
        transition.GoBackToMainMenu();
        // Six frames out and 14 back make 20, past the point where the dropped move would have
        // completed but still short of the return's own 15.
        scene.Host.Step(14);
        int earlyCompletions = completions.Count;
        scene.Host.Step(16);

        Assert.Equal(0, earlyCompletions);
        Assert.Equal([transition], completions);
        Assert.Equal((MenuPosition, 5f), (scene.Camera.Transform.Position, scene.Camera.OrthographicSize));
    }

    [Fact]
    public void A_flash_plays_its_sound_covers_the_screen_at_half_time_and_clears_by_the_end()
    {
        using var scene = new TargetScene();
        scene.World.CreateObject("SoundFxManager").AddComponent<SoundFxManager>();
        // Two seconds long, so it is still playing after the 38 frames (1.27 s) stepped below.
        var sound = AudioClip.Silent("flash", 2f);
        var red = new Color(1f, 0f, 0f);
        var flashObject = scene.World.CreateObject("LevelTransition");
        var transition = flashObject.AddComponent<FlashTransition>(f =>
        {
            f.duration = 1.2f;
            f.color = red;
            f.transitionSound = sound;
        });
        // The test adds just FlashTransition, so the ScreenFlash must come along with it.
        var screen = flashObject.GetComponent<ScreenFlash>()!;
        scene.Host.Step();

        transition.PerformTransition();
        var alphas = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            scene.Host.Step(9);
            alphas.Add(screen.CurrentColor.A);
        }

        // Four times nine frames end right on 1.2 s; two more carry the flash clearly past its end
        // before IsFlashing is read.
        scene.Host.Step(2);

        Assert.True(SoundFxManager.GetInstance()!.IsPlaying(sound));
        // At 0.3 s rising, 0.6 s full, 0.9 s falling, 1.2 s gone.
        Assert.InRange(alphas[0], 0.4f, 0.6f);
        Assert.InRange(alphas[1], 0.95f, 1f);
        Assert.InRange(alphas[2], 0.4f, 0.6f);
        Assert.Equal(0f, alphas[3], 3);
        Assert.Equal((red.R, red.G, red.B), (screen.CurrentColor.R, screen.CurrentColor.G, screen.CurrentColor.B));
        Assert.False(screen.IsFlashing);
    }

    [Fact]
    public void A_flash_without_a_sound_manager_still_flashes()
    {
        using var scene = new TargetScene();
        // The duration stays at its default, which has to outlast the 15 frames (0.5 s) stepped
        // below for IsFlashing to hold.
        var transition = scene.World.CreateObject("BloodTransition").AddComponent<FlashTransition>(f => f.transitionSound = AudioClip.Silent("splat", 1f));
        scene.Host.Step();

        transition.PerformTransition();
        scene.Host.Step(15);

        Assert.True(transition.GameObject.GetComponent<ScreenFlash>()!.IsFlashing);
        Assert.Empty(scene.Host.LogCapture.Errors);
    }

    /// <summary>Puts a transition on the scene's camera (menu framing size 5 at the origin) with a play framing.</summary>
    private static (CameraTransition Transition, List<object> Completions) Framing(TargetScene scene)
    {
        var completions = new List<object>();
        // The event passes on the transition that finished, so the list shows both how many
        // completions came and whose they were.
        SkyfowlGameEventManager.CameraTransitionCompletedHandler += completions.Add;
        var transition = scene.Camera.GameObject.AddComponent<CameraTransition>(c =>
        {
            c.targetPosition = PlayPosition;
            c.targetSize = 6f;
        });
        return (transition, completions);
    }
}
