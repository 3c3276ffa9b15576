/*
 * Checks the field's decorations: colour cycling, back-and-forth movement and the walk and death
 * flags. Each test builds one object in its own headless world, steps frames and reads the
 * component's state or what it wrote to its neighbours on the object. The class is not in the
 * "Game statics" collection, so a test that touches class-wide game state does not belong here
 * without it.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Field;

public sealed class DecorationTests
{
    private static readonly Color[] ThreeColours = [new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f)];

    [Theory]
    [InlineData(false, new[] { 0, 1, 2 })]
    [InlineData(true, new[] { 0, 1, 2, 0, 1 })]
    public void A_colour_cycle_stops_on_the_last_colour_unless_it_loops(bool isLooping, int[] visited)
    {
        using var host = new HeadlessHost();
        var lamp = host.World.CreateObject("Lamp");
        var light = lamp.AddComponent<Light>();
        var animator = lamp.AddComponent<LightColorAnimator>(a =>
        {
            a.colorList = ThreeColours;
            a.isLooping = isLooping;
            // 30 times a frame of 1/30 s gives the blend factor of 1 that the light assertion
            // relies on.
            a.changeSpeed = 30f;
        });

        var seen = new List<int>();
        for (int frame = 0; frame < 140; frame++)
        {
            host.Step();
            // Records changes only, so a held colour counts once. Four changes within 140 frames
            // fit a hold of about 30 frames; another hold time would need another frame count.
            if (seen.Count == 0 || seen[^1] != animator.colorIndex) seen.Add(animator.colorIndex);
        }

        Assert.Equal(visited, seen);
        // A blend factor of 1 per frame lands the light on the colour it eases towards.
        Assert.Equal(ThreeColours[animator.colorIndex], light.Color);
        Assert.Equal(light.Color, animator.currentColor);
    }

    [Fact]
    public void A_paused_cycle_shows_its_colour_exactly_and_jumps_wrap_around_the_list()
    {
        using var host = new HeadlessHost();
        var sign = host.World.CreateObject("Sign");
        var text = sign.AddComponent<TextMesh>();
        var sprite = sign.AddComponent<SpriteRenderer>();
        var animator = sign.AddComponent<LightColorAnimator>(a =>
        {
            a.colorList = ThreeColours;
            a.isPaused = true;
            a.colorIndex = 1;
        });
        // Longer than a running cycle holds a colour, so an unchanged index shows the pause at
        // work.
        host.Step(40);
        var paused = (animator.colorIndex, text.Color, sprite.Color);

        // Wraps by the list length: 5 mod 3 is 2. No frame follows, so the colour must be set
        // within the call.
        animator.SetCurrentColorIndex(5);

        Assert.Equal((1, ThreeColours[1], ThreeColours[1]), paused);
        Assert.Equal((2, ThreeColours[2]), (animator.colorIndex, animator.currentColor));
    }

    [Fact]
    public void A_sweep_of_ten_steps_starts_half_way_then_swings_over_its_whole_length()
    {
        using var host = new HeadlessHost();
        var steps = host.World.CreateObject("Deer").AddComponent<MoveSomeSteps>(m => m.speed = new Vector3(0.1f, 0f, 0f));

        var turns = new List<float>();
        float last = 0f, direction = 1f;
        // In steps of 0.1: five out to 0.5, ten back to -0.5, then ten forward to 0.5 again.
        while (turns.Count < 3)
        {
            host.Step();
            float x = steps.Transform.LocalPosition.X;
            // A reversal shows one frame late, so the extreme is the previous position. A frame
            // without movement has sign 0 and is not taken for a turn.
            if (MathF.Sign(x - last) == -direction)
            {
                turns.Add(MathF.Round(last, 3));
                direction = -direction;
            }

            last = x;
        }

        Assert.Equal([0.5f, -0.5f, 0.5f], turns);
    }

    [Fact]
    public void A_walking_decoration_walks_from_its_first_frame_and_dies_on_the_hit_message()
    {
        using var host = new HeadlessHost();
        var crane = host.World.CreateObject("Crane");
        var animator = crane.AddComponent<Animator>(a => a.Controller = new AnimatorControllerBuilder("Crane")
            .Bool("Walk").Bool("Death").Bool("Idle", true).State("Walking", 1f, loop: true).Build());
        var steps = crane.AddComponent<MoveSomeSteps>(m => m.speed = new Vector3(0.1f, 0f, 0f));
        crane.AddComponent<PlayAnimation>();
        host.Step();
        // Saved before the hit, which clears Walk.
        bool walking = animator.GetBool("Walk");

        crane.SendMessage("HandleHit");

        Assert.True(walking);
        Assert.Equal((false, true, false, false), (animator.GetBool("Walk"), animator.GetBool("Death"), animator.GetBool("Idle"), steps.Enabled));
    }
}
