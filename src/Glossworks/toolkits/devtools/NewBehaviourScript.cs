using Glossworks.Engine;

namespace Glossworks;

/// <summary>An empty component a scene may hold as a placeholder.</summary>
public sealed class NewBehaviourScript : Component
{
    protected override void OnStart() { }

    protected override void OnFrame() { }
}
