using System.Collections;
using Skyfowl.Engine;

namespace Skyfowl.Audio;

/// <summary>
/// The background music: one looping clip on the audio player of this object, swapped by screens,
/// with a persisted switch and volume. One per run: it survives scene loads and a later one destroys
/// itself, though the switch it reads when created becomes the shared one.
/// </summary>
public class MusicManager : Behaviour
{
    public const string MusicIsOnKey = "musicIsOn";
    public const string MusicVolumeKey = "musicVolume";
    public const float DefaultVolume = 0.45f;
    private const float FadePerSecond = 0.001f;

    private static MusicManager? mInstance;
    private static bool mAudioHasBegin;
    private static bool mIsOn = true;
    // Recorded for the frame's other games; nothing reads it here.
    private static bool mWasOnBeforeLosingFocus = true;

    public AudioClip?[] defaultMusicAudioClip = [];

    /// <summary>Carried for the editor; nothing plays it.</summary>
    public AudioClip?[] levelMusic = [];

    public float globalVolume = 1f;

    private AudioPlayer? cachedPlayer;

    public static MusicManager? GetInstance() => mInstance;

    internal static bool WasOnBeforeLosingFocus => mWasOnBeforeLosingFocus;

    /// <summary>Back to a fresh run's class-wide state, for tests.</summary>
    internal static void ResetForTests()
    {
        mInstance = null;
        mAudioHasBegin = false;
        mIsOn = true;
        mWasOnBeforeLosingFocus = true;
    }

    protected override void OnCreated()
    {
        string stored = World.Preferences.GetString(MusicIsOnKey, "true");
        mIsOn = stored == "true";
        mWasOnBeforeLosingFocus = mIsOn;
        Log.Info("MusicManager musicIsOn=" + stored);

        if (mInstance is { IsDestroyed: false } && mInstance != this)
        {
            Log.Info("MusicManager Destroying new instance");
            Destroy(GameObject);
            return;
        }

        Log.Info("MusicManager Assigning instance");
        mInstance = this;
        globalVolume = World.Preferences.GetFloat(MusicVolumeKey, DefaultVolume);
        World.KeepAlive(GameObject);
    }

    protected override void OnFirstFrame()
    {
        // A duplicate waiting for its destruction must not touch the shared music.
        if (mInstance != this) return;
        Log.Info("MusicManager Start");
        if (mIsOn) TurnOn(true, true);
    }

    protected override void OnDestroyed()
    {
        if (mInstance == this) mInstance = null;
    }

    public void TurnOn(bool shouldTurnOn, bool shouldSaveToPref)
    {
        Log.Info("MusicManager::TurnOn " + (shouldTurnOn ? "True" : "False") + " mAudioHasBegin=" + (mAudioHasBegin ? "True" : "False"));
        mIsOn = shouldTurnOn;
        if (shouldSaveToPref) World.Preferences.SetString(MusicIsOnKey, shouldTurnOn ? "true" : "false");
        if (!shouldTurnOn)
        {
            StopMusic();
            return;
        }

        if (mAudioHasBegin || Player is null) return;
        // With no clip the music counts as begun, silent until the next swap.
        mAudioHasBegin = true;
        if (Player.Clip is null) return;
        Player.Volume = globalVolume;
        Player.Play();
    }

    public bool IsOn() => mIsOn;

    public bool IsPlaying() => mAudioHasBegin;

    public AudioClip? GetPlayingAudioClip() => mAudioHasBegin ? Player?.Clip : null;

    /// <summary>Restarts from the beginning, even with the clip already playing.</summary>
    public void SwapMusic(AudioClip? musicClip)
    {
        if (Player is not null)
        {
            Player.Stop();
            Player.Clip = musicClip;
        }

        mAudioHasBegin = false;
        if (Player is not null)
        {
            Player.Loop = true;
            Player.Volume = globalVolume;
        }

        TurnOn(mIsOn, false);
    }

    public void SwapToDefaultMusic()
    {
        if (Player is not null)
        {
            Player.Stop();
            if (defaultMusicAudioClip.Length > 0)
            {
                Player.Clip = defaultMusicAudioClip[World.Random.Range(0, defaultMusicAudioClip.Length)];
                Player.Loop = true;
                Player.Volume = globalVolume;
            }
        }

        mAudioHasBegin = false;
        TurnOn(mIsOn, false);
    }

    public void StopMusic()
    {
        if (!mAudioHasBegin) return;
        mAudioHasBegin = false;
        Player?.Stop();
    }

    public void FadeOutMusic()
    {
        if (Player is not null) StartRoutine(FadeRoutine(Player));
    }

    /// <summary>Without a player only the unchanged volume is stored again.</summary>
    public void SetGlobalVolume(float volume)
    {
        if (Player is not null)
        {
            Player.Volume = volume;
            globalVolume = volume;
        }

        World.Preferences.SetFloat(MusicVolumeKey, globalVolume);
    }

    // Looked up on use, so a player added after this component is still found.
    private AudioPlayer? Player => cachedPlayer is { IsDestroyed: false } p ? p : cachedPlayer = GetComponent<AudioPlayer>();

    private IEnumerator FadeRoutine(AudioPlayer fading)
    {
        while (fading.Volume > 0f)
        {
            fading.Volume -= Time.DeltaTime * FadePerSecond;
            yield return null;
        }

        StopMusic();
        fading.Clip = null;
    }
}
