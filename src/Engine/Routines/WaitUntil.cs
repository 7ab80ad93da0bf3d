/*
 * Holds a condition for a routine's wait; constructing it does not evaluate the condition.
 */
namespace Glossworks.Engine;

public sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}
