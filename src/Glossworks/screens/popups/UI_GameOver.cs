/*
 * Runs a chain of routines from the moment the popup is enabled. OnEnable renews the ledger and
 * starts ResultSequence, which waits, shows the win or lose side, starts the count-ups and the
 * photo side by side, and holds the layout back until isApplyingFilter drops. The count-ups start
 * one another: followers, likes, currency and, after a watched advert, the doubled currency, which
 * ends by leaving for the next level. Leave settles the ledger, stops the routines and closes. New
 * routines belong in Run, because StopCounting stops just those it has listed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The results popup of a won level: a photo of the result, the follower, like and currency count-ups that pay
/// the level's rewards, the doubled-currency offer and the way on to the next level or a retry. Each reward is
/// paid once per win: at its count-up, or when the popup closes before that count came.
/// </summary>
public class UI_GameOver : UI_Popup
{
    public const int PhotoSize = 1024;
    public const string AdvertLocation = "level_complete";
    public const float CountSeconds = 0.7f;
    public const string ClaimState = "ClaimX2";
    private const string ShownState = "Shown";

    /// <summary>
    /// Raised when the first currency count ends, not when it begins. The empty default lets it be
    /// called with no subscriber.
    /// </summary>
    public static Action OnStartCountingXP = () => { };

    public SceneObject? bg;
    public SceneObject? bgSponsor;
    public SceneObject? winPivot;
    public SceneObject? losePivot;
    public Label? standardlikeCounter;
    public Label? standardfollowerCounter;
    public Label? standardcurrencyCounter;
    public Label? sponsorlikeCounter;
    public Label? sponsorfollowerCounter;
    public Label? sponsorcurrencyCounter;
    public Image? photo;
    public Image? sponsorPhoto;
    [NonSerialized] public Camera? _camera;
    public Image? clientPortrait;
    public Image? clientSponsorPortrait;
    public Button? x2MoneyRVBtn;
    public Button? x2MoneyNoThx;
    public Button? nextBtnNoRvs;
    public Button? retryBtn;
    public Label? clientFlavourText;
    public Label? sponsorFlavourText;
    public string[] regularClienComment = Array.Empty<string>();
    public SceneObject? regularLayout;
    public SceneObject? sponorLayout;
    public ParticleSystem? regularCoinPFX;
    public ParticleSystem? sponsorCoinPFX;
    [NonSerialized] public ParticleSystem? coins;
    [NonSerialized] public Sprite? s;
    [NonSerialized] public Label? likeCounter;
    [NonSerialized] public Label? followerCounter;
    [NonSerialized] public Label? currencyCounter;
    [NonSerialized] public AudioSourceCtrl? audioCount;
    /// <summary>
    /// Holds ResultSequence at its wait and keeps OnFrame off the buttons while the photo is being
    /// made or filtered.
    /// </summary>
    [NonSerialized] public bool isApplyingFilter;
    /// <summary>
    /// Set from OnEnable until the picture has been read back. While it is set, another OnEnable
    /// does nothing.
    /// </summary>
    [NonSerialized] public bool isTakingScreenshot;

    /// <summary>
    /// Replaced at each opening that OnEnable accepts; the count-ups and Leave settle against the
    /// same one.
    /// </summary>
    private RewardLedger ledger = new();
    private AudioSourceCtrl? doubleCount;
    /// <summary>
    /// Set as soon as the advert has been watched, which can be well before CountCurrency calls
    /// PayDoubling. Leave passes it to PayRest, so a doubling whose count has not come is still
    /// settled.
    /// </summary>
    private bool doublingPaid;
    /// <summary>
    /// The advert was watched while the first currency count was still due; that count starts the
    /// doubling when it ends.
    /// </summary>
    private bool doublingPending;
    private bool firstCountDone;
    private Texture2D? photoTexture;
    private RenderTexture? photoTarget;
    /// <summary>
    /// Holds what Run started, the result sequence and the screenshot as well as the count-ups, so
    /// StopCounting ends those too.
    /// </summary>
    private readonly List<Routine> routines = new();

    /// <summary>
    /// Puts the empty delegate back on reset, which drops the subscribers gathered so far; a static
    /// field would otherwise keep them.
    /// </summary>
    static UI_GameOver() => RunReset.Register(() => OnStartCountingXP = () => { });

    /// <summary>
    /// An instance that is not live becomes null here, so callers can rely on a plain ?. instead of
    /// testing it themselves.
    /// </summary>
    private static GameManager? Manager => GameManager.Instance.IsLive() ? GameManager.Instance : null;
    private static Level? CurrentLevel => Manager?.gameController?.currentLevel.OrNull();

    /// <summary>What this win has paid so far.</summary>
    public RewardLedger Ledger => ledger;

    /// <summary>The win's counters show and its first currency count has not ended yet.</summary>
    internal bool CountingUp => winPivot is { ActiveInHierarchy: true } && !firstCountDone;

    /// <summary>
    /// Leaves base.OnEnable to ResultSequence, which calls it after the opening delay. The flags
    /// and the ledger must be renewed before Run, since the routines read them.
    /// </summary>
    protected override void OnEnable()
    {
        if (isTakingScreenshot) return;
        PlayerData.HasShownUnlockScreen = false;
        isTakingScreenshot = true;
        doublingPaid = false;
        doublingPending = false;
        firstCountDone = false;
        ledger = new RewardLedger(CurrentLevel);
        // The win is booked whole as its results open: a game killed during the count-ups keeps what it
        // earned, and the count-ups only show it.
        if (GameState.didWinLevel) ledger.PayRest(doublingEarned: false);
        Run(ResultSequence());
    }

    /// <summary>
    /// Both flags are cleared because a stopped Screenshot can no longer do it: a leftover
    /// isTakingScreenshot would make the next OnEnable return at once.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        StopCounting();
        isTakingScreenshot = false;
        isApplyingFilter = false;
    }

    private void Run(IEnumerator body) => routines.Add(StartRoutine(body));

    private void StopCounting()
    {
        foreach (var r in routines) r.Stop();
        routines.Clear();
        StopLoop(ref audioCount);
        StopLoop(ref doubleCount);
    }

    /// <summary>
    /// Takes the field by reference and empties it, so a second stop of the same loop does nothing.
    /// </summary>
    private static void StopLoop(ref AudioSourceCtrl? loop)
    {
        if (loop.IsLive()) loop!.StopSound();
        loop = null;
    }

    /// <summary>
    /// No level counts as not regular. The result decides the flag sent with the offer's impression
    /// and whether the closing advert depends on the remote setting.
    /// </summary>
    private static bool Regular(Level? l) => l != null && !l.isBonusLevel && !l.clientRequestInfo.sponsor && !l.isTotalMakeover;

    // ---- the sequence -------------------------------------------------------------------------------

    private IEnumerator ResultSequence()
    {
        // Read once and kept across the waits, so the whole sequence describes one level even if
        // the current level changes meanwhile.
        var level = CurrentLevel;
        var request = level?.clientRequestInfo ?? new Level.ClientRequest();
        bool sponsor = request.sponsor;
        bg?.SetActive(false);
        bgSponsor?.SetActive(sponsor);
        winPivot?.SetActive(false);
        losePivot?.SetActive(false);
        // The last result's layout stays up otherwise, behind the photo filter, until this one's is chosen.
        regularLayout?.SetActive(false);
        sponorLayout?.SetActive(false);
        // Nor do the way-on buttons show through the filter's dim: they come back with the layout.
        foreach (var b in new[] { x2MoneyNoThx, nextBtnNoRvs, retryBtn }) b?.SceneObject.SetActive(false);
        // The chosen set of labels and coins is what the count-ups write to, so it must be picked
        // before CountFollowers starts.
        likeCounter = sponsor ? sponsorlikeCounter : standardlikeCounter;
        followerCounter = sponsor ? sponsorfollowerCounter : standardfollowerCounter;
        currencyCounter = sponsor ? sponsorcurrencyCounter : standardcurrencyCounter;
        coins = sponsor ? sponsorCoinPFX : regularCoinPFX;
        var tuning = GameSettings.InGame;
        yield return Wait.Seconds(GameState.didWinLevel ? tuning.delayBeforeWinUI : tuning.delayBeforeUI);

        base.OnEnable();
        bg?.SetActive(true);
        winPivot?.SetActive(GameState.didWinLevel);
        losePivot?.SetActive(!GameState.didWinLevel);
        // The likes count starts after the followers count has ended; until then the label would
        // still show the last result's number.
        if (likeCounter != null) likeCounter.Text = "0";
        Run(CountFollowers(CountSeconds));
        // Raised before the wait below, which would otherwise pass at once. Screenshot lowers it
        // when it fails or skips the filter, and FilterDone lowers it when the filter returns.
        isApplyingFilter = true;
        Run(Screenshot(level));
        yield return Wait.Until(() => !isApplyingFilter);

        if (clientPortrait != null) clientPortrait.Sprite = request.clientAvatar;
        if (clientSponsorPortrait != null) clientSponsorPortrait.Sprite = request.clientAvatar;
        if (request.clientAvatar == null) Log.Warning($"Level {level?.Name}: its request has no client portrait; the results show none");
        if (clientFlavourText != null && regularClienComment.Length > 0)
            clientFlavourText.Text = regularClienComment[RandomSource.Shared.Range(0, regularClienComment.Length)];
        if (sponsorFlavourText != null) sponsorFlavourText.Text = request.clientFlavourText;
        x2MoneyRVBtn?.SceneObject.SetActive(!sponsor);
        retryBtn?.SceneObject.SetActive(true);
        regularLayout?.SetActive(!sponsor);
        sponorLayout?.SetActive(sponsor);
        PlayerData.HasShownUnlockScreen = false;
        Manager?.RVImpression(AdvertLocation, GameManager.AwardType.coins, "coinsx2", Regular(level) ? 1 : 0);
        RefreshButtons();
        // A player who leaves within these seconds gets no advert, because Leave stops this
        // routine through StopCounting.
        yield return Wait.Seconds(3f);

        int vipInter = RemoteConfigHelper.GetInt("vip_inter", 1);
        // A regular level shows the advert whatever the setting says; the others need vip_inter to
        // be 1, which is also the default. A bonus level with vip_inter at 0 shows none.
        bool show = Regular(level) || vipInter == 1;
        if (show && OvraManager.Instance.IsLive()) OvraManager.Instance.ShowInterstitialAd("post_level", () => { });
    }

    /// <summary>
    /// Renders the level into a square texture from the screenshot camera, then either hands that
    /// target to the photo filter or shows the picture unfiltered.
    /// </summary>
    private IEnumerator Screenshot(Level? level)
    {
        // Both images stay hidden until ShowPhotos, so neither the last photo nor the unfiltered
        // one shows behind the filter.
        photo?.SceneObject.SetActive(false);
        sponsorPhoto?.SceneObject.SetActive(false);
        SoundManager.PlaySound("Win", Vector3.Zero);
        CameraPositionController.SetCameraPosition(CameraPositions.LevelComplete, 0f, true);
        yield return Wait.EndOfFrame;

        var marker = Marker(level?.isTotalMakeover == true ? CameraPositions.MakeOverCloseSS : CameraPositions.ApplyMakeupSS);
        _camera = Manager?.ssCam.OrNull();
        if (_camera == null || marker == null)
        {
            Log.Error($"Level {level?.Name}: {(_camera == null ? "no screenshot camera" : "no screenshot marker")}; the results show no photo");
            // Both flags must drop on this way out as well: ResultSequence would wait forever on
            // isApplyingFilter.
            isTakingScreenshot = false;
            isApplyingFilter = false;
            yield break;
        }
        _camera.Transform.Position = marker.Position;
        _camera.Transform.Rotation = marker.Rotation;
        var target = new RenderTexture(PhotoSize, PhotoSize, 24, name: "ResultPhoto");
        _camera.TargetTexture = target;
        var texture = new Texture2D(PhotoSize, PhotoSize, name: "ResultPhoto");
        _camera.Render();
        yield return Wait.EndOfFrame;

        // ReadPixels copies from the active render texture, so the target is made active for the
        // copy and the former one is put back afterwards.
        var previous = RenderTexture.Active;
        RenderTexture.Active = target;
        texture.ReadPixels(new Rect(0, 0, PhotoSize, PhotoSize), 0, 0);
        texture.Apply();
        // Detached before the target is handed to the filter or released, so the camera does not
        // keep drawing into it.
        _camera.TargetTexture = null;
        RenderTexture.Active = previous;
        // Gives the images the unfiltered picture while they are still hidden. If the filter
        // opens, FilterDone replaces it.
        ShowPhoto(texture);
        CameraPositionController.SetCameraPosition(CameraPositions.AddIngredients, 0f, true);
        isTakingScreenshot = false;

        var services = OvraManager.Instance;
        if (services.IsLive() && services.IsConnectedToTheInternet() && services.IsRewardAdReady())
        {
            // Kept off while the filter is open; FilterDone turns them on again.
            SetParticleRenderers(false);
            yield return Wait.EndOfFrame;
            // Stops scaled time behind the filter. FilterDone is what sets it back to 1, so the
            // filter has to call it on every way out.
            Time.TimeScale = 0f;
            // The filter owns the photo from here on; the popup owns only the picture it gets back.
            UI_PhotoFilter.Open(target, FilterDone, false);
            yield break;
        }
        photoTarget = target;
        ShowPhotos();
        ReleaseTarget();
        isApplyingFilter = false;
    }

    /// <summary>
    /// Takes ownership of the filtered texture: copies its pixels into a texture of the popup's
    /// own, then frees it.
    /// </summary>
    private void FilterDone(RenderTexture filtered)
    {
        // Comes before the live check, because time must run again even when the popup was
        // destroyed while the filter was open.
        Time.TimeScale = 1f;
        if (!this.IsLive())
        {
            PhotoTextures.Free(filtered);
            return;
        }
        SetParticleRenderers(true);
        isApplyingFilter = false;
        var texture = new Texture2D(filtered.Width, filtered.Height, name: "ResultPhoto");
        texture.SetPixels32(filtered.Pixels32);
        texture.Apply();
        PhotoTextures.Free(filtered);
        ShowPhoto(texture);
        ShowPhotos();
    }

    private void ShowPhotos()
    {
        photo?.SceneObject.SetActive(true);
        sponsorPhoto?.SceneObject.SetActive(true);
    }

    private void SetParticleRenderers(bool on)
    {
        // Inactive children are included because both layouts are switched off while the filter is
        // open.
        foreach (var r in GetComponentsInChildren<ParticleRenderer>(includeInactive: true)) r.Enabled = on;
    }

    /// <summary>
    /// The enum value is the index into cameraTransforms, so that list must keep the enum's order.
    /// Gives null when the controller is not live, the list is too short or the entry is gone.
    /// </summary>
    private static Transform? Marker(CameraPositions position)
    {
        var controller = CameraPositionController.Instance;
        int i = (int)position;
        return controller.IsLive() && i < controller!.cameraTransforms.Count ? controller.cameraTransforms[i].OrNull() : null;
    }

    /// <summary>
    /// Takes ownership of the texture. The former picture is released first, while s and
    /// photoTexture still point to it.
    /// </summary>
    private void ShowPhoto(Texture2D texture)
    {
        ReleasePhoto();
        photoTexture = texture;
        s = Sprite.Create(texture, Vector2.Zero, name: "ResultPhoto");
        if (photo != null) photo.Sprite = s;
        if (sponsorPhoto != null) sponsorPhoto.Sprite = s;
    }

    private void ReleasePhoto()
    {
        // An image is emptied just when it still shows this popup's sprite; one given another
        // sprite since then keeps it.
        if (photo != null && ReferenceEquals(photo.Sprite, s)) photo.Sprite = null;
        if (sponsorPhoto != null && ReferenceEquals(sponsorPhoto.Sprite, s)) sponsorPhoto.Sprite = null;
        if (s.IsLive()) EngineObject.Destroy(s);
        if (photoTexture.IsLive()) EngineObject.Destroy(photoTexture);
        s = null;
        photoTexture = null;
    }

    private void ReleaseTarget()
    {
        if (photoTarget.IsLive())
        {
            photoTarget!.Release();
            EngineObject.Destroy(photoTarget);
        }
        photoTarget = null;
    }

    // ---- count-ups ----------------------------------------------------------------------------------

    private IEnumerator CountFollowers(float duration)
    {
        // Followers, likes and currency run one after another, each starting the next through Run
        // so that StopCounting can end the chain at any point.
        yield return Wait.Seconds(0.6f);
        int amount = ledger.PayFollowers();
        SoundManager.PlaySound("score_counter_loop", Vector3.Zero);
        yield return CountTo(followerCounter, "<sprite=0>+", amount, duration);
        Run(CountLikes(CountSeconds));
    }

    private IEnumerator CountLikes(float duration)
    {
        int amount = ledger.PayLikes();
        SoundManager.PlaySound("score_counter_loop", Vector3.Zero);
        yield return CountTo(likeCounter, "<sprite=1>+ ", amount, duration);
        Run(CountCurrency(0, 1, doubling: false, null));
    }

    /// <summary>
    /// Counts by time, so any amount takes the same duration. With amount 50 and duration 0.7, at t
    /// = 0.35 the label shows ceiling(50 * 0.5) = 25.
    /// </summary>
    private static IEnumerator CountTo(Label? label, string prefix, int amount, float duration)
    {
        for (float t = duration; t > 0f; t -= Time.DeltaTime)
        {
            if (label != null) label.Text = prefix + MathF.Ceiling(amount * (1f - t / duration)).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
        // The loop ends before t reaches exactly zero or passes it, so the exact amount is written
        // here.
        if (label != null) label.Text = prefix + amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Counts from start to reward * multiplier. With a reward of 50, the first count runs from 0
    /// to 50 and the doubling from 50 to 100.
    /// </summary>
    private IEnumerator CountCurrency(int start, int multiplier, bool doubling, Action? completion)
    {
        int reward = ledger.CurrencyReward;
        int target = reward * multiplier;
        ref var loop = ref doubling ? ref doubleCount : ref audioCount;
        loop = SoundManager.PlayLooping("ScoreCount", 1f);
        // Settled before the label starts moving, so closing the popup in mid-count loses nothing.
        if (doubling) ledger.PayDoubling();
        else ledger.PayCurrency();
        int shown = start;
        while (shown < target)
        {
            // Two per frame, cut off at the target: a reward of 5 shows 2, 4, 5. A reward of 0
            // skips the loop and leaves the label as it was.
            shown = Math.Min(shown + 2, target);
            if (currencyCounter != null) currencyCounter.Text = "$" + shown.ToString(CultureInfo.InvariantCulture);
            if (coins.IsLive()) coins!.Emit(1);
            yield return null;
        }
        // Names the fields again because a ref local cannot be used across a yield.
        if (doubling) StopLoop(ref doubleCount);
        else StopLoop(ref audioCount);
        SoundManager.PlaySound(SoundNames.Bleep, Vector3.Zero);
        if (!doubling)
        {
            firstCountDone = true;
            OnStartCountingXP?.Invoke();
            // Picks up an advert that was watched during the count, so the two counts never write
            // to the label at once.
            if (doublingPending) StartDoubling();
        }
        yield return Wait.Seconds(0.5f);
        completion?.Invoke();
    }

    // ---- buttons ------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (!isApplyingFilter) RefreshButtons();
    }

    /// <summary>
    /// The doubling offer and the plain next button exclude each other: an available advert shows
    /// the first pair, otherwise the next button shows.
    /// </summary>
    private void RefreshButtons()
    {
        bool available = ServicesState.AdvertAvailable;
        SetButton(x2MoneyRVBtn, available, available && !doublingPaid);
        SetButton(x2MoneyNoThx, available, available && !doublingPaid);
        nextBtnNoRvs?.SceneObject.SetActive(!available);
    }

    private static void SetButton(Button? b, bool shown, bool interactable)
    {
        if (b == null) return;
        // Called every frame, so values are written just when they differ.
        if (b.SceneObject.ActiveSelf != shown) b.SceneObject.SetActive(shown);
        if (b.Interactable != interactable) b.Interactable = interactable;
    }

    public void ClickedNextLevel() => Leave("new", () => Manager?.NextLevel());

    public void ClickedRetry() => Leave("replay", () => Manager?.RetryLevel());

    public void ClickedSponsorCollect() => ClickedNextLevel();

    /// <summary>
    /// The ledger is settled before the routines stop and the popup closes, as no count-up can pay
    /// after that.
    /// </summary>
    private void Leave(string missionType, Action then)
    {
        StopLoop(ref audioCount);
        GameManager.missionStartedType = missionType;
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        // Whatever the count-ups have not paid yet is paid now, once.
        ledger.PayRest(doublingPaid);
        StopCounting();
        Close(() =>
        {
            // Released in Close's callback rather than before it, so the popup keeps its picture
            // until then, and ahead of the level change.
            ReleasePhoto();
            then();
        });
    }

    public void ClickedRV()
    {
        var level = CurrentLevel;
        int flag = level != null && !level.isBonusLevel && !level.clientRequestInfo.sponsor ? 1 : 0;
        Manager?.RVClicked(AdvertLocation, GameManager.AwardType.coins, "coinsx2", flag);
        var services = OvraManager.Instance;
        if (!services.IsLive()) return;
        services.ShowRewardingAd(AdvertLocation, watched =>
        {
            // A second callback for an advert already rewarded ends here, so the doubling is
            // granted once.
            if (!watched || doublingPaid) return;
            Manager?.RVWatched(AdvertLocation, GameManager.AwardType.coins, "coinsx2", ledger.CurrencyReward, flag);
            doublingPaid = true;
            if (x2MoneyRVBtn != null) x2MoneyRVBtn.Interactable = false;
            if (x2MoneyNoThx != null) x2MoneyNoThx.Interactable = false;
            // Before the first count has ended, the doubling is only noted; CountCurrency starts
            // it later.
            if (firstCountDone) StartDoubling();
            else doublingPending = true;
        });
    }

    /// <summary>
    /// Continues from the single reward to twice that amount, then goes on to the next level as if
    /// its button had been pressed.
    /// </summary>
    private void StartDoubling()
    {
        doublingPending = false;
        Run(CountCurrency(ledger.CurrencyReward, 2, doubling: true, ClickedNextLevel));
        // Its clip sounds the claim; never over an open or close slide, whose end event the screen waits for.
        if (anim.IsLive() && anim!.HasState(ClaimState) && anim.CurrentStateName == ShownState) anim.Play(ClaimState, 0, 0f);
    }

    public void SoundSFXClaimButton() => SoundManager.PlaySound("Claim_x2", Vector3.Zero);

    public void SoundSFXPop() => SoundManager.PlaySound("pop_upNew", Vector3.Zero);

    public void ResumeAnimations()
    {
        if (anim.IsLive()) anim!.Enabled = true;
    }

    public void TryRankUp() { }
}
