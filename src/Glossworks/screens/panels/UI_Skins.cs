using Glossworks.Engine;

namespace Glossworks;

/// <summary>The skins panel: nothing to choose yet, only the way back to the main panel.</summary>
public class UI_Skins : UI_Panel
{
    // A panel closed on its own would leave no panel showing.
    public void ClickedBack() => Close(() => CanvasController.Open(CanvasController.Panels.Main));
}
