namespace Skyfowl.Engine;

/// <summary>
/// Plays one clip at a time with loop, pitch and volume. Playback is tracked here in real time, so
/// <see cref="IsPlaying"/> and <see cref="Time"/> mean the same with or without a sound device; the
/// backend mirrors what it reads. Sound ignores the game's time scale.
/// </summary>
public sealed class AudioPlayer : Behaviour
{
    private float pitch = 1f;
    private float volume = 1f;
    private float time;

    public AudioClip? Clip;

    public bool Loop;

    /// <summary>Silenced but still advancing.</summary>
    public bool Mute;

    /// <summary>Starts playing when the player is first enabled.</summary>
    public bool PlayOnEnable;

    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 3f) : 1f;
    }

    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Playback position in the clip, in seconds; setting it seeks.</summary>
    public float Position
    {
        get => time;
        set
        {
            time = Clip is null ? 0f : Math.Clamp(value, 0f, Clip.Length);
            SeekSerial++;
        }
    }

    /// <summary>Raised by every start from the beginning, so the backend can restart a sound that was already playing.</summary>
    public int PlaySerial { get; private set; }

    /// <summary>Raised by every jump of <see cref="Position"/> made by the game, so the backend can seek.</summary>
    public int SeekSerial { get; private set; }

    public void Play()
    {
        if (Clip is null) return;
        time = 0f;
        IsPlaying = true;
        IsPaused = false;
        PlaySerial++;
        World.GetOrAddSystem<AudioSystem>().Track(this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Goes on from where <see cref="Pause"/> left it.</summary>
    public void Resume()
    {
        if (!IsPaused || Clip is null) return;
        IsPaused = false;
        IsPlaying = true;
        World.GetOrAddSystem<AudioSystem>().Track(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        time = 0f;
    }

    internal void Advance(float realSeconds)
    {
        if (!IsPlaying || Clip is null) return;
        time += realSeconds * pitch;
        if (time < Clip.Length) return;
        if (Loop && Clip.Length > 0f)
        {
            time %= Clip.Length;
        }
        else
        {
            time = 0f;
            IsPlaying = false;
        }
    }

    protected internal override void OnEnabled()
    {
        World.GetOrAddSystem<AudioSystem>().Track(this);
        if (PlayOnEnable) Play();
    }

    // An inactive or disabled player is silent, as a real one would be.
    protected internal override void OnDisabled() => Stop();
}
