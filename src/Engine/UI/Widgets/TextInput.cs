/*
 * Holds one line of text and edits it while its scene object has the event system's focus. OnFocus
 * puts the caret at the end; from then on OnFrame reads typed characters and keys until the focus
 * is dropped, and OnBlur hides the caret and raises the end event. Typing and deleting go through
 * Edit to SetText, the one method that assigns the text: it cuts to the limit, clamps the caret
 * and refreshes label and placeholder. ShowCaret creates the caret image when first needed, and
 * PlaceCaret positions it from the label's layout.
 */
using System.Numerics;

namespace Glossworks.Engine;

public enum InputContentType
{
    Standard = 0,

    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber = 1,

    /// <summary>Digits, an optional leading minus and one decimal point.</summary>
    DecimalNumber = 2,
}

/// <summary>
/// A one-line text field: a tap gives it the keyboard, typed characters go in at the caret, Backspace and
/// Delete remove, Left and Right move the caret, Enter (or a tap elsewhere) ends the edit. Shows its text
/// in a label and a placeholder while empty.
/// </summary>
public sealed class TextInput : Selectable, IPointerClickHandler, IFocusHandler
{
    [ContentField] private string text = "";
    [ContentField] private Label? textLabel;
    [ContentField] private Graphic? placeholder;
    [ContentField] private int characterLimit;
    [ContentField] private InputContentType contentType = InputContentType.Standard;
    [ContentField] private Color caretColor = new(0.2f, 0.2f, 0.25f, 1f);
    [ContentField] private UiEvent<string> onValueChanged = new();
    [ContentField] private UiEvent<string> onEndEdit = new();

    /// <summary>
    /// A gap between characters, from 0 (before the first) to text.Length (after the last). Insert
    /// and Remove take it as an index, so it must stay in that range.
    /// </summary>
    private int caret;
    private Image? caretImage;
    /// <summary>
    /// Edits and caret moves reset this, so the blink starts over and the caret is visible right
    /// after them.
    /// </summary>
    private float blinkStart;

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public Label? TextLabel { get => textLabel.OrNull(); set { textLabel = value; Show(); } }

