namespace Skyfowl.Ads;

/// <summary>One ad request: the text extras it carries (the consent extra "npa" among them).</summary>
public sealed class AdRequest
{
    private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Extras => extras;

    public AdRequest AddExtra(string key, string value)
    {
        extras[key] = value;
        return this;
    }

    /// <summary>"npa=1" or "(none)", for log lines.</summary>
    public string ExtrasText => extras.Count == 0 ? "(none)" : string.Join(",", extras.Select(kv => kv.Key + "=" + kv.Value));
}
