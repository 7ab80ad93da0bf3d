/*
 * Keeps the studio's colours as constant hex strings, so one name can go straight to a method that
 * takes hex text, while C turns it into a Color for those that need one. Being constants, they are
 * copied into calling assemblies, which must be rebuilt after a change.
 */
using Glossworks.Engine;

namespace Glossworks.Tools.ContentArt.Pictures.Studio;

/// <summary>The studio's colours: powder pink, mint, lavender, peach, cream and a soft gold.</summary>
public static class Palette
{
    public const string Pink = "#f9c9d6", PinkLight = "#fde3ea", PinkDeep = "#f094b0", Rose = "#e56f95", Berry = "#c9507a";
    public const string Mint = "#bdebd8", MintLight = "#e0f7ee", MintDeep = "#7fd3b4", Teal = "#4fb596";
    public const string Lavender = "#dccff7", LavenderLight = "#eee7fc", LavenderDeep = "#b39ceb", Violet = "#8e73d6";
    public const string Peach = "#ffd9c4", PeachDeep = "#ffb997", Cream = "#fff7ec", CreamDeep = "#f6e6d2";
    public const string Butter = "#ffeaa6", Gold = "#f2c66b", GoldDeep = "#d9a441", Sky = "#cde9fb", SkyDeep = "#8fc9f0";
    public const string Plum = "#6b4a6e", Ink = "#5a3d5c", White = "#ffffff", Grey = "#d9d3dc", GreyDeep = "#aaa1b0";

    /// <summary>
    /// Parses the text on every call; no result is kept here.
    /// </summary>
    public static Color C(string hex) => Color.FromHex(hex);
}
