using System.Numerics;

namespace Glossworks.AutoPlay.ScreenPlay;

public sealed partial class ScreenPlayer
{
    // ---- the makeover's pages ----------------------------------------------------------------------------

    /// <summary>Whether the jewelry is collected through its advert where its page offers it; else "no, thanks".</summary>
    public bool CollectsJewelry { get; set; }

    /// <summary>The makeover pages confirmed in this play, by their titles.</summary>
    public List<string> MakeoverPages { get; } = new();

    private const string MakeoverOptions = "ScrollViewport/";
    private const string JewelryPage = "MakeoverJewlery/";

    // A level's pages confirm by their word, the avatar's by an icon.
    private static readonly string[] MakeoverConfirms = { "MakeoverSteps/ConfirmButton", "MakeoverStepsAvatar/ConfirmAvatarButton" };

    private static SeenControl? MakeoverConfirm(ScreenView view)
    {
        foreach (var path in MakeoverConfirms)
            if (view.ButtonAt(path) is { OnTop: true } b) return b;
        return null;
    }

    private static List<SeenControl>? MakeoverOptionsShown(ScreenView view)
    {
        if (MakeoverConfirm(view) == null) return null;
        var options = view.Controls.Where(c => c.IsButton && c.OnTop && c.Path.Contains(MakeoverOptions, StringComparison.Ordinal)).ToList();
        return options.Count > 0 ? options : null;
    }

    private static bool JewelryShown(ScreenView view) => view.ButtonAt(JewelryPage + "SkipButton") is { OnTop: true };

    // The page's title: the text above the options that says what to pick ("SELECT HAIR").
    private static string MakeoverTitle(ScreenView view) =>
        view.Controls.FirstOrDefault(c => !c.IsButton && c.Text.StartsWith("SELECT", StringComparison.OrdinalIgnoreCase)).Text ?? "";

    /// <summary>
    /// A makeover page: the first option is already on; a person tries another look, keeps it and confirms.
    /// The next page comes once the character has shown the pick off.
    /// </summary>
    private bool PlayMakeoverPage(ScreenView view, List<SeenControl> options)
    {
        // The page as a person tells it: its title, and the confirm's icon where it has one (the avatar's
        // background page keeps the title and changes the icon).
        string title = MakeoverTitle(view);
        if (view.PictureIn(MakeoverConfirm(view)!.Value) is { } icon) title += $" ({icon.Depicts})";
        // Tapped on the last look already: this page waits for its successor.
        if (MakeoverPages.Count > 0 && MakeoverPages[^1] == title) return WaitAFrame();
        var pick = options[Math.Min(1, options.Count - 1)];
        string what = view.PictureIn(pick) is { } p ? p.Depicts : pick.Name;
        Doing($"the makeover page '{title}'", $"tapped {what} of {options.Count} options");
        var at = pick.Box.Center;
        if (!TapWhenStill(v => MakeoverOptionsShown(v)?.OrderBy(c => Vector2.Distance(c.Box.Center, at)).FirstOrDefault(), what)) return false;
        hand.Wait(0.3f);
        Tried += ", then its confirm";
        if (!TapWhenStill(MakeoverConfirm, $"the confirm of '{title}'")) return false;
        MakeoverPages.Add(title);
        // Confirmed, the page is covered until the next one opens.
        return hand.WaitUntil(() => MakeoverOptionsShown(Look()) == null, 2f) || Fail($"confirming '{title}' left its options open");
    }

    /// <summary>The jewelry page: collected through its advert when wanted and pressable, else "no, thanks".</summary>
    private bool DecideJewelry(ScreenView view)
    {
        bool collect = CollectsJewelry && view.ButtonAt(JewelryPage + "CollectButton") is { OnTop: true };
        string path = JewelryPage + (collect ? "CollectButton" : "SkipButton");
        Doing("the jewelry page", $"tapped {(collect ? "collect" : "no, thanks")}");
        if (!TapWhenStill(v => v.ButtonAt(path), collect ? "the jewelry's collect" : "the jewelry's no, thanks")) return false;
        MakeoverPages.Add(collect ? "jewelry collected" : "jewelry declined");
        return hand.WaitUntil(() => !JewelryShown(Look()), collect ? 70f : 3f) || Fail("the jewelry page stayed after its answer");
    }
}
