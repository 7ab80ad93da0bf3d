/*
 * Clones a template into dots when the row is enabled, then updates those same dots as steps
 * finish. The static calls look the row up through the makeover overlay, hidden or not, and do
 * nothing when it isn't found. Until the row has first been enabled there are no dots, so marking
 * or resetting changes nothing.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>The makeover overlay's row of four step dots, one per step, grey until the step is done.</summary>
public sealed class UI_ProgressDotsMakeOver : Component
{
    private const int DotCount = 4;

    public List<Sprite> makeoverStepIcons = new();
    public UI_ProgressDotElement? elementTemplate;
    [NonSerialized] public List<UI_ProgressDotElement> dots = new();
    [NonSerialized] public bool isInitialized;

    private static UI_ProgressDotsMakeOver? OfOverlay =>
        CanvasController.GetOverlay<UI_MakeOver>()?.GetComponentInChildren<UI_ProgressDotsMakeOver>(includeInactive: true);

    protected override void OnEnable()
    {
        isInitialized = false;
        if (elementTemplate == null) return;
        elementTemplate.SceneObject.SetActive(true);
        // Dots outlive a disable, so enabling again adds none and leaves their state alone;
        // ResetDots is what sets them up afresh.
        while (dots.Count < DotCount)
        {
            var dot = Instantiate(elementTemplate, elementTemplate.Transform.Parent);
            dot.Setup(IconFor(dots.Count), false, false);
            dots.Add(dot);
        }
        elementTemplate.SceneObject.SetActive(false);
    }

    // Only a step with an icon gets one, whether the dot was just made or reset.
    private Sprite? IconFor(int i) => i < makeoverStepIcons.Count ? makeoverStepIcons[i] : null;

    public void ResetDots()
    {
        for (int i = 0; i < dots.Count; i++)
            if (dots[i].IsLive()) dots[i].Setup(IconFor(i), false, false);
    }

    public void SetDot(int i, bool complete, bool playAnim)
    {
        // An index past the dots made, such as 4 when there are four, is ignored instead of
        // throwing.
        if (i < 0 || i >= dots.Count || !dots[i].IsLive()) return;
        dots[i].SetGreyScale(!complete, playAnim);
    }

    public static void OnCompletedMakeOverStep(MakeOverStep step) => OfOverlay?.SetDot((int)step, true, true);

    public static void ResetOverlayDots() => OfOverlay?.ResetDots();
}
