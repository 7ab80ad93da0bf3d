using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// Routes the pointer to the UI before the frame's hooks run. The target is the topmost raycast-target
/// graphic under the pointer: later canvases over earlier ones, later siblings over earlier ones, children
/// over their parent; canvas groups that do not block let the pointer through and masks hide what they
/// clip. Each event goes to the first object, from the graphic upwards, that handles it.
/// </summary>
public sealed class EventSystem : WorldSystem
{
    private readonly PointerEventData data = new();
    // Room for a deep screen's chain from the control up to its canvas, so hovering one does not grow them.
    private readonly List<SceneObject> hovered = new(32), nextHovered = new(32);
    private SceneObject? clickTarget;
    private int hitFrame = -1;
    private Graphic? hit;

    /// <summary>The running world's event system (made on first use).</summary>
    public static EventSystem? Current => World.Current?.GetSystem<EventSystem>();

    public override int Order => -100;

    /// <summary>How far (pixels) the pointer must move while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The control that has the keyboard, if any.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>The pointer's state as the UI last saw it.</summary>
    public PointerEventData Pointer => data;

    /// <summary>Whether the pointer is over a raycast-target graphic (presses there belong to the UI).</summary>
    public bool IsPointerOverUI() => CurrentHit() != null;

    /// <summary>The topmost raycast-target graphic under the pointer this frame.</summary>
    public Graphic? CurrentHit()
    {
        if (hitFrame != World.Clock.FrameCount)
        {
            hit = Raycast(World.Input.PointerPosition);
            hitFrame = World.Clock.FrameCount;
        }
        return hit.OrNull();
    }

