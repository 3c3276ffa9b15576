using Skyfowl.Engine;

namespace Skyfowl.Audio;

/// <summary>Relays editor-bound events (buttons, animation events) to the click sound.</summary>
public class NuvoSoundPlayer : Behaviour
{
    public SoundFxManager? soundFXManager;

    /// <summary>Carried for the editor; nothing plays it.</summary>
    public AudioClip? soundEffect;

    protected override void OnFirstFrame() => soundFXManager = SoundFxManager.mInstance;

    public void PlayClickSound() => soundFXManager?.PlayClickSound();
}
