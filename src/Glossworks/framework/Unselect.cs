using Glossworks.Engine;

namespace Glossworks;

/// <summary>A marker on generated objects and their children, so authoring tools leave them out of selections.</summary>
public sealed class Unselect : Component
{
}
