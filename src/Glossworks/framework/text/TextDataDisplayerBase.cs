using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A label that shows a format text (fixed, or from the text table by <see cref="localizerId"/>) filled with values
/// of the player data, refreshed on every player-data change. Without values it never writes its label after
/// enabling: content gives such a label the text it should show.
/// </summary>
public abstract class TextDataDisplayerBase<T> : CustomBehaviour where T : struct, Enum
{
    public bool updateOnPlayerDataChanges = true;
    public List<T> values = new();
    public string formattingText = "";
    public string localizerId = "";

    private Label? _textComponent;
    private bool listening;

    public Label? textComponent => _textComponent.IsLive() ? _textComponent : _textComponent = GetComponent<Label>();

    public abstract string GetValue(T value);

    protected override void OnEnable()
    {
        if (values.Count == 0) updateOnPlayerDataChanges = false;
        if (!listening)
        {
            PlayerData.OnValueChanged += DataChanged;
            listening = true;
        }
        DataChanged();
    }

    protected override void OnDisable()
    {
        if (listening) PlayerData.OnValueChanged -= DataChanged;
        listening = false;
    }

    public void DataChanged()
    {
        if (!updateOnPlayerDataChanges) return;
        if (!string.IsNullOrEmpty(localizerId)) formattingText = Localization.GetString(localizerId);
        string format = formattingText;
        if (string.IsNullOrEmpty(format))
            SetText(values.Count > 0 ? GetValue(values[0]) : "");
        else if (values.Count > 0)
        {
            var filled = new string[values.Count];
            for (int i = 0; i < values.Count; i++) filled[i] = GetValue(values[i]);
            SetText(TextFormat.Fill(format, filled));
        }
        else SetText(format);
    }

    public void DataChangedForce()
    {
        bool was = updateOnPlayerDataChanges;
        updateOnPlayerDataChanges = true;
        DataChanged();
        updateOnPlayerDataChanges = was;
    }

    public void SetText(string text)
    {
        var label = textComponent;
        if (label != null) label.Text = text;
    }

    /// <summary>Authoring: the label takes the format text (from the table when an identifier is set).</summary>
    public override void OnValueChanged()
    {
        if (IsTemplate || Application.IsPlaying) return;
        if (!string.IsNullOrEmpty(localizerId)) formattingText = Localization.GetString(localizerId);
        SetText(formattingText);
    }
}
