namespace Glossworks;

/// <summary>The in-game HUD.</summary>
public partial class UI_Ingame : UI_Panel { }
