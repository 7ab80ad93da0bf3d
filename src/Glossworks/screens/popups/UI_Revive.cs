namespace Glossworks;

/// <summary>The revive popup.</summary>
public class UI_Revive : UI_Popup { }
