using Glossworks.Engine;

namespace Glossworks;

/// <summary>Marks the cutting board: the placement ray must hit a collider on an object carrying it.</summary>
public class CuttingBoard : Component
{
}
