namespace Glossworks.Engine;

/// <summary>
/// The world's hook bookkeeping: which components are created, on and started, which take frame, physics and
/// late-frame hooks, and the activity of objects as their flags and parents change.
/// </summary>
internal sealed class ComponentLifecycle
{
    internal enum Hook { Create, Enable, Start, Frame, PhysicsStep, LateFrame, Disable, Destroy }

    // Made with room: the few physics or late hooks of a world grew their lists when a handful more started in
    // play (a blender's pieces as they drop in, a group's ingredients beside those still gliding home).
    private const int HookRoom = 256;
    private readonly SlotList<Component> frameHooks = new(c => c.frameSlot, (c, s) => c.frameSlot = s, HookRoom);
    private readonly SlotList<Component> physicsHooks = new(c => c.physicsSlot, (c, s) => c.physicsSlot = s, HookRoom);
    private readonly SlotList<Component> lateHooks = new(c => c.lateSlot, (c, s) => c.lateSlot = s, HookRoom);
    private List<Component> pendingStarts = new(HookRoom), startBatch = new(HookRoom);

    private static readonly string[] HookNames = Enum.GetNames<Hook>();

    internal static void Invoke(Component c, Hook hook)
    {
        long probe = AllocationProbe.Begin();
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
        AllocationProbe.End(c.GetType(), HookNames[(int)hook], probe);
    }

    // ---- the frame's hooks ------------------------------------------------------------------------

    public void RunFrameHooks() => Run(frameHooks, Hook.Frame);

    public void RunPhysicsHooks() => Run(physicsHooks, Hook.PhysicsStep);

    public void RunLateHooks() => Run(lateHooks, Hook.LateFrame);

    private static void Run(SlotList<Component> hooks, Hook hook)
    {
        for (int i = 0; i < hooks.Count; i++)
        {
            var c = hooks[i];
            if (c != null) Invoke(c, hook);
        }
    }

    public void CompactHooks()
    {
        frameHooks.Compact();
        physicsHooks.Compact();
        lateHooks.Compact();
    }

    public void RunPendingStarts()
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

    // ---- creating, enabling, disabling ------------------------------------------------------------

    public void OnComponentAdded(Component c)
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

    public void RefreshEnabled(Component c)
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
        else if (!shouldBeOn && c.isOn) TurnOff(c);
    }

    /// <summary>Ends the component's on-time: out of the hook lists, then its disable hook.</summary>
    public void TurnOff(Component c)
    {
        c.isOn = false;
        UnregisterHooks(c);
        Invoke(c, Hook.Disable);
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

    // ---- activity ---------------------------------------------------------------------------------

    /// <summary>Recomputes activity below an object whose own flag or parent changed, running the hooks.</summary>
    // Objects are switched on and off all the time (every sound that ends, every panel): the lists of one
    // switch are kept for the next, a pair per nesting depth, as an enable or disable hook may switch more.
    private readonly List<List<SceneObject>> changedLists = new();
    private readonly List<List<Component>> snapshotLists = new();
    private int activeDepth;

    public void RefreshActive(SceneObject obj)
    {
        int depth = activeDepth++;
        if (depth == changedLists.Count)
        {
            changedLists.Add(new List<SceneObject>());
            snapshotLists.Add(new List<Component>());
        }
        var changed = changedLists[depth];
        var snapshot = snapshotLists[depth];
        try
        {
            UpdateActivity(obj, changed);
            foreach (var o in changed)
            {
                if (o.IsDestroyed) continue;
                // Iterate over a snapshot: hooks may add components.
                snapshot.Clear();
                snapshot.AddRange(o.components);
                if (o.ActiveInHierarchy)
                {
                    foreach (var c in snapshot)
                    {
                        if (c.IsDestroyed || c.SceneObject != o) continue;
                        if (!c.created) Create(c);
                        else RefreshEnabled(c);
                    }
                }
                else
                {
                    foreach (var c in snapshot)
                    {
                        if (c.IsDestroyed) continue;
                        RefreshEnabled(c);
                        RoutineScheduler.StopAll(c);
                    }
                }
            }
        }
        finally
        {
            changed.Clear();
            snapshot.Clear();
            activeDepth--;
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
    /// Puts a detached tree (a fresh copy) under a parent or at a scene's root, then runs the creation hooks
    /// of its active objects in hierarchy order.
    /// </summary>
    public void Attach(SceneObject root, Transform? parent, Scene scene)
    {
        MarkLive(root, scene);
        if (parent != null) root.Transform.SetParentRaw(parent);
        else scene.roots.Add(root);
        var changed = new List<SceneObject>();
        UpdateActivity(root, changed);
        CreateActivated(changed);
    }

    /// <summary>Puts a scene's roots in place first, then runs creation hooks, so each sees all the others.</summary>
    public void AttachScene(List<SceneObject> roots, Scene scene)
    {
        foreach (var root in roots)
        {
            MarkLive(root, scene);
            scene.roots.Add(root);
        }
        var changed = new List<SceneObject>();
        foreach (var root in roots) UpdateActivity(root, changed);
        CreateActivated(changed);
    }

    private void CreateActivated(List<SceneObject> changed)
    {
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
}
