/*
 * Supplies the base label with the selected level's number counted from one: index 0 shows as "1",
 * an undefined value as empty text.
 */
using System.Globalization;

namespace Glossworks;

/// <summary>A data-bound label over the player's level number.</summary>
public sealed class TextDataDisplayer : TextDataDisplayerBase<TextDataDisplayer.Values>
{
    public enum Values { SelectedLevelNumber = 0 }

    public override string GetValue(Values value) => value switch
    {
        Values.SelectedLevelNumber => (PlayerData.SelectedLevelIdx + 1).ToString(CultureInfo.InvariantCulture),
        _ => "",
    };
}
