/*
 * Game code asks this manager for a clip by way of the static instance, and the manager picks a
 * pool player, sets its volume and starts it. One-shots are dropped while the switch is off; each
 * pool player that starts one schedules its own completion, which frees it again. Pooled loops
 * keep their player busy, so the caller holds on to the returned player to stop them. Overloads
 * that take an AudioPlayer work on that player directly and use no pool slot. OnCreated must have
 * run first, since it sets the instance, builds the pool and loads the saved settings.
 */
using System.Collections;
using Skyfowl.Ads;
using Skyfowl.Engine;

namespace Skyfowl.Audio;

/// <summary>
/// Plays every short sound of the game on a fixed pool of players, and keeps the persisted sound
/// switch and volume. One per run: it survives scene loads and a later one destroys itself.
/// A volume of -1 stands for <see cref="globalVolume"/> everywhere.
/// </summary>
public class SoundFxManager : Behaviour
{
    public const int PoolSize = 32;
    public const string SoundIsOnKey = "soundIsOn";
    public const string SoundVolumeKey = "soundVolume";
    /// <summary>
    /// Volume lost per second of a fade: from 1 it takes 8 seconds to reach silence, from 0.5 it
    /// takes 4.
    /// </summary>
    private const float FadePerSecond = 0.125f;

    public static SoundFxManager? mInstance;

    public AudioClip? popupOpenSound;
    public AudioClip? joystickNavSound;
    public AudioClip? buttonClickSound;
    public AudioClip? startLevelSound;
    public AudioClip? levelClearSound;
    public AudioClip? levelFailSound;
    public AudioClip? menuSlidingSound;
    public AudioClip? newHighScoreSound;
    public AudioClip? wallCollisionSound;
    public AudioClip? perfectScoreSound;
    public AudioClip? perfectScoreSound2;
    public AudioClip? perfectScoreSound3;
    public AudioClip? scoreSound;

    public float globalVolume = 1f;

    /// <summary>
    /// Filled in OnCreated unless it already has entries, in which case those are used as they are.
    /// Readers allow for a null array and null entries.
    /// </summary>
    public PooledAudioSource[]? audioSources;

    /// <summary>
    /// Where the next search for a player begins. Any value will do, as GetFreeAudioSource wraps it
    /// into the pool's range.
    /// </summary>
    public int currentAudioSourceIndex;

    private bool mIsOn = true;

    /// <summary>
    /// Found on the manager's own object in the first frame; until then StopMusic and PlayMusic do
    /// nothing.
    /// </summary>
    private AudioPlayer? musicAudioSource;

    public static SoundFxManager? GetInstance() => mInstance;

    /// <summary>Forgets the live manager, for tests that start a fresh run.</summary>
    internal static void ResetForTests() => mInstance = null;

    protected override void OnCreated()
    {
        string stored = World.Preferences.GetString(SoundIsOnKey, "true");
        // Only the exact text "true" means on; a missing key gives on through the default, any
        // other stored text gives off.
        mIsOn = stored == "true";
        Log.Info("SoundFxManager soundIsOn=" + stored + " mIsOn=" + mIsOn);

        // A duplicate must return before it takes over the instance or builds a second pool. An
        // instance already destroyed does not count, so a new manager can replace it.
        if (mInstance is { IsDestroyed: false } && mInstance != this)
        {
            Log.Info("Destroying SoundFXManager");
            Destroy(GameObject);
            return;
        }

        mInstance = this;
        currentAudioSourceIndex = 0;
        if (audioSources is null || audioSources.Length == 0)
        {
            audioSources = new PooledAudioSource[PoolSize];
            for (int i = 0; i < PoolSize; i++)
            {
                var obj = World.CreateObject("PooledAudioSource", Transform);
                var pooled = obj.AddComponent<PooledAudioSource>();
                // Init gives the pool member its platform player; without one its play methods
                // return without a sound.
                pooled.Init();
                audioSources[i] = pooled;
            }
        }

        globalVolume = World.Preferences.GetFloat(SoundVolumeKey, 1f);
        World.KeepAlive(GameObject);
    }

    protected override void OnFirstFrame()
    {
        musicAudioSource = GetComponent<AudioPlayer>();
        Log.Info("audioSource=" + (musicAudioSource?.ToString() ?? "null"));
    }

