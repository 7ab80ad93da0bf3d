/*
 * Carries no data, and its internal constructor leaves outside code to use Wait.PhysicsStep.
 */
namespace Glossworks.Engine;

public sealed class WaitPhysicsStep : Wait
{
    internal WaitPhysicsStep() { }
}
