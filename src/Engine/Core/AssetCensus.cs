namespace Glossworks.Engine;

/// <summary>
/// How many assets of each kind exist and are not destroyed, across the process: a benchmark that loads levels
/// over and over watches these to see that nothing piles up.
/// </summary>
public static class AssetCensus
{
    private static int textures, renderTextures, meshes, materials, others;

    public static int Textures => Volatile.Read(ref textures);
    public static int RenderTextures => Volatile.Read(ref renderTextures);
    public static int Meshes => Volatile.Read(ref meshes);
    public static int Materials => Volatile.Read(ref materials);

    /// <summary>Clips, sounds, data assets and every other kind.</summary>
    public static int Others => Volatile.Read(ref others);

    internal static void Created(Asset a) => Interlocked.Increment(ref Counter(a));

    internal static void Destroyed(Asset a) => Interlocked.Decrement(ref Counter(a));

    private static ref int Counter(Asset a)
    {
        switch (a)
        {
            case RenderTexture: return ref renderTextures;
            case Texture2D: return ref textures;
            case Mesh: return ref meshes;
            case Material: return ref materials;
            default: return ref others;
        }
    }
}
