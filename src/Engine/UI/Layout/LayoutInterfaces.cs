namespace Glossworks.Engine;

/// <summary>
/// A component that tells layout groups how big its node wants to be. Negative values mean "no opinion";
/// among several elements on one node the highest priority with an opinion wins.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }

    /// <summary>Rises whenever one of the values above may have changed, so layout knows to run again.</summary>
    int LayoutVersion { get; }

    /// <summary>Called children first, before widths are read.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Called children first, after widths are set and before heights are read.</summary>
    void CalculateLayoutInputVertical();
}

/// <summary>Sets sizes and positions: of its children (a group) or of its own node (a fitter).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that changes its own node; it runs before the groups of the same node.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>Lets a node stay out of its parent group's layout.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

public enum UiAlignment
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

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

    public readonly float Horizontal => left + right;
    public readonly float Vertical => top + bottom;

    public override readonly string ToString() => $"(left {left}, right {right}, top {top}, bottom {bottom})";
}
