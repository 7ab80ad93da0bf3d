namespace Glossworks;

/// <summary>The photo filter overlay.</summary>
public class UI_PhotoFilter : UI_Overlay { }
