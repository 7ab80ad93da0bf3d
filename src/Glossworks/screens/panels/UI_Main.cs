namespace Glossworks;

/// <summary>The main panel with the client card.</summary>
public class UI_Main : UI_Panel { }
