using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Skyfowl.Engine.Raylib;

/// <summary>
/// Plays what the engine's audio players say. Each clip is uploaded once; each player gets its own alias
/// of that buffer, so pooled players share the samples. A long clip (music) is not uploaded: loaded whole
/// the library would hold it converted to the device's format, several times its own size, so its player
/// gets a stream that is fed the clip's samples a stretch at a time, from memory or straight from the clip's
/// file, which stays open while the stream lives. Without a sound device nothing is loaded.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    private readonly Dictionary<AudioClip, Sound> buffers = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioPlayer, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioPlayer> gone = new();
    private readonly Func<bool> openDevice;

    /// <summary>Clips at least this long are streamed.</summary>
    public const float StreamedSeconds = 10f;

    // Per half of a stream's double buffer: about a fifth of a second, so a slow frame does not starve it.
    private const int StreamFrames = 8192;

    private short[] feed = [];

    /// <param name="openDevice">Opens the sound device and tells whether it is ready; tests pass one that fails.</param>
    public RaylibAudio(Func<bool>? openDevice = null) => this.openDevice = openDevice ?? OpenRealDevice;

    public bool Available { get; private set; }

    /// <summary>Frames of clips handed to streams so far (silence past an end or a failure not counted): shows a stream is fed without a device to hear it.</summary>
    public long FramesStreamed { get; private set; }

    public void Open(AudioSystem system)
    {
        try
        {
            Available = openDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Available = false;
        }

        system.ReportDevice(Available, Available ? null : "the audio device could not be opened");
    }

    /// <summary>Brings the device in line with the players after a frame.</summary>
    public void Sync(AudioSystem system)
    {
        if (!Available) return;
        RL.SetMasterVolume(system.MasterVolume);
        var players = system.Players;
        for (int i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (player.IsDestroyed || player.Clip is null) continue;
            if (!voices.TryGetValue(player, out var voice) || voice.Clip != player.Clip)
            {
                if (voice.Clip is not null) Unload(voice);
                if (!voices.ContainsKey(player) && !player.IsPlaying) continue;
                voice = player.Clip.Length >= StreamedSeconds || player.Clip.File is not null
                    ? new Voice(player.Clip, default, -1, false, new Streamed(LoadStream(player.Clip), player.Clip.OpenReader()))
                    : new Voice(player.Clip, RL.LoadSoundAlias(Buffer(player.Clip)), -1, false);
            }

            if (voice.Stream is { } streamed)
            {
                voices[player] = SyncStream(player, voice, streamed);
                continue;
            }

            var sound = voice.Sound;
            RL.SetSoundVolume(sound, player.Mute ? 0f : player.Volume);
            RL.SetSoundPitch(sound, player.Pitch);
            if (player.IsPlaying)
            {
                bool restart = voice.PlaySerial != player.PlaySerial;
                if (restart || (!voice.Paused && !RL.IsSoundPlaying(sound) && player.Loop))
                {
                    RL.PlaySound(sound);
                }
                else if (voice.Paused)
                {
                    RL.ResumeSound(sound);
                }

                voice = voice with { PlaySerial = player.PlaySerial, Paused = false };
            }
            else if (player.IsPaused)
            {
                if (!voice.Paused) RL.PauseSound(sound);
                voice = voice with { Paused = true };
            }
            else if (RL.IsSoundPlaying(sound))
            {
                RL.StopSound(sound);
            }

            voices[player] = voice;
        }

        foreach (var (player, voice) in voices)
        {
            if (player.IsDestroyed) gone.Add(player);
        }

        foreach (var player in gone)
        {
            Unload(voices[player]);
            voices.Remove(player);
        }

        gone.Clear();
    }

    /// <summary>
    /// Without a sound device the sound library and the system's sound layer print dozens of lines of their
    /// own; the game's one log line says it better, so both are kept quiet while the device opens.
    /// </summary>
    private static bool OpenRealDevice()
    {
        SilenceSystemSoundErrors();
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            RL.InitAudioDevice();
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        return RL.IsAudioDeviceReady();
    }

    private static bool systemSoundSilenced;

    /// <summary>Linux's sound layer writes its errors to stderr unless it is given a handler: it gets one that drops them.</summary>
    private static void SilenceSystemSoundErrors()
    {
        if (systemSoundSilenced || !OperatingSystem.IsLinux()) return;
        systemSoundSilenced = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreSystemSoundError);
    }

    // Called with C varargs after these; they are never read.
    [UnmanagedCallersOnly]
    private static void IgnoreSystemSoundError(nint file, int line, nint function, int error, nint format)
    {
    }

    public void Dispose()
    {
        if (!Available) return;
        foreach (var voice in voices.Values) Unload(voice);
        foreach (var sound in buffers.Values) RL.UnloadSound(sound);
        voices.Clear();
        buffers.Clear();
        RL.CloseAudioDevice();
        Available = false;
    }

    private Sound Buffer(AudioClip clip)
    {
        if (buffers.TryGetValue(clip, out var sound)) return sound;
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // Loading copies the samples, so the pin may end here.
            sound = RL.LoadSoundFromWave(wave);
        }

        buffers[clip] = sound;
        return sound;
    }

    /// <summary>The same steps as for a sound, on a stream: a start from the beginning refills it from the clip's first frame.</summary>
    private Voice SyncStream(AudioPlayer player, Voice voice, Streamed streamed)
    {
        var stream = streamed.Stream;
        RL.SetAudioStreamVolume(stream, player.Mute ? 0f : player.Volume);
        RL.SetAudioStreamPitch(stream, player.Pitch);
        if (player.IsPlaying)
        {
            if (voice.PlaySerial != player.PlaySerial || (!voice.Paused && !RL.IsAudioStreamPlaying(stream)))
            {
                RL.StopAudioStream(stream);
                streamed.Frame = 0;
                Feed(player.Loop, streamed);
                RL.PlayAudioStream(stream);
            }
            else if (voice.Paused)
            {
                RL.ResumeAudioStream(stream);
            }

            Feed(player.Loop, streamed);
            return voice with { PlaySerial = player.PlaySerial, Paused = false };
        }

        if (player.IsPaused)
        {
            if (!voice.Paused) RL.PauseAudioStream(stream);
            return voice with { Paused = true };
        }

        if (RL.IsAudioStreamPlaying(stream)) RL.StopAudioStream(stream);
        return voice;
    }

    /// <summary>Tops up each half of the stream the device has played.</summary>
    private void Feed(bool loop, Streamed streamed)
    {
        int length = StreamFrames * streamed.Reader.Channels;
        if (feed.Length < length) feed = new short[length];
        // Two halves at most; a refill the library turned down must not spin.
        for (int half = 0; half < 2 && RL.IsAudioStreamProcessed(streamed.Stream); half++)
        {
            FramesStreamed += StreamFeed.Next(streamed.Reader, loop, ref streamed.Frame, feed.AsSpan(0, length));
            fixed (short* samples = feed)
            {
                RL.UpdateAudioStream(streamed.Stream, samples, StreamFrames);
            }
        }
    }

    private static AudioStream LoadStream(AudioClip clip)
    {
        RL.SetAudioStreamBufferSizeDefault(StreamFrames);
        return RL.LoadAudioStream((uint)clip.SampleRate, 16, (uint)clip.Channels);
    }

    private static void Unload(Voice voice)
    {
        if (voice.Stream is { } streamed)
        {
            RL.UnloadAudioStream(streamed.Stream);
            streamed.Reader.Dispose();
        }
        else RL.UnloadSoundAlias(voice.Sound);
    }

    private sealed class Streamed(AudioStream stream, ClipReader reader)
    {
        public AudioStream Stream { get; } = stream;

        public ClipReader Reader { get; } = reader;

        /// <summary>The clip's next frame to feed.</summary>
        public int Frame;
    }

    private readonly record struct Voice(AudioClip? Clip, Sound Sound, int PlaySerial, bool Paused, Streamed? Stream = null);
}
