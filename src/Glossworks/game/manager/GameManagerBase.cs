using Glossworks.Engine;

namespace Glossworks;

/// <summary>The spine of play: holds the level holder and makes a fresh one for every level.</summary>
public abstract class GameManagerBase<T> : SingletonCreate<T> where T : GameManagerBase<T>, new()
{
    /// <summary>The level holder of the level now loaded; replaced at every load.</summary>
    [NonSerialized] public GameController? gameController;

    public abstract void StartLevel();
    public abstract void PlayerDied();
    public abstract void RetryLevel();
    public abstract void PlayerRevived();
    public abstract void GoToMainScreen();

    public virtual void CreateGameController()
    {
        CleanupGameScene();
        Level.ClearEvents();
        var template = LevelAssets.Instance?.gameController;
        if (template == null)
        {
            Log.Error("LevelAssets has no gameController template: no level holder is made");
            gameController = null;
            return;
        }
        gameController = Instantiate(template);
    }

    public virtual void CleanupGameScene()
    {
        if (gameController.IsLive()) DestroyNow(gameController!.SceneObject);
        gameController = null;
    }
}
