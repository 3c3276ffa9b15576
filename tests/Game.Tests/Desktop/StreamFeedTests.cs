using System.Runtime.InteropServices;
using Skyfowl.Engine;
using Skyfowl.Engine.Raylib;

namespace Skyfowl.Game.Tests.Desktop;

public sealed class StreamFeedTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("skyfowl-feed-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // A clip of frames 1..5; stereo frames are (n, -n). Each case is read from memory and from a file.
    [Theory]
    [InlineData(1, false, 0, 3, "1 2 3", 3, 3)]
    [InlineData(1, false, 3, 4, "4 5 0 0", 5, 2)]
    [InlineData(1, false, 5, 2, "0 0", 5, 0)]
    [InlineData(1, true, 3, 6, "4 5 1 2 3 4", 4, 6)]
    [InlineData(1, true, 5, 2, "1 2", 2, 2)]
    [InlineData(1, true, 2, 13, "3 4 5 1 2 3 4 5 1 2 3 4 5", 5, 13)]
    [InlineData(2, false, 4, 2, "5 -5 0 0", 5, 1)]
    [InlineData(2, true, 4, 3, "5 -5 1 -1 2 -2", 2, 3)]
    public void The_next_stretch_follows_the_clip_wraps_a_loop_and_is_silent_past_the_end(int channels, bool loop, int from, int frames, string expected, int expectedFrame, int expectedWritten)
    {
        var samples = Enumerable.Range(1, 5).SelectMany(n => channels == 1 ? new[] { (short)n } : new[] { (short)n, (short)-n }).ToArray();
        foreach (var clip in new[] { new AudioClip("held", samples, 100, channels), FileClip(samples, channels) })
        {
            using var reader = clip.OpenReader();
            var into = Enumerable.Repeat((short)99, frames * channels).ToArray();
            int frame = from;

            int written = StreamFeed.Next(reader, loop, ref frame, into);

            Assert.Equal(expected, string.Join(" ", into));
            Assert.Equal((expectedFrame, expectedWritten), (frame, written));
        }
    }

    [Fact]
    public void A_looping_track_read_from_its_file_a_stretch_at_a_time_is_the_held_track_round_the_loop_point_again_and_again()
    {
        var samples = Enumerable.Range(0, 10_007).Select(i => (short)(i * 7919)).ToArray();
        using var held = new AudioClip("held", samples, 44100).OpenReader();
        using var filed = FileClip(samples, 1).OpenReader();
        var fromMemory = new short[4096];
        var fromFile = new short[4096];
        int heldFrame = 0, fileFrame = 0;
        // Past the end five times: the stretch size does not divide the clip, so the loop point falls in a different place each time.
        for (int stretch = 0; stretch < 13; stretch++)
        {
            StreamFeed.Next(held, loop: true, ref heldFrame, fromMemory);
            StreamFeed.Next(filed, loop: true, ref fileFrame, fromFile);

            Assert.Equal(fromMemory, fromFile);
            Assert.Equal(samples[(stretch * 4096) % samples.Length], fromFile[0]);
        }

        Assert.Equal(heldFrame, fileFrame);
    }

    public enum Fault
    {
        GoneBeforePlay,
        CutShortWhilePlaying,
        GoneWhilePlaying,
    }

    // Each case plays the track three times, four stretches of 400 frames each; the fault comes in the first play.
    [Theory]
    [InlineData(Fault.GoneBeforePlay, 0)]
    [InlineData(Fault.CutShortWhilePlaying, 400)]
    [InlineData(Fault.GoneWhilePlaying, 1600)]
    public void A_track_file_that_fails_turns_the_track_silent_with_one_log_line_however_often_it_is_played(Fault fault, int heard)
    {
        var samples = Enumerable.Range(1, 1000).Select(i => (short)i).ToArray();
        var clip = FileClip(samples, 1);
        string path = clip.File!.Path;
        using var log = Log.Capture();
        var into = new short[400];
        var played = new List<short>();

        for (int play = 0; play < 3; play++)
        {
            if (fault == Fault.GoneBeforePlay && play == 0) File.Delete(path);
            using var reader = clip.OpenReader();
            int frame = 0;
            for (int stretch = 0; stretch < 4; stretch++)
            {
                if (play == 0 && stretch == 1)
                {
                    if (fault == Fault.CutShortWhilePlaying) File.WriteAllBytes(path, File.ReadAllBytes(path)[..(20 + 300 * 2)]);
                    // Deleted while open it still reads, as the handle keeps it; the next play cannot open it.
                    if (fault == Fault.GoneWhilePlaying) File.Delete(path);
                }

                StreamFeed.Next(reader, loop: true, ref frame, into);
                played.AddRange(into);
            }
        }

        // Silence from the fault on, never stale or shifted samples.
        Assert.Equal(Enumerable.Range(0, 4800).Select(i => i < heard ? (short)(i % 1000 + 1) : (short)0), played);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Audio: cannot read the samples of " + path, StringComparison.Ordinal));
    }

    /// <summary>The samples in a file after a header of 20 bytes, as a clip that plays from it.</summary>
    private AudioClip FileClip(short[] samples, int channels)
    {
        string path = Path.Combine(folder, $"clip{Guid.NewGuid():N}.bin");
        File.WriteAllBytes(path, [.. new byte[20], .. MemoryMarshal.AsBytes(samples.AsSpan()).ToArray()]);
        return new AudioClip("filed", new SampleFile(path, 20, samples.Length), 100, channels);
    }
}
