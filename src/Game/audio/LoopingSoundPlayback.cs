using Skyfowl.Engine;

namespace Skyfowl.Audio;

/// <summary>Ambient loops started with the scene, one pooled player per sound.</summary>
public class LoopingSoundPlayback : Behaviour
{
    public AudioClip?[] sounds = [];

    /// <summary>The player looping each sound, by the sound's index; null while not looping.</summary>
    public List<PooledAudioSource?>? audioSources;

    public bool shouldAutostart = true;

    protected override void OnCreated()
    {
        if (sounds is not { Length: > 0 }) return;
        audioSources = new List<PooledAudioSource?>(sounds.Length);
        for (int i = 0; i < sounds.Length; i++) audioSources.Add(null);
    }

    protected override void OnFirstFrame()
    {
        if (shouldAutostart) Play();
    }

    /// <summary>Loops every sound not yet looping, at full volume whatever the effects volume.</summary>
    public void Play()
    {
        var slots = audioSources;
        var manager = SoundFxManager.mInstance;
        if (slots is null || manager is null) return;
        for (int i = 0; i < slots.Count && i < sounds.Length; i++)
        {
            if (slots[i] is null) slots[i] = manager.Loop(sounds[i], 1f);
        }
    }

    public void Stop()
    {
        var slots = audioSources;
        if (slots is null) return;
        for (int i = 0; i < slots.Count; i++)
        {
            slots[i]?.Stop();
            slots[i] = null;
        }
    }
}
