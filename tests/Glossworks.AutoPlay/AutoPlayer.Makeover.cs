using Glossworks.Engine;

namespace Glossworks.AutoPlay;

public sealed partial class AutoPlayer
{
    // ---- a makeover level ---------------------------------------------------------------------------

    /// <summary>Option pages confirmed in the last makeover played, and whether its jewelry was collected (null until decided).</summary>
    public int MakeoverPages { get; private set; }

    public bool? CollectedJewelry { get; private set; }

    private static UI_MakeOver? MakeoverOverlay => CanvasController.GetOverlay<UI_MakeOver>();

    private static bool MakeoverShown() => Shown(MakeoverOverlay);

    /// <summary>Every page of the makeover through its buttons: an option and confirm, then the jewelry, to the win.</summary>
    private bool PlayMakeover(float maxSeconds)
    {
        // Each play decides afresh: a retried makeover waited on the last play's jewelry for ever.
        MakeoverPages = 0;
        CollectedJewelry = null;
        float end = PlayedSeconds + maxSeconds;
        while (!ResultsShown())
        {
            if (PlayedSeconds >= end)
                return Fail($"no win after {maxSeconds} s of the makeover ({MakeoverPages} pages confirmed, jewelry {(CollectedJewelry is { } c ? c ? "collected" : "skipped" : "undecided")})");
            var overlay = MakeoverOverlay;
            // A confirmed page keeps its input blocker up until the controller opens the next one.
            if (!Shown(overlay) || CanvasController.AnimationCount != 0 || Shown(overlay!.inputBlocker) || CollectedJewelry != null)
            {
                WaitAFrame();
                continue;
            }
            bool ok = Shown(overlay.makeoverJewlery) ? DecideJewelry(overlay)
                : Shown(overlay.makeoverSteps) ? PlayMakeoverPage(overlay)
                : WaitAFrame();
            if (!ok) return false;
        }
        Phase = PlayPhase.Waiting;
        return true;
    }

    private bool PlayMakeoverPage(UI_MakeOver overlay)
    {
        string title = overlay.title.IsLive() ? overlay.title!.Text : "";
        var options = overlay.btns.Where(b => Shown(b)).ToList();
        if (options.Count == 0) return Fail($"the makeover page '{title}' offers no option");
        var option = options[Variation.Choice(options.Count)];
        if (!TapControl(option.SceneObject, $"option {options.IndexOf(option)} of '{title}'")) return false;
        // The pick shows as its highlight: the button's own image lit.
        if (!FramesUntil(() => option.GetComponent<Image>() is not { } img || img.Color.A > 0.5f, 1f))
            return Fail($"option {options.IndexOf(option)} of '{title}' was not picked");
        FramesFor(Variation.Pause());
        var step = UI_MakeOver.step;
        if (!TapControl(Child(overlay.makeoverSteps, "ConfirmButton"), $"the confirm of '{title}'")) return false;
        MakeoverPages++;
        // Frames a second hand stepped within the tap may have seen the blocker come and the next page open.
        return FramesUntil(() => Shown(overlay.inputBlocker) || UI_MakeOver.step != step || ResultsShown(), 1f)
            || Fail($"confirming '{title}' did not take");
    }

    /// <summary>Collects the jewelry through its advert, or skips it where the play declines or no advert is ready.</summary>
    private bool DecideJewelry(UI_MakeOver overlay)
    {
        var collect = overlay.jewleryRVBtn;
        bool take = !Variation.Declines() && collect.IsLive() && collect!.Interactable;
        var button = take ? collect!.SceneObject : Child(overlay.makeoverJewlery, "SkipButton");
        if (!TapControl(button, take ? "the jewelry's collect" : "the jewelry's skip")) return false;
        float wait = take ? ServicesSettings.RewardedSeconds + 5f : 2f;
        if (!FramesUntil(() => Shown(overlay.inputBlocker) || !Shown(overlay.makeoverJewlery) || ResultsShown(), wait))
            return Fail($"{(take ? "collecting" : "skipping")} the jewelry decided nothing");
        CollectedJewelry = take;
        return true;
    }
}