    public Graphic? Placeholder { get => placeholder.OrNull(); set { placeholder = value; Show(); } }

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get => characterLimit; set { characterLimit = Math.Max(0, value); SetText(text, true); } }

    public InputContentType ContentType { get => contentType; set => contentType = value; }

    /// <summary>Raised with the text after every change.</summary>
    public UiEvent<string> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new UiEvent<string>(); }

    /// <summary>Raised with the text when the field gives up the keyboard.</summary>
    public UiEvent<string> OnEndEdit { get => onEndEdit; set => onEndEdit = value ?? new UiEvent<string>(); }

    public bool IsFocused => EventSystem.Current?.Focused == SceneObject;

    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) EventSystem.Current?.SetFocus(null);
        ShowCaret(false);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable() && !IsFocused) EventSystem.Current?.SetFocus(SceneObject);
    }

    public void OnFocus()
    {
        if (!IsInteractable())
        {
            EventSystem.Current?.SetFocus(null);
            return;
        }
        caret = text.Length;
        blinkStart = Time.UnscaledTimeSinceStart;
        ShowCaret(true);
    }

    public void OnBlur()
    {
        ShowCaret(false);
        onEndEdit.Invoke(text);
    }

    protected internal override void OnFrame()
    {
        if (!IsFocused) return;
        // The field can stop being interactable while it has the focus, so this is checked each
        // frame before any key is read.
        if (!IsInteractable())
        {
            EventSystem.Current?.SetFocus(null);
            return;
        }
        var typed = Input.TypedText;
        if (typed.Length > 0) Insert(typed);
        // The caret steps back first, so the character before it goes: in "abc" with the caret at
        // 2, it moves to 1 and "ac" remains.
        if (Input.GetKeyDown(Key.Backspace) && caret > 0)
        {
            caret--;
            Edit(text.Remove(caret, 1));
        }
        if (Input.GetKeyDown(Key.Delete) && caret < text.Length) Edit(text.Remove(caret, 1));
        if (Input.GetKeyDown(Key.Left)) Move(-1);
        if (Input.GetKeyDown(Key.Right)) Move(1);
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Back))
        {
            EventSystem.Current?.SetFocus(null);
            return;
        }
        PlaceCaret();
    }

    private void Move(int by)
    {
        caret = Math.Clamp(caret + by, 0, text.Length);
        blinkStart = Time.UnscaledTimeSinceStart;
    }

    private void Insert(string typed)
    {
        // Works on a copy, so several characters typed in one frame cause a single change event. A
        // refused character is skipped and the rest go on: "1-2" typed into an empty integer field
        // gives "12".
        var next = text;
        int at = caret;
        foreach (var ch in typed)
        {
            if (char.IsControl(ch) || !Accepts(next, at, ch)) continue;
            if (characterLimit > 0 && next.Length >= characterLimit) break;
            next = next.Insert(at, ch.ToString());
            at++;
        }
        if (next == text) return;
        // Set before Edit, so listeners to the change already see the caret behind the new
        // characters.
        caret = at;
        Edit(next);
    }

    /// <summary>
    /// Checks typed characters only, against the text as built so far: "1.2.3" typed into an empty
    /// decimal field gives "1.23", as the second point finds one already there.
    /// </summary>
    private bool Accepts(string current, int at, char ch)
    {
        switch (contentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(ch) || ch == '-' && at == 0 && !current.StartsWith('-');
            case InputContentType.DecimalNumber:
                return char.IsAsciiDigit(ch) || ch == '-' && at == 0 && !current.StartsWith('-') || ch == '.' && !current.Contains('.');
            default:
                return true;
        }
    }

    private void Edit(string value)
    {
        blinkStart = Time.UnscaledTimeSinceStart;
        SetText(value, true);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // Equal text refreshes the display but raises no event, so a listener that writes the same
        // text back does not loop.
        if (value == text)
        {
            Show();
            return;
        }
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        Show();
        if (notify) onValueChanged.Invoke(text);
    }

    private void Show()
    {
        if (TextLabel is { } l)
        {
            // Typed text shows as written: no tag in it is read.
            l.RichText = false;
            l.Text = text;
        }
        if (Placeholder is { } p) p.Enabled = text.Length == 0;
    }

    private void ShowCaret(bool on)
    {
        if (!on)
        {
            if (caretImage.IsLive()) caretImage.SceneObject.SetActive(false);
            return;
        }
        var label = TextLabel;
        if (label == null) return;
        if (!caretImage.IsLive())
        {
            var obj = new SceneObject("Caret");
            var rt = RectTransform.Of(obj);
            rt.SetParent(label.Transform, false);
            caretImage = obj.AddComponent<Image>();
            caretImage.RaycastTarget = false;
        }
        caretImage.Color = caretColor;
        caretImage.SceneObject.SetActive(true);
        PlaceCaret();
    }

    private void PlaceCaret()
    {
        var label = TextLabel;
        if (!caretImage.IsLive() || label == null) return;
        // A one-second cycle, shown for its first 0.6 s: 1.7 s after the start the remainder is
        // 0.7 and the caret is hidden.
        bool visible = ((Time.UnscaledTimeSinceStart - blinkStart) % 1f) < 0.6f;
        caretImage.Enabled = visible;
        var layout = label.Layout;
        var labelRect = label.RectTransform.Rect;
        float size = label.ShownFontSize;
        float x = labelRect.X, baseline = labelRect.YMax - size;
        if (layout.Lines.Count > 0) baseline = layout.Lines[0].Baseline;
        // The caret stands after the caret-th character of the first line.
        int index = 0;
        bool placed = false;
        foreach (var run in layout.Runs)
        {
            if (run.Kind != TextSpanKind.Text) continue;
            var chars = run.Characters;
            // With <=, a caret between two runs stands at the end of the earlier one. For runs
            // "ab" and "cd", caret 2 stops in the first; caret 3 stops in the second, one advance
            // in.
            if (caret <= index + chars.Length)
            {
                float adv = 0;
                var face = label.EffectiveFont?.Face(run.Bold);
                for (int i = 0; i < caret - index && face != null; i++) adv += face.AdvanceEm(chars[i]) * run.Size;
                x = run.X + adv;
                baseline = run.Baseline;
                placed = true;
                break;
            }
            index += chars.Length;
            // If no run reaches the caret, it stays at the right end of the last text run.
            x = run.X + run.Width;
        }
        if (!placed && layout.Runs.Count == 0)
        {
            // Without runs there is nothing to measure, so the alignment's column decides: 0 left
            // edge, 1 middle, 2 right edge.
            int h = (int)label.Alignment % 3;
            x = h == 0 ? labelRect.X : h == 1 ? labelRect.X + labelRect.Width * 0.5f : labelRect.XMax;
        }
        var rt = caretImage.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        // The pivot is the bottom middle, so the position below is the caret's foot. At size 20
        // the caret is 2 wide and 23 high, and starts 5 below the baseline.
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(MathF.Max(2f, size * 0.08f), size * 1.15f);
        // Anchored at the centre of the label's rectangle: local coordinates shift by the centre.
        var centre = new Vector2(labelRect.X + labelRect.Width * 0.5f, labelRect.Y + labelRect.Height * 0.5f);
        rt.AnchoredPosition = new Vector2(x, baseline - size * 0.25f) - centre;
    }
}
