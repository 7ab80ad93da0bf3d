using System.Globalization;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// One row of the rank-up list: the rank's frame, number, title and rewards, the collect and skip buttons, and
/// an animator told whether the row is locked, collected, the rank just left, or the one reached.
/// </summary>
public sealed class RankUp_Element : Component
{
    public Image? portraitFrame;
    public Label? rankName;
    public Label? ranknumber;
    public Label? currency;
    public Label? likes;
    public Label? followers;
    public SceneObject? collectRV;
    public SceneObject? collectNoRv;
    public SceneObject? skipRV;
    [NonSerialized] public bool isLocked;
    [NonSerialized] public bool isCollected;
    [NonSerialized] public bool isLastRank;
    [NonSerialized] public Animator? anim;

    protected override void OnCreate() => anim = GetComponent<Animator>();

    public void Setup(MeshAssets.PlayerRank rank, int idx)
    {
        if (portraitFrame != null) portraitFrame.Sprite = rank.rankFrame;
        if (rank.rankFrame == null) Log.Warning($"Rank {idx + 1} '{rank.rankTitle}': it has no frame; its row shows none");
        if (ranknumber != null) ranknumber.Text = "Rank " + (idx + 1).ToString(CultureInfo.InvariantCulture);
        if (rankName != null) rankName.Text = rank.rankTitle;
        if (currency != null) currency.Text = "$" + rank.currencyReward.ToString(CultureInfo.InvariantCulture);
        if (likes != null) likes.Text = "<sprite=1> +" + rank.likeReward.ToString(CultureInfo.InvariantCulture);
        if (followers != null) followers.Text = "<sprite=0>+" + rank.followerReward.ToString(CultureInfo.InvariantCulture);

        bool ready = ServicesState.RewardReady;
        currency?.SceneObject.SetActive(ready);
        likes?.SceneObject.SetActive(ready);
        followers?.SceneObject.SetActive(ready);
        ToggleButton(collectNoRv, !ready);
        ToggleButton(collectRV, ready);
        ToggleButton(skipRV, ready);
        collectNoRv?.SetActive(!ready);
        collectRV?.SetActive(ready);

        int r = PlayerData.PlayerRankIdx;
        isCollected = idx < r - 1;
        isLastRank = idx == r - 1;
        isLocked = idx > r;

        if (!anim.IsLive()) anim = GetComponent<Animator>();
        if (anim == null) return;
        anim.SetBool("Locked", isLocked);
        anim.SetBool("Unlocked", isCollected);
        anim.SetBool("LastRank", isLastRank);
        anim.SetTrigger("Start");
    }

    /// <summary>Switches a button's parts on or off: its button, image, label and sparkle, and every child object.</summary>
    public static void ToggleButton(SceneObject? g, bool toggleOn)
    {
        if (!g.IsLive()) return;
        var button = g!.GetComponent<Button>();
        if (button != null) button.Enabled = toggleOn;
        var image = g.GetComponent<Image>();
        if (image != null) image.Enabled = toggleOn;
        var label = g.GetComponent<Label>();
        if (label != null) label.Enabled = toggleOn;
        var sparkle = g.GetComponent<ParticleSystem>();
        if (sparkle != null) sparkle.EmissionEnabled = toggleOn;
        foreach (var child in g.Transform.Children) child.SceneObject.SetActive(toggleOn);
    }

    /// <summary>The row's animation reached the rank: the list slides to it.</summary>
    public void Focus() => GetComponentInParent<UI_RankUp>(includeInactive: true)?.FocusOnRankUp();
}
