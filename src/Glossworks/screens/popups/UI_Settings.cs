namespace Glossworks;

/// <summary>The settings popup.</summary>
public class UI_Settings : UI_Popup { }
