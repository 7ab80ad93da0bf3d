using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A manager that exists once: found in the loaded scenes, or created on first use as a bare object named after
/// the class. It survives scene loads once created.
/// </summary>
public abstract class SingletonCreate<T> : Component where T : SingletonCreate<T>, new()
{
    protected static T? instance;

    // The instance belongs to one run: a new world looks for its own.
    static SingletonCreate() => RunReset.Register(() => instance = null);
    protected static readonly string errorMessage = SingletonSearch.DuplicateMessage;

    public static string classnameWithoutNamespace { get; } = SingletonSearch.ClassName(typeof(T));

    /// <summary>Gates the informational lines; errors are always logged.</summary>
    public static bool Verbose => Log.IsDebugBuild;

    public static T Instance
    {
        get
        {
            if (SingletonSearch.IsUsable(instance)) return instance!;
            if (World.Current == null) throw new InvalidOperationException($"{classnameWithoutNamespace}: no world is running");
            var found = SingletonSearch.FindInScenes<T>(classnameWithoutNamespace, out _);
            if (found != null)
            {
                instance = found;
                return found;
            }
            if (Verbose) Log.Info("SingletonCreate: Create " + classnameWithoutNamespace);
            // Adding the component runs its creation step, which registers it and keeps it across loads.
            var created = new SceneObject(classnameWithoutNamespace).AddComponent<T>();
            instance = created;
            return created;
        }
    }

    /// <summary>Whether this component's creation step made it the instance (false: it is a duplicate being destroyed).</summary>
    protected bool BecameInstance { get; private set; }

    protected override void OnCreate()
    {
        BecameInstance = SingletonSearch.Register(ref instance, (T)this, classnameWithoutNamespace);
        if (BecameInstance) SceneObject.KeepAcrossLoads();
    }
}
