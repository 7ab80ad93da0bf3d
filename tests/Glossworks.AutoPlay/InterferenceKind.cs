namespace Glossworks.AutoPlay;

/// <summary>What the interfering hand did to a play.</summary>
public enum InterferenceKind
{
    /// <summary>One frame far longer than the rest (up to 0.5 s).</summary>
    Hitch,
    /// <summary>The game's advert pause relayed on, frames stepped, then off again.</summary>
    Pause,
    /// <summary>The pause held for a minute of frames.</summary>
    LongPause,
    /// <summary>The back key: it closes the popup on top, or with none quits the game.</summary>
    BackKey,
    /// <summary>The back key that quit at the play's aimed moment (counted among the back keys too).</summary>
    AimedBackKey,
    /// <summary>The world thrown away at the play's aimed moment, with no back key.</summary>
    Kill,
    /// <summary>A tap on a live HUD or panel control, and the way back from what it opened.</summary>
    HudTap,
}
