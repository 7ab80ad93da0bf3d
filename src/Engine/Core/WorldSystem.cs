namespace Glossworks.Engine;

/// <summary>
/// A part of the engine that the frame loop drives (physics, animation, particles, audio, UI). Systems are
/// created on first use by <see cref="World.GetSystem{T}"/> and run in ascending <see cref="Order"/>.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Before any frame hook: input routing.</summary>
    public virtual void BeforeFrame() { }

    /// <summary>After the components' physics-step hooks: simulate.</summary>
    public virtual void PhysicsStep(float step) { }

    /// <summary>After the frame hooks and frame routines: animation, particles.</summary>
    public virtual void AfterFrame() { }

    /// <summary>After the late-frame hooks: layout, audio.</summary>
    public virtual void AfterLateFrame() { }

    /// <summary>After drawing and end-of-frame routines, before deferred destroys.</summary>
    public virtual void EndOfFrame() { }

    public virtual void OnSceneLoaded(Scene scene) { }

    public virtual void Dispose() { }
}
