/*
 * Shared measuring and placing for rows and columns; isVertical tells which of the two is wanted.
 * CalcAlongAxis combines the children's sizes into the group's totals for one axis, and
 * SetChildrenAlongAxis uses the totals to place the children, so measuring an axis comes before
 * placing it. Both take child sizes from GetChildSizes, which keeps the two passes in agreement.
 */
namespace Glossworks.Engine;

/// <summary>Places children in a row or a column with spacing, sharing spare room by their flexible sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [ContentField] private float spacing;
    /// <summary>
    /// With these defaults children keep their own sizes, yet spare room is still shared out
    /// between them as wider slots.
    /// </summary>
    [ContentField] private bool childForceExpandWidth = true;
    [ContentField] private bool childForceExpandHeight = true;
    [ContentField] private bool childControlWidth;
    [ContentField] private bool childControlHeight;

    public float Spacing { get => spacing; set { spacing = value; SettingsChanged(); } }

    /// <summary>Children share spare room along this axis even without a flexible size of their own.</summary>
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set { childForceExpandWidth = value; SettingsChanged(); } }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set { childForceExpandHeight = value; SettingsChanged(); } }

    /// <summary>The group sets the children's sizes along this axis (else they keep their own).</summary>
    public bool ChildControlWidth { get => childControlWidth; set { childControlWidth = value; SettingsChanged(); } }
    public bool ChildControlHeight { get => childControlHeight; set { childControlHeight = value; SettingsChanged(); } }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when the axis runs across the line of children: the width of a column or the height
        // of a row.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            GetChildSizes(rectChildren[i], axis, control, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                // Across the line the group needs only the room of its largest child, so maximums
                // are taken and not sums.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && rectChildren.Count > 0)
        {
            // The loop adds a spacing after each child, one too many: 3 children of 50 with
            // spacing 10 reach 180 and end at 170. An empty group has none to take back.
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // A child may prefer less than its minimum, so the total is raised to keep preferred at or
        // above minimum.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        if (alongOtherAxis)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int i = 0; i < rectChildren.Count; i++)
            {
                var child = rectChildren[i];
                GetChildSizes(child, axis, control, forceExpand, out float min, out float preferred, out float flexible);
                // The child gets the inner room within its own limits. With 200 available, a
                // minimum of 50 and a preferred size of 80, it gets 80, or the full 200 if it is
                // flexible.
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.Size.X : child.Size.Y;
                    // An uncontrolled child keeps its size and is moved inside its slot: 40 in a
                    // slot of 100 with alignment 0.5 starts 30 further in.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }
        float pos = axis == 0 ? Padding.left : Padding.top;
        float flexibleMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // Nobody can take the spare room, so the whole block is shifted by the alignment
            // instead. Otherwise it is divided per flexible unit: 100 spare over flexible sizes 1
            // and 3 gives 25 per unit, so 25 and 75.
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else if (GetTotalFlexibleSize(axis) > 0)
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0;
        // Tells how far children grow from minimum to preferred: size 150 between totals of 100
        // and 200 gives 0.5. Equal totals would divide by zero and are skipped; below the minimum
        // it stays 0, so children keep their minimum and may overflow.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            GetChildSizes(child, axis, control, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.Size.X : child.Size.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Moves on by the slot and not by the child's own size, so uncontrolled children stay
            // evenly shared out too.
            pos += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            // The current size serves as both minimum and preferred, so the slot can grow only
            // through the forced expansion below.
            min = axis == 0 ? child.Size.X : child.Size.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises the flexible size to at least 1 and keeps larger values, so a child asking for 3
        // still gets three shares.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}
