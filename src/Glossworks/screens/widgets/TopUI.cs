using System.Collections;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The bar at the top of the main panel and the results: currency, followers and likes counting towards the
/// stored values a little each frame, the experience bar with its percentage, the rank's title and the avatar.
/// The results popup asks it to fill the experience bar; each coin that lands pulses the currency counter.
/// Labels are rewritten only when what they show changes, so the bar at rest writes and allocates nothing.
/// </summary>
public sealed class TopUI : Component
{
    public const float FillSeconds = 2f;
    public const string CoinPulseState = "CurrencyScaleUp";
    public const string FollowerSprite = "<sprite=0>";
    public const string LikeSprite = "<sprite=1> ";
    public const string CurrencySprite = "<sprite=0>";

    public Label? percentage;
    public Image? xpBarFill;
    public Label? followers;
    public Label? likes;
    public Label? currency;
    public Label? currentRankText;
    public Image? avatarImage;
    public Label? avatarName;
    public Animator? coinAnim;
    public Transform? xpBarStartPoint;
    public Transform? xpBarEndPoint;
    public ParticleSystem? xpBarPS;

    [NonSerialized] public int currentCurrency;
    [NonSerialized] public int currentFollowers;
    [NonSerialized] public int currentLikes;
    [NonSerialized] public int currentXP;

    private static readonly string[] Percentages = MakePercentages();
    private static readonly Action Nothing = () => { };

    private readonly CounterLabel currencyLabel = new(CurrencySprite);
    private readonly CounterLabel followerLabel = new(FollowerSprite);
    private readonly CounterLabel likeLabel = new(LikeSprite);
    private int shownPercent = -1;
    private int shownRankIdx = int.MinValue;
    private Routine? fillRoutine;
    private bool listening;
    private UI_GameOver? results;

    /// <summary>The stored experience, plus the loaded level's gain while the results show (it is added on "Next").</summary>
    public int playerEXP
    {
        get
        {
            int xp = PlayerData.PlayerExperince;
            results ??= CanvasController.GetPopup<UI_GameOver>();
            if (results.IsLive() && results!.IsActiveAndEnabled)
                xp += GameManager.Instance.OrNull()?.gameController?.currentLevel.OrNull()?.clientRequestInfo.experienceGain ?? 0;
            return xp;
        }
    }

    /// <summary>
    /// Experience over the next rank's threshold, clamped to [0, 1]. At the last rank there is no next rank and the
    /// bar is full; a threshold of 0 or less (bad content) reads as full too.
    /// </summary>
    public static float ExperienceFill(int experience)
    {
        var next = MeshAssets.Instance?.GetNextPlayerRank();
        if (next == null || next.requiredXP <= 0) return 1f;
        return Math.Clamp(experience / (float)next.requiredXP, 0f, 1f);
    }

    /// <summary>One frame of a count: up by (difference - 1) / 30 + 1, down by 1.</summary>
    public static int UpdateCount(int oldVal, int targetVal)
    {
        if (oldVal < targetVal) return oldVal + (targetVal - oldVal - 1) / 30 + 1;
        if (oldVal > targetVal) return oldVal - 1;
        return oldVal;
    }

    /// <summary>A one-step count that runs the bar's sparkle while it rises.</summary>
    public int UpdateCount(int oldVal, int targetVal, bool pfx)
    {
        if (oldVal < targetVal)
        {
            if (pfx && xpBarPS.IsLive()) xpBarPS!.Play();
            return oldVal + 1;
        }
        if (xpBarPS.IsLive()) xpBarPS!.Stop();
        return oldVal > targetVal ? oldVal - 1 : oldVal;
    }

    protected override void OnCreate()
    {
        currencyLabel.Attach(currency);
        followerLabel.Attach(followers);
        likeLabel.Attach(likes);
    }

    protected override void OnEnable()
    {
        if (!listening)
        {
            UI_GameOver.OnStartCountingXP += StartCountingXP;
            CurrncyParticleCounter.OnCoinFlyToUI += OnScaleCoinCounter;
            listening = true;
        }
        float fill = ExperienceFill(PlayerData.PlayerExperince);
        if (xpBarFill != null) xpBarFill.FillAmount = fill;
        ShowPercent((int)MathF.Floor(fill * 100f));
        if (avatarName != null) avatarName.Text = AvatarName();
    }

    protected override void OnDisable()
    {
        if (listening)
        {
            // Both events stay callable: their raisers invoke them without a null check.
            UI_GameOver.OnStartCountingXP = (UI_GameOver.OnStartCountingXP - StartCountingXP) ?? Nothing;
            CurrncyParticleCounter.OnCoinFlyToUI = (CurrncyParticleCounter.OnCoinFlyToUI - OnScaleCoinCounter) ?? Nothing;
            listening = false;
        }
        fillRoutine = null;
        SetSparkle(false);
    }

