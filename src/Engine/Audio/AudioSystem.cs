namespace Skyfowl.Engine;

/// <summary>
/// Keeps the players of the world and advances their playback by real time at the end of each frame.
/// The backend reads <see cref="Players"/> after a frame and plays what they say; without a device the
/// game simply runs silent.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private readonly List<AudioPlayer> players = new();
    private bool silentReported;

    /// <summary>Volume applied on top of every player's, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Set by the backend; false in the headless backend and when the machine has no sound device.</summary>
    public bool DeviceAvailable { get; private set; }

    public IReadOnlyList<AudioPlayer> Players => players;

    public override int Order => 1000;

    /// <summary>Called by the backend once it knows whether sound can be played.</summary>
    public void ReportDevice(bool available, string? reason = null)
    {
        DeviceAvailable = available;
        if (available || silentReported) return;
        silentReported = true;
        Log.Warning(reason is null ? "No audio device: the game runs silent" : $"No audio device ({reason}): the game runs silent");
    }

    internal void Track(AudioPlayer player)
    {
        if (!players.Contains(player)) players.Add(player);
    }

    protected internal override void OnEndOfFrame()
    {
        float delta = World.Time.UnscaledDeltaTime;
        for (int i = players.Count - 1; i >= 0; i--)
        {
            var player = players[i];
            if (player.IsDestroyed)
            {
                players.RemoveAt(i);
                continue;
            }

            player.Advance(delta);
        }
    }
}
