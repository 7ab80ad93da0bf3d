namespace Glossworks.Engine;

/// <summary>
/// The kinds of assets the content library can read. Engine parts add theirs from a module initializer,
/// so the library needs no list of them.
/// </summary>
public static class AssetLoaders
{
    private static readonly List<AssetLoader> Loaders = new();

    public static void Register(AssetLoader loader)
    {
        lock (Loaders)
        {
            Loaders.RemoveAll(l => l.AssetType == loader.AssetType);
            Loaders.Add(loader);
        }
    }

    internal static List<AssetLoader> For(Type requested)
    {
        lock (Loaders)
        {
            // Most specific loaders first so a sprite request is not served by a plain texture loader.
            return Loaders.Where(l => l.Serves(requested))
                .OrderByDescending(l => requested.IsAssignableFrom(l.AssetType) && l.AssetType != requested ? 0 : 1)
                .ToList();
        }
    }
}
