namespace Glossworks;

/// <summary>The sales missions popup.</summary>
public class UI_Missions : UI_Popup { }
