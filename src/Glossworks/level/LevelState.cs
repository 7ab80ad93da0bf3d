namespace Glossworks;

/// <summary>
/// The level's state, with the values as stored. The order of play is not the numeric order: Container comes
/// before ApplyMakeup.
/// </summary>
public enum LevelState
{
    None = -1,
    Initialize = 0,
    AddIngredients = 1,
    Mix = 2,
    ApplyMakeup = 3,
    Container = 4,
    LevelComplete = 5,
}

/// <summary>A microwave trip before stirring; Microwave and Blend send the bowl on the same trip.</summary>
public enum BeforeMixAction
{
    None = 0,
    Microwave = 1,
    Blend = 2,
}

/// <summary>A microwave trip after stirring (not after the last group).</summary>
public enum AfterMixAction
{
    None = 0,
    Microwave = 1,
}
