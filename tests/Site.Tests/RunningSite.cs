using Microsoft.AspNetCore.Builder;

namespace Skyfowl.Site.Tests;

/// <summary>The site itself, started in this process on a port the system picks, with a leaderboard file of its own.</summary>
internal sealed class RunningSite : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly string folder;

    private RunningSite(WebApplication app, string folder, Uri address)
    {
        this.app = app;
        this.folder = folder;
        Address = address;
        Client = new HttpClient { BaseAddress = address };
    }

    public Uri Address { get; }

    public HttpClient Client { get; }

    public static async Task<RunningSite> StartAsync()
    {
        string folder = Path.Combine(Path.GetTempPath(), "skyfowl-site-tests", Guid.NewGuid().ToString("N"));
        var app = SiteApp.CreateApp(["--urls", "http://127.0.0.1:0", "--database", Path.Combine(folder, "board.db"), "--Logging:LogLevel:Default=Warning"]);
        await app.StartAsync();
        return new RunningSite(app, folder, SiteApp.BaseAddress(app));
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by the pool is left for the system's temporary-file sweep.
        }
    }
}
