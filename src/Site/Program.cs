using Skyfowl.Site;

// The maker's web site: consent documents, policy pages, a health page and the shared leaderboard.
// `dotnet run --project src/Site` listens on http://127.0.0.1:5380 unless --urls says otherwise.
await SiteApp.CreateApp(args).RunAsync();
