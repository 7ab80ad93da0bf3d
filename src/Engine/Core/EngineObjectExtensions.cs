using System.Diagnostics.CodeAnalysis;

namespace Glossworks.Engine;

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool IsLive([NotNullWhen(true)] this EngineObject? obj) => obj is { IsDestroyed: false };

    /// <summary>The object itself when alive, else null: lets <c>?.</c> and <c>??</c> treat dead objects as missing.</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj is { IsDestroyed: false } ? obj : null;
}
