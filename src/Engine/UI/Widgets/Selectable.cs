/*
 * Tracks the pointer and interactability of a control and tints its graphic to match. The pointer
 * handlers, the setters and OnEnable all go through RefreshState, which works out the current
 * state and either applies its colour at once or starts a fade. OnLateFrame checks the state again
 * and then advances the fade. The fade fields are shared by those two methods, and equal fadeTime
 * and fadeDuration mean that no fade is running.
 */
namespace Glossworks.Engine;

/// <summary>The colours a control's graphic takes in each state, and how fast it changes between them.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;
    public float colorMultiplier, fadeDuration;

    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    /// <summary>
    /// A value outside the named states takes the normal colour, and the multiplier applies to
    /// every state.
    /// </summary>
    public readonly Color For(SelectionState state) => (state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    }) * colorMultiplier;
}

public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Disabled = 3 }

public enum SelectableTransition { None = 0, ColorTint = 1 }

/// <summary>
/// Base of controls the pointer works: interactable or not (also through canvas groups), with a target
/// graphic tinted by state. Tints fade in unscaled time, so they work while the game is paused.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [ContentField] private bool interactable = true;
    [ContentField] private Graphic? targetGraphic;
    [ContentField] private SelectableTransition transition = SelectableTransition.ColorTint;
    [ContentField] private ColorBlock colors = ColorBlock.Default;

    private bool pointerInside, pointerDown;
    private Color fadeFrom = Color.White;
    /// <summary>
    /// fadeDuration is copied from the colours when a fade starts.
    /// </summary>
    private float fadeTime, fadeDuration;
    /// <summary>
    /// -1 matches no real state, so the next refresh counts as a change.
    /// </summary>
    private SelectionState shownState = (SelectionState)(-1);

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            RefreshState(false);
        }
    }

    /// <summary>The graphic tinted by state; the object's own graphic when none is set.</summary>
    public Graphic? TargetGraphic { get => targetGraphic.OrNull(); set { targetGraphic = value; RefreshState(true); } }

    public SelectableTransition Transition { get => transition; set { transition = value; RefreshState(true); } }

    public ColorBlock Colors { get => colors; set { colors = value; RefreshState(true); } }

    /// <summary>Interactable, enabled and not switched off by an enclosing canvas group.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>
    /// The first match wins: disabled hides a press, and a press hides hovering. A control still
    /// held down stays Pressed after the pointer leaves it.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown ? SelectionState.Pressed
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void OnCreate()
    {
        RectTransform.Of(SceneObject);
        // Looks on the object only when the content named no graphic.
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => RefreshState(true);

    protected internal override void OnDisable()
    {
        // Cleared so that a control disabled in the middle of a press doesn't come back pressed or
        // highlighted.
        pointerInside = pointerDown = false;
        shownState = (SelectionState)(-1);
        if (TargetGraphic is { } g && transition == SelectableTransition.ColorTint) g.TintColor = Color.White;
    }

    /// <summary>
    /// An override of a pointer handler must call the base, or the flag and the tint stop following
    /// the pointer.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData e)
    {
        pointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        pointerDown = false;
        RefreshState(false);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        pointerInside = true;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        pointerInside = false;
        RefreshState(false);
    }

    // The state also follows canvas groups, which say nothing when they change: look each frame.
    protected internal override void OnLateFrame()
    {
        // Comes first so that a change found in this frame begins its fade in this frame.
        RefreshState(false);
        var g = TargetGraphic;
        if (g == null || transition != SelectableTransition.ColorTint || fadeTime >= fadeDuration) return;
        fadeTime += Time.UnscaledDeltaTime;
        // With a duration of 0.1 and frames of 0.016 s, the first step stands at 0.16 of the way
        // from fadeFrom to the state's colour.
        g.TintColor = Color.Lerp(fadeFrom, colors.For(shownState), fadeDuration <= 0 ? 1f : fadeTime / fadeDuration);
    }

    /// <summary>
    /// With instant set, the colour is applied even when the state is the same, which the setters
    /// need because the colours or the graphic may have changed under it.
    /// </summary>
    private void RefreshState(bool instant)
    {
        var state = CurrentState;
        if (state == shownState && !instant) return;
        // Stored before the graphic is checked, so the state is tracked even when there is nothing
        // to tint.
        shownState = state;
        var g = TargetGraphic;
        if (g == null || transition != SelectableTransition.ColorTint) return;
        var target = colors.For(state);
        if (instant || colors.fadeDuration <= 0)
        {
            g.TintColor = target;
            fadeTime = fadeDuration = 0;
            return;
        }
        // Starts from the tint now showing, so a fade interrupted halfway turns to its new colour
        // without a jump.
        fadeFrom = g.TintColor;
        fadeTime = 0;
        fadeDuration = colors.fadeDuration;
    }
}
