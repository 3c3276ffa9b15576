/*
 * Checks the world's clock: scaled game time against real time, the cap on a long frame, refused
 * time scales, and destruction after a delay in game time. Host steps last 1/30 s, while
 * World.Step takes a length in seconds.
 */
namespace Skyfowl.Engine.Tests;

public class ClockTests
{
    [Fact]
    public void Game_time_scales_real_time_does_not_and_a_stall_is_capped_for_game_time_only()
    {
        using var host = new HeadlessHost();
        var time = host.World.Time;

        host.Step(30);
        time.TimeScale = 0.5f;
        host.Step(30);
        // One single frame of two seconds. Game time takes MaximumDeltaTime and then halves it, on
        // top of 1 s at full and 0.5 s at half scale; real time counts it whole: 1 + 1 + 2 = 4.
        host.World.Step(2.0);

        Assert.Equal(61, time.FrameCount);
        Assert.Equal(1.5f + time.MaximumDeltaTime * 0.5f, time.Time, 4);
        Assert.Equal(4f, time.RealtimeSinceStartup, 4);
        Assert.Equal(time.MaximumDeltaTime * 0.5f, time.DeltaTime, 5);
        Assert.Equal(2f, time.UnscaledDeltaTime, 5);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_scale_that_is_negative_or_not_finite_is_refused(float scale)
    {
        using var host = new HeadlessHost();

        Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Time.TimeScale = scale);
        // A refused value must leave the old scale in place.
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    [Fact]
    public void Delayed_destruction_counts_game_time()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Arrow");
        host.World.Destroy(obj, 1f);

        host.Step(29);
        bool aliveBefore = obj.IsAlive();
        host.Step();

        Assert.True(aliveBefore);
        Assert.False(obj.IsAlive());
    }
}
