/*
 * Pairs a collider with the one it overlaps; the properties about the other side read through
 * Other when asked, giving its present body and layer.
 */
namespace Glossworks.Engine;

/// <summary>A 2D trigger overlap seen from one side.</summary>
public readonly struct TriggerContact2D
{
    internal TriggerContact2D(Collider2D collider, Collider2D other)
    {
        Collider = collider;
        Other = other;
    }

    public Collider2D Collider { get; }
    public Collider2D Other { get; }
    public RigidBody2D? OtherBody => Other.AttachedBody;
    public SceneObject OtherObject => Other.SceneObject;
    public int OtherLayer => Other.SceneObject.Layer;

    public override string ToString() => $"Trigger2D({Collider} with {Other})";
}
