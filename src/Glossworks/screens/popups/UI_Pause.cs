namespace Glossworks;

/// <summary>The pause popup.</summary>
public class UI_Pause : UI_Popup { }
