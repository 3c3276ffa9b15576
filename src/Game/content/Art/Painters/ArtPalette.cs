/*
 * Gives the painters one shared set of base colours, parsed from hex once when the class is first
 * used and read-only after that. Painters often derive further shades from an entry with ArtColor,
 * so changing one value also moves its shadows, highlights and mixes in each sprite that uses it.
 */
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>The kit's colours: bright, warm and few, so every sprite sits in the same world.</summary>
internal static class ArtPalette
{
    /// <summary>
    /// The archer's ear, nose, mouth and finger lines are darkened from this, so they follow any
    /// change.
    /// </summary>
    public static readonly Color Skin = Color.FromHex("#f4c49c");
    public static readonly Color Blush = Color.FromHex("#ee9a86");
    public static readonly Color Eye = Color.FromHex("#2b1d2e");
    /// <summary>
    /// A warm off-white rather than pure white. It serves eye highlights as well as clouds, birch
    /// trunks and snow, so a change reaches the backdrops too.
    /// </summary>
    public static readonly Color White = Color.FromHex("#fffaf0");
    public static readonly Color Hair = Color.FromHex("#7a4325");

    public static readonly Color Leaf = Color.FromHex("#5fb446");
    public static readonly Color LeafDark = Color.FromHex("#3f8a3c");
    /// <summary>
    /// Also the trunk of the round trees, not just the archer's gear.
    /// </summary>
    public static readonly Color Leather = Color.FromHex("#8b5433");
    public static readonly Color LeatherDark = Color.FromHex("#5e3826");
    public static readonly Color Cloth = Color.FromHex("#d29a5a");
    public static readonly Color Wood = Color.FromHex("#c47f3e");
    public static readonly Color WoodLight = Color.FromHex("#e2a863");
    public static readonly Color String = Color.FromHex("#f6edd2");
    public static readonly Color Red = Color.FromHex("#e2483d");
    /// <summary>
    /// Besides the archer's buckle, this colours the crane's eye ring and is mixed with CraneLeg
    /// for its beak.
    /// </summary>
    public static readonly Color Gold = Color.FromHex("#f6c33b");
    public static readonly Color Steel = Color.FromHex("#c9d3dc");
    public static readonly Color SteelDark = Color.FromHex("#8592a3");

    public static readonly Color NinjaCloth = Color.FromHex("#353a56");
    public static readonly Color NinjaDark = Color.FromHex("#23263a");
    public static readonly Color Sash = Color.FromHex("#d8393e");

    public static readonly Color Robot = Color.FromHex("#e58a3a");
    public static readonly Color RobotDark = Color.FromHex("#b9612f");
    public static readonly Color Joint = Color.FromHex("#7c8698");
    public static readonly Color Visor = Color.FromHex("#6ef0ff");

    public static readonly Color Sparrow = Color.FromHex("#b0713d");
    public static readonly Color SparrowDark = Color.FromHex("#7b4a2c");
    public static readonly Color Cream = Color.FromHex("#f3dfb2");
    public static readonly Color DuckGreen = Color.FromHex("#2f9a58");
    public static readonly Color DuckBody = Color.FromHex("#a89c86");
    public static readonly Color DuckChest = Color.FromHex("#9a5034");
    public static readonly Color Beak = Color.FromHex("#f7a43a");
    public static readonly Color Goose = Color.FromHex("#b9b0a0");
    public static readonly Color GooseDark = Color.FromHex("#34303a");
    public static readonly Color Eagle = Color.FromHex("#7a4b2a");
    public static readonly Color EagleDark = Color.FromHex("#573420");

    public static readonly Color CraneWhite = Color.FromHex("#f4f3ee");
    public static readonly Color CraneBlack = Color.FromHex("#30303a");
    public static readonly Color CraneRed = Color.FromHex("#e03a3e");
    public static readonly Color CraneLeg = Color.FromHex("#6f6a60");
    public static readonly Color Giraffe = Color.FromHex("#f0b650");
    public static readonly Color GiraffePatch = Color.FromHex("#a9582a");
    /// <summary>
    /// Used for the giraffe's mane, tail tuft and horn tips; the zebra's mane is painted with its
    /// coat and stripe colours instead.
    /// </summary>
    public static readonly Color Mane = Color.FromHex("#7d4726");
    public static readonly Color Zebra = Color.FromHex("#f5f2ea");
    public static readonly Color ZebraStripe = Color.FromHex("#29262f");
    /// <summary>
    /// Also the zebra's nostril, which must stay visible on a ZebraStripe muzzle.
    /// </summary>
    public static readonly Color Hoof = Color.FromHex("#3b3234");
}
