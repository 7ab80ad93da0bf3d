using Glossworks.Engine;

namespace Glossworks;

/// <summary>A popup over the panels: at most one shows at a time.</summary>
public class UI_Popup : UI_ElementBase
{
    public override void CloseOtherElements() => CanvasController.Instance.CloseAllPopups();
}
