namespace Glossworks.Engine.Tests.Particles;

/// <summary>Stands for a physics collider: a horizontal plane at its object's height.</summary>
public class FloorCollider : Component
{
}
