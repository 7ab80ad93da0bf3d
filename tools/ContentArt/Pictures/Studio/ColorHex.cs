/*
 * Turns a colour into a lower-case hex string through ToColor32, leaving out its alpha.
 */
using Glossworks.Engine;
using static Glossworks.Tools.ContentArt.Pictures.Studio.Palette;

namespace Glossworks.Tools.ContentArt.Pictures.Studio;

public static class ColorHex
{
    public static string ToHex(this Color c)
    {
        var b = c.ToColor32();
        return $"#{b.R:x2}{b.G:x2}{b.B:x2}";
    }
}
