namespace Glossworks.AutoPlay.ScreenPlay;

/// <summary>Reads the hand hint off the HUD: the path the hand is drawn along this frame and its label.</summary>
public static class HintReader
{
    public static ScreenHint Read()
    {
        var shown = UI_Ingame.GestureOnScreen;
        if (!shown.Visible) return ScreenHint.None;
        var path = shown.Path switch
        {
            HintPath.Swipe => SeenHintPath.Swipe,
            HintPath.Drag => SeenHintPath.Drag,
            HintPath.Hold => SeenHintPath.Hold,
            HintPath.DragAndHold => SeenHintPath.DragAndHold,
            HintPath.Tap => SeenHintPath.Tap,
            HintPath.Rub => SeenHintPath.Rub,
            _ => SeenHintPath.Circle,
        };
        return new ScreenHint(path, shown.From, shown.To, shown.Label, true);
    }
}
