namespace Glossworks.Engine;

/// <summary>
/// What a 3D and a 2D rigid body share: the bookkeeping of the poses their world writes back to the
/// transform, so that a move by code can be told from our own writes.
/// </summary>
public abstract class PhysicsBody : Component
{
    [ContentField] private bool interpolate;

    // Engine-side state, rebuilt whenever the body is enabled.
    internal int slot = -1; // index in its world's list of bodies
    internal int writtenVersion = int.MinValue, interpolatedVersion = int.MinValue;
    internal bool inWriteSet;

    private protected PhysicsBody() { }

    /// <summary>Draw the pose interpolated between the last two physics steps (frame code still sees the stepped pose).</summary>
    public bool Interpolate
    {
        get => interpolate;
        set => interpolate = value;
    }

    /// <summary>After a step: keeps the pose the simulation left the body at; true when it is not the one last written.</summary>
    internal abstract bool TakeSteppedPose();

    /// <summary>
    /// A body the solver does not move (kinematic, static): under a parent body that moves, it rides along
    /// and the world takes its new pose in, where a dynamic one is put back where the solver left it.
    /// </summary>
    internal abstract bool FollowsParent { get; }

    /// <summary>Whether the last step moved the body (its last two stepped poses differ).</summary>
    internal abstract bool MovedInLastStep { get; }

    internal abstract void WriteSteppedPose();

    /// <summary>The pose between the last two steps, <paramref name="alpha"/> of the way to the latest.</summary>
    internal abstract void WriteInterpolatedPose(float alpha);

    /// <summary>Our own write moved the body's colliders: they need no second look.</summary>
    internal abstract void MarkCollidersSynced();
}
