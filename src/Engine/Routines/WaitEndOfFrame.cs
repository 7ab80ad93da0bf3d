/*
 * Carries no data, and its internal constructor leaves outside code to use Wait.EndOfFrame.
 */
namespace Glossworks.Engine;

public sealed class WaitEndOfFrame : Wait
{
    internal WaitEndOfFrame() { }
}
