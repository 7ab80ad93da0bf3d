namespace Glossworks.Engine;

/// <summary>
/// Destroys objects for the world: requests wait for the end of the frame (or their delay), a tree is
/// disabled whole before any of its destroy hooks run, and the hooks may ask for more.
/// </summary>
internal sealed class ObjectDestroyer
{
    private readonly World world;
    private readonly ComponentLifecycle lifecycle;
    // Room made with the world for a level's usual burst of requests, so a frame's first few do not grow them.
    private readonly List<EngineObject> destroyQueue = new(64);
    private readonly List<(EngineObject obj, double due)> delayedDestroys = new(64);

    // Working lists of the trees being destroyed, kept between destroys; a destroy hook may destroy another tree.
    private readonly Stack<List<SceneObject>> treeLists = new();
    private readonly Stack<List<Component>> componentLists = new();

    public ObjectDestroyer(World world, ComponentLifecycle lifecycle)
    {
        this.world = world;
        this.lifecycle = lifecycle;
        // The first tree's lists made ahead too: otherwise the frame of a play's first destroy makes them.
        treeLists.Push(new List<SceneObject>(32));
        componentLists.Push(new List<Component>(64));
    }

    public void Request(EngineObject? obj, float delay)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, world.Clock.time + delay));
            return;
        }
        if (obj.IsDestroyRequested) return;
        obj.IsDestroyRequested = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Runs the requests that are due.</summary>
    public void ProcessDue()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = delayedDestroys[i];
            if (world.Clock.time < due) continue;
            delayedDestroys.RemoveAt(i);
            if (!obj.IsDestroyed && !obj.IsDestroyRequested)
            {
                obj.IsDestroyRequested = true;
                destroyQueue.Add(obj);
            }
        }
        // Destroy hooks may queue more destroys; keep going until the queue is empty.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    public void DestroyNow(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.IsDestroyRequested = true;
        switch (obj)
        {
            case SceneObject so:
                DestroyTree(so);
                break;
            case Transform t:
                Log.Error($"A transform cannot be destroyed on its own; destroy '{t.SceneObject.Name}' instead");
                obj.IsDestroyRequested = false;
                break;
            case Component c:
                DestroyComponent(c);
                break;
            case Asset a:
                try
                {
                    a.ReleaseAsset();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"destroying {a}");
                }
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.isOn) lifecycle.TurnOff(c);
        RoutineScheduler.StopAll(c);
        if (c.created) ComponentLifecycle.Invoke(c, ComponentLifecycle.Hook.Destroy);
        c.IsDestroyed = true;
        c.SceneObject.components.Remove(c);
    }

    private void DestroyTree(SceneObject root)
    {
        var all = treeLists.Count > 0 ? treeLists.Pop() : new List<SceneObject>();
        var components = componentLists.Count > 0 ? componentLists.Pop() : new List<Component>();
        Collect(root, all);
        foreach (var o in all) o.IsDestroyRequested = true;
        // Disable everything first, so destroy hooks see a quiet tree.
        foreach (var o in all)
        {
            CopyComponents(o, components);
            foreach (var c in components)
                if (c.isOn) lifecycle.TurnOff(c);
        }
        foreach (var o in all)
        {
            CopyComponents(o, components);
            foreach (var c in components)
            {
                RoutineScheduler.StopAll(c);
                if (c.created && !c.IsDestroyed) ComponentLifecycle.Invoke(c, ComponentLifecycle.Hook.Destroy);
                c.IsDestroyed = true;
                c.IsDestroyRequested = true;
            }
            o.IsDestroyed = true;
            o.ActiveInHierarchy = false;
        }
        all.Clear();
        components.Clear();
        treeLists.Push(all);
        componentLists.Push(components);
        var parent = root.Transform.Parent;
        if (parent != null) parent.children.Remove(root.Transform);
        else root.Scene?.roots.Remove(root);
        world.NotifyHierarchyChanged();
    }

    // A copy: the hooks may add or remove components of the object.
    private static void CopyComponents(SceneObject o, List<Component> into)
    {
        into.Clear();
        into.AddRange(o.components);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.children) Collect(c.SceneObject, into);
    }
}
