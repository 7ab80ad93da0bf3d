using Glossworks.Engine;

namespace Glossworks;

/// <summary>The button of the recycling level grid: shows the level's number (its index plus one).</summary>
public sealed class LevelGridButton : UI_LevelElementBase
{
    public Button? btn;
    public Label? btnText;

    [NonSerialized] public int levelIdx = -1;

    public override void Setup(int levelIdx, Action onClicked)
    {
        this.levelIdx = levelIdx;
        if (btnText.IsLive()) btnText!.Text = (levelIdx + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!btn.IsLive()) return;
        btn!.OnClick.RemoveAllListeners();
        btn.OnClick.AddListener(onClicked);
    }
}
