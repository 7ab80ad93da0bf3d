namespace Glossworks;

/// <summary>The popup that announces an unlocked ingredient.</summary>
public class UI_UnlockIngredient : UI_Popup { }
