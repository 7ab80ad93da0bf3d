using System.Text;

namespace Glossworks.Engine;

/// <summary>
/// A content record that lives outside scenes: catalogues, tuning values, tables. Loaded from
/// "name.asset.json" by class name or by path; shared by every reader.
/// </summary>
public abstract class DataAsset : Asset
{
    /// <summary>A copy of this asset with its own records.</summary>
    public DataAsset Clone() => ObjectCloner.CloneAsset(this);
}

/// <summary>A text file of the content ("TextData.json").</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public byte[] Bytes { get; }

    public string Text => Encoding.UTF8.GetString(Bytes);
}

/// <summary>What a loader is given: where the file is and what was asked for.</summary>
public readonly record struct AssetLoadRequest(ContentLibrary Library, string FilePath, string ResourcePath, Type RequestedType);

/// <summary>Reads one kind of asset from files with the given extensions.</summary>
public sealed class AssetLoader
{
    public AssetLoader(Type assetType, string[] extensions, Func<AssetLoadRequest, EngineObject?> load)
    {
        AssetType = assetType;
        Extensions = extensions;
        Load = load;
    }

    public Type AssetType { get; }

    /// <summary>File endings, longest match first (".template.json" before ".json").</summary>
    public string[] Extensions { get; }

    public Func<AssetLoadRequest, EngineObject?> Load { get; }

    public bool Serves(Type requested) =>
        requested.IsAssignableFrom(AssetType) || AssetType.IsAssignableFrom(requested);
}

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
