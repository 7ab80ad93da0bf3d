/*
 * Answers what size a node wants on an axis (0 width, 1 height) by scanning its enabled layout
 * elements in Get. The values are those the elements last calculated, so the calculate step for
 * that axis must run first. LayoutGroup uses TakesPart to choose which children it places.
 */
namespace Glossworks.Engine;

/// <summary>Reads the layout sizes a node asks for, combining the layout elements on it.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) =>
        axis == 0 ? Get(rect, 0, 0f) : Get(rect, 3, 0f);

    /// <summary>
    /// Never below the minimum: minimum 50 with preferred 30 gives 50.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        axis == 0 ? MathF.Max(Get(rect, 0, 0f), Get(rect, 1, 0f)) : MathF.Max(Get(rect, 3, 0f), Get(rect, 4, 0f));

    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        axis == 0 ? Get(rect, 2, 0f) : Get(rect, 5, 0f);

    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, 0);
    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);
    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, 1);
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);

    /// <summary>
    /// Values 0 to 2 of which select minimum, preferred and flexible width; 3 to 5 the same for
    /// height.
    /// </summary>
    private static float Get(RectTransform rect, int which, float fallback)
    {
        float best = fallback;
        int bestPriority = int.MinValue;
        var comps = rect.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            int priority = e.LayoutPriority;
            if (priority < bestPriority) continue;
            float v = which switch
            {
                0 => e.MinWidth,
                1 => e.PreferredWidth,
                2 => e.FlexibleWidth,
                3 => e.MinHeight,
                4 => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Skipped before bestPriority rises, so an element without an opinion doesn't hide a
            // lower one: priority 1 with -1 and priority 0 with 80 give 80.
            if (v < 0) continue;
            // Higher priority wins even with a smaller value; equal priorities keep the larger.
            if (priority > bestPriority)
            {
                best = v;
                bestPriority = priority;
            }
            else if (v > best) best = v;
        }
        return best;
    }

    /// <summary>Whether the node takes part in its parent group's layout.</summary>
    internal static bool TakesPart(RectTransform rect)
    {
        if (!rect.SceneObject.ActiveInHierarchy || rect.IsDestroyed) return false;
        var comps = rect.SceneObject.components;
        // One enabled ignorer is enough to leave the node out.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer { IgnoreLayout: true } && comps[i].IsActiveAndEnabled) return false;
        return true;
    }
}
