namespace Glossworks.Engine;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an active flag, a transform and components. Objects built by
/// the content loader as templates belong to no scene and never run.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    /// <summary>Creates an active, empty object at the root of the active scene.</summary>
    public SceneObject(string name = "SceneObject") : this(name, detached: false, transform: null)
    {
    }

    private SceneObject(string name, bool detached, Transform? transform)
    {
        Name = name;
        IsTemplate = detached;
        Transform = transform ?? new Transform();
        Transform.SceneObject = this;
        components.Add(Transform);
        if (detached) return;
        Scene = World.Current?.SceneManager.CreationScene;
        Scene?.roots.Add(this);
        ActiveInHierarchy = true;
    }

    /// <summary>An object outside every scene (a template, or a copy being built before it is attached).</summary>
    internal static SceneObject CreateDetached(string name, Transform? transform = null) => new(name, true, transform);

    public Transform Transform { get; private set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => layer;
        set => layer = Math.Clamp(value, 0, 31);
    }

    /// <summary>The scene the root of this object belongs to; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Part of a template held by the content library: never active, never run.</summary>
    public bool IsTemplate { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        World.Current?.RefreshActive(this);
        if (World.Current == null) UpdateActiveInHierarchy();
    }

    internal void UpdateActiveInHierarchy()
    {
        var p = Transform.Parent;
        ActiveInHierarchy = !IsTemplate && !IsDestroyed && activeSelf && (p == null || p.SceneObject.ActiveInHierarchy);
        foreach (var c in Transform.children) c.SceneObject.UpdateActiveInHierarchy();
    }

    /// <summary>Keeps this object (its root) alive across scene loads.</summary>
    public void KeepAcrossLoads() => World.Current?.SceneManager.MoveToPersistent(this);

    // ---- adding and removing components -----------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (c is Transform)
            throw new ArgumentException("an object has exactly one transform; use ReplaceTransform");
        c.SceneObject = this;
        components.Add(c);
        if (!IsTemplate) World.Current?.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Swaps the transform for a subclass (a UI rect), keeping parent, children, sibling index and local pose.
    /// </summary>
    public T ReplaceTransform<T>() where T : Transform, new()
    {
        if (Transform is T same) return same;
        var old = Transform;
        var t = new T { SceneObject = this };
        var parent = old.Parent;
        int index = parent?.children.IndexOf(old) ?? -1;
        t.CopyLocalFrom(old);
        foreach (var child in old.children.ToArray()) child.SetParentRaw(t);
        old.children.Clear();
        if (parent != null)
        {
            parent.children[index] = t;
            t.SetParentRaw(parent, addToChildren: false);
        }
        components[0] = t;
        Transform = t;
        old.IsDestroyed = true;
        t.MarkDirty();
        return t;
    }

    // ---- queries ----------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>This object first, then descendants depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsUsable()) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            if (child.IsDestroyed) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildrenInto(list, includeInactive);
        return list;
    }

    /// <summary>Clears <paramref name="results"/> and fills it: for frame steps that must not allocate.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        GetComponentsInChildrenInto(results, includeInactive);
    }

    internal void GetComponentsInChildrenInto<T>(List<T> into, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !IsUsable())) return;
        GetComponents(into);
        foreach (var child in Transform.children) child.SceneObject.GetComponentsInChildrenInto(into, includeInactive);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.IsUsable()) continue;
            var found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.IsUsable()) continue;
            o.GetComponents(list);
        }
        return list;
    }

    // Templates count as "active" for queries so content code can read a template's parts.
    private bool IsUsable() => IsTemplate ? ActiveSelfInTemplate() : ActiveInHierarchy;

    private bool ActiveSelfInTemplate()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (!t.SceneObject.activeSelf) return false;
        return true;
    }

    /// <summary>Finds an active object by name, or by a path from a root ("Kitchen/Table").</summary>
    public static SceneObject? Find(string nameOrPath) => World.Current?.FindObject(nameOrPath);

    public static SceneObject? FindWithTag(string tag) => World.Current?.FindObjectWithTag(tag);

    public static List<SceneObject> FindAllWithTag(string tag) => World.Current?.FindObjectsWithTag(tag) ?? new();

    /// <summary>The same into a list the caller keeps (emptied first): a search made in play makes nothing.</summary>
    public static void FindAllWithTag(string tag, List<SceneObject> into)
    {
        if (World.Current is { } world) world.FindObjectsWithTag(tag, into);
        else into.Clear();
    }

    // ---- hierarchy plumbing -----------------------------------------------------------------------

    internal void OnParentChanged(Transform? oldParent)
    {
        if (IsTemplate) return;
        var newParent = Transform.Parent;
        var scene = newParent != null
            ? newParent.SceneObject.Scene
            : oldParent?.SceneObject.Scene ?? Scene ?? World.Current?.SceneManager.CreationScene;
        if (oldParent == null) Scene?.roots.Remove(this);
        if (newParent == null) scene?.roots.Add(this);
        SetSceneRecursive(scene);
        if (World.Current != null) World.Current.RefreshActive(this);
        else UpdateActiveInHierarchy();
    }

    internal void OnSiblingOrderChanged() => World.Current?.NotifyHierarchyChanged();

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.children) c.SceneObject.SetSceneRecursive(scene);
    }

    internal int RootIndex() => Scene?.roots.IndexOf(this) ?? 0;

    internal void SetRootIndex(int index)
    {
        if (Scene == null) return;
        Scene.roots.Remove(this);
        Scene.roots.Insert(Math.Clamp(index, 0, Scene.roots.Count), this);
        World.Current?.NotifyHierarchyChanged();
    }

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;
}
