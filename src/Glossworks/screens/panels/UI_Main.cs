/*
 * Shows the request card of the loaded level and decides, at each showing, whether the player
 * stays on it or is moved on. OnEnable resets the per-showing flags, fills the card from
 * CurrentLevel, then hands over to CheckForPopups, which may close the panel for an unlock or a
 * rank-up, or skip the level. Button handlers leave through Close, passing the next step as its
 * callback, or open a popup over the panel. Between showings the state lives in PlayerData, whose
 * indexes and flags the checks read and the skip and rank-up write. OnFrame keeps the sales badge
 * and makeover button current.
 */
using System.Globalization;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The main panel: the client's request card for the loaded level, its ingredient row, the progress to the next
/// ingredient unlock and the way into each kind of level. Every showing sets the card up again and runs the
/// checks (unlock, rank-up, advert offer, skip) in <see cref="CheckForPopups"/>.
/// </summary>
public class UI_Main : UI_Panel
{
    /// <summary>
    /// Length of the unlock bar's run in FillSteps, whatever distance the bar has to cover.
    /// </summary>
    public const float UnlockFillSeconds = 1.5f;

    public Image? tint;
    public Image? avatarImage;
    public SceneObject? unlockNewItem;
    public Image? unlockFill;
    public Image? unlockImage;
    public Label? percent;
    public Image? clientRequestAvatar;
    public Image? bodyPartIcon;
    public Label? clientText;
    public IgredientIconElement? availableIngredientTemplate;
    public SceneObject? availableIndgredientsGroup;
    public Image? makeOverIcon;
    public Image? makeOverSpeechBubble;
    public Image? regularSpeechBubble;
    public SceneObject? startButton;
    public SceneObject? startButtonMakeOver;
    public SceneObject? regularLayout;
    public SceneObject? sponsorLayout;
    public SceneObject? bonusLevelLayout;
    public SceneObject? salesBtn;
    public SceneObject? collectionBtn;
    public SceneObject? collectNotifyIcon;

    [NonSerialized] public List<IgredientIconElement> availableIngredientIcons = new();
    /// <summary>
    /// Share of the next rank's required experience already earned, worked out in CheckForPopups.
    /// It may pass 1, and is 0 when no rank with a positive requirement follows.
    /// </summary>
    [NonSerialized] public float expFill;
    [NonSerialized] public bool isSponsorLevel;
    [NonSerialized] public bool isBonusLevel;
    [NonSerialized] public Animator[] allAnims = Array.Empty<Animator>();
    /// <summary>
    /// Set by the start handlers and cleared at the next OnEnable. While it is set, CheckForPopups
    /// does not skip a bonus or sponsor level for want of an advert.
    /// </summary>
    [NonSerialized] public bool clickedStart;
    /// <summary>
    /// Keeps the advert offer to one impression report per showing; OnEnable clears it and
    /// StartLevelRVTracking sets it.
    /// </summary>
    [NonSerialized] public bool hasTrackedRVImpression;
    // Made with the panel: the start button's tap is a frame of the level's play.
    [NonSerialized] private Action? startLevel;

    private Routine? fillRoutine;
    private Button? makeOverButton;
    private AsyncMissions? missions;
    private bool missionsStale = true;
    /// <summary>
    /// The value of PlayerData.AsyncMissionsWrites when missions was last read; a difference means
    /// the cached record is out of date.
    /// </summary>
    private int missionsWritesRead;
    private bool listening;
    private bool sendToAvatarChoice;

    /// <summary>
    /// Null when the instance is not live, so callers can rely on ?. alone. CurrentLevel is looked
    /// up afresh at each use because LoadLevel can change the level while the panel object stays.
    /// </summary>
    private static GameManager? Manager => GameManager.Instance.IsLive() ? GameManager.Instance : null;
    private static Level? CurrentLevel => Manager?.gameController?.currentLevel.OrNull();

    protected override void OnCreate()
    {
        base.OnCreate();
        startLevel = () => Manager?.StartLevel();
        // Taken once, with inactive children included, so the animators of layouts hidden at this
        // moment are paused and resumed too. Animators added afterwards, such as those on
        // ingredient icons made later, are not in the array.
        allAnims = GetComponentsInChildren<Animator>(includeInactive: true).ToArray();
        if (avatarImage != null) avatarImage.Sprite = PlayerData.avatarIconSprite;
        // A first-time player picks an avatar before anything else; the card is filled for when they come back.
        sendToAvatarChoice = PlayerData.FirstPlaythrough;
    }

