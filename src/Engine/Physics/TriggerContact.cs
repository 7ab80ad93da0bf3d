namespace Glossworks.Engine;

/// <summary>A trigger overlap seen from one side: <see cref="Collider"/> is the receiver's, <see cref="Other"/> the one it overlaps.</summary>
public readonly struct TriggerContact
{
    internal TriggerContact(Collider collider, Collider other)
    {
        Collider = collider;
        Other = other;
    }

    public Collider Collider { get; }
    public Collider Other { get; }
    public RigidBody? OtherBody => Other.AttachedBody;
    public SceneObject OtherObject => Other.SceneObject;
    public int OtherLayer => Other.SceneObject.Layer;

    public override string ToString() => $"Trigger({Collider} with {Other})";
}
