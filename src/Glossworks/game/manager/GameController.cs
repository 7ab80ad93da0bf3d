using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Holds the level being played. A new holder is made from the level catalogue's template for every level;
/// destroying it destroys the level with it.
/// </summary>
public class GameController : Component
{
    /// <summary>A level to load once instead of the funnel's (the bonus level's chosen product kind).</summary>
    public static Level? overrideLevel;

    static GameController() => RunReset.Register(() => overrideLevel = null);

    /// <summary>The level instance being played, a child of this holder.</summary>
    public Level? currentLevel { get; set; }

    public void LoadLevel(Level? aLevel)
    {
        currentLevel = aLevel;
        if (aLevel == null)
        {
            if (overrideLevel != null)
            {
                var once = overrideLevel;
                overrideLevel = null;
                currentLevel = Instantiate(once, Transform);
            }
            else
            {
                var template = LevelAssets.GetLevel(PlayerData.SelectedLevelIdx);
                if (template == null)
                {
                    Log.Error($"No level at funnel index {PlayerData.SelectedLevelIdx}: nothing is loaded");
                    return;
                }
                currentLevel = Instantiate(template, Transform);
            }
        }
        else
        {
            aLevel.Transform.SetParent(Transform, keepWorldPose: true);
        }
        currentLevel?.Load();
    }

    public void PlayerRevived()
    {
    }
}
