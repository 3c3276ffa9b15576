namespace Skyfowl.Ads;

/// <summary>How wide and tall a banner is asked to be.</summary>
public enum AdSize
{
    /// <summary>The full-width banner of a fixed height for the screen class.</summary>
    SmartBanner,

    /// <summary>Full width, height chosen by the network for the current orientation.</summary>
    AnchoredAdaptive,
}

/// <summary>Where a banner sits: the bottom edge, or a custom point from the top-left corner.</summary>
public readonly record struct AdPosition(bool AtBottom, int X, int Y)
{
    public static AdPosition Bottom => new(true, 0, 0);

    public static AdPosition Custom(int x, int y) => new(false, x, y);

    public bool AtTop => !AtBottom && Y == 0;
}

/// <summary>A failed load or show, with the network's message.</summary>
public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(string message) => Message = message;

    public string Message { get; }
}

/// <summary>What a rewarded ad grants.</summary>
public sealed class Reward : EventArgs
{
    public Reward(double amount, string type)
    {
        Amount = amount;
        Type = type;
    }

    public double Amount { get; }

    public string Type { get; }
}

/// <summary>A paid event: the ad's value in micros of the currency.</summary>
public sealed class AdValueEventArgs : EventArgs
{
    public AdValueEventArgs(string currencyCode, long value)
    {
        CurrencyCode = currencyCode;
        Value = value;
    }

    public string CurrencyCode { get; }

    public long Value { get; }
}
