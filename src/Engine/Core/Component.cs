using System.Collections;

namespace Glossworks.Engine;

/// <summary>
/// A piece of behaviour or data on a scene object. Override the hooks you need; each runs inside a guard that
/// logs an exception and lets the frame go on. Their order: <see cref="OnCreate"/> once on first activation,
/// <see cref="OnEnable"/>, <see cref="OnStart"/> once before the first step, then <see cref="OnPhysicsStep"/>,
/// <see cref="OnFrame"/> and <see cref="OnLateFrame"/> while on, <see cref="OnDisable"/> when switched off and
/// <see cref="OnDestroy"/> at the end. The rules (deferred starts, activation order, destroying a tree) are in
/// docs/architecture.md under "Lifecycle".
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;

    // Lifecycle bookkeeping, owned by the world's ComponentLifecycle.
    internal bool created;
    internal bool started;
    internal bool isOn; // OnEnable ran without a matching OnDisable
    internal int frameSlot = -1, physicsSlot = -1, lateSlot = -1;
    internal bool pendingStart;
    internal List<Routine>? routines;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => SceneObject?.Name ?? "";
        set { if (SceneObject != null) SceneObject.Name = value; }
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>
    /// Whether the component takes part: disabled components get no frame hooks. Components without frame
    /// hooks still honour it (renderers draw nothing, colliders collide with nothing).
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.Current?.RefreshEnabled(this);
        }
    }

    internal void SetEnabledRaw(bool value) => enabled = value;

    /// <summary>Enabled, on an object that is active in the hierarchy, created and not destroyed.</summary>
    public bool IsActiveAndEnabled => isOn;

    /// <summary>True while this component is a part of a template (never run).</summary>
    public bool IsOnTemplate => SceneObject?.IsTemplate ?? false;

    // ---- hooks -------------------------------------------------------------------------------------

    /// <summary>Runs once, when the component first exists on an object active in the hierarchy.</summary>
    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    /// <summary>Runs once, before the component's first frame or physics step.</summary>
    protected internal virtual void OnStart() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnLateFrame() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    // ---- component queries (forwarded to the object) -----------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);
    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    // ---- routines ----------------------------------------------------------------------------------

    /// <summary>Runs the routine at once up to its first wait; later steps run in the frame loop.</summary>
    public Routine StartRoutine(IEnumerator body) => RoutineScheduler.Start(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Host == this) routine.Stop();
    }

    public void StopAllRoutines() => RoutineScheduler.StopAll(this);

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
