using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>The game's own pictures the house ads are made of; any that is missing is drawn as a flat colour.</summary>
public sealed record HouseAdArt
{
    /// <summary>The scene behind the ad's picture (a background of the hunt).</summary>
    public Sprite? Backdrop { get; init; }

    /// <summary>Keeps the backdrop's texture in while an ad shows it (the hunt's backgrounds come and go); null when it is always in.</summary>
    public Skyfowl.Content.BackgroundShelf? BackdropShelf { get; init; }

    /// <summary>Figures put on the backdrop (birds, an animal).</summary>
    public Sprite[] Figures { get; init; } = [];

    /// <summary>The card the full-screen ads sit on.</summary>
    public Sprite? Panel { get; init; }

    /// <summary>The face of the close button.</summary>
    public Sprite? Button { get; init; }
}
