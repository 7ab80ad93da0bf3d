namespace Glossworks.Engine;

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
