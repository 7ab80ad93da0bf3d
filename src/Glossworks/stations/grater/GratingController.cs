using Glossworks.Engine;

namespace Glossworks;

/// <summary>The station component that the level catalogue's template carries; the station itself comes with the cooking stations.</summary>
public class GratingController : Component
{
}
