/*
 * Resolves the table anew on each call, so answers follow whichever world is current.
 */
namespace Glossworks.Engine;

/// <summary>Static access to the running world's layer table.</summary>
public static class Layers
{
    /// <summary>
    /// Fallback without a world: only layer 0 is named, and all pairs collide.
    /// </summary>
    private static readonly LayerTable Empty = new();
    private static LayerTable T => World.Current?.Layers ?? Empty;

    public static int NameToLayer(string name) => T.NameToLayer(name);
    public static string LayerToName(int layer) => T.LayerToName(layer);
    public static int GetMask(params ReadOnlySpan<string> names) => T.GetMask(names);
    public static bool Collides(int a, int b) => T.Collides(a, b);

    /// <summary>
    /// As a mask, -1 has all 32 layer bits set.
    /// </summary>
    public const int Everything = -1;
}
