using Skyfowl.Content;

namespace Skyfowl.Ads;

/// <summary>Which failure the desktop network puts on every ad.</summary>
public enum AdFailureMode
{
    None,

    /// <summary>Every load fails with a network error.</summary>
    AlwaysFail,

    /// <summary>Loads work; every show fails.</summary>
    FailToShow,

    /// <summary>No load ever answers.</summary>
    NeverAnswer,
}

/// <summary>How the desktop ad network behaves; from the settings file unless a test builds its own.</summary>
public sealed record DesktopAdOptions
{
    public double LoadDelayMin { get; init; } = 0.8;
    public double LoadDelayMax { get; init; } = 2.5;
    public double FillRate { get; init; } = 0.9;
    public AdFailureMode Failure { get; init; } = AdFailureMode.None;

    /// <summary>The share of shows that fail on their own, besides <see cref="AdFailureMode.FailToShow"/>.</summary>
    public double ShowFailRate { get; init; }
    public double CloseButtonDelay { get; init; } = 3;
    public double RewardedSeconds { get; init; } = 5;
    public int Seed { get; init; }

    /// <summary>Seconds from a show to its opened event, and from a close to its closed event.</summary>
    public double ShowDelay { get; init; } = 0.15;

    public static DesktopAdOptions FromSettings() => new()
    {
        LoadDelayMin = GameSettings.AdLoadDelayMin,
        LoadDelayMax = GameSettings.AdLoadDelayMax,
        FillRate = GameSettings.AdFillRate,
        Failure = ParseFailure(GameSettings.AdFailure),
        ShowFailRate = GameSettings.AdShowFailRate,
        CloseButtonDelay = GameSettings.AdCloseButtonDelay,
        RewardedSeconds = GameSettings.AdRewardedSeconds,
        Seed = GameSettings.AdSeed,
    };

    /// <summary>"none", "always_fail", "fail_to_show", "never_answer"; anything else is logged and means none.</summary>
    public static AdFailureMode ParseFailure(string text)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "":
            case "none": return AdFailureMode.None;
            case "always_fail": return AdFailureMode.AlwaysFail;
            case "fail_to_show": return AdFailureMode.FailToShow;
            case "never_answer": return AdFailureMode.NeverAnswer;
            default:
                Engine.Log.Warning("DesktopAdNetwork: ads.failure \"" + text + "\" is not none, always_fail, fail_to_show or never_answer; using none");
                return AdFailureMode.None;
        }
    }
}
