using Glossworks.Engine;

namespace Glossworks;

/// <summary>Marks the lips of a face template; nothing looks for it.</summary>
public sealed class LipCollider : Component
{
}
