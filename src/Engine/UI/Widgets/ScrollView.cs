/*
 * Scrolls by changing the content's anchored position. The pointer handlers move it directly
 * during a drag or a wheel step, while OnLateFrame does the glide and spring, measures the drag's
 * speed and raises the change event. Both sides share the velocity, the dragging flag and the
 * cached bounds. CalculateOffset works on those cached bounds, so UpdateBounds has to run before
 * it whenever the content or view may have moved. Setting a normalized position takes its own path
 * through SetNormalized.
 */
using System.Numerics;

namespace Glossworks.Engine;

public enum ScrollMovement
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted = 0,

    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic = 1,

    /// <summary>The content stops at its ends.</summary>
    Clamped = 2,
}

/// <summary>
/// Moves a content rectangle inside a viewport by dragging (with a glide afterwards) and by the wheel. The
/// viewport should carry a <see cref="RectMask"/> so the content is clipped; the content should be the
/// viewport's child. Normalized positions run from 0 (left, bottom) to 1 (right, top).
/// </summary>
public sealed class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [ContentField] private RectTransform? content;
    [ContentField] private RectTransform? viewport;
    [ContentField] private bool horizontal;
    [ContentField] private bool vertical = true;
    [ContentField] private ScrollMovement movementType = ScrollMovement.Elastic;
    [ContentField] private float elasticity = 0.1f;
    [ContentField] private bool inertia = true;
    [ContentField] private float decelerationRate = 0.135f;
    [ContentField] private float scrollSensitivity = 60f;
    [ContentField] private UiEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// pointerStart is in the viewport's space, while contentStart and prevPosition are anchored
    /// positions of the content.
    /// </summary>
    private Vector2 velocity, pointerStart, contentStart, prevPosition;
    private Rect viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    /// <summary>
    /// reported stays false until the first late frame with content, which records a starting point
    /// without raising the event.
    /// </summary>
    private bool dragging, reported;

    public RectTransform? Content { get => content.OrNull(); set => content = value; }

    /// <summary>The visible window; the scroll view's own rectangle when unset.</summary>
    public RectTransform Viewport { get => viewport.OrNull() ?? RectTransform.Of(SceneObject); set => viewport = value; }

    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public ScrollMovement MovementType { get => movementType; set => movementType = value; }
    public float Elasticity { get => elasticity; set => elasticity = value; }
    public bool Inertia { get => inertia; set => inertia = value; }

    /// <summary>The share of the glide speed kept after one second.</summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = Math.Clamp(value, 0f, 1f); }

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }

    /// <summary>Raised with the normalized position whenever the content or the view moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new UiEvent<Vector2>(); }

    /// <summary>The glide speed in canvas units per second.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    /// <summary>
    /// Setting moves both axes in turn, whatever Horizontal and Vertical say, because SetNormalized
    /// doesn't consult them.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    protected internal override void OnCreate() => RectTransform.Of(SceneObject);

    /// <summary>
    /// Drops the drag and the glide so that neither resumes when the view is enabled again; OnDrag
    /// does nothing until a new OnBeginDrag.
    /// </summary>
    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    public void StopMovement() => velocity = Vector2.Zero;

    private bool CanScroll => IsActiveAndEnabled && Content != null && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>
    /// Stops a running glide before any drag has begun.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!CanScroll) return;
        UpdateBounds();
        // If the pointer can't be mapped into the viewport, the drag doesn't start and later
        // OnDrag calls are ignored.
        if (!Viewport.ScreenPointToLocal(e.Position, out pointerStart)) return;
        contentStart = Content!.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || !CanScroll) return;
        if (!Viewport.ScreenPointToLocal(e.Position, out var local)) return;
        UpdateBounds();
        // Measured from where the drag started, not from the last event, so the resistance below
        // applies to the whole pull and doesn't build up from one event to the next.
        var position = contentStart + (local - pointerStart);
        // The bounds belong to the current position, so the offset is asked for the difference
        // from it and not for the position itself.
        var offset = CalculateOffset(position - Content!.AnchoredPosition);
        position += offset;
        // Adding the offset has put the content exactly at the edge, where Clamped leaves it.
        // Elastic gives back part of the overshoot.
        if (movementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!CanScroll) return;
        UpdateBounds();
        // A positive step lowers the content and so brings its top into view. With both axes on,
        // the wheel moves only the vertical one.
        var delta = new Vector2(0, e.ScrollDelta);
        // A list that only scrolls sideways takes the wheel sideways.
        if (horizontal && !vertical) delta = new Vector2(-e.ScrollDelta, 0);
        var position = Content!.AnchoredPosition - delta * scrollSensitivity;
        // The wheel stops at the edges in Elastic mode too; it never stretches the content past
        // them.
        if (movementType != ScrollMovement.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
        velocity = Vector2.Zero;
    }

    protected internal override void OnLateFrame()
    {
        var c = Content;
        if (c == null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // Does nothing when the content is at rest within its edges. A zero time step is skipped
        // here and below, where it would be a divisor.
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            var position = c.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? position.X : position.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                // Chosen per axis, so one axis can spring back while the other still glides. The
                // spring aims at p + off, the position that meets the edge.
                if (movementType == ScrollMovement.Elastic && off != 0)
                {
                    p = MathUtil.SmoothDamp(p, p + off, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    // Raising the rate to the elapsed time makes the decay independent of frame
                    // rate: at 0.135, half a second keeps about 0.367 of the speed and two such
                    // steps keep 0.135.
                    v *= MathF.Pow(decelerationRate, dt);
                    // The decay alone would only creep towards zero, so speeds under one unit a
                    // second are cut off and the glide can end.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0)
                {
                    position.X = p;
                    velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    velocity.Y = v;
                }
            }
            // Holds a glide at the edge. Elastic content may pass it here and is pulled back in
            // later frames.
            if (movementType == ScrollMovement.Clamped) position += CalculateOffset(position - c.AnchoredPosition);
            SetContentPosition(position);
        }
        // Tracks the drag's speed so that the glide has one to start from on release. Blending
        // evens out jerky movement: a 0.016 s frame takes 16% of the new speed, and a frame of 0.1
        // s or more takes all of it.
        if (dragging && inertia && dt > 0)
        {
            var now = (c.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, now, MathF.Min(1f, dt * 10f));
        }
        // The content may have moved above, so the bounds are taken again before comparing. A
        // change of size, as after a layout, raises the event as well.
        UpdateBounds();
        if (!reported || viewBounds != prevViewBounds || contentBounds != prevContentBounds || c.AnchoredPosition != prevPosition)
        {
            if (reported) onValueChanged.Invoke(NormalizedPosition);
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            reported = true;
        }
        prevPosition = c.AnchoredPosition;
    }

    /// <summary>
    /// A locked axis keeps its current value, so callers can compute both axes without checking the
    /// flags.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        var c = Content!;
        var current = c.AnchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) c.AnchoredPosition = position;
    }

    /// <summary>The view's and the content's rectangles in the viewport's space.</summary>
    private void UpdateBounds()
    {
        var view = Viewport;
        viewBounds = view.Rect;
        var c = Content;
        if (c == null)
        {
            contentBounds = default;
            return;
        }
        // Going through world corners takes the content's anchors, scale and rotation into
        // account; the result is the upright box around the four corners.
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetWorldCorners(corners);
        var toView = view.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view counts as filling it, placed by its pivot.
        var size = max - min;
        // In a view 100 high, content 40 high with pivot Y at 1 has 60 to spare, all added below
        // it. Its top edge stays put, so it comes to rest at the top of the view.
        var excess = new Vector2(viewBounds.Width, viewBounds.Height) - size;
        var pivot = c.Pivot;
        if (excess.X > 0)
        {
            min.X -= excess.X * pivot.X;
            max.X += excess.X * (1 - pivot.X);
        }
        if (excess.Y > 0)
        {
            min.Y -= excess.Y * pivot.Y;
            max.Y += excess.Y * (1 - pivot.Y);
        }
        contentBounds = Rect.FromMinMax(min, max);
    }

    /// <summary>How far the content would stand past the view's edges after moving by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == ScrollMovement.Unrestricted) return Vector2.Zero;
        var offset = Vector2.Zero;
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (horizontal)
        {
            if (min.X > viewBounds.X) offset.X = viewBounds.X - min.X;
            else if (max.X < viewBounds.XMax) offset.X = viewBounds.XMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < viewBounds.YMax) offset.Y = viewBounds.YMax - max.Y;
            else if (min.Y > viewBounds.Y) offset.Y = viewBounds.Y - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Gives the part of an overshoot that is let through, growing ever more slowly and staying
    /// below the view's size. With a view of 100, a pull of 50 gives (1 - 1 / 1.275) * 100, about
    /// 21.6, with the sign kept.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float contentMin = axis == 0 ? contentBounds.X : contentBounds.Y;
        float contentSize = axis == 0 ? contentBounds.Width : contentBounds.Height;
        float viewMin = axis == 0 ? viewBounds.X : viewBounds.Y;
        float viewSize = axis == 0 ? viewBounds.Width : viewBounds.Height;
        // With nothing hidden the division would be by about zero, so the answer is 1 if the
        // content starts before the view and 0 otherwise.
        if (contentSize <= viewSize + 1e-4f) return viewMin > contentMin ? 1 : 0;
        // A view from 0 to 100 over content from -150 to 150 has 200 hidden, 150 of it before the
        // view, which gives 0.75.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>Moves the content so that the given share of its hidden part lies before the view (layout first).</summary>
    private void SetNormalized(float value, int axis)
    {
        var c = Content;
        if (c == null) return;
        // The size must be current before the hidden part is worked out from it.
        LayoutRebuilder.ForceRebuild(c);
        UpdateBounds();
        float contentSize = axis == 0 ? contentBounds.Width : contentBounds.Height;
        float viewSize = axis == 0 ? viewBounds.Width : viewBounds.Height;
        float contentMin = axis == 0 ? contentBounds.X : contentBounds.Y;
        float viewMin = axis == 0 ? viewBounds.X : viewBounds.Y;
        float hidden = contentSize - viewSize;
        // The reverse of GetNormalized: with a view of 100 at 0 and content of 300, a value of 1
        // puts the content's lower edge at -200 and its upper edge at 100. The value isn't
        // clamped.
        float wantedMin = viewMin - value * hidden;
        float shift = wantedMin - contentMin;
        if (MathF.Abs(shift) < 1e-4f) return;
        var p = c.AnchoredPosition;
        if (axis == 0) p.X += shift;
        else p.Y += shift;
        c.AnchoredPosition = p;
        // Stops the glide on the moved axis only, so it doesn't carry the content away from the
        // requested place.
        velocity = axis == 0 ? new Vector2(0, velocity.Y) : new Vector2(velocity.X, 0);
    }
}
