/*
 * Builds its rows from OnCreate: BuildMenu makes the toggle button, lets CreateAllInputs add the
 * subclass's rows, switches the templates off and opens the panel through ClickedToggleActive.
 * CreateButton and the CreateInput overloads copy a template and record the row in elements, the
 * list that ClickedToggleActive switches on and off. Number rows pass their text through
 * CheckValueChanged, which either hands over a parsed value or restores the current one.
 */
using System.Globalization;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// An on-screen debug panel built at creation from its two row templates: a toggle button that opens and
/// closes it, and the rows the subclass adds in <see cref="CreateAllInputs"/>. While closed only the toggle
/// button stays active, and a hidden panel is fully transparent.
/// </summary>
public abstract class DebugMenuBase : Component
{
    public const string ToggleLabel = "Toggle debug menu";

    public DebugInput? debugInputTemplate;
    public DebugButton? debugButtonTemplate;
    public DebugButton? debugButton;
    [NonSerialized] public List<SceneObject> elements = new();
    public bool isActive = true;
    public bool isHidden;
    public CanvasGroup? canvasGroup;

    protected override void OnCreate() => BuildMenu();

    protected virtual void BuildMenu()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        elements = new List<SceneObject>();
        if (debugButtonTemplate.IsLive())
        {
            debugButtonTemplate!.SceneObject.SetActive(true);
            debugButton = CreateButton(ToggleLabel, ClickedToggleActive);
        }
        // Templates are on while rows are copied from them and off afterwards, so they do not show
        // as rows themselves.
        debugInputTemplate?.SceneObject.SetActive(true);
        CreateAllInputs();
        debugInputTemplate?.SceneObject.SetActive(false);
        debugButtonTemplate?.SceneObject.SetActive(false);
        // ClickedToggleActive flips this, so false here leaves the panel open; a subclass that
        // wants it closed toggles once more.
        isActive = false;
        ClickedToggleActive();
    }

    public abstract void CreateAllInputs();

    public virtual void ClickedToggleActive()
    {
        isActive = !isActive;
        // The toggle button is skipped; otherwise a closed panel would have no button to reopen
        // it.
        foreach (var e in elements)
            if (e.IsLive() && e != debugButton?.SceneObject) e.SetActive(isActive);
        if (canvasGroup != null) canvasGroup.Alpha = !isHidden || isActive ? 1f : 0f;
    }

    public DebugButton? CreateButton(string title, Action onClick)
    {
        // Without a live template the error is logged and null returned, so callers must accept a
        // missing row.
        if (!debugButtonTemplate.IsLive())
        {
            Log.Error($"Debug menu '{SceneObject.Name}': no button template for \"{title}\"");
            return null;
        }
        var button = EngineObject.Instantiate(debugButtonTemplate!, Transform);
        button.Setup(title, onClick);
        elements.Add(button.SceneObject);
        return button;
    }

    public DebugInput? CreateInput(string title, Action<string> onChanged, Func<string?> getValue)
    {
        var input = NewInput(title);
        input?.Setup(title, getValue() ?? "", onChanged);
        return input;
    }

    public DebugInput? CreateInput(string title, Action<float> onChanged, Func<float> getValue)
    {
        var input = NewInput(title);
        // input is assigned before Setup hands over the lambda, so rejected text is replaced in
        // this same row. With no row, ?. skips the arguments too and getValue is not called.
        input?.Setup(title, Show(getValue()), text => CheckValueChanged(input, text, onChanged, getValue), whenEditEnds: true);
        return input;
    }

    public DebugInput? CreateInput(string title, Action<int> onChanged, Func<int> getValue)
    {
        var input = NewInput(title);
        input?.Setup(title, getValue().ToString(CultureInfo.InvariantCulture),
            text => CheckValueChanged(input, text, onChanged, getValue), whenEditEnds: true);
        return input;
    }

    /// <summary>A parsed number goes to the row's action; any other text is replaced by the current value.</summary>
    public static void CheckValueChanged(DebugInput? input, string text, Action<float> onChanged, Func<float> getValue)
    {
        // The invariant culture reads "1.5" the same everywhere, while "1,5" and "NaN" bring back
        // the current value.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) onChanged(v);
        else input?.OnValueChanged(Show(getValue()));
    }

    public static void CheckValueChanged(DebugInput? input, string text, Action<int> onChanged, Func<int> getValue)
    {
        // A fraction such as "2.5" or a number beyond the int range fails to parse, and the
        // current value returns.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) onChanged(v);
        else input?.OnValueChanged(getValue().ToString(CultureInfo.InvariantCulture));
    }

    private static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);

    private DebugInput? NewInput(string title)
    {
        if (!debugInputTemplate.IsLive())
        {
            Log.Error($"Debug menu '{SceneObject.Name}': no input template for \"{title}\"");
            return null;
        }
        var input = EngineObject.Instantiate(debugInputTemplate!, debugInputTemplate!.Transform.Parent);
        if (input.titleText != null) input.titleText.Text = title;
        elements.Add(input.SceneObject);
        return input;
    }
}
