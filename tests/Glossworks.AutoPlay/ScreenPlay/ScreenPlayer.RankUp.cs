namespace Glossworks.AutoPlay.ScreenPlay;

public sealed partial class ScreenPlayer
{
    // ---- a rank-up and the avatar makeover it pays ---------------------------------------------------------

    private const string RankUpCollect = "Buttons/CollectRV";

    private static SeenControl? RankUpCollectShown(ScreenView view) => view.ButtonAt(RankUpCollect) is { OnTop: true } b ? b : null;

    /// <summary>
    /// From the rank-up's list back to the main panel, as a person takes the reward: the reached rank's collect
    /// (its advert), another look on the avatar's page and its confirm, a background and its confirm, the photo
    /// filter's confirm.
    /// </summary>
    public bool PlayRankUp(float maxSeconds = 120f)
    {
        Doing("the rank-up", "waiting for its collect");
        if (!TapWhenStill(RankUpCollectShown, "the rank-up's collect")) return false;
        bool filtered = false;
        float end = PlayedSeconds + maxSeconds;
        while (true)
        {
            var view = Look();
            // Back on the main panel once the photo went through the filter.
            if (filtered && StartButton(view) != null) return true;
            if (PlayedSeconds >= end) return Fail($"the rank-up's makeover did not lead back to the main panel in {maxSeconds} s");
            if (view.ButtonAt("PhotoFilter/ConfirmButton") is { OnTop: true })
            {
                Doing("the photo filter", "tapped its confirm");
                if (!TapWhenStill(v => v.ButtonAt("PhotoFilter/ConfirmButton"), "the photo filter's confirm")) return false;
                filtered = true;
                continue;
            }
            bool ok = MakeoverOptionsShown(view) is { } options ? PlayMakeoverPage(view, options) : WaitAFrame();
            if (!ok) return false;
        }
    }
}
