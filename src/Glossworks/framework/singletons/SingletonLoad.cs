using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A manager that exists once: found in the loaded scenes, or instantiated from the template "Singletons/" plus
/// the class name. Its <see cref="Init"/> runs whenever an access finds the instance empty and fills it.
/// </summary>
public abstract class SingletonLoad<T> : Component where T : SingletonLoad<T>
{
    protected static T? instance;

    // The instance belongs to one run: a new world looks for its own.
    static SingletonLoad() => RunReset.Register(() => instance = null);
    protected static readonly string errorMessage = SingletonSearch.DuplicateMessage;

    public static string classnameWithoutNamespace { get; } = SingletonSearch.ClassName(typeof(T));

    public static bool Verbose => Log.IsDebugBuild;

    public static string TemplatePath => "Singletons/" + classnameWithoutNamespace;

    /// <summary>The instance, or null when none stands in the scenes and the template is missing.</summary>
    public static T? Instance
    {
        get
        {
            if (SingletonSearch.IsUsable(instance)) return instance;
            var world = World.Current;
            if (world == null) return null;
            var found = SingletonSearch.FindInScenes<T>(classnameWithoutNamespace, out _);
            if (found == null)
            {
                var template = world.Content.LoadTemplate(TemplatePath);
                if (template == null)
                {
                    Log.Error($"Could not find singleton template {TemplatePath} for {classnameWithoutNamespace}");
                    return null;
                }
                var copy = EngineObject.Instantiate(template);
                copy.Name = classnameWithoutNamespace;
                found = copy.GetComponent<T>();
                if (found == null)
                {
                    Log.Error($"{TemplatePath}: the template has no {classnameWithoutNamespace} component on its root");
                    EngineObject.Destroy(copy);
                    return null;
                }
            }
            instance = found;
            found.Init();
            return found;
        }
    }

    protected bool BecameInstance { get; private set; }

    /// <summary>The manager's set-up, run by <see cref="Instance"/>.</summary>
    public abstract void Init();

    protected override void OnCreate()
    {
        BecameInstance = SingletonSearch.Register(ref instance, (T)this, classnameWithoutNamespace);
        if (BecameInstance) SceneObject.KeepAcrossLoads();
    }
}
