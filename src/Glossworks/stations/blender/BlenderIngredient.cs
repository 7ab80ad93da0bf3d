using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>A piece inside the blender: its size when it went in, so the blades can shrink it, and what it turns into.</summary>
public class BlenderIngredient : Component
{
    [NonSerialized] public Vector3 scale;
    [NonSerialized] public SceneObject? blenderDebris;
    [NonSerialized] public bool hasPlayedHaptic;
    [NonSerialized] public RigidBody? rb;
    [NonSerialized] public int colCount;

    protected override void OnCreate()
    {
        scale = Transform.LocalScale;
        rb = GetComponent<RigidBody>();
    }
}
