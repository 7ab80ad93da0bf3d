using System.Collections;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The rank-up overlay the main panel opens after raising the rank: every rank with its rewards, scrolled from
/// the rank left to the one reached, and the offer to collect the rank's rewards and an avatar makeover through
/// the "rank_up" advert. It has no open or close animation of its own; its rows animate.
/// </summary>
public class UI_RankUp : UI_Overlay
{
    public const string AdvertLocation = "rank_up";
    public const string AwardName = "makeover";
    public const float FocusSeconds = 0.5f;

    public ScrollView? scroll;
    public RankUp_Element? rankUpWindow;
    [NonSerialized] public List<RankUp_Element> rankWindows = new();

    private Routine? focusRoutine;
    private bool showScrollPending;

    private static GameManager? Manager => GameManager.Instance.IsLive() ? GameManager.Instance : null;
    private static List<MeshAssets.PlayerRank> Ranks => MeshAssets.Instance?.playerRankData ?? new List<MeshAssets.PlayerRank>();

    protected override void OnCreate()
    {
        // No screen animator: the overlay shows and hides at once.
        anim = null;
        var holder = rankUpWindow?.Transform.Parent?.SceneObject;
        if (holder == null)
        {
            Log.Error($"{SceneObject.Name}: no row template; the rank list is empty");
            return;
        }
        var ranks = Ranks;
        for (int i = 0; i < ranks.Count; i++)
        {
            var copy = Instantiate(holder, holder.Transform.Parent);
            copy.Name = holder.Name + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var row = copy.GetComponentInChildren<RankUp_Element>(includeInactive: true);
            if (row == null) continue;
            row.Setup(ranks[i], i);
            rankWindows.Add(row);
        }
        holder.SetActive(false);
    }

    protected override void OnEnable()
    {
        anim = null;
        var ranks = Ranks;
        for (int i = 0; i < rankWindows.Count && i < ranks.Count; i++)
            if (rankWindows[i].IsLive()) rankWindows[i].Setup(ranks[i], i);

        showScrollPending = true;

        int ready = ServicesState.RewardReady ? 1 : 0;
        OvraAnalyticsService.LogCustomEvent("rankUpCheck", new Dictionary<string, object> { ["adReady"] = ready });
        SoundManager.PlaySound(SoundNames.Collect, Vector3.Zero);
        Manager?.RVImpression(AdvertLocation, GameManager.AwardType.makeover, AwardName, 0);
        SoundManager.PlaySound(SoundNames.rank_up_sequence, Vector3.Zero);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        focusRoutine = null;
        showScrollPending = false;
    }

    // The rows' layout components are not enabled yet while the overlay's own enable runs, so the list is
    // measured in the first late frame, still before it is laid out and drawn.
    protected override void OnLateFrame()
    {
        if (!showScrollPending) return;
        showScrollPending = false;
        if (scroll != null) scroll.VerticalNormalizedPosition = ScrollPosition(PlayerData.PlayerRankIdx - 1);
    }

    /// <summary>Row height, list height and viewport height, with the layout brought up to date first.</summary>
    private (float row, float content, float viewport) Measure()
    {
        if (scroll?.Content == null) return (0f, 0f, 0f);
        LayoutRebuilder.ForceRebuild(scroll.Content);
        float row = 0f;
        foreach (var w in rankWindows)
            if (w.IsLive() && w.Transform.Parent is RectTransform parent)
            {
                row = parent.Rect.Height;
                break;
            }
        return (row, scroll.Content.Rect.Height, scroll.Viewport.Rect.Height);
    }

    /// <summary>
    /// The vertical position that puts rows × row height at the top of the view; a list that fits its view
    /// (nothing to scroll) stays at the top instead of dividing by zero or less.
    /// </summary>
    public float ScrollPosition(float rows)
    {
        var (h, content, viewport) = Measure();
        float m = content - viewport;
        if (m <= 0f) return 1f;
        return Math.Clamp(1f - h * rows / m, 0f, 1f);
    }

    public void FocusOnRankUp()
    {
        if (!IsActiveAndEnabled) return;
        if (focusRoutine != null && focusRoutine.IsRunning) focusRoutine.Stop();
        focusRoutine = StartRoutine(FocusScroll(ScrollPosition(PlayerData.PlayerRankIdx)));
        Log.Error("!!!!!!!!!!!");
    }

    private IEnumerator FocusScroll(float target)
    {
        for (float t = FocusSeconds; t >= 0f; t -= Time.DeltaTime)
        {
            if (scroll != null)
                scroll.VerticalNormalizedPosition += (target - scroll.VerticalNormalizedPosition) * (1f - t / FocusSeconds);
            yield return null;
        }
        focusRoutine = null;
    }

    public void RankUpFrame() { }

    public void GiveEXP() => PlayerData.PlayerExperince += 1000;

    // ---- buttons ------------------------------------------------------------------------------------

    public void ClickedCollect()
    {
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        Close(Collect);
    }

    public void ClickedSkip() => Close(() => CanvasController.Open(CanvasController.Panels.Main));

    // Without a ready advert the request fails like a refused one: no advert, no reward.
    private void Collect()
    {
        Manager?.RVClicked(AdvertLocation, GameManager.AwardType.makeover, AwardName, 0);
        var services = OvraManager.Instance;
        if (!services.IsLive())
        {
            CanvasController.Open(CanvasController.Panels.Main);
            return;
        }
        var rank = MeshAssets.Instance?.GetPlayerRank();
        services.ShowRewardingAd(AdvertLocation, watched =>
        {
            if (!watched || rank == null)
            {
                CanvasController.Open(CanvasController.Panels.Main);
                return;
            }
            Manager?.RVWatched(AdvertLocation, GameManager.AwardType.makeover, AwardName, rank.currencyReward, 0);
            PlayerData.FollowerCount += rank.followerReward;
            PlayerData.LikesCount += rank.likeReward;
            PlayerData.Currency += rank.currencyReward;
            var holder = new SceneObject("AvatarMakeover");
            var makeover = holder.AddComponent<MakeOverController>();
            makeover.StartAvatarMakeover(() =>
            {
                EngineObject.DestroyNow(holder);
                CanvasController.Open(CanvasController.Panels.Main);
            });
        });
    }
}
