namespace Glossworks;

/// <summary>The in-game HUD.</summary>
public class UI_Ingame : UI_Panel { }
