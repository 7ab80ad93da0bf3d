using System.Globalization;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>A label showing a prefix and a number, rewritten only when the number shown changes.</summary>
public sealed class CounterLabel
{
    private readonly string prefix;
    private Label? label;
    private int written;
    private bool hasWritten;

    public CounterLabel(string prefix) => this.prefix = prefix;

    public void Attach(Label? target)
    {
        if (ReferenceEquals(label, target)) return;
        label = target;
        hasWritten = false;
    }

    public void Show(int value)
    {
        if (label == null || (hasWritten && written == value)) return;
        written = value;
        hasWritten = true;
        label.Text = prefix + value.ToString(CultureInfo.InvariantCulture);
    }
}
