namespace Glossworks;

/// <summary>The avatar choice panel.</summary>
public class UI_AvatarSelect : UI_Panel { }
