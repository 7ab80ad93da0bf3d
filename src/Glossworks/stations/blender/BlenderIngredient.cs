using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>A piece inside the blender: its size when it went in, so the blades can shrink it, and what it turns into.</summary>
public class BlenderIngredient : Component, IContactHandler
{
    private const string BowlLayer = "Bowl";
    private const float SettledSpeed = 0.01f;

    [NonSerialized] public Vector3 scale;
    [NonSerialized] public SceneObject? blenderDebris;
    [NonSerialized] public bool hasPlayedHaptic;
    [NonSerialized] public RigidBody? rb;
    [NonSerialized] public int colCount;

    /// <summary>The piece's body, looked up when used: the cutting board re-adds the pieces' bodies in a routine of its own.</summary>
    public RigidBody? Body => rb.IsLive() ? rb : rb = GetComponent<RigidBody>();

    protected override void OnCreate()
    {
        scale = Transform.LocalScale;
        rb = GetComponent<RigidBody>();
    }

    public void OnContactEnter(in Contact contact)
    {
        colCount++;
        if (hasPlayedHaptic || contact.OtherLayer != Layers.NameToLayer(BowlLayer)) return;
        hasPlayedHaptic = true;
        HapticFeedback.Generate(UIFeedbackType.ImpactLight);
    }

    protected override void OnPhysicsStep()
    {
        if (hasPlayedHaptic || colCount < 2) return;
        var body = Body;
        if (body != null && body.Velocity.Length() < SettledSpeed) hasPlayedHaptic = true;
    }
}
