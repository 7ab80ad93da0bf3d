namespace Glossworks;

/// <summary>What the text table holds for one alert: its header, body and the texts of up to three buttons.</summary>
public sealed record AlertTexts(string header, string body, string[] buttons);
