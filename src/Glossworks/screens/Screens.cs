namespace Glossworks;

// The screens the manager and the game manager address by type. Each is its group's screen with the base's
// open and close behaviour; its own content and handlers come with that screen.

/// <summary>The main panel with the client card.</summary>
public class UI_Main : UI_Panel { }

/// <summary>The in-game HUD.</summary>
public partial class UI_Ingame : UI_Panel { }

/// <summary>The level select panel.</summary>
public class UI_LevelSelect : UI_Panel { }

/// <summary>The skins panel.</summary>
public class UI_Skins : UI_Panel { }

/// <summary>The avatar choice panel.</summary>
public class UI_AvatarSelect : UI_Panel { }

/// <summary>The results popup of a won level.</summary>
public class UI_GameOver : UI_Popup { }

/// <summary>The settings popup.</summary>
public class UI_Settings : UI_Popup { }

/// <summary>The pause popup.</summary>
public class UI_Pause : UI_Popup { }

/// <summary>The revive popup.</summary>
public class UI_Revive : UI_Popup { }

/// <summary>The popup that announces an unlocked ingredient.</summary>
public class UI_UnlockIngredient : UI_Popup { }

/// <summary>The offline notice.</summary>
public class UI_NoInternet : UI_Popup { }

/// <summary>The sales missions popup.</summary>
public class UI_Missions : UI_Popup { }

/// <summary>The list of unlocked ingredients.</summary>
public class UI_UnlockedIngredients : UI_Popup { }

/// <summary>The photo filter overlay.</summary>
public class UI_PhotoFilter : UI_Overlay { }

/// <summary>The rank-up overlay.</summary>
public class UI_RankUp : UI_Overlay { }

/// <summary>The makeover overlay.</summary>
public class UI_MakeOver : UI_Overlay { }
