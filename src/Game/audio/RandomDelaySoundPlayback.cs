using Skyfowl.Engine;

namespace Skyfowl.Audio;

/// <summary>
/// Ambient one-shots at random intervals: one self-repeating chain per sound plus one started after
/// the initial delay, each playing a random sound of the set.
/// </summary>
public class RandomDelaySoundPlayback : Behaviour
{
    private const string PlayMethod = nameof(PlaySound);

    public AudioClip?[] sounds = [];

    public float minDelayInSeconds = 5f;

    public float maxDelayInSeconds = 5f;

    public float initialDelayInSeconds;

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < sounds.Length; i++) Invoke(PlayMethod, NextDelay());
        Invoke(PlayMethod, initialDelayInSeconds);
    }

    private void PlaySound()
    {
        if (IsActiveAndEnabled && sounds.Length > 0)
        {
            SoundFxManager.mInstance?.Play(sounds[World.Random.Range(0, sounds.Length)]);
        }

        Invoke(PlayMethod, NextDelay());
    }

    private float NextDelay() => World.Random.Range(minDelayInSeconds, maxDelayInSeconds);
}
