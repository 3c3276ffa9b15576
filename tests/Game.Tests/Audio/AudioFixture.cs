/*
 * Builds the headless world for the music and sound tests and loads its first scene, so a test
 * starts with both managers running. The managers are reached through their static instances, so
 * those statics are reset before the host is built and again after it is disposed.
 */
using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Audio;

/// <summary>A headless run with two scenes that each hold a sound manager and a music manager, as every scene of the game does.</summary>
internal sealed class AudioFixture : IDisposable
{
    public static readonly AudioClip Music = AudioClip.Silent("music", 20f);

    public AudioFixture(Action<PreferencesStore>? storedBefore = null, int width = 1120, int height = 800)
    {
        GameStatics.Reset();
        Host = new HeadlessHost(width, height, registerScenes: w =>
        {
            w.Scenes.Register("First", Build, 0f);
            w.Scenes.Register("Second", Build, 0f);
        });
        // Runs before the first scene is loaded, so the managers find these preferences when they
        // start.
        storedBefore?.Invoke(Host.World.Preferences);
        Host.LoadScene("First");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public SoundFxManager Sound => SoundFxManager.GetInstance()!;

    public MusicManager MusicManager => MusicManager.GetInstance()!;

    public PooledAudioSource[] Pool => Sound.audioSources!;

    public PreferencesStore Preferences => Host.World.Preferences;

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    private static void Build(World world)
    {
        world.CreateObject("SoundFxManager").AddComponent<SoundFxManager>();
        var music = world.CreateObject("MusicManager");
        // The player gets its clip before the manager is added beside it.
        music.AddComponent<AudioPlayer>(p => p.Clip = Music);
        music.AddComponent<MusicManager>();
    }
}
