using Glossworks.Engine;

namespace Glossworks;

/// <summary>Marks a region of the face (a collider on the layer "FaceCollider") for the painting mode.</summary>
public sealed class FaceCollider : Component
{
}
