namespace Glossworks.Engine;

/// <summary>
/// The running game: scenes, objects, clocks, routines, input and the engine systems. One world is current at
/// a time; the window or the headless runner steps it frame by frame.
/// </summary>
public sealed class World : IDisposable
{
    private readonly SlotList<Component> frameHooks = new(c => c.frameSlot, (c, s) => c.frameSlot = s);
    private readonly SlotList<Component> physicsHooks = new(c => c.physicsSlot, (c, s) => c.physicsSlot = s);
    private readonly SlotList<Component> lateHooks = new(c => c.lateSlot, (c, s) => c.lateSlot = s);
    private List<Component> pendingStarts = new(), startBatch = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject obj, double due)> delayedDestroys = new();
    private readonly List<WorldSystem> systems = new();
    private readonly Dictionary<Type, WorldSystem> systemsByType = new();
    private bool disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Current = this;
        Clock = new Clock();
        Input = new InputState();
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight);
        App = new AppState(options.DataFolder ?? Application.DefaultDataFolder(), options.Platform ?? Application.PlatformSetting());
        Routines = new RoutineScheduler(this);
        SceneManager = new SceneManager(this);
        Content = new ContentLibrary(this, options.ContentRoot ?? ContentLibrary.FindDefaultRoot());
        Layers = Content.LoadLayerTable();
        SceneManager.BuildList.AddRange(Content.LoadBuildList());
        try
        {
            Created?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, "world created handler");
        }
    }

    /// <summary>Raised when a new world starts: static state of an earlier run can be cleared here.</summary>
    public static event Action<World>? Created;

    /// <summary>The world being run. Static game code reaches the engine through it.</summary>
    public static World? Current { get; private set; }

    public Clock Clock { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public AppState App { get; }
    public SceneManager SceneManager { get; }
    public ContentLibrary Content { get; }
    public LayerTable Layers { get; }
    internal RoutineScheduler Routines { get; }

    /// <summary>Set by the window: draws the frame between the late-frame hooks and the end of the frame.</summary>
    public Action? Render { get; set; }

    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised whenever hierarchy order changes in a way drawing or UI may care about.</summary>
    public event Action? HierarchyChanged;

    // ---- systems ----------------------------------------------------------------------------------

    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T { World = this };
        systemsByType[typeof(T)] = created;
        int i = 0;
        while (i < systems.Count && systems[i].Order <= created.Order) i++;
        systems.Insert(i, created);
        return created;
    }

    public T? FindSystem<T>() where T : WorldSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- the frame --------------------------------------------------------------------------------

    /// <summary>Runs one frame of the given real duration in seconds.</summary>
    public void Step(float realDeltaSeconds)
    {
        if (disposed) return;
        Current = this;
        Input.Latch();
        Clock.BeginFrame(realDeltaSeconds);

        for (int i = 0; i < systems.Count; i++) Guard(systems[i], 0, 0);

        RunPhysicsSteps();

        RunPendingStarts();
        for (int i = 0; i < frameHooks.Count; i++)
        {
            var c = frameHooks[i];
            if (c != null) Invoke(c, Hook.Frame);
        }
        Routines.ResumeFrame();
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], 2, 0);

        RunPendingStarts();
        for (int i = 0; i < lateHooks.Count; i++)
        {
            var c = lateHooks[i];
            if (c != null) Invoke(c, Hook.LateFrame);
        }
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], 3, 0);

        try
        {
            Render?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "drawing the frame");
        }

        Routines.ResumeEndOfFrame();
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], 4, 0);

        ProcessDestroys();
        SceneManager.ApplyPendingLoad();
        frameHooks.Compact();
        physicsHooks.Compact();
        lateHooks.Compact();
    }

    private void RunPhysicsSteps()
    {
        float step = Clock.PhysicsStep;
        if (step <= 0) return;
        int steps = 0;
        while (Clock.physicsTime + step <= Clock.time + 1e-7)
        {
            if (steps >= Clock.MaxPhysicsStepsPerFrame)
            {
                Clock.physicsTime = Clock.time; // drop what cannot be caught up
                break;
            }
            steps++;
            Clock.physicsTime += step;
            Clock.unscaledPhysicsTime += step;
            Clock.inPhysicsStep = true;
            try
            {
                RunPendingStarts();
                for (int i = 0; i < physicsHooks.Count; i++)
                {
                    var c = physicsHooks[i];
                    if (c != null) Invoke(c, Hook.PhysicsStep);
                }
                for (int i = 0; i < systems.Count; i++) Guard(systems[i], 1, step);
                Clock.PhysicsStepCount++;
                Routines.ResumePhysics();
            }
            finally
            {
                Clock.inPhysicsStep = false;
            }
        }
    }

    private static void Guard(WorldSystem s, int phase, float step)
    {
        try
        {
            switch (phase)
            {
                case 0: s.BeforeFrame(); break;
                case 1: s.PhysicsStep(step); break;
                case 2: s.AfterFrame(); break;
                case 3: s.AfterLateFrame(); break;
                default: s.EndOfFrame(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, s.GetType().Name);
        }
    }

    // ---- lifecycle --------------------------------------------------------------------------------

    internal enum Hook { Create, Enable, Start, Frame, PhysicsStep, LateFrame, Disable, Destroy }

    internal static void Invoke(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: c.OnCreate(); break;
                case Hook.Enable: c.OnEnable(); break;
                case Hook.Start: c.OnStart(); break;
                case Hook.Frame: c.OnFrame(); break;
                case Hook.PhysicsStep: c.OnPhysicsStep(); break;
                case Hook.LateFrame: c.OnLateFrame(); break;
                case Hook.Disable: c.OnDisable(); break;
                case Hook.Destroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name} on '{c.SceneObject?.Name}' ({hook})");
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.SceneObject.ActiveInHierarchy) Create(c);
    }

    private void Create(Component c)
    {
        if (c.created || c.IsDestroyed) return;
        c.created = true;
        Invoke(c, Hook.Create);
        RefreshEnabled(c);
    }

    internal void RefreshEnabled(Component c)
    {
        bool shouldBeOn = c.created && c.Enabled && !c.IsDestroyed && c.SceneObject is { IsDestroyed: false, ActiveInHierarchy: true };
        if (shouldBeOn && !c.isOn)
        {
            c.isOn = true;
            Invoke(c, Hook.Enable);
            if (!c.isOn) return;
            if (!c.started)
            {
                if (!c.pendingStart)
                {
                    c.pendingStart = true;
                    pendingStarts.Add(c);
                }
            }
            else RegisterHooks(c);
        }
        else if (!shouldBeOn && c.isOn)
        {
            c.isOn = false;
            UnregisterHooks(c);
            Invoke(c, Hook.Disable);
        }
    }

    private void RegisterHooks(Component c)
    {
        var hooks = ComponentHooks.For(c.GetType());
        if (hooks.Frame) frameHooks.Add(c);
        if (hooks.PhysicsStep) physicsHooks.Add(c);
        if (hooks.LateFrame) lateHooks.Add(c);
    }

    private void UnregisterHooks(Component c)
    {
        frameHooks.Remove(c);
        physicsHooks.Remove(c);
        lateHooks.Remove(c);
    }

    private void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            (pendingStarts, startBatch) = (startBatch, pendingStarts);
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                c.pendingStart = false;
                if (!c.isOn || c.started || c.IsDestroyed) continue;
                c.started = true;
                Invoke(c, Hook.Start);
                if (c.isOn) RegisterHooks(c);
            }
            startBatch.Clear();
        }
    }

    /// <summary>Recomputes activity below an object whose own flag or parent changed, running the hooks.</summary>
    internal void RefreshActive(SceneObject obj, bool force = false)
    {
        var changed = new List<SceneObject>();
        UpdateActivity(obj, changed);
        foreach (var o in changed)
        {
            if (o.IsDestroyed) continue;
            if (o.ActiveInHierarchy)
            {
                // Iterate over a snapshot: hooks may add components.
                foreach (var c in o.components.ToArray())
                {
                    if (c.IsDestroyed || c.SceneObject != o) continue;
                    if (!c.created) Create(c);
                    else RefreshEnabled(c);
                }
            }
            else
            {
                foreach (var c in o.components.ToArray())
                {
                    if (c.IsDestroyed) continue;
                    RefreshEnabled(c);
                    RoutineScheduler.StopAll(c);
                }
            }
        }
    }

    private static void UpdateActivity(SceneObject o, List<SceneObject> changed)
    {
        var p = o.Transform.Parent;
        bool now = !o.IsTemplate && !o.IsDestroyed && o.ActiveSelf && (p == null || p.SceneObject.ActiveInHierarchy);
        if (now != o.ActiveInHierarchy)
        {
            o.ActiveInHierarchy = now;
            changed.Add(o);
        }
        foreach (var child in o.Transform.children) UpdateActivity(child.SceneObject, changed);
    }

    /// <summary>
    /// Puts a detached tree (a fresh copy) into the world under a parent or at a scene's root, then runs the
    /// creation hooks of its active objects in hierarchy order.
    /// </summary>
    internal void Attach(SceneObject root, Transform? parent, Scene? scene)
    {
        scene = parent?.SceneObject.Scene ?? scene ?? SceneManager.CreationScene;
        MarkLive(root, scene);
        if (parent != null) root.Transform.SetParentRaw(parent);
        else scene.roots.Add(root);
        var changed = new List<SceneObject>();
        UpdateActivity(root, changed);
        foreach (var o in changed)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            foreach (var c in o.components.ToArray())
                if (!c.IsDestroyed && c.SceneObject == o && !c.created) Create(c);
        }
    }

    /// <summary>Puts a scene's roots in place first, then runs creation hooks, so each sees all the others.</summary>
    internal void AttachScene(List<SceneObject> roots, Scene scene)
    {
        foreach (var root in roots)
        {
            MarkLive(root, scene);
            scene.roots.Add(root);
        }
        var changed = new List<SceneObject>();
        foreach (var root in roots) UpdateActivity(root, changed);
        foreach (var o in changed)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            foreach (var c in o.components.ToArray())
                if (!c.IsDestroyed && c.SceneObject == o && !c.created) Create(c);
        }
    }

    private static void MarkLive(SceneObject o, Scene scene)
    {
        o.IsTemplate = false;
        o.Scene = scene;
        o.ActiveInHierarchy = false;
        foreach (var c in o.Transform.children) MarkLive(c.SceneObject, scene);
    }

    // ---- destroying -------------------------------------------------------------------------------

    internal void RequestDestroy(EngineObject? obj, float delay)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Clock.time + delay));
            return;
        }
        if (obj.IsDestroyRequested) return;
        obj.IsDestroyRequested = true;
        destroyQueue.Add(obj);
    }

    private void ProcessDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = delayedDestroys[i];
            if (Clock.time < due) continue;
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

    internal void DestroyNow(EngineObject? obj)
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
                a.IsDestroyed = true;
                try
                {
                    a.OnDestroyed();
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
        if (c.isOn)
        {
            c.isOn = false;
            UnregisterHooks(c);
            Invoke(c, Hook.Disable);
        }
        RoutineScheduler.StopAll(c);
        if (c.created) Invoke(c, Hook.Destroy);
        c.IsDestroyed = true;
        c.SceneObject.components.Remove(c);
    }

    private void DestroyTree(SceneObject root)
    {
        var all = new List<SceneObject>();
        Collect(root, all);
        foreach (var o in all) o.IsDestroyRequested = true;
        // Disable everything first, so destroy hooks see a quiet tree.
        foreach (var o in all)
        {
            foreach (var c in o.components.ToArray())
            {
                if (!c.isOn) continue;
                c.isOn = false;
                UnregisterHooks(c);
                Invoke(c, Hook.Disable);
            }
        }
        foreach (var o in all)
        {
            foreach (var c in o.components.ToArray())
            {
                RoutineScheduler.StopAll(c);
                if (c.created && !c.IsDestroyed) Invoke(c, Hook.Destroy);
                c.IsDestroyed = true;
                c.IsDestroyRequested = true;
            }
            o.IsDestroyed = true;
            o.ActiveInHierarchy = false;
        }
        var parent = root.Transform.Parent;
        if (parent != null) parent.children.Remove(root.Transform);
        else root.Scene?.roots.Remove(root);
        NotifyHierarchyChanged();
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.children) Collect(c.SceneObject, into);
    }

    // ---- queries ----------------------------------------------------------------------------------

    /// <summary>Components of type T in the loaded scenes, in scene and hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.SearchOrder())
            foreach (var root in scene.roots)
                if (!root.IsDestroyed) root.GetComponentsInChildrenInto(list, includeInactive);
        return list;
    }

    public T? Find<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.SearchOrder())
            foreach (var root in scene.roots)
            {
                if (root.IsDestroyed) continue;
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    internal SceneObject? FindObject(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var scene in SceneManager.SearchOrder())
                foreach (var root in scene.roots)
                {
                    if (root.IsDestroyed || root.Name != parts[0]) continue;
                    var t = parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
                    if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
            return null;
        }
        foreach (var scene in SceneManager.SearchOrder())
            foreach (var root in scene.roots)
            {
                var found = FindByName(root, nameOrPath);
                if (found != null) return found;
            }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.children)
        {
            var f = FindByName(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    internal SceneObject? FindObjectWithTag(string tag)
    {
        foreach (var o in AllObjects(false))
            if (o.Tag == tag) return o;
        return null;
    }

    internal List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in AllObjects(false))
            if (o.Tag == tag) list.Add(o);
        return list;
    }

    /// <summary>Every live object of the loaded scenes in hierarchy order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<SceneObject>();
        foreach (var scene in SceneManager.SearchOrder())
        {
            for (int i = scene.roots.Count - 1; i >= 0; i--) stack.Push(scene.roots[i]);
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
                yield return o;
                var ch = o.Transform.children;
                for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].SceneObject);
            }
        }
    }

    // ---- notifications ----------------------------------------------------------------------------

    internal void NotifyHierarchyChanged() => HierarchyChanged?.Invoke();

    internal void NotifySceneLoaded(Scene scene)
    {
        foreach (var s in systems)
        {
            try
            {
                s.OnSceneLoaded(scene);
            }
            catch (Exception e)
            {
                Log.Exception(e, s.GetType().Name);
            }
        }
        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, "scene loaded handler");
        }
    }

    /// <summary>Ends the world: every object is destroyed (its disable and destroy hooks run), then systems are disposed.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Current = this;
        foreach (var scene in SceneManager.SearchOrder().ToList())
            foreach (var root in scene.roots.ToArray())
                DestroyNow(root);
        disposed = true;
        Routines.Clear();
        foreach (var s in systems)
        {
            try
            {
                s.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, s.GetType().Name);
            }
        }
        Content.Dispose();
        if (Current == this) Current = null;
    }
}
