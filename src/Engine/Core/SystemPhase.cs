namespace Glossworks.Engine;

/// <summary>The points of a frame at which the world runs its systems, in frame order.</summary>
internal enum SystemPhase
{
    BeforeFrame,
    PhysicsStep,
    AfterFrame,
    AfterLateFrame,
    EndOfFrame,
}
