using Glossworks.Engine;

namespace Glossworks.AutoPlay;

public sealed partial class AutoPlayer
{
    // ---- a rank-up and the avatar makeover it pays ------------------------------------------------------

    /// <summary>Avatar pages confirmed in the last rank-up played.</summary>
    public int RankUpPages { get; private set; }

    /// <summary>
    /// From the rank-up's list back to the main panel through its controls: the reached rank's collect (its
    /// advert), an option and the confirm of each avatar page, the photo filter.
    /// </summary>
    public bool PlayRankUp(float maxSeconds = 120f)
    {
        RankUpPages = 0;
        float end = PlayedSeconds + maxSeconds;
        SceneObject? collect = null;
        if (!FramesUntil(() => (collect = ReachedRanksCollect()) != null, 10f)) return Fail("the rank-up offered no collect");
        if (!TapControl(collect, "the rank-up's collect")) return false;
        bool filtered = false;
        while (!(filtered && StartButton() != null))
        {
            if (PlayedSeconds >= end) return Fail($"the rank-up's makeover did not lead back to the main panel in {maxSeconds} s ({RankUpPages} pages confirmed)");
            var filter = CanvasController.GetOverlay<UI_PhotoFilter>();
            if (!filtered && Shown(filter) && CanvasController.AnimationCount == 0)
            {
                if (!DecideFilter(filter!)) return false;
                filtered = true;
                continue;
            }
            var overlay = MakeoverOverlay;
            bool page = Shown(overlay) && overlay!.isAvatarMakeover && Shown(overlay.makeoverStepsAvatar) && !Shown(overlay.inputBlocker)
                && CanvasController.AnimationCount == 0;
            if (!(page ? PlayAvatarPage(overlay!) : WaitAFrame())) return false;
        }
        Phase = PlayPhase.Waiting;
        return true;
    }

    private static SceneObject? ReachedRanksCollect()
    {
        var rankUp = CanvasController.GetOverlay<UI_RankUp>();
        if (!Shown(rankUp)) return null;
        foreach (var row in rankUp!.rankWindows)
            if (row.IsLive() && !row.isLocked && !row.isCollected && !row.isLastRank && Shown(row.collectRV)) return row.collectRV;
        return null;
    }

    private bool PlayAvatarPage(UI_MakeOver overlay)
    {
        var options = overlay.btns.Where(b => Shown(b)).ToList();
        if (options.Count == 0) return Fail($"avatar page {RankUpPages + 1} offers no option");
        var option = options[Variation.Choice(options.Count)];
        if (!TapControl(option.SceneObject, $"option {options.IndexOf(option)} of avatar page {RankUpPages + 1}")) return false;
        FramesFor(Variation.Pause());
        bool background = overlay.isAvatarMakeoverSelectBG;
        if (!TapControl(Child(overlay.makeoverStepsAvatar, "ConfirmAvatarButton"), $"the confirm of avatar page {RankUpPages + 1}")) return false;
        RankUpPages++;
        // The look's confirm opens the background page in the same frame; the background's blocks the overlay.
        return FramesUntil(() => Shown(overlay.inputBlocker) || overlay.isAvatarMakeoverSelectBG != background, 1f) || Fail($"confirming avatar page {RankUpPages} did not take");
    }
}
