using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A trigger volume that reports what enters, stays in and leaves it, with itself as the sender. It prepares a
/// mesh collider as a convex trigger; colliders of other kinds are left as content set them.
/// </summary>
public sealed class Trigger3D : Component, ITriggerHandler
{
    public const string TriggerLayerName = "Trigger";

    public enum EventType
    {
        Enter = 0,
        Stay = 1,
        Exit = 2,
    }

    public event Action<EventType, Collider, Trigger3D>? onTriggerEvent;

    private Collider? _col;

    public Collider? col => _col.IsLive() ? _col : _col = GetComponent<Collider>();

    protected override void OnCreate()
    {
        if (col is MeshCollider mesh) PrepareAsTrigger(mesh);
    }

    public void OnTriggerEnter(in TriggerContact trigger) => onTriggerEvent?.Invoke(EventType.Enter, trigger.Other, this);

    public void OnTriggerStay(in TriggerContact trigger) => onTriggerEvent?.Invoke(EventType.Stay, trigger.Other, this);

    public void OnTriggerExit(in TriggerContact trigger) => onTriggerEvent?.Invoke(EventType.Exit, trigger.Other, this);

    /// <summary>
    /// Leaves the object with exactly one collider of kind T: the first it has, or a new one. The others are
    /// destroyed (at the end of the frame while the game runs). A mesh collider becomes a convex trigger on the
    /// layer "Trigger".
    /// </summary>
    public T EnsureCollider<T>() where T : Collider, new()
    {
        var all = GetComponents<Collider>();
        T? kept = null;
        foreach (var c in all)
        {
            if (c is T t && !c.IsDestroyRequested)
            {
                kept = t;
                break;
            }
        }
        foreach (var c in all)
            if (c != kept) EditorActions.DestroyImmidiate(c);
        kept ??= AddComponent<T>();
        if (kept is MeshCollider mesh)
        {
            PrepareAsTrigger(mesh);
            int layer = Layers.NameToLayer(TriggerLayerName);
            if (layer >= 0) SceneObject.Layer = layer;
            else Log.Error($"Trigger3D on '{SceneObject.Name}': the layer \"{TriggerLayerName}\" is not defined; the object stays on its layer");
        }
        _col = kept;
        return kept;
    }

    private static void PrepareAsTrigger(MeshCollider mesh)
    {
        mesh.Convex = true;
        mesh.IsTrigger = true;
    }
}
