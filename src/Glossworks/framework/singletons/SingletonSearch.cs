using Glossworks.Engine;

namespace Glossworks;

/// <summary>The look-up the component singleton bases share: the live instance, or one found in the loaded scenes.</summary>
internal static class SingletonSearch
{
    public const string DuplicateMessage = "More than 1 singleton exists: ";

    /// <summary>Alive and not on its way out: a component whose object is being destroyed no longer counts.</summary>
    public static bool IsUsable(Component? c) =>
        c.IsLive() && !c.IsDestroyRequested && !c.SceneObject.IsDestroyRequested;

    /// <summary>
    /// Active components of type T in the loaded scenes. With two or more the first is kept, the others' objects
    /// are destroyed and the duplicate error is logged.
    /// </summary>
    public static T? FindInScenes<T>(string className, out int found) where T : Component
    {
        found = 0;
        var world = World.Current;
        if (world == null) return null;
        T? first = null;
        foreach (var c in world.FindAll<T>())
        {
            if (!IsUsable(c)) continue;
            found++;
            if (first == null) first = c;
            else EngineObject.Destroy(c.SceneObject);
        }
        if (found > 1) Log.Error(DuplicateMessage + className);
        return first;
    }

    /// <summary>The last part of the full type name: what objects, templates and assets are named after.</summary>
    public static string ClassName(Type t)
    {
        var full = t.FullName ?? t.Name;
        int dot = full.LastIndexOf('.');
        return dot < 0 ? full : full[(dot + 1)..];
    }

    /// <summary>
    /// The creation step of the component bases: the first registered wins; a later one logs the duplicate
    /// error and destroys its own object. True when <paramref name="self"/> is (now) the instance.
    /// </summary>
    public static bool Register<T>(ref T? instance, T self, string className) where T : Component
    {
        // Already condemned by a search that found it as a duplicate (and said so).
        if (self.SceneObject.IsDestroyRequested) return false;
        if (IsUsable(instance) && !ReferenceEquals(instance, self))
        {
            Log.Error(DuplicateMessage + className);
            EngineObject.Destroy(self.SceneObject);
            return false;
        }
        instance = self;
        return true;
    }
}
