using Skyfowl.Engine;

namespace Skyfowl.Audio;

/// <summary>One player of the sound-effect pool: free, playing a one-shot, or looping.</summary>
public class PooledAudioSource : Behaviour
{
    private const string DoneMethod = nameof(OnDonePlaying);

    public AudioPlayer? audioSource;

    public bool isAvailable = true;

    protected override void OnCreated()
    {
        isAvailable = true;
        // Pool members are children of the manager, which is kept alive for them.
        if (Transform.Parent is null) World.KeepAlive(GameObject);
    }

    /// <summary>Adds the platform player to this object (or adopts one already there).</summary>
    public void Init()
    {
        audioSource = GameObject.GetComponent<AudioPlayer>() ?? GameObject.AddComponent<AudioPlayer>(p => p.PlayOnEnable = false);
        audioSource.PlayOnEnable = false;
    }

    public void Stop()
    {
        isAvailable = true;
        var player = Player;
        if (player is null) return;
        player.Loop = false;
        player.Stop();
    }

    public void Loop(AudioClip? audioClipToPlay, float volume)
    {
        var player = Player;
        if (player is null || audioClipToPlay is null) return;
        // A completion left over from an earlier one-shot would otherwise silently end this loop.
        CancelInvoke(DoneMethod);
        isAvailable = false;
        player.Loop = true;
        player.Pitch = 1f;
        player.Volume = volume;
        player.Clip = audioClipToPlay;
        player.Position = 0f;
        player.Play();
    }

    public void Pause(bool shouldPause)
    {
        var player = Player;
        if (player is null) return;
        if (shouldPause) player.Pause();
        else player.Resume();
    }

    public bool IsLooping() => Player is { Clip: not null, Loop: true };

    public void Play(AudioClip? audioClipToPlay)
    {
        var player = Player;
        if (player is null || audioClipToPlay is null) return;
        isAvailable = false;
        player.Volume = 1f;
        player.Loop = false;
        player.Pitch = 1f;
        player.Clip = audioClipToPlay;
        player.Position = 0f;
        player.Play();
        Invoke(DoneMethod, audioClipToPlay.Length + 0.5f);
    }

    /// <summary>Plays with the pitch and volume the caller has already set.</summary>
    public void PlayOnly(AudioClip? audioClipToPlay)
    {
        var player = Player;
        if (player is null || audioClipToPlay is null) return;
        isAvailable = false;
        player.Loop = false;
        player.Clip = audioClipToPlay;
        player.Play();
        Invoke(DoneMethod, audioClipToPlay.Length + 0.5f);
    }

    public void Play(AudioClip? audioClipToPlay, float volume)
    {
        var player = Player;
        if (player is null || audioClipToPlay is null) return;
        isAvailable = false;
        player.Loop = false;
        player.Volume = volume;
        player.Clip = audioClipToPlay;
        player.Position = 0f;
        player.Pitch = 1f;
        player.Play();
        Invoke(DoneMethod, audioClipToPlay.Length + 0.5f);
    }

    /// <summary>
    /// Frees the player. Completions are not cancelled when a player is taken over, so an earlier
    /// one-shot's completion also ends the sound that replaced it.
    /// </summary>
    public void OnDonePlaying()
    {
        isAvailable = true;
        var player = Player;
        if (player is null) return;
        player.Stop();
        player.Clip = null;
        player.Loop = false;
        player.Pitch = 1f;
    }

    private AudioPlayer? Player => audioSource is { IsDestroyed: false } p ? p : null;
}
