using Glossworks.Engine;

namespace Glossworks;

/// <summary>A labelled text field row of the debug menu.</summary>
public sealed class DebugInput : Component
{
    public TextInput? inputField;
    public Label? titleText;

    /// <summary>
    /// Shows <paramref name="value"/> and reports every edit to <paramref name="onChanged"/>, or with
    /// <paramref name="whenEditEnds"/> only the text left when editing ends (so a number may pass through "-").
    /// </summary>
    public void Setup(string title, string value, Action<string>? onChanged, bool whenEditEnds = false)
    {
        if (titleText.IsLive()) titleText!.Text = title;
        if (!inputField.IsLive()) return;
        inputField!.SetTextWithoutNotify(value ?? "");
        inputField.OnValueChanged = new UiEvent<string>();
        inputField.OnEndEdit = new UiEvent<string>();
        if (onChanged == null) return;
        if (whenEditEnds) inputField.OnEndEdit.AddListener(onChanged);
        else inputField.OnValueChanged.AddListener(onChanged);
    }

    public void OnValueChanged(string str)
    {
        if (inputField.IsLive()) inputField!.SetTextWithoutNotify(str ?? "");
    }
}
