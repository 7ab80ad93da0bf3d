using Glossworks.Engine;

namespace Glossworks;

/// <summary>The crush station a level template may carry; the stations' issue gives it its crushing.</summary>
public class CrushController : Component
{
}
