using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>Spins its object about its own z axis at a constant speed (degrees per second).</summary>
public sealed class Rotater : Component
{
    public float rotateSpeed;

    protected override void OnFrame() => Transform.Rotate(Vector3.UnitZ, rotateSpeed * Time.DeltaTime);
}
