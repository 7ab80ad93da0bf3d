namespace Glossworks;

public partial class Level
{
    /// <summary>A station took the first ingredient of a spawned group at once; the game manager then leaves the camera.</summary>
    public static bool snappedToControllerOnStart;

    /// <summary>Called by the level holder right after instantiating the level.</summary>
    public void Load()
    {
    }

    /// <summary>
    /// The level begins. A makeover level sends its started event (the makeover controller takes it from
    /// there); any other level enters <see cref="LevelState.Initialize"/> and then
    /// <see cref="LevelState.AddIngredients"/>. What each state does comes with the level's state machine.
    /// </summary>
    public void StartLevel()
    {
        if (isTotalMakeover)
        {
            GameManager.Instance.MakeoverLevelStarted();
            return;
        }
        levelState = LevelState.Initialize;
        levelState = LevelState.AddIngredients;
    }
}
