using Glossworks.Engine;

namespace Glossworks.AutoPlay;

public sealed partial class AutoPlayer
{
    // ---- the results and the next play ------------------------------------------------------------

    // The world whose level was retried from its results: its next play starts without a start button.
    private static World? retriedWorld;

    private static UI_GameOver? Results => CanvasController.GetPopup<UI_GameOver>();

    /// <summary>The level was won and its results popup is up.</summary>
    public static bool ResultsShown() => GameState.didWinLevel && Shown(Results);

    /// <summary>Whether the results' photo filter was given a paid filter (null until the results were played).</summary>
    public bool? PaidFilter { get; private set; }

    /// <summary>
    /// The level again for the next seeded play. After a win, through the results popup as a player would:
    /// the photo filter it offers, then its retry button. A play that ended short of the results (a first-group
    /// play, a failed play) has no button that leaves the level, so the level is reloaded from outside the
    /// pointer (<see cref="ReloadLevel"/>).
    /// </summary>
    public bool PlayAgain()
    {
        if (!ResultsShown())
        {
            ReloadLevel(run);
            return true;
        }
        return RetryFromResults();
    }

    /// <summary>Plays the results of a win to their retry button; the retried level then starts by itself.</summary>
    public bool RetryFromResults(float maxSeconds = 20f)
    {
        if (!LeaveResults(_ => "Win/RetryButton", "the results' retry", maxSeconds)) return false;
        retriedWorld = run.World;
        return true;
    }

    /// <summary>
    /// Plays the results of a win to the button that goes on to the next level: the sponsor's collect, the
    /// refusal of the doubling where it is offered, else the plain next.
    /// </summary>
    public bool NextFromResults(float maxSeconds = 20f) =>
        LeaveResults(results =>
            CurrentLevel?.clientRequestInfo.sponsor == true ? "Win/SponsorLayout/CollectButton"
            : Shown(Child(results.SceneObject, "Win/NoThanks")) ? "Win/NoThanks" : "Win/NextButton", "the results' way on", maxSeconds);

    private bool LeaveResults(Func<UI_GameOver, string> button, string what, float maxSeconds)
    {
        Phase = PlayPhase.Waiting;
        var results = Results;
        if (!ResultsShown()) return Fail($"no results popup for {what}");
        var filter = CanvasController.GetOverlay<UI_PhotoFilter>();
        // The photo first: the filter comes up over the results when an advert is ready, else the photo shows.
        if (!FramesUntil(() => CanvasController.AnimationCount == 0 && (Shown(filter) || (!results!.isApplyingFilter && !results.isTakingScreenshot)), maxSeconds))
            return Fail("the results' photo never came");
        if (Shown(filter) && !DecideFilter(filter!)) return false;
        // The way-on buttons come with the result's layout, the retry among them: which one leads on is read then.
        if (!FramesUntil(() => Shown(Child(results!.SceneObject, "Win/RetryButton")), maxSeconds))
            return Fail("the results' buttons never came");
        var level = CurrentLevel;
        if (!TapControl(Child(results!.SceneObject, button(results)), what)) return false;
        return FramesUntil(() => !Shown(results) && CurrentLevel != level && CurrentLevel != null, 5f)
            || Fail($"{what} did not bring a level");
    }

    /// <summary>A paid filter through its advert, or the plain photo confirmed where the play declines.</summary>
    private bool DecideFilter(UI_PhotoFilter filter)
    {
        var paid = filter.btns.Where(b => Shown(b) && b.GetComponent<FilterButton>()?.rvIcon is { } badge && Shown(badge)).ToList();
        bool take = paid.Count > 0 && !Variation.Declines();
        PaidFilter = take;
        if (take)
        {
            var chosen = paid[Variation.Choice(paid.Count)];
            if (!TapControl(chosen.SceneObject, $"paid filter {paid.IndexOf(chosen)}")) return false;
        }
        else if (!TapControl(Child(filter.SceneObject, "ConfirmButton"), "the photo filter's confirm")) return false;
        float wait = take ? ServicesSettings.RewardedSeconds + 5f : 3f;
        return FramesUntil(() => !Shown(filter) && CanvasController.AnimationCount == 0, wait)
            || Fail($"{(take ? "the paid filter" : "the confirm")} did not close the photo filter");
    }

    /// <summary>True once, for the first play after a retry of this world's level.</summary>
    private bool TakeRetry()
    {
        if (retriedWorld != run.World) return false;
        retriedWorld = null;
        return true;
    }
}
