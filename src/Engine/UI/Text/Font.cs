using System.Runtime.CompilerServices;

namespace Glossworks.Engine;

/// <summary>
/// A font family as labels use it: a regular face and, for bold text, a bold one. A data asset
/// ("fonts/Nunito.asset.json": {"type": "Font", "regular": "fonts/Nunito-SemiBold", "bold": ...}).
/// </summary>
public sealed class Font : DataAsset
{
    /// <summary>The family labels use when they name none.</summary>
    public const string DefaultPath = "fonts/Nunito";

    public FontFace? regular;
    public FontFace? bold;

    /// <summary>The face for a style: bold falls back to regular when the family has no bold face.</summary>
    public FontFace? Face(bool isBold) => isBold && bold.IsLive() ? bold : regular.IsLive() ? regular : bold.OrNull();

    private static readonly ConditionalWeakTable<ContentLibrary, Font?> Defaults = new();

    /// <summary>The default family of the running world's content, or none (logged once) when it is missing.</summary>
    public static Font? Default
    {
        get
        {
            var lib = World.Current?.Content;
            if (lib == null) return null;
            if (Defaults.TryGetValue(lib, out var f)) return f;
            f = lib.Load<Font>(DefaultPath);
            if (f == null || f.Face(false) == null)
                Log.Error($"The default font '{DefaultPath}' is missing or has no face; labels without a font draw nothing");
            Defaults.AddOrUpdate(lib, f);
            return f;
        }
    }
}
