namespace Glossworks;

/// <summary>The makeover overlay.</summary>
public class UI_MakeOver : UI_Overlay { }
