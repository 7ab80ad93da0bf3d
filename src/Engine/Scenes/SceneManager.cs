namespace Glossworks.Engine;

/// <summary>
/// Scenes of the world. A load replaces every loaded scene but the one holding objects kept across loads; it
/// is applied at the end of the frame in which it was asked for.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<Scene> loaded = new();
    private readonly Dictionary<string, Action<Scene>> codeScenes = new(StringComparer.Ordinal);
    private (string name, int index, SceneLoadOperation? op)? pending;

    internal SceneManager(World world)
    {
        this.world = world;
        Persistent = new Scene("KeptAcrossLoads", -1);
        var first = new Scene("Untitled", -1);
        loaded.Add(first);
        Active = first;
    }

    /// <summary>Scene names by build index (the cover scene first).</summary>
    public List<string> BuildList { get; } = new();

    public Scene Active { get; private set; }

    /// <summary>The scene that holds objects kept across loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>Where new root objects go: the active scene.</summary>
    internal Scene CreationScene => Active;

    /// <summary>All scenes to search, in a stable order: loaded scenes, then the persistent one.</summary>
    internal IEnumerable<Scene> SearchOrder()
    {
        foreach (var s in loaded) yield return s;
        yield return Persistent;
    }

    /// <summary>Registers a scene built by code, for tests and tools; content scenes need no registration.</summary>
    public void RegisterScene(string name, Action<Scene> build) => codeScenes[name] = build;

    public void LoadScene(string name) => Request(name, -1, null);

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Log.Error($"No scene at build index {buildIndex} (the build list has {BuildList.Count})");
            return;
        }
        Request(BuildList[buildIndex], buildIndex, null);
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation();
        Request(name, -1, op);
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation();
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Log.Error($"No scene at build index {buildIndex} (the build list has {BuildList.Count})");
            return op;
        }
        Request(BuildList[buildIndex], buildIndex, op);
        return op;
    }

    private void Request(string name, int index, SceneLoadOperation? op)
    {
        if (pending is { op: { } previous } && previous != op)
            previous.Complete(); // superseded; its caller still hears back
        pending = (name, index, op);
    }

    public bool HasPendingLoad => pending != null;

    internal void MoveToPersistent(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.IsTemplate || root.Scene == Persistent) return;
        root.Scene?.roots.Remove(root);
        Persistent.roots.Add(root);
        SetScene(root, Persistent);
    }

    private static void SetScene(SceneObject o, Scene s)
    {
        o.Scene = s;
        foreach (var c in o.Transform.children) SetScene(c.SceneObject, s);
    }

    /// <summary>Applies a requested load; called by the world at the end of the frame.</summary>
    internal void ApplyPendingLoad()
    {
        if (pending is not { } p) return;
        pending = null;
        int index = p.index >= 0 ? p.index : BuildList.IndexOf(p.name);
        var next = new Scene(p.name, index);

        foreach (var scene in loaded.ToArray())
        {
            foreach (var root in scene.roots.ToArray()) world.DestroyNow(root);
            scene.IsLoaded = false;
        }
        loaded.Clear();
        loaded.Add(next);
        Active = next;

        if (codeScenes.TryGetValue(p.name, out var build))
        {
            try
            {
                build(next);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"building scene '{p.name}'");
            }
        }
        else
        {
            world.Content.LoadSceneInto(p.name, next);
        }
        world.NotifySceneLoaded(next);
        p.op?.Complete();
    }
}
