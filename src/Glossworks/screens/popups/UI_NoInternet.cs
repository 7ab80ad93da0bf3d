namespace Glossworks;

/// <summary>The offline notice.</summary>
public class UI_NoInternet : UI_Popup { }
