namespace Glossworks;

/// <summary>The skins panel.</summary>
public class UI_Skins : UI_Panel { }
