using Glossworks.Engine;

namespace Glossworks;

/// <summary>An overlay over everything: at most one shows at a time.</summary>
public class UI_Overlay : UI_ElementBase
{
    public override void CloseOtherElements() => CanvasController.Instance.CloseAllOverlays();
}
