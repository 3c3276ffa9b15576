using Skyfowl.Engine.Raylib;

namespace Skyfowl.Game.Tests.Desktop;

public class StreamFeedTests
{
    // A clip of frames 1..5; stereo frames are (n, -n).
    [Theory]
    [InlineData(1, false, 0, 3, "1 2 3", 3, 3)]
    [InlineData(1, false, 3, 4, "4 5 0 0", 5, 2)]
    [InlineData(1, false, 5, 2, "0 0", 5, 0)]
    [InlineData(1, true, 3, 6, "4 5 1 2 3 4", 4, 6)]
    [InlineData(1, true, 5, 2, "1 2", 2, 2)]
    [InlineData(2, false, 4, 2, "5 -5 0 0", 5, 1)]
    [InlineData(2, true, 4, 3, "5 -5 1 -1 2 -2", 2, 3)]
    public void The_next_stretch_follows_the_clip_wraps_a_loop_and_is_silent_past_the_end(int channels, bool loop, int from, int frames, string expected, int expectedFrame, int expectedWritten)
    {
        var samples = Enumerable.Range(1, 5).SelectMany(n => channels == 1 ? new[] { (short)n } : new[] { (short)n, (short)-n }).ToArray();
        var into = Enumerable.Repeat((short)99, frames * channels).ToArray();
        int frame = from;

        int written = StreamFeed.Next(samples, channels, loop, ref frame, into);

        Assert.Equal(expected, string.Join(" ", into));
        Assert.Equal((expectedFrame, expectedWritten), (frame, written));
    }
}
