using Glossworks.Engine;

namespace Glossworks;

public partial class UI_Ingame
{
    private CanvasGroup? group;
    private bool covered;

    /// <summary>
    /// Faded, unclickable and passed through while the selection popup or the makeover is up: the popup's answer
    /// must not be bypassed, and neither may cross the face the makeover dresses.
    /// </summary>
    private void UpdateFade()
    {
        group ??= GetComponent<CanvasGroup>();
        if (group == null) return;
        var popup = CanvasController.GetPopup<UI_BonusLevelSelect>();
        var makeover = CanvasController.GetOverlay<UI_MakeOver>();
        covered = (popup.IsLive() && popup!.IsActiveAndEnabled) || (makeover.IsLive() && makeover!.IsActiveAndEnabled);
        // Uncovered, the screen animator runs after this and owns the alpha (its open slide).
        group.Alpha = covered ? 0f : 1f;
        group.Interactable = !covered;
        group.BlocksRaycasts = !covered;
    }

    // After the screen animator, whose looping shown pose writes alpha 1 back every frame.
    protected override void OnLateFrame()
    {
        if (covered && group != null) group.Alpha = 0f;
        PlaceHand();
    }
}
