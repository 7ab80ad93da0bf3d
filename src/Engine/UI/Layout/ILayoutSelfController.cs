namespace Glossworks.Engine;

/// <summary>A controller that changes its own node; it runs before the groups of the same node.</summary>
public interface ILayoutSelfController : ILayoutController
{
}
