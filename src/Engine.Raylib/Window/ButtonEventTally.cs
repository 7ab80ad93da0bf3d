namespace Glossworks.Engine.Raylib;

/// <summary>
/// The left button's presses and releases as the X server sent them, set against the window library's state at
/// each frame. The two arrive on different connections, so either may see an event a frame before the other: an
/// event heard after the library already showed its change is left over, and counting it with the next event
/// would make a click that never happened (a release left from the last drag and the next press read as a tap,
/// which sends a held ingredient home while the finger is still down).
/// </summary>
internal sealed class ButtonEventTally
{
    private const int Capacity = 16;

    // True for a press, false for a release, in the order heard.
    private readonly bool[] events = new bool[Capacity];
    private int count;

    public void Add(bool press)
    {
        if (count == Capacity)
        {
            Array.Copy(events, 1, events, 0, Capacity - 1);
            count--;
        }
        events[count++] = press;
    }

    /// <summary>
    /// The presses and releases the library's state did not show: given its state at the last frame and now, the
    /// whole clicks (or, while held, releases and presses again) that came in between and left it as it was.
    /// Walked from the state the library showed, so an event that does not fit it is dropped as left over; a
    /// lone half that does fit is kept until the library shows it or its other half arrives.
    /// </summary>
    public (int presses, int releases) Missed(bool heldBefore, bool heldNow)
    {
        if (heldBefore != heldNow)
        {
            // The library saw the change itself; what was heard belonged to it.
            count = 0;
            return (0, 0);
        }
        bool held = heldBefore;
        int pairs = 0;
        int open = -1;
        for (int i = 0; i < count; i++)
        {
            bool press = events[i];
            if (press == held) continue; // a press while down or a release while up: left over
            held = press;
            if (held == heldBefore)
            {
                pairs++;
                open = -1;
            }
            else
            {
                open = i;
            }
        }
        count = 0;
        if (open >= 0) events[count++] = events[open];
        return (pairs, pairs);
    }
}