    /// <summary>The topmost raycast-target graphic at a screen point (pixels, lower left).</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var canvases = World.GetSystem<UiSystem>().CanvasesInDrawOrder;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var found = HitIn(c.Transform, screenPoint, true);
            if (found != null) return found;
        }
        return null;
    }

    private static Graphic? HitIn(Transform t, Vector2 p, bool blocks)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
        var comps = o.components;
        bool childrenShown = true;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].IsActiveAndEnabled) continue;
            if (comps[i] is CanvasGroup g) blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            else if (comps[i] is RectMask m && !m.ScreenRect.Contains(p) && !OnEdge(m.ScreenRect, p)) childrenShown = false;
        }
        if (childrenShown)
        {
            var children = t.children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var found = HitIn(children[i], p, blocks);
                if (found != null) return found;
            }
        }
        if (!blocks) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic gr && gr.IsActiveAndEnabled && gr.RaycastTarget && gr.HitTest(p)) return gr;
        return null;
    }

    private static bool OnEdge(Rect r, Vector2 p) => p.X == r.XMax && p.Y >= r.Y && p.Y <= r.YMax || p.Y == r.YMax && p.X >= r.X && p.X <= r.XMax;

    public override void BeforeFrame()
    {
        var input = World.Input;
        data.Position = input.PointerPosition;
        data.Delta = input.PointerDelta;
        data.ScrollDelta = input.ScrollDelta;
        hitFrame = -1;
        var target = CurrentHit();
        data.Hit = target;
        var hitObject = target?.SceneObject;

        UpdateHover(hitObject);

        if (input.PointerDown) Press(hitObject);
        if (input.PointerHeld) Drag();
        if (input.PointerUp) Release(hitObject);
        if (data.ScrollDelta != 0 && hitObject != null)
        {
            var scroller = FindHandler<IScrollHandler>(hitObject);
            if (scroller != null) Execute<IScrollHandler>(scroller, static (h, e) => h.OnScroll(e));
        }
    }

    private void Press(SceneObject? hitObject)
    {
        data.PressPosition = data.Position;
        data.IsDragging = false;
        data.EligibleForClick = true;
        SetFocus(hitObject == null ? null : FindHandler<IFocusHandler>(hitObject));
        if (hitObject == null)
        {
            data.PressTarget = null;
            data.DragTarget = null;
            clickTarget = null;
            return;
        }
        var down = FindHandler<IPointerDownHandler>(hitObject);
        clickTarget = FindHandler<IPointerClickHandler>(hitObject);
        data.PressTarget = down ?? clickTarget;
        if (down != null) Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
        data.DragTarget = FindHandler<IDragHandler>(hitObject);
        if (data.DragTarget != null)
            Execute<IInitializePotentialDragHandler>(data.DragTarget, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Drag()
    {
        var drag = data.DragTarget;
        if (drag == null || !Usable(drag)) return;
        if (!data.IsDragging)
        {
            if (Vector2.Distance(data.Position, data.PressPosition) < DragThreshold) return;
            data.IsDragging = true;
            Execute<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
            // A drag taken by something else (a list under a button) cancels the press.
            if (data.PressTarget != null && data.PressTarget != drag)
            {
                var press = data.PressTarget;
                data.PressTarget = null;
                if (Usable(press)) Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            }
            data.EligibleForClick = false;
        }
        if (data.Delta != Vector2.Zero) Execute<IDragHandler>(drag, static (h, e) => h.OnDrag(e));
    }

    private void Release(SceneObject? hitObject)
    {
        var press = data.PressTarget;
        if (press != null && Usable(press)) Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
        if (data.EligibleForClick && clickTarget != null && Usable(clickTarget) && hitObject != null &&
            FindHandler<IPointerClickHandler>(hitObject) == clickTarget)
            Execute<IPointerClickHandler>(clickTarget, static (h, e) => h.OnPointerClick(e));
        if (data.IsDragging && data.DragTarget != null && Usable(data.DragTarget))
            Execute<IEndDragHandler>(data.DragTarget, static (h, e) => h.OnEndDrag(e));
        data.PressTarget = null;
        data.DragTarget = null;
        data.IsDragging = false;
        data.EligibleForClick = false;
        clickTarget = null;
    }

    private void UpdateHover(SceneObject? hitObject)
    {
        nextHovered.Clear();
        for (var t = hitObject?.Transform; t != null; t = t.Parent) nextHovered.Add(t.SceneObject);
        for (int i = 0; i < hovered.Count; i++)
        {
            var o = hovered[i];
            if (!nextHovered.Contains(o) && Usable(o)) Execute<IPointerExitHandler>(o, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = nextHovered.Count - 1; i >= 0; i--)
        {
            var o = nextHovered[i];
            if (!hovered.Contains(o)) Execute<IPointerEnterHandler>(o, static (h, e) => h.OnPointerEnter(e));
        }
        hovered.Clear();
        hovered.AddRange(nextHovered);
    }

    /// <summary>Gives the keyboard to a control (or to none).</summary>
    public void SetFocus(SceneObject? target)
    {
        if (target == Focused) return;
        var old = Focused;
        Focused = target;
        if (old != null && old.IsLive())
            foreach (var c in old.components.ToArray())
                if (c is IFocusHandler f && c.IsActiveAndEnabled) Guard(c, () => f.OnBlur());
        if (target != null)
            foreach (var c in target.components.ToArray())
                if (c is IFocusHandler f && c.IsActiveAndEnabled) Guard(c, () => f.OnFocus());
    }

    private static bool Usable(SceneObject o) => o.IsLive() && o.ActiveInHierarchy;

    /// <summary>The first object from this one upwards with an enabled component that handles T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Calls every enabled handler of T on the object, each inside a guard.</summary>
    private void Execute<T>(SceneObject obj, Action<T, PointerEventData> call) where T : class
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{comps[i]} handling {typeof(T).Name}");
            }
        }
    }

    private static void Guard(Component c, Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Exception(e, c.ToString());
        }
    }

    public override void OnSceneLoaded(Scene scene)
    {
        hovered.Clear();
        data.PressTarget = null;
        data.DragTarget = null;
        data.IsDragging = false;
        clickTarget = null;
        if (Focused != null && !Focused.IsLive()) Focused = null;
    }
}
