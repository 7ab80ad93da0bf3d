using Glossworks.Engine;

namespace Glossworks.Tests.toolkits;

/// <summary>Runs test code in the frame (or physics) hooks, where the kits' owners call them.</summary>
internal sealed class FrameHook : Component
{
    public Action? frame, physics;

    protected override void OnFrame() => frame?.Invoke();

    protected override void OnPhysicsStep() => physics?.Invoke();

    public static FrameHook Add(Action? frame = null, Action? physics = null)
    {
        var hook = new SceneObject("Hook").AddComponent<FrameHook>();
        hook.frame = frame;
        hook.physics = physics;
        return hook;
    }
}
