namespace Glossworks;

/// <summary>The generic alert's texts as the game's text table holds them.</summary>
public sealed class TextTableAlerts : IAlertTextTable
{
    public static readonly TextTableAlerts Shared = new();

    public AlertTexts? GetAlert(string name) =>
        Localization.GetAlert(name) is { } alert ? new AlertTexts(alert.header, alert.body, alert.buttons ?? Array.Empty<string>()) : null;
}