    protected override void OnDestroyed()
    {
        // A duplicate being destroyed must not clear the reference to the surviving manager.
        if (mInstance == this) mInstance = null;
    }

    public bool IsOn() => mIsOn;

    /// <summary>Loops pause while off and resume when on; one-shots already playing go on; ads follow the switch.</summary>
    public virtual void TurnOn(bool shouldTurnOn)
    {
        mIsOn = shouldTurnOn;
        var pool = audioSources;
        if (pool is not null)
        {
            for (int i = 0; i < pool.Length; i++)
            {
                var pooled = pool[i];
                // Stopping a player clears its loop flag, so turning the sound back on does not
                // resume loops that were stopped meanwhile.
                if (pooled is not null && pooled.IsLooping()) pooled.Pause(!shouldTurnOn);
            }
        }

        AdMobController.SetVolume(shouldTurnOn ? 1f : 0f);
        World.Preferences.SetString(SoundIsOnKey, shouldTurnOn ? "true" : "false");
    }

    /// <summary>
    /// Sounds already playing keep the volume they were started with; only later starts read the
    /// new value.
    /// </summary>
    public void SetGlobalVolume(float volume)
    {
        globalVolume = volume;
        World.Preferences.SetFloat(SoundVolumeKey, globalVolume);
    }

    /// <summary>Receives the volume slider's percentage.</summary>
    public void OnSoundVolumeChanged(int percent)
    {
        // The float divisor keeps the fraction: 35 gives 0.35, where integer division would give
        // 0.
        globalVolume = percent / 100f;
        World.Preferences.SetFloat(SoundVolumeKey, globalVolume);
    }

    public void Play(AudioClip? audioClipToPlay)
    {
        if (!mIsOn || audioClipToPlay is null) return;
        GetFreeAudioSource()?.Play(audioClipToPlay, globalVolume);
    }

    public void Play(AudioClip? audioClipToPlay, float volume)
    {
        if (!mIsOn || audioClipToPlay is null) return;
        GetFreeAudioSource()?.Play(audioClipToPlay, VolumeOrGlobal(volume));
    }

    public void Play(AudioClip? audioClipToPlay, float volume, float pitch)
    {
        if (!mIsOn || audioClipToPlay is null) return;
        var pooled = GetFreeAudioSource();
        if (pooled?.audioSource is not { } player) return;
        // Pitch and volume go on the player before PlayOnly, which leaves both alone; the pooled
        // Play methods would set the pitch back to 1.
        player.Pitch = pitch;
        player.Volume = VolumeOrGlobal(volume);
        pooled.PlayOnly(audioClipToPlay);
    }

    public void PlayRandomPitch(AudioClip? audioClipToPlay, bool shouldRandomizePitch, float volume)
    {
        if (!mIsOn || audioClipToPlay is null) return;
        var pooled = GetFreeAudioSource();
        if (pooled?.audioSource is not { } player) return;
        // The random pitch lies between 0.9 and 1.65; a draw of 0.25, for example, gives 1.4.
        player.Pitch = shouldRandomizePitch ? 1.65f - World.Random.Range(0f, 0.75f) : 1f;
        player.Volume = VolumeOrGlobal(volume);
        pooled.PlayOnly(audioClipToPlay);
    }

    public void PlayClickSound() => Play(buttonClickSound);

    public PooledAudioSource? Loop(AudioClip? audioClipToPlay) => Loop(audioClipToPlay, globalVolume);

    /// <summary>Loops are started even while the switch is off, paused until it goes on.</summary>
    public PooledAudioSource? Loop(AudioClip? audioClipToPlay, float volume)
    {
        if (audioClipToPlay is null) return null;
        var pooled = GetFreeAudioSource();
        if (pooled is null) return null;
        pooled.Loop(audioClipToPlay, VolumeOrGlobal(volume));
        // The loop is started before it is paused so that the player carries the clip and loop
        // flag TurnOn looks for when it resumes loops.
        if (!mIsOn) pooled.Pause(true);
        return pooled;
    }

    public void Play(AudioPlayer? audioSourceToPlay)
    {
        if (!mIsOn || audioSourceToPlay is null) return;
        audioSourceToPlay.Volume = globalVolume;
        audioSourceToPlay.Play();
    }