    protected override void OnEnable()
    {
        // The flags are set before base.OnEnable and the checks, since CheckForPopups reads them
        // to tell a regular level from one that needs an advert. With no level loaded, both kinds
        // are false and the card keeps its previous content.
        var level = CurrentLevel;
        isBonusLevel = level?.isBonusLevel == true;
        isSponsorLevel = level?.clientRequestInfo.sponsor == true;
        hasTrackedRVImpression = false;
        clickedStart = false;
        base.OnEnable();
        ResumeAnimations();
        if (avatarImage != null) avatarImage.Sprite = PlayerData.avatarIconSprite;
        if (level != null) FillCard();

        // The stored progress is a first value for the bar and its text. If CheckUnlock runs later
        // in this call, it replaces the text and moves the bar on from this fill.
        float progress = PlayerData.CurrentUnlockProgress;
        if (percent != null) percent.Text = (progress * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        if (unlockFill != null) unlockFill.FillAmount = progress;

        bool pastFirst = PlayerData.TotalLevelIdx > 0;
        salesBtn?.SetActive(pastFirst);
        collectionBtn?.SetActive(pastFirst);

        // Icons destroyed since the last showing are dropped first, so RebuildRow is handed a list
        // of live ones.
        availableIngredientIcons.RemoveAll(i => !i.IsLive());
        IgredientIconElement.RebuildRow(availableIngredientTemplate, availableIngredientIcons, level);

        collectNotifyIcon?.SetActive(false);
        // Subscribes once per showing. A second subscription would outlive the single removal in
        // OnDisable and keep the event calling this panel.
        if (!listening)
        {
            PlayerData.OnValueChanged += MarkMissionsStale;
            listening = true;
        }
        // Writes made while the panel was not listening went unnoticed, so the record has to be
        // read again on the first frame.
        missionsStale = true;
        // Cleared before leaving, so that the return from the avatar panel takes the normal path.
        // The checks are left out this time: they could close the panel for something else at the
        // same moment.
        if (sendToAvatarChoice)
        {
            sendToAvatarChoice = false;
            ClickedAvatarSelect();
            return;
        }
        CheckForPopups();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (listening) PlayerData.OnValueChanged -= MarkMissionsStale;
        listening = false;
        // Stops the bar mid-run; the next OnEnable sets its fill again from the stored progress,
        // so a partial value does not last.
        if (fillRoutine != null) fillRoutine.Stop();
        fillRoutine = null;
    }

    protected override void OnFrame() => CheckForCollectableSales();

    /// <summary>The badge of the sales button and the makeover start; the stored missions are reread only after a write.</summary>
    public void CheckForCollectableSales()
    {
        // A speed-up writes only the missions record, which moves no number or switch.
        if (missionsStale || missionsWritesRead != PlayerData.AsyncMissionsWrites)
        {
            missions = PlayerData.AsyncMissions;
            missionsWritesRead = PlayerData.AsyncMissionsWrites;
            missionsStale = false;
        }
        // Evaluated every frame on the cached record, even when nothing was reread. The badge and
        // the button below are touched only when their state differs, so an unchanged frame sets
        // neither.
        bool badge = AsyncMission.HasUncollectedMission(missions);
        if (collectNotifyIcon != null && collectNotifyIcon.ActiveSelf != badge) collectNotifyIcon.SetActive(badge);
        makeOverButton ??= startButtonMakeOver?.GetComponent<Button>();
        bool online = ServicesState.Online;
        if (makeOverButton != null && makeOverButton.Interactable != online) makeOverButton.Interactable = online;
    }

    /// <summary>
    /// Only raises a flag, so several writes within one frame cost a single reread in
    /// CheckForCollectableSales.
    /// </summary>
    private void MarkMissionsStale() => missionsStale = true;

    // ---- the card -----------------------------------------------------------------------------------

    private void FillCard()
    {
        var level = CurrentLevel;
        if (level == null) return;
        var request = level.clientRequestInfo;
        bool online = ServicesState.Online;
        // Everything a makeover or sponsor card hides is switched back on first, and the makeover
        // parts off. The panel is reused between levels, so without this a regular level would
        // inherit the previous card's look.
        bodyPartIcon?.SceneObject.SetActive(true);
        startButton?.SetActive(true);
        regularSpeechBubble?.SceneObject.SetActive(true);
        availableIndgredientsGroup?.SetActive(true);
        makeOverIcon?.SceneObject.SetActive(false);
        startButtonMakeOver?.SetActive(false);
        makeOverSpeechBubble?.SceneObject.SetActive(false);
        makeOverButton ??= startButtonMakeOver?.GetComponent<Button>();
        if (makeOverButton != null) makeOverButton.Interactable = online;

        if (clientRequestAvatar != null) clientRequestAvatar.Sprite = request.clientAvatar;
        if (bodyPartIcon != null) bodyPartIcon.Sprite = request.bodyPartIcon;
        if (request.clientAvatar == null) Log.Warning($"Level {level.Name}: its request has no client portrait; the card shows none");
        if (clientText != null) clientText.Text = level.makeupApplicationType switch
        {
            MakeupApplicationType.Eyes => "EYE SHADOW",
            MakeupApplicationType.Lips => "LIPSTICK",
            MakeupApplicationType.Cheeks => "BLUSH",
            MakeupApplicationType.Face => "FACE MASK",
            _ => "",
        };

        // Bonus wins over sponsor, so exactly one of the three layouts is active: a level with
        // both flags gives sponsor = false and shows the bonus layout.
        bool bonus = level.isBonusLevel;
        bool sponsor = request.sponsor && !bonus;
        sponsorLayout?.SetActive(sponsor);
        regularLayout?.SetActive(!sponsor && !bonus);
        bonusLevelLayout?.SetActive(bonus);
        // The sponsor card carries its own start, through the advert.
        if (sponsor) startButton?.SetActive(false);
        if (sponsor || bonus) SoundManager.PlaySound("WinNoFlash", Vector3.Zero);
        tint?.SceneObject.SetActive(!bonus);

        // The normal material goes on first because the background belongs to the manager and
        // keeps its last material; a regular level after a bonus one would otherwise stay in bonus
        // colours.
        SetBackground(ColorStyles.Instance?.normalBGMaterial);
        if (bonus) SetUpBonusLevel();
        else if (request.sponsor) SetUpSponsorLevel();

        // Has to come last: it overrides the icon, start button, speech bubble and text set above,
        // whichever layout was chosen.
        if (level.isTotalMakeover)
        {
            makeOverIcon?.SceneObject.SetActive(true);
            startButtonMakeOver?.SetActive(true);
            makeOverSpeechBubble?.SceneObject.SetActive(true);
            bodyPartIcon?.SceneObject.SetActive(false);
            availableIndgredientsGroup?.SetActive(false);
            startButton?.SetActive(false);
            regularSpeechBubble?.SceneObject.SetActive(false);
            if (clientText != null) clientText.Text = "MAKE OVER";
        }
    }

    public void SetUpBonusLevel() => SetBackground(ColorStyles.Instance?.bonusLevelMaterial);

    public void SetUpSponsorLevel() => SetBackground(ColorStyles.Instance?.sponsorLevelMaterial);

    private static void SetBackground(Material? material)
    {
        // A missing background or material leaves the current look as it is, so a style that is
        // not set does not blank the background.
        var bg = Manager?.bg;
        if (!bg.IsLive() || material == null) return;
        var renderer = bg!.GetComponent<Renderer>();
        if (renderer != null) renderer.Material = material;
    }

    public void ResumeAnimations()
    {
        foreach (var a in allAnims)
            if (a.IsLive()) a.Enabled = true;
    }

    /// <summary>
    /// Called once an overlay or the unlock popup has been opened; the animators stay off until the
    /// next OnEnable resumes them.
    /// </summary>
    private void PauseAnimations()
    {
        foreach (var a in allAnims)
            if (a.IsLive()) a.Enabled = false;
    }

    // ---- the checks ---------------------------------------------------------------------------------

    private static bool OverlayOpen =>
        IsShown(CanvasController.GetOverlay<UI_RankUp>()) || IsShown(CanvasController.GetOverlay<UI_PhotoFilter>())
        || IsShown(CanvasController.GetPopup<UI_UnlockIngredient>());

    /// <summary>
    /// Tests the whole hierarchy, so an overlay that is itself active under an inactive parent does
    /// not count as shown.
    /// </summary>
    private static bool IsShown(Component? c) => c.IsLive() && c!.SceneObject.ActiveInHierarchy;

    private static string States(bool overlay) =>
        ServicesState.Flag(ServicesState.Online) + " rvRdy: " + ServicesState.Flag(ServicesState.RewardReady)
        + " hasOverLayOpen: " + ServicesState.Flag(overlay);

    private static LevelFunnel? Funnel => LevelAssets.Instance?.CurrentLevelFunnelData?.funnel;

    /// <summary>
    /// Runs the checks in order of precedence and stops at the first that leaves the panel, so one
    /// run starts at most one change of screen. CheckUnlock returning false lets the later checks
    /// run with the unlock widget still visible.
    /// </summary>
    public void CheckForPopups()
    {
        unlockNewItem?.SetActive(false);
        var nextRank = MeshAssets.Instance?.GetNextPlayerRank();
        bool rankCheck = nextRank != null && nextRank.requiredXP > 0;
        if (nextRank != null && nextRank.requiredXP <= 0)
            Log.Error($"Rank '{nextRank.rankTitle}': its required experience is {nextRank.requiredXP}; no rank-up is offered");
        // The cast keeps the fraction: 150 experience towards a rank that requires 200 gives 0.75,
        // and 200 or more gives at least 1, which triggers LevelUp below.
        expFill = rankCheck ? PlayerData.PlayerExperince / (float)nextRank!.requiredXP : 0f;

        bool overlay = OverlayOpen;
        int t = PlayerData.TotalLevelIdx;
        var funnel = Funnel;
        if (funnel != null && funnel.GetNextUnlockLevelIdx(t) >= 0)
        {
            // The widget appears only close to the unlock. With upcoming = 20, level index 17
            // gives 0.85 and shows nothing, while 19 gives 0.95 and passes; with upcoming = 5,
            // index 4 gives 0.8, so it waits for 5. Testing upcoming > 0 also rules out a division
            // by zero.
            int upcoming = funnel.GetNextUnlockLevelIdx(t - 1);
            if (upcoming > 0 && t / (float)upcoming > 0.9f && !overlay)
            {
                // The popup leaves the panel; without it the rank-up, offer and skip still get their turn.
                if (CheckUnlock()) return;
            }
        }

        if (!overlay && rankCheck && expFill >= 1f)
        {
            Log.Error("ZELTATEST: RankUp! internet: " + States(overlay));
            LevelUp();
            return;
        }

        // Only a bonus or sponsor level without an available advert falls through to the skip. A
        // makeover that is neither stays on its card, and ClickedStartLevel settles it when
        // tapped.
        bool advert = ServicesState.AdvertAvailable;
        if (advert || (!isBonusLevel && !isSponsorLevel) || overlay || clickedStart)
        {
            if (!overlay && !hasTrackedRVImpression)
            {
                Log.Error("ZELTATEST: RVTrack! internet: " + States(overlay));
                StartLevelRVTracking();
            }
            return;
        }
        Log.Error("ZELTATEST: SkipSponsor! internet: " + States(overlay));
        SkipSponsor();
    }

    /// <summary>Shows the unlock widget; true when the unlock popup is on its way and the checks end here.</summary>
    public bool CheckUnlock()
    {
        int t = PlayerData.TotalLevelIdx;
        var funnel = Funnel;
        int after = funnel?.GetNextUnlockLevelIdx(t) ?? -1;
        Log.Error("ZELTATEST: Unlock! hasOverLayOpen: " + ServicesState.Flag(OverlayOpen));
        Log.Info($"{t}/ {after}");
        if (funnel == null || after < 0)
        {
            unlockNewItem?.SetActive(false);
            return false;
        }
        // The span being filled runs from the previous unlock to the one found from t - 1. With
        // prev = 4, next = 8 and t = 7 the fill is 3 / 4, shown as 75%.
        int prev = funnel.GetPreviousUnlockLevelIdx(t);
        int next = funnel.GetNextUnlockLevelIdx(t - 1);
        unlockNewItem?.SetActive(true);
        var sprite = funnel.GetNextUnlockLevelSprite(after);
        if (unlockFill != null) unlockFill.Sprite = sprite;
        if (unlockImage != null) unlockImage.Sprite = sprite;

        // Equal bounds would divide by zero, so they count as empty. The text rounds up and is
        // clamped to 0–100, so a third shows as 34%; the bar receives the unrounded value.
        float fill = next - prev == 0 ? 0f : (t - prev) / (float)(next - prev);
        if (percent != null)
            percent.Text = Math.Clamp(MathF.Ceiling(fill * 100f), 0f, 100f).ToString(CultureInfo.InvariantCulture) + "%";
        if (t >= 1) FillUnlock(fill);
        else if (unlockFill != null) unlockFill.FillAmount = fill;

        // HasShownUnlockScreen keeps the popup from coming back each time the panel is shown at
        // the same index; SkipSponsor clears it when it moves on a level. It is set in the
        // callback, together with the opening itself.
        if (t >= next && !PlayerData.HasShownUnlockScreen)
        {
            Close(() =>
            {
                CanvasController.Open(CanvasController.Popups.UnlockIngredient);
                PlayerData.HasShownUnlockScreen = true;
                PauseAnimations();
            });
            return true;
        }
        return false;
    }

    private void FillUnlock(float fill)
    {
        // An earlier run is stopped first, or two routines would write the same bar on alternate
        // steps.
        if (fillRoutine != null) fillRoutine.Stop();
        fillRoutine = unlockFill != null ? StartRoutine(FillSteps(unlockFill, unlockFill.FillAmount, fill)) : null;
    }

    private static System.Collections.IEnumerator FillSteps(Image bar, float from, float to)
    {
        float t = UnlockFillSeconds;
        while (t > 0f)
        {
            // t counts down, so the factor climbs from 0 to 1: from 0.2 to 0.6, the bar stands at
            // 0.4 after 0.75 seconds. The loop ends before writing the full value, hence the
            // assignment after it.
            bar.FillAmount = from + (to - from) * (1f - t / UnlockFillSeconds);
            yield return null;
            t -= Time.DeltaTime;
        }
        bar.FillAmount = to;
    }

    /// <summary>Raises the rank by one, paying the threshold of the rank reached, and shows the rank-up.</summary>
    public void LevelUp()
    {
        // The rank is looked up again inside the callback, so the charge matches the rank that is
        // next at that moment. Experience beyond the threshold is kept: 230 against 200 leaves 30
        // towards the following rank.
        Close(() =>
        {
            var next = MeshAssets.Instance?.GetNextPlayerRank();
            if (next == null) return;
            PlayerData.PlayerExperince -= next.requiredXP;
            PlayerData.PlayerRankIdx += 1;
            CanvasController.Open(CanvasController.Overlays.RankUp);
            PauseAnimations();
        });
    }

    // ---- advert offers and skips --------------------------------------------------------------------

    private static readonly (string location, GameManager.AwardType kind) BonusOffer = ("start_bonusLevel", GameManager.AwardType.bonusLevel);

    // The report tests the bonus flag first and skips a regular level; the start tests it last and falls back to it.
    private static (string location, GameManager.AwardType kind, int index)? OfferOf(Level? level, bool reporting)
    {
        // The index is the stored counter of the offer's own kind, counted from zero; callers add
        // one for the name, so index 2 gives a name ending in 3.
        if (level == null) return null;
        bool bonus = level.isBonusLevel, sponsor = level.clientRequestInfo.sponsor, makeover = level.isTotalMakeover;
        if (reporting && bonus) return (BonusOffer.location, BonusOffer.kind, PlayerData.BonusLevelIdx);
        if (sponsor) return ("start_sponsorLevel", GameManager.AwardType.sponsoredLevel, PlayerData.VipLevelIdx);
        if (makeover) return ("start_makeoverLevel", GameManager.AwardType.makeoverLevel, PlayerData.MakeOverLevelIdx);
        if (reporting) return null;
        return (BonusOffer.location, BonusOffer.kind, PlayerData.BonusLevelIdx);
    }

    public void StartLevelRVTracking()
    {
        // Set before the offer is looked up, so a regular level, which has nothing to report, is
        // also marked as done for this showing.
        hasTrackedRVImpression = true;
        var level = CurrentLevel;
        isBonusLevel = level?.isBonusLevel == true;
        isSponsorLevel = level?.clientRequestInfo.sponsor == true;
        if (OfferOf(level, reporting: true) is not { } offer) return;
        Manager?.RVImpression(offer.location, offer.kind, offer.kind + (offer.index + 1).ToString(CultureInfo.InvariantCulture), 0);
    }

    /// <summary>
    /// Passes over the loaded level without playing it. Reopening the main panel runs the checks
    /// again for the new level, so several advert levels in a row can be skipped one after another.
    /// </summary>
    public void SkipSponsor()
    {
        var level = CurrentLevel;
        if (level?.isBonusLevel == true) PlayerData.BonusLevelIdx += 1;
        else if (level?.clientRequestInfo.sponsor == true) PlayerData.VipLevelIdx += 1;
        else if (level?.isTotalMakeover == true) PlayerData.MakeOverLevelIdx += 1;
        else PlayerData.RegularLevelIdx += 1;
        // Both indexes move before LoadLevel, which is passed no level. The selected index wraps
        // at the funnel's end, so with 10 levels 9 becomes 0, while the total goes on counting.
        PlayerData.SelectedLevelIdx += 1;
        PlayerData.TotalLevelIdx += 1;
        if (PlayerData.SelectedLevelIdx >= LevelAssets.GetAmountOfLevels()) PlayerData.SelectedLevelIdx = 0;
        Log.Error("UI_Main: Skip - Loading next level");
        Manager?.LoadLevel(null);
        PlayerData.HasShownUnlockScreen = false;
        Close(() => CanvasController.Open(CanvasController.Panels.Main));
    }

    /// <summary>
    /// Starts any level offered through an advert, makeover and bonus included, not just sponsor
    /// ones. The name and index are fixed before the advert opens, so the click and the watched
    /// report describe the same offer.
    /// </summary>
    public void StartSponsorLevel()
    {
        clickedStart = true;
        if (OfferOf(CurrentLevel, reporting: false) is not { } offer) return;
        string name = offer.kind + (offer.index + 1).ToString(CultureInfo.InvariantCulture);
        Manager?.RVClicked(offer.location, offer.kind, name, 0);
        var services = OvraManager.Instance;
        if (!services.IsLive()) return;
        services.ShowRewardingAd(offer.location, watched =>
        {
            // An advert that was not watched to its reward leaves the panel open and the level
            // unstarted.
            if (!watched) return;
            Manager?.RVWatched(offer.location, offer.kind, name, offer.index + 1, 0);
            SoundManager.PlaySound(SoundNames.Bleep, Vector3.Zero);
            Close(() => Manager?.StartLevel());
            GameState.isPlaying = true;
        });
    }

    // ---- buttons ------------------------------------------------------------------------------------

    public void ClickedStartLevel()
    {
        // A makeover starts through an advert, so without a connection it is skipped instead; both
        // paths bypass the plain start below.
        if (CurrentLevel?.isTotalMakeover == true)
        {
            if (ServicesState.Online) StartSponsorLevel();
            else SkipSponsor();
            return;
        }
        clickedStart = true;
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        Close(startLevel);
    }

    public void ClickedStartBonusLevel()
    {
        clickedStart = true;
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        Close(() => CanvasController.Open(CanvasController.Panels.LevelSelect));
    }

    public void ClickedLevelSelect()
    {
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        Close(() => CanvasController.Open(CanvasController.Panels.LevelSelect));
    }

    public void ClickedSettings()
    {
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        // Opened without Close, so the main panel stays up beneath the popup; the handlers that go
        // to another panel close this one first.
        CanvasController.Open(CanvasController.Popups.Settings);
    }

    public void ClickedUnlockedIngredients()
    {
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        CanvasController.Open(CanvasController.Popups.UnlockedIngredients);
    }

    public void ClickedSales()
    {
        Manager?.SalesEntered();
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        CanvasController.Open(CanvasController.Popups.Missions);
    }

    /// <summary>
    /// Used by the avatar button and by OnEnable on a first playthrough.
    /// </summary>
    public void ClickedAvatarSelect() => Close(() => CanvasController.Open(CanvasController.Panels.AvatarSelect));
}
