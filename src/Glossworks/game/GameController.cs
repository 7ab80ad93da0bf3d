using Glossworks.Engine;

namespace Glossworks;

/// <summary>The level holder the level catalogue's template carries; instantiated anew for every level by the game manager.</summary>
public class GameController : Component
{
}
