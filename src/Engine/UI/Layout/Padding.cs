/*
 * Holds the insets LayoutGroup adds to its content's size and offsets its start by.
 */
namespace Glossworks.Engine;

/// <summary>Insets from the four edges.</summary>
public struct Padding
{
    public float left, right, top, bottom;

    public Padding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>
    /// Both sides together: left 10 and right 5 give 15.
    /// </summary>
    public readonly float Horizontal => left + right;
    public readonly float Vertical => top + bottom;

    public override readonly string ToString() => $"(left {left}, right {right}, top {top}, bottom {bottom})";
}
