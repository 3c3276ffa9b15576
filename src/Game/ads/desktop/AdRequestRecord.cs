namespace Skyfowl.Ads;

/// <summary>One request the desktop network received: what, for which ad unit, with which extras, when.</summary>
public sealed record AdRequestRecord(string Kind, string AdUnitId, IReadOnlyDictionary<string, string> Extras, double At, DateTime Utc)
{
    public string? Extra(string key) => Extras.TryGetValue(key, out var v) ? v : null;

    public override string ToString()
        => $"{Kind} unit={AdUnitId} extras={(Extras.Count == 0 ? "(none)" : string.Join(",", Extras.Select(kv => kv.Key + "=" + kv.Value)))} at={At:F2}s";
}