    protected override void OnStart()
    {
        currentCurrency = PlayerData.Currency;
        currentFollowers = PlayerData.FollowerCount;
        currentLikes = PlayerData.LikesCount;
        currentXP = PlayerData.PlayerExperince;
        float fill = ExperienceFill(PlayerData.PlayerExperince);
        if (xpBarFill != null) xpBarFill.FillAmount = fill;
        ShowPercent((int)MathF.Floor(fill * 100f));
        ShowCounters();
    }

    protected override void OnFrame()
    {
        currentCurrency = UpdateCount(currentCurrency, PlayerData.Currency);
        currentFollowers = UpdateCount(currentFollowers, PlayerData.FollowerCount);
        currentLikes = UpdateCount(currentLikes, PlayerData.LikesCount);
        ShowCounters();

        if (avatarImage != null)
        {
            var icon = PlayerData.avatarIconSprite;
            if (!ReferenceEquals(avatarImage.Sprite, icon)) avatarImage.Sprite = icon;
        }
        // The rank is looked up only when its index moves: a bad index is logged by the look-up each time.
        int rankIdx = PlayerData.PlayerRankIdx;
        if (rankIdx != shownRankIdx)
        {
            shownRankIdx = rankIdx;
            if (currentRankText != null) currentRankText.Text = MeshAssets.Instance?.GetPlayerRank()?.rankTitle ?? "";
        }
        if (xpBarFill != null) ShowPercent((int)MathF.Ceiling(xpBarFill.FillAmount * 100f));
    }

    private void ShowCounters()
    {
        currencyLabel.Show(currentCurrency);
        followerLabel.Show(currentFollowers);
        likeLabel.Show(currentLikes);
    }

    private void ShowPercent(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        if (percent == shownPercent || percentage == null) return;
        shownPercent = percent;
        percentage.Text = Percentages[percent];
    }

    private static string[] MakePercentages()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return texts;
    }

    private static string AvatarName()
    {
        var names = MeshAssets.Instance?.avatarNames;
        int idx = PlayerData.SelectedAvatarIdx;
        if (names != null && idx >= 0 && idx < names.Count) return names[idx] ?? "";
        Log.Warning($"{PlayerDataUtil.FullKey(PlayerData.selectedAvatarIdx)} = {idx} names no avatar of the catalogue's {names?.Count ?? 0}; the top bar shows no name");
        return "";
    }

    // ---- the experience fill ------------------------------------------------------------------------

    public void StartCountingXP()
    {
        if (!IsActiveAndEnabled) return;
        if (fillRoutine != null && fillRoutine.IsRunning) fillRoutine.Stop();
        fillRoutine = StartRoutine(FillBar());
    }

    private IEnumerator FillBar()
    {
        int target = playerEXP;
        // From the smaller of the shown and the stored experience: after a rank-up the shown value may still be
        // the old rank's, which would start the bar above full or run it backwards.
        float start = ExperienceFill(Math.Min(currentXP, PlayerData.PlayerExperince));
        float end = ExperienceFill(target);
        SetSparkle(true);
        if (xpBarPS.IsLive()) xpBarPS!.Play();
        for (float t = FillSeconds; t > 0f; t -= Time.DeltaTime)
        {
            float fill = start + (end - start) * (1f - t / FillSeconds);
            if (xpBarFill != null) xpBarFill.FillAmount = fill;
            PlaceSparkle(fill);
            yield return null;
        }
        if (xpBarFill != null) xpBarFill.FillAmount = end;
        PlaceSparkle(end);
        SetSparkle(false);
        currentXP = target;
        fillRoutine = null;
    }

    private void PlaceSparkle(float fill)
    {
        if (!xpBarPS.IsLive() || xpBarStartPoint == null || xpBarEndPoint == null) return;
        xpBarPS!.Transform.Position = Vector3.Lerp(xpBarStartPoint.Position, xpBarEndPoint.Position, fill);
    }

    private void SetSparkle(bool on)
    {
        if (xpBarPS.IsLive()) xpBarPS!.emissionEnabled = on;
    }

    // ---- coins --------------------------------------------------------------------------------------

    /// <summary>A coin landed: the pulse restarts unless it is still in its first 80 %, and the shown currency rises by one.</summary>
    public void OnScaleCoinCounter()
    {
        if (coinAnim.IsLive() && coinAnim!.GetCurrentStateInfo(0).NormalizedTime >= 0.8f)
            coinAnim.Play(CoinPulseState, 0, 0f);
        currentCurrency += 1;
    }
}
