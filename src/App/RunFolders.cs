using Skyfowl.Engine;

namespace Skyfowl.App;

/// <summary>
/// The folders a run uses: settings.json from the config folder; the preferences there too, except that a
/// bot or script run, unless given --config-dir, gets a throw-away folder (deleted at the end) so its scores
/// never reach the player's. The game services' store (it holds scores too) goes with those preferences
/// whenever they are not the player's own. With no home folder at all nothing is saved, and the log says so once.
/// </summary>
internal sealed class RunFolders : IDisposable
{
    private readonly string? throwAway;

    private RunFolders(string? settings, string? preferences, string? throwAway, string? services = null)
    {
        Settings = settings;
        Preferences = preferences;
        this.throwAway = throwAway;
        Services = services;
    }

    public string? Settings { get; }

    public string? Preferences { get; }

    /// <summary>Where the services' store goes; null for the player's own place (the state folder).</summary>
    public string? Services { get; }

    public static RunFolders Choose(AppOptions options, bool noStateFolder)
    {
        var config = AppPaths.ConfigDirectory(options.ConfigDirectory);
        if (config is null || noStateFolder)
        {
            var lost = (config is null, noStateFolder) switch
            {
                (true, true) => "preferences are not saved and there is no log file this run",
                (true, false) => "preferences are not saved this run",
                _ => "there is no log file this run",
            };
            Log.Warning($"No home folder found (HOME is not set and the account has none): {lost}; --config-dir DIR keeps preferences in DIR");
        }

        if (options.ConfigDirectory is not null) return new RunFolders(config, config, null, config);
        if (!(options.Autoplay || options.ScriptPath is not null)) return new RunFolders(config, config, null);

        var temp = Directory.CreateTempSubdirectory("skyfowl-run-").FullName;
        Log.Info($"Bot and script runs keep their preferences in the throw-away folder {temp} (--config-dir chooses one)");
        return new RunFolders(config, temp, temp, temp);
    }

    public void Dispose()
    {
        if (throwAway is null) return;
        try
        {
            Directory.Delete(throwAway, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"The throw-away preferences folder {throwAway} was not removed ({e.Message})");
        }
    }
}
