/*
 * Marks its own object to outlive scene loads as soon as its create hook runs.
 */
namespace Glossworks.Engine.Tests.Content;

public class KeepMe : Component
{
    protected internal override void OnCreate() => SceneObject.KeepAcrossLoads();
}
