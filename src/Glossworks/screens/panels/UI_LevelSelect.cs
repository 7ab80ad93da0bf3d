namespace Glossworks;

/// <summary>The level select panel.</summary>
public class UI_LevelSelect : UI_Panel { }
