using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>Plays sounds by name from a few pooled players, and one looping music track at a time.</summary>
public sealed class SoundBoard : Behaviour
{
    public ContentLibrary? Content;

    /// <summary>The track started when the board is created.</summary>
    public string? StartMusic;
    private readonly List<AudioPlayer> players = new();
    private AudioPlayer? music;
    private int next;

    protected override void OnCreated()
    {
        for (int i = 0; i < 6; i++) players.Add(GameObject.AddComponent<AudioPlayer>());
        music = GameObject.AddComponent<AudioPlayer>(p =>
        {
            p.Loop = true;
            p.Volume = 0.6f;
        });
        if (StartMusic is not null) ToggleMusic(StartMusic);
    }

    public void Play(string name)
    {
        if (Content is null) return;
        var player = players[next];
        next = (next + 1) % players.Count;
        player.Clip = Content.Sound(name);
        player.Pitch = World.Random.Range(0.95f, 1.05f);
        player.Play();
        Log.Info($"Gallery: playing {name}");
    }

    /// <summary>Starts the track, or stops it when it is the one playing.</summary>
    public void ToggleMusic(string name)
    {
        if (Content is null || music is null) return;
        if (music.IsPlaying && music.Clip?.Name == name)
        {
            music.Stop();
            return;
        }

        music.Clip = Content.Sound(name);
        music.Play();
    }
}
