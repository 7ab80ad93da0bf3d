using System.Globalization;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>A level button of the level select, labelled with its level's number.</summary>
public sealed class UI_LevelElement : UI_LevelElementBase
{
    public Label? btnText;
    public Button? btn;

    public override void Setup(int levelIdx, Action onClicked)
    {
        btn ??= GetComponent<Button>();
        if (btn != null)
        {
            btn.OnClick.RemoveAllListeners();
            btn.OnClick.AddListener(onClicked);
        }
        if (btnText != null) btnText.Text = (levelIdx + 1).ToString(CultureInfo.InvariantCulture);
    }
}
