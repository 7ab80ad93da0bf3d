using System.Numerics;

namespace Glossworks.Engine;

/// <summary>What a particle's path struck.</summary>
public struct ParticleHit
{
    public Vector3 point;
    /// <summary>Unit normal of the surface, facing the particle.</summary>
    public Vector3 normal;
    public float distance;
    /// <summary>The collider that was hit; its object is the one whose hooks are raised.</summary>
    public Component collider;
}
