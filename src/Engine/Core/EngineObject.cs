namespace Glossworks.Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets. A destroyed object stays a
/// valid reference but is no longer alive; every engine query skips it.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    protected EngineObject() { InstanceId = Interlocked.Increment(ref nextId); }

    public int InstanceId { get; }

    public virtual string Name { get; set; } = "";

    /// <summary>False once the object was destroyed (after a deferred destroy has been applied).</summary>
    public bool IsAlive => !IsDestroyed;

    internal bool IsDestroyed { get; set; }

    /// <summary>True from the moment a destroy was requested.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>Destroys at the end of the frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => World.Current?.RequestDestroy(obj, delay);

    /// <summary>Destroys at once, running the disable and destroy hooks now.</summary>
    public static void DestroyNow(EngineObject? obj) => World.Current?.DestroyNow(obj);

    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool keepWorldPose = false) =>
        ObjectCloner.Instantiate(original, parent, keepWorldPose, null, null);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position,
        System.Numerics.Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Instantiate(original, parent, false, position, rotation);

    /// <summary>Instantiates the object that holds the component and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool keepWorldPose = false) where T : Component
    {
        var copy = ObjectCloner.Instantiate(original.SceneObject, parent, keepWorldPose, null, null);
        return ObjectCloner.Counterpart(original, copy);
    }

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation,
        Transform? parent = null) where T : Component
    {
        var copy = ObjectCloner.Instantiate(original.SceneObject, parent, false, position, rotation);
        return ObjectCloner.Counterpart(original, copy);
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
