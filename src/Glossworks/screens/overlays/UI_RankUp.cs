namespace Glossworks;

/// <summary>The rank-up overlay.</summary>
public class UI_RankUp : UI_Overlay { }
