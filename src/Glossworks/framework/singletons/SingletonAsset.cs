using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A data asset that exists once, loaded by class name from the root of the content ("MeshAssets" reads
/// content/MeshAssets.asset.json). <see cref="Init"/> runs once per load; it must also tolerate a second run.
/// </summary>
public abstract class SingletonAsset<T> : DataAsset where T : SingletonAsset<T>
{
    protected static T? instance;

    // The instance belongs to one run: a new world looks for its own.
    static SingletonAsset() => RunReset.Register(() => instance = null);

    public static string classnameWithoutNamespace { get; } = SingletonSearch.ClassName(typeof(T));

    public static bool Verbose => Log.IsDebugBuild;

    /// <summary>The asset, or null (after an error line) when the content lacks it.</summary>
    public static T? Instance
    {
        get
        {
            if (instance.IsLive()) return instance;
            instance = World.Current?.Content.Load<T>(classnameWithoutNamespace);
            if (instance == null)
            {
                Log.Error("Could not find singleton asset " + classnameWithoutNamespace);
                return null;
            }
            instance.Init();
            return instance;
        }
    }

    public abstract void Init();
}