    public void Play(AudioPlayer? audioSourceToPlay, float volume)
    {
        if (!mIsOn || audioSourceToPlay is null) return;
        audioSourceToPlay.Volume = VolumeOrGlobal(volume);
        audioSourceToPlay.Play();
    }

    /// <summary>Loops a player of the caller's own, whatever the switch says.</summary>
    public void Loop(AudioPlayer? audioSource, float volume)
    {
        if (audioSource is null) return;
        audioSource.Loop = true;
        audioSource.Pitch = 1f;
        audioSource.Volume = VolumeOrGlobal(volume);
        audioSource.Play();
    }

    public void StopAllSounds()
    {
        var pool = audioSources;
        if (pool is null) return;
        for (int i = 0; i < pool.Length; i++) pool[i]?.Stop();
    }

    public void FadeOut(AudioClip? audioClip)
    {
        var pool = audioSources;
        if (pool is null || audioClip is null) return;
        for (int i = 0; i < pool.Length; i++)
        {
            var pooled = pool[i];
            if (pooled?.audioSource is { } player && player.Clip == audioClip) StartRoutine(FadeRoutine(pooled, player));
        }
    }

    public bool IsPlaying(AudioClip? audioClip) => GetAudioSourcePlaying(audioClip) is not null;

    public PooledAudioSource? GetAudioSourcePlaying(AudioClip? audioClip)
    {
        var pool = audioSources;
        if (pool is null || audioClip is null) return null;
        for (int i = 0; i < pool.Length; i++)
        {
            var pooled = pool[i];
            // The clip alone is not enough, because Stop leaves it on the player. A one-shot
            // counts as playing until its completion runs, half a second after the clip's length,
            // and a paused loop counts too.
            if (pooled is { isAvailable: false, audioSource: { } player } && player.Clip == audioClip) return pooled;
        }

        return null;
    }

    /// <summary>
    /// A free player from the round-robin position on; when none is free, the one at that position is
    /// taken over. A looping player is passed over while a non-looping one exists.
    /// </summary>
    public PooledAudioSource? GetFreeAudioSource()
    {
        var pool = audioSources;
        if (pool is null || pool.Length == 0) return null;
        int n = pool.Length;
        // The remainder of a negative number is negative in C#, hence the second wrap: with 32
        // players, -1 becomes 31 and 33 becomes 1.
        int start = ((currentAudioSourceIndex % n) + n) % n;
        int i = start;
        for (int k = 0; k < n; k++)
        {
            int j = (start + k) % n;
            if (pool[j] is { isAvailable: true })
            {
                i = j;
                break;
            }
        }

        // Matters mainly when no player is free. If the search starts at 5, with 5 and 6 looping
        // and 7 on a one-shot, 7 is taken over; if all are looping, the loop at 5 is lost.
        if (LoopFlag(pool[i]))
        {
            for (int k = 1; k < n; k++)
            {
                int j = (i + k) % n;
                if (!LoopFlag(pool[j]))
                {
                    i = j;
                    break;
                }
            }
        }

        // The next search starts after the chosen player, which spreads sounds round the pool. The
        // player is not marked busy here; starting a sound on it does that.
        currentAudioSourceIndex = (i + 1) % n;
        return pool[i];
    }

    public void StopMusic()
    {
        if (musicAudioSource is { IsPlaying: true } player) player.Stop();
    }

    public void PlayMusic()
    {
        // Music already playing is left alone and keeps its volume; the sound switch is not
        // consulted.
        if (musicAudioSource is not { } player || player.IsPlaying) return;
        player.Volume = globalVolume;
        player.Play();
    }

    /// <summary>
    /// Only exactly -1 is replaced; 0 stays 0 and plays silently.
    /// </summary>
    private float VolumeOrGlobal(float volume) => volume == -1f ? globalVolume : volume;

    private static bool LoopFlag(PooledAudioSource? pooled) => pooled?.audioSource is { Loop: true };

    private IEnumerator FadeRoutine(PooledAudioSource pooled, AudioPlayer player)
    {
        // Lowers the volume once per frame in proportion to frame time, then stops the player,
        // which frees it for the pool. A player already at 0 is stopped at once.
        while (player.Volume > 0f)
        {
            player.Volume -= Time.DeltaTime * FadePerSecond;
            yield return null;
        }

        pooled.Stop();
    }
}
