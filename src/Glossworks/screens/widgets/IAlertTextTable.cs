namespace Glossworks;

/// <summary>Where the generic alert finds its texts, by the alert type's text (its name, or its number when it has none).</summary>
public interface IAlertTextTable
{
    AlertTexts? GetAlert(string name);
}
