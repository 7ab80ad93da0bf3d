using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// Places its active children (inactive ones, such as hidden templates, are skipped). It is also a layout
/// element: it asks its own parent for the room its children need.
/// </summary>
public abstract class LayoutGroup : LayoutController, ILayoutElement
{
    [ContentField] private Padding padding;
    [ContentField] private UiAlignment childAlignment = UiAlignment.UpperLeft;

    // Room made with the group: a hidden screen's group first lays out its children in the middle of play.
    protected readonly List<RectTransform> rectChildren = new(8);
    private Vector2 totalMin, totalPreferred, totalFlexible;

    public Padding Padding { get => padding; set { padding = value; SettingsChanged(); } }

    public UiAlignment ChildAlignment { get => childAlignment; set { childAlignment = value; SettingsChanged(); } }

    /// <summary>The children this group places, as of its last build.</summary>
    public IReadOnlyList<RectTransform> PlacedChildren => rectChildren;

    public float MinWidth => totalMin.X;
    public float PreferredWidth => totalPreferred.X;
    public float FlexibleWidth => totalFlexible.X;
    public float MinHeight => totalMin.Y;
    public float PreferredHeight => totalPreferred.Y;
    public float FlexibleHeight => totalFlexible.Y;
    public int LayoutPriority => 0;

    public int LayoutVersion => Signature();

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var children = RectTransform.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform r && LayoutUtility.TakesPart(r)) rectChildren.Add(r);
    }

    public abstract void CalculateLayoutInputVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            totalMin.X = min;
            totalPreferred.X = preferred;
            totalFlexible.X = flexible;
        }
        else
        {
            totalMin.Y = min;
            totalPreferred.Y = preferred;
            totalFlexible.Y = flexible;
        }
    }

    /// <summary>0 at the left or top, 1 at the right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Where content of that size starts (from the left or top) to sit by the child alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float available = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Puts a child at an inset from the left (axis 0) or top (axis 1) edge with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);

    /// <summary>Same, keeping the child's own size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, axis == 0 ? child.Size.X : child.Size.Y);
}
