using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Skyfowl.Site;

/// <summary>Builds the site; tests start it on port 0 with <c>--urls http://127.0.0.1:0</c> and read <see cref="BaseAddress"/>.</summary>
public static class SiteApp
{
    /// <summary>Where a new player's game looks for the site (the game's default site address).</summary>
    public const string DefaultUrl = "http://127.0.0.1:5380";

    /// <summary>
    /// The site, not yet started. Settings: <c>--urls</c>, and <c>--database PATH</c> for the leaderboard's
    /// SQLite file (default: the user's local data folder, "skyfowl-site/leaderboard.db").
    /// </summary>
    public static WebApplication CreateApp(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        if (string.IsNullOrWhiteSpace(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        // A score is a few dozen bytes; nothing the site takes needs more than this.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = 16 * 1024);
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, SiteJson.Default));

        string database = builder.Configuration["database"] is { Length: > 0 } path ? path : DefaultDatabasePath();
        builder.Services.AddSingleton(new Leaderboard(database));

        var app = builder.Build();
        app.Services.GetRequiredService<Leaderboard>().EnsureCreated();
        Pages.Map(app);
        LeaderboardApi.Map(app);
        return app;
    }

    /// <summary>The first address the started site listens on, with the port the system gave it.</summary>
    public static Uri BaseAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        var first = addresses?.Addresses.FirstOrDefault() ?? throw new InvalidOperationException("The site is not listening");
        return new Uri(first);
    }

    private static string DefaultDatabasePath()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return Path.Combine(root, "skyfowl-site", "leaderboard.db");
    }
}
