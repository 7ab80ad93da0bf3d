/*
 * Counterpart of WaitUntil for Wait.While; the condition is stored here, not evaluated.
 */
namespace Glossworks.Engine;

public sealed class WaitWhile : Wait
{
    public WaitWhile(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}
