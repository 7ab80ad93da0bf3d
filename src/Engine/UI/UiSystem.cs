/*
 * Runs the UI pass for a world. AfterLateFrame calls Update, which sorts the registered canvases
 * and then, for each active root canvas, alternates syncing rectangles with rebuilding layouts
 * before Build fills its draw list. Build walks the hierarchy and lets each graphic write through
 * one shared context. The lists and the context are reused from frame to frame and from canvas to
 * canvas, so their contents last only until the next use.
 */
namespace Glossworks.Engine;

/// <summary>
/// Keeps every canvas up to date once a frame, after the late-frame hooks: fits root canvases to the
/// screen, brings rectangles up to date, runs layout where something changed and builds each root canvas's
/// draw list. Canvases register themselves while enabled.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    /// <summary>
    /// Building one layout can make another need building, so the search is repeated. The cap keeps
    /// layouts that go on upsetting each other from holding up the frame.
    /// </summary>
    private const int MaxLayoutPasses = 3;

    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> ordered = new();
    // Room made with the system: a screen's first show finds several layouts to build at once.
    private readonly List<RectTransform> dirtyRoots = new(16);
    private readonly UiDrawContext context = new();
    private readonly CanvasOrder order = new();

    public override int Order => 100;

    /// <summary>Enabled canvases, in the order they draw (the pointer meets them in reverse).</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder
    {
        // Sorts again on each read and returns the shared list itself, so a caller that keeps it
        // will see it change.
        get
        {
            SortCanvases();
            return ordered;
        }
    }

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    public override void AfterLateFrame() => Update();

    /// <summary>Runs the whole UI pass now (the frame loop does it after the late-frame hooks).</summary>
    public void Update()
    {
        SortCanvases();
        for (int i = 0; i < ordered.Count; i++)
        {
            var c = ordered[i];
            // A nested canvas is not built on its own: the walk from its root canvas reaches its
            // graphics and puts them in the root's list.
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // A failure is logged and ends the work on this canvas only. If it comes before Build,
            // the canvas's earlier draw list is not cleared.
            try
            {
                c.FitToScreen();
                var root = c.RectTransform;
                for (int pass = 0; pass < MaxLayoutPasses; pass++)
                {
                    dirtyRoots.Clear();
                    // The root must be synced first, because its children are placed from its
                    // LastRect.
                    root.Sync();
                    SyncAndFindDirty(root, root.LastRect, isRoot: true);
                    if (dirtyRoots.Count == 0) break;
                    for (int d = 0; d < dirtyRoots.Count; d++)
                    {
                        LayoutRebuilder.Rebuild(dirtyRoots[d]);
                        LayoutRebuilder.MarkBuilt(dirtyRoots[d]);
                    }
                }
                Build(c);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"updating canvas '{c.Name}'");
            }
        }
    }

    /// <summary>
    /// Goes parent before child, since each child is synced against its parent's fresh rectangle.
    /// Inactive branches are skipped, so their layouts wait until they are shown.
    /// </summary>
    private void SyncAndFindDirty(RectTransform rt, Rect parentRect, bool isRoot)
    {
        var o = rt.SceneObject;
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        if (!isRoot) rt.SyncWith(parentRect);
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not LayoutController lc || !lc.IsActiveAndEnabled || !lc.NeedsBuild) continue;
            // Several controllers can share one layout root, so it is listed once. One controller
            // in need of building is enough for this node, hence the break.
            var root = LayoutRebuilder.FindLayoutRoot(rt);
            if (!dirtyRoots.Contains(root)) dirtyRoots.Add(root);
            break;
        }
        var children = rt.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c) SyncAndFindDirty(c, rt.LastRect, false);
    }

    private void Build(Canvas canvas)
    {
        var list = canvas.drawList;
        list.Clear();
        context.Begin(list);
        Walk(canvas.Transform, canvas, 1f, default, false);
    }

    /// <summary>
    /// Draws a node before its children, so the children come later in the list. Alpha and clip are
    /// passed by value: what a node changes reaches its descendants but not its siblings.
    /// </summary>
    private void Walk(Transform t, Canvas canvas, float alpha, Rect clip, bool hasClip)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var comps = o.components;
        // Groups multiply: 0.5 inside 0.5 gives 0.25, while a group that ignores its parents
        // starts again at its own 0.5. This comes before the drawing, so a group also fades
        // graphics on its own object.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        // Ends the whole branch, including any group further down that ignores its parents.
        if (alpha <= 0f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.IsActiveAndEnabled) continue;
            context.SetGraphic(gr, canvas, alpha, clip, hasClip);
            // Caught per graphic, so one that fails doesn't stop the rest of the canvas.
            try
            {
                gr.Populate(context);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"drawing {gr}");
            }
        }
        // Masks are applied after this node's own graphics, so a mask clips its descendants and
        // not the graphic beside it.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not RectMask m || !m.IsActiveAndEnabled) continue;
            var r = m.ScreenRect;
            clip = hasClip ? Intersect(clip, r) : r;
            hasClip = true;
        }
        if (hasClip && (clip.Width <= 0 || clip.Height <= 0)) return;
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], canvas, alpha, clip, hasClip);
    }

    /// <summary>
    /// Rectangles that don't meet give a zero size: for 0 to 10 and 20 to 30, x0 is 20, x1 is 10
    /// and the width is held at 0. Walk then stops at that branch.
    /// </summary>
    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void SortCanvases()
    {
        ordered.Clear();
        // Runs backwards so that removing an entry doesn't shift those still to be checked.
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (!canvases[i].IsLive()) canvases.RemoveAt(i);
        ordered.AddRange(canvases);
        order.World = World;
        ordered.Sort(order);
    }

    /// <summary>Camera canvases first, then by sorting order, then by place in the hierarchy.</summary>
    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public World World = null!;

        public int Compare(Canvas? a, Canvas? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            // b comes before a here, so the higher RenderMode value sorts first.
            int c = ((int)b!.RenderMode).CompareTo((int)a!.RenderMode);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            return c != 0 ? c : HierarchyCompare(a.Transform, b.Transform);
        }

        private int HierarchyCompare(Transform a, Transform b)
        {
            Span<int> pa = stackalloc int[32], pb = stackalloc int[32];
            int na = Path(a, pa), nb = Path(b, pb);
            for (int i = 0; i < Math.Min(na, nb); i++)
                if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
            // With equal beginnings the shorter path comes first, which puts an ancestor before
            // its descendants.
            return na.CompareTo(nb);
        }

        /// <summary>Scene index, then sibling indices from the root down (deep trees are cut at 31 levels).</summary>
        private int Path(Transform t, Span<int> into)
        {
            // Fills the span from the node upwards. A node two levels under its root has depth 3:
            // its own index goes to slot 3, the root's to slot 1, the scene's to slot 0, and the
            // length returned is 4.
            int depth = 0;
            for (var p = t; p != null; p = p.Parent) depth++;
            depth = Math.Min(depth, into.Length - 1);
            int i = depth;
            for (var p = t; p != null && i > 0; p = p.Parent) into[i--] = p.GetSiblingIndex();
            var scene = t.Root.SceneObject.Scene;
            // A scene that isn't in the loaded list sorts after those that are.
            int sceneIndex = int.MaxValue;
            var loaded = World.SceneManager.Loaded;
            for (int s = 0; s < loaded.Count; s++)
                if (loaded[s] == scene) sceneIndex = s;
            into[0] = sceneIndex;
            return depth + 1;
        }
    }
}
