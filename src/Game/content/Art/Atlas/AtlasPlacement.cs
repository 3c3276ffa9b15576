namespace Skyfowl.Content;

/// <summary>Where the packer put one rectangle: the page, and the top-left of the rectangle itself (inside its padding).</summary>
public readonly record struct AtlasPlacement(int Page, int X, int Y);
