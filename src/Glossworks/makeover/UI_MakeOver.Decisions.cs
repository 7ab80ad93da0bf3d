/*
 * Handles the overlay's decisions: confirming a step, switching an avatar tab, and taking or
 * skipping the jewelry. Confirm and jewelry handlers switch the input blocker and pass the choice
 * to the controller in moc, which carries the makeover on. The jewelry handlers also share isDone,
 * which lets a level's jewelry be decided once per opening; Reopen clears it. Taking jewelry
 * through CollectJewlery needs a fully watched advert, while CollectJewleryAvatarUnlocked goes
 * straight to the controller.
 */
using Glossworks.Engine;

namespace Glossworks;

public sealed partial class UI_MakeOver
{
    // ---- confirmations -----------------------------------------------------------------------------

    public void ClickedConfirm()
    {
        // Goes on before the controller is called; Reopen and AllGroupsOff switch it off again
        // when a page opens.
        inputBlocker?.SetActive(true);
        if (isAvatarMakeover) return;
        Log.Error("Confirm: " + step);
        UI_ProgressDotsMakeOver.OnCompletedMakeOverStep(step);
        if (moc == null) return;
        switch (step)
        {
            case MakeOverStep.Hair: moc.SelectHairConfirm(); break;
            case MakeOverStep.Clothes: moc.SelectClothesConfirm(); break;
            case MakeOverStep.Makeup: moc.SelectMakeupConfirm(); break;
            default: Log.Error("Jewlery not supported, use CollectJewlery/SkipJewlery"); break;
        }
    }

    public void ClickedConfirmAvatar()
    {
        inputBlocker?.SetActive(true);
        if (moc == null) return;
        // The background page belongs to avatar mode too, so its own flag tells which of the two
        // confirmations is meant.
        if (isAvatarMakeoverSelectBG) moc.AvatarConfirmBG();
        else moc.AvatarConfirmSteps();
    }

    /// <summary>An avatar tab: the overlay closes and reopens on that step.</summary>
    public void SetSelectedStep(MakeOverStep newStep)
    {
        // Controller and mode are copied before closing, so the callback reopens in the mode the
        // tap was made in, whatever the fields hold by then.
        var ctrl = moc;
        bool avatar = isAvatarMakeover;
        Close(() =>
        {
            if (avatar && ctrl.IsLive()) OpenAvatar(newStep, ctrl!);
            else if (!avatar) Open(newStep);
        });
    }

    // ---- jewelry -----------------------------------------------------------------------------------

    private static bool AdvertAvailable
    {
        get
        {
            var services = OvraManager.Instance;
            // The live check comes first because the other two calls need the instance.
            return services.IsLive() && services.IsConnectedToTheInternet() && services.IsRewardAdReady();
        }
    }

    public void SetupJewlery()
    {
        AllGroupsOff();
        // The makeup page's options would still show, and a tap on one has nothing to put on.
        scrollViewport?.SetActive(false);
        makeoverJewlery?.SetActive(true);
        // Availability is read when the page is set up, not while it is showing.
        if (jewleryRVBtn.IsLive()) jewleryRVBtn!.Interactable = AdvertAvailable;
        Impression();
    }

    public void SetupJewleryAvatar()
    {
        AllGroupsOff();
        scrollViewport?.SetActive(false);
        makeoverStepsAvatar?.SetActive(true);
        makeoverJewleryAvatar?.SetActive(true);
        ShowAvatarJewleryButtons();
        Impression();
    }

    private void Impression() =>
        GameManager.Instance?.RVImpression(jewleryRvId, jewleryRvAdType, jewleryRvAdType.ToString(), 0);

    private void ShowAvatarJewleryButtons()
    {
        // Read fresh from PlayerData rather than from avatarSettings, which is a snapshot from the
        // opening and would miss a later unlock. Only one of the two buttons shows at a time.
        bool unlocked = PlayerData.avatarSettingsGet.jewleryUnlocked;
        jewleryAvatarRVBtn?.SceneObject.SetActive(!unlocked);
        jewleryAvatarSelectBtn?.SceneObject.SetActive(unlocked);
    }

    public void CollectJewlery()
    {
        if (isDone) return;
        // Id and type depend on the overlay's mode, so they are fixed before the advert runs; the
        // click and the watched report then carry the same values.
        string id = jewleryRvId;
        var type = jewleryRvAdType;
        GameManager.Instance?.RVClicked(id, type, type.ToString(), 0);
        var services = OvraManager.Instance;
        if (!services.IsLive()) return;
        services.ShowRewardingAd(id, watched =>
        {
            // A second tap may have been paid for while the first advert ran: only one wins.
            if (!watched || isDone || !this.IsLive()) return;
            // Set before the controller is called, so in a level another advert's callback stops
            // at the isDone check.
            MarkDone();
            UI_ProgressDotsMakeOver.OnCompletedMakeOverStep(step);
            GameManager.Instance?.RVWatched(id, type, type.ToString(), 1, 0);
            // A level keeps input blocked while it moves on; the avatar page stays usable, since
            // its jewelry can be chosen again.
            inputBlocker?.SetActive(!isAvatarMakeover);
            moc?.SelectJewleryConfirm(true);
            // Comes after the controller's call, so the buttons follow the unlock flag as it is
            // stored by then.
            ShowAvatarJewleryButtons();
        });
    }

    public void CollectJewleryAvatarUnlocked()
    {
        if (isDone) return;
        MarkDone();
        UI_ProgressDotsMakeOver.OnCompletedMakeOverStep(step);
        inputBlocker?.SetActive(false);
        moc?.SelectJewleryConfirm(true);
    }

    public void SkipJewlery()
    {
        if (isDone) return;
        MarkDone();
        // The same rule as after an advert: blocked for a level, open for the avatar.
        inputBlocker?.SetActive(!isAvatarMakeover);
        moc?.SelectJewleryConfirm(false);
    }

    // The avatar's jewelry can be decided again and again; a level's only once.
    private void MarkDone() => isDone = !isAvatarMakeover;
}
