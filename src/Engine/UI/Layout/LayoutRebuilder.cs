namespace Glossworks.Engine;

/// <summary>
/// Runs layout over a subtree: sizes are asked children first and set parents first, widths before heights
/// (a wrapped label's height depends on its width). The UI pass calls it for what changed; game code may
/// call <see cref="ForceRebuild"/> when it must read positions in the same frame it changed the layout.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the layout root that holds this node, at once.</summary>
    public static void ForceRebuild(RectTransform rect)
    {
        var root = FindLayoutRoot(rect);
        Rebuild(root);
        MarkBuilt(root);
    }

    /// <summary>The highest node above that is still placed by a group (groups depend on their children).</summary>
    internal static RectTransform FindLayoutRoot(RectTransform rect)
    {
        var root = rect;
        while (root.Parent is RectTransform parent && HasActiveGroup(parent)) root = parent;
        return root;
    }

    internal static void Rebuild(RectTransform root)
    {
        Calculate(root, horizontal: true);
        Control(root, horizontal: true);
        Calculate(root, horizontal: false);
        Control(root, horizontal: false);
    }

    private static bool HasActiveGroup(RectTransform r)
    {
        var comps = r.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static void Calculate(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        var comps = rect.SceneObject.components;
        bool any = false;
        for (int i = 0; i < comps.Count && !any; i++)
            any = comps[i] is ILayoutElement && comps[i].IsActiveAndEnabled;
        if (!any && !HasActiveGroup(rect)) return;
        var children = rect.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c) Calculate(c, horizontal);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement || !comps[i].IsActiveAndEnabled) continue;
            LayOutOne(comps[i], calculate: true, horizontal);
        }
    }

    private static void Control(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        var comps = rect.SceneObject.components;
        bool any = false;
        // Controllers that size their own node first, then those that place the children.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || !comps[i].IsActiveAndEnabled) continue;
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                any = true;
                LayOutOne(comps[i], calculate: false, horizontal);
            }
        }
        if (!any) return;
        var children = rect.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) Control(child, horizontal);
    }

    /// <summary>Records the present state of every controller in the subtree as built.</summary>
    internal static void MarkBuilt(RectTransform rect)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        var comps = rect.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutController lc && lc.IsActiveAndEnabled) lc.MarkBuilt();
        var children = rect.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c) MarkBuilt(c);
    }

    // Plain calls rather than a guarded closure: layout runs whenever a label or a bar changes, and a
    // closure per element per pass is garbage every such frame.
    private static void LayOutOne(Component owner, bool calculate, bool horizontal)
    {
        try
        {
            if (calculate)
            {
                var e = (ILayoutElement)owner;
                if (horizontal) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
            else
            {
                var c = (ILayoutController)owner;
                if (horizontal) c.SetLayoutHorizontal();
                else c.SetLayoutVertical();
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"laying out {owner}");
        }
    }
}
