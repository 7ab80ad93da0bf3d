using Glossworks.Engine;

namespace Glossworks;

/// <summary>A full-screen panel: at most one shows at a time.</summary>
public class UI_Panel : UI_ElementBase
{
    public override void CloseOtherElements() => CanvasController.Instance.CloseAllPanels();
}
