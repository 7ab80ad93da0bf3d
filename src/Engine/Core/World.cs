namespace Glossworks.Engine;

/// <summary>
/// The running game: scenes, objects, clocks, routines, input and the engine systems. One world is current at
/// a time; the window or the headless runner steps it frame by frame.
/// </summary>
public sealed class World : IDisposable
{
    private readonly ComponentLifecycle lifecycle = new();
    private readonly ObjectDestroyer destroyer;
    private readonly List<WorldSystem> systems = new();
    private readonly Dictionary<Type, WorldSystem> systemsByType = new();
    private bool disposed;
    // Worlds made and not yet ended: state kept for a run may be let go of only when none is left.
    private static int running;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Current = this;
        destroyer = new ObjectDestroyer(this, lifecycle);
        Clock = new Clock();
        Input = new InputState();
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight);
        App = new AppState(options.DataFolder ?? Application.DefaultDataFolder(), options.Platform ?? Application.PlatformSetting());
        Routines = new RoutineScheduler(this);
        SceneManager = new SceneManager(this);
        Content = new ContentLibrary(this, options.ContentRoot ?? ContentLibrary.FindDefaultRoot());
        Layers = ReadContentTables();
        Interlocked.Increment(ref running);
        try
        {
            Created?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, "world created handler");
        }
    }

    // The world always comes up: content that cannot be read leaves the default layers and an empty build list.
    private LayerTable ReadContentTables()
    {
        LayerTable layers;
        try
        {
            layers = Content.LoadLayerTable();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"reading {ContentLibrary.LayersFile}; using the default layers");
            layers = LayerTable.CreateDefault();
        }
        try
        {
            SceneManager.BuildList.AddRange(Content.LoadBuildList());
        }
        catch (Exception e)
        {
            Log.Exception(e, $"reading {ContentLibrary.BuildListFile}; the build list is empty");
        }
        return layers;
    }

    /// <summary>Raised when a new world starts: static state of an earlier run can be cleared here.</summary>
    public static event Action<World>? Created;

    /// <summary>
    /// Raised when a world has ended and no other is left running: static state of the run lets go of its
    /// objects here, so the ended world can be collected before another starts.
    /// </summary>
    public static event Action<World>? Ended;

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

        RunSystems(SystemPhase.BeforeFrame);

        RunPhysicsSteps();

        lifecycle.RunPendingStarts();
        lifecycle.RunFrameHooks();
        Routines.ResumeFrame();
        RunSystems(SystemPhase.AfterFrame);

        lifecycle.RunPendingStarts();
        lifecycle.RunLateHooks();
        RunSystems(SystemPhase.AfterLateFrame);

        try
        {
            Render?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "drawing the frame");
        }

        Routines.ResumeEndOfFrame();
        RunSystems(SystemPhase.EndOfFrame);

        destroyer.ProcessDue();
        SceneManager.ApplyPendingLoad();
        lifecycle.CompactHooks();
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
                lifecycle.RunPendingStarts();
                lifecycle.RunPhysicsHooks();
                RunSystems(SystemPhase.PhysicsStep, step);
                Clock.PhysicsStepCount++;
                Routines.ResumePhysics();
            }
            finally
            {
                Clock.inPhysicsStep = false;
            }
        }
    }

    private void RunSystems(SystemPhase phase, float step = 0f)
    {
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], phase, step);
    }

    private static readonly string[] PhaseNames = Enum.GetNames<SystemPhase>();

    private static void Guard(WorldSystem s, SystemPhase phase, float step)
    {
        long probe = AllocationProbe.Begin();
        try
        {
            switch (phase)
            {
                case SystemPhase.BeforeFrame: s.BeforeFrame(); break;
                case SystemPhase.PhysicsStep: s.PhysicsStep(step); break;
                case SystemPhase.AfterFrame: s.AfterFrame(); break;
                case SystemPhase.AfterLateFrame: s.AfterLateFrame(); break;
                case SystemPhase.EndOfFrame: s.EndOfFrame(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, s.GetType().Name);
        }
        AllocationProbe.End(s.GetType(), PhaseNames[(int)phase], probe);
    }

    // ---- lifecycle and destroying (kept by the helpers) ---------------------------------------------

    internal void OnComponentAdded(Component c) => lifecycle.OnComponentAdded(c);

    internal void RefreshEnabled(Component c) => lifecycle.RefreshEnabled(c);

    internal void RefreshActive(SceneObject obj) => lifecycle.RefreshActive(obj);

    /// <summary>Puts a detached tree (a fresh copy) into the world under a parent or at a scene's root.</summary>
    internal void Attach(SceneObject root, Transform? parent, Scene? scene) =>
        lifecycle.Attach(root, parent, parent?.SceneObject.Scene ?? scene ?? SceneManager.CreationScene);

    internal void AttachScene(List<SceneObject> roots, Scene scene) => lifecycle.AttachScene(roots, scene);

    internal void RequestDestroy(EngineObject? obj, float delay) => destroyer.Request(obj, delay);

    internal void DestroyNow(EngineObject? obj) => destroyer.DestroyNow(obj);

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

    /// <summary>The same into a list the caller keeps, walked without making anything, in the same order.</summary>
    internal void FindObjectsWithTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        var loaded = SceneManager.Loaded;
        for (int i = 0; i < loaded.Count; i++) CollectTagged(loaded[i], tag, into);
        CollectTagged(SceneManager.Persistent, tag, into);
    }

    private static void CollectTagged(Scene scene, string tag, List<SceneObject> into)
    {
        for (int i = 0; i < scene.roots.Count; i++) CollectTagged(scene.roots[i], tag, into);
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> into)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        if (o.Tag == tag) into.Add(o);
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) CollectTagged(ch[i].SceneObject, tag, into);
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
        if (Interlocked.Decrement(ref running) != 0) return;
        try
        {
            Ended?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, "world ended handler");
        }
    }
}
