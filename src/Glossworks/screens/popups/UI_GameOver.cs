namespace Glossworks;

/// <summary>The results popup of a won level.</summary>
public class UI_GameOver : UI_Popup { }
