using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A manager placed in the scene: never created and never kept across loads. A missing one is an error and
/// leaves the caller with nothing.
/// </summary>
public abstract class SingletonScene<T> : Component where T : SingletonScene<T>
{
    protected static T? instance;

    // The instance belongs to one run: a new world looks for its own.
    static SingletonScene() => RunReset.Register(() => instance = null);
    protected static readonly string errorMessage = SingletonSearch.DuplicateMessage;

    public static string classnameWithoutNamespace { get; } = SingletonSearch.ClassName(typeof(T));

    public static bool Verbose => Log.IsDebugBuild;

    public static T? Instance
    {
        get
        {
            if (SingletonSearch.IsUsable(instance)) return instance;
            var found = SingletonSearch.FindInScenes<T>(classnameWithoutNamespace, out int count);
            if (found == null)
            {
                Log.Error("Could not find singleton of type: " + classnameWithoutNamespace);
                return null;
            }
            if (count == 1 && Verbose) Log.Info("SingletonScene: Found " + classnameWithoutNamespace + " in the scene");
            instance = found;
            return found;
        }
    }

    /// <summary>The registered instance, or nothing without a search or a complaint: for a part that may stand in a scene without it.</summary>
    public static T? Current => SingletonSearch.IsUsable(instance) ? instance : null;

    protected bool BecameInstance { get; private set; }

    protected override void OnCreate()
    {
        BecameInstance = SingletonSearch.Register(ref instance, (T)this, classnameWithoutNamespace);
    }
}
