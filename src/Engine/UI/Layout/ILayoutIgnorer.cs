namespace Glossworks.Engine;

/// <summary>Lets a node stay out of its parent group's layout.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
