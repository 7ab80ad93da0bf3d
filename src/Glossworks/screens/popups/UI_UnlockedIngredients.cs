namespace Glossworks;

/// <summary>The list of unlocked ingredients.</summary>
public class UI_UnlockedIngredients : UI_Popup { }
