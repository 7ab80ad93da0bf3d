namespace Glossworks;

/// <summary>Base of the tuning asset.</summary>
public abstract class GameSettingsBase<T> : SingletonAsset<T> where T : GameSettingsBase<T>
{
    /// <summary>An authoring path; the game never reads it.</summary>
    public string filePath = "Assets/_Game/Resources/GameSettings.txt";

    public override void Init() { }
}
