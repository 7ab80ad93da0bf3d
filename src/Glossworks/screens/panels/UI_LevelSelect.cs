using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A button per level of the current funnel; choosing one loads it and shows its card on the main panel.
/// The list only grows, so buttons past a shorter funnel's end are hidden.
/// </summary>
public class UI_LevelSelect : UI_Panel
{
    public UI_LevelElement? lvlElementTemplate;
    [NonSerialized] public List<UI_LevelElement>? levels;

    private static GameManager? Manager => GameManager.Instance.IsLive() ? GameManager.Instance : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        levels ??= new List<UI_LevelElement>();
        levels.RemoveAll(l => !l.IsLive());
        if (lvlElementTemplate == null)
        {
            Log.Error($"{SceneObject.Name}: no level button template; no level can be chosen");
            return;
        }
        int count = LevelAssets.GetAmountOfLevels();
        lvlElementTemplate.SceneObject.SetActive(true);
        while (levels.Count < count) levels.Add(EngineObject.Instantiate(lvlElementTemplate, lvlElementTemplate.Transform.Parent));
        lvlElementTemplate.SceneObject.SetActive(false);
        for (int i = 0; i < levels.Count; i++)
        {
            int idx = i;
            levels[i].SceneObject.SetActive(i < count);
            levels[i].Setup(i, () => Choose(idx));
        }
    }

    private void Choose(int idx) => Close(() =>
    {
        PlayerData.SelectedLevelIdx = idx;
        if (PlayerData.TotalLevelIdx < idx) PlayerData.TotalLevelIdx = idx;
        Manager?.LoadLevel(null);
        CanvasController.Open(CanvasController.Panels.Main);
    });

    public void ClickedBack()
    {
        SoundManager.PlaySound(SoundNames.Pop, System.Numerics.Vector3.Zero);
        Close(() => CanvasController.Open(CanvasController.Panels.Main));
    }
}
