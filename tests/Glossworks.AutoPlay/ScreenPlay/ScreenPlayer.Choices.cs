using System.Numerics;

namespace Glossworks.AutoPlay.ScreenPlay;

public sealed partial class ScreenPlayer
{
    // ---- the selection popup: a bonus level's kind and the ingredients asked for ---------------------

    /// <summary>The product kind to take on a bonus level's kind page, by the words on its button ("EYE SHADOW"); null keeps the one the page marks.</summary>
    public string? BonusKind { get; set; }

    /// <summary>
    /// Pictures passed over on an ingredient page, by what they show ("Strawberry"): the ingredients whose tools
    /// this player does not play yet, as a person steers clear of what they cannot do yet.
    /// </summary>
    public IReadOnlySet<string> Shunned { get; set; } = new HashSet<string>();

    /// <summary>Whether "No thanks" is the answer where an ingredient page offers it.</summary>
    public bool DeclinesOptional { get; set; }

    /// <summary>What the player chose on the popup's pages, in order: the kind's words, each ingredient's picture, "No thanks".</summary>
    public List<string> Choices { get; } = new();

    private const string KindPage = "KindPage/";
    private const string IngredientPage = "IngredientPage/";
    private const string NoThanks = "No thanks";

    private static SeenControl? KindChoose(ScreenView view) => view.ButtonAt(KindPage + "ChooseButton") is { OnTop: true } b ? b : null;

    private static IEnumerable<SeenControl> KindButtons(ScreenView view) =>
        view.Controls.Where(c => c.IsButton && c.OnTop && c.Path.Contains(KindPage, StringComparison.Ordinal) && c.Name != "ChooseButton");

    // The kind a page marks carries the check mark.
    private static bool Marked(ScreenView view, SeenControl kind) => view.PicturesIn(kind).Any(p => p.Depicts == "Check");

    /// <summary>The kind the player wants, marked if it is not yet, then the page's choose button.</summary>
    private bool ChooseKind(ScreenView view)
    {
        var marked = KindButtons(view).FirstOrDefault(k => Marked(view, k));
        string words = BonusKind ?? (marked.Path != null ? KindWords(view, marked) : "");
        Doing("the kind page", $"looked for '{(words.Length > 0 ? words : "a marked kind")}'");
        if (words.Length == 0) return Fail("the kind page marks no kind and none was wanted");
        if (view.ButtonReading(words) is not { OnTop: true })
            return Fail($"the kind page shows no '{words}' among [{string.Join(", ", KindButtons(view).Select(k => KindWords(view, k)))}]");
        if (!Marked(view, view.ButtonReading(words)!.Value))
        {
            if (!TapWhenStill(v => v.ButtonReading(words), $"the kind '{words}'")) return false;
            if (!hand.WaitUntil(() => Look().ButtonReading(words) is { } k && Marked(Look(), k), 2f)) return Fail($"tapping '{words}' never marked it");
        }
        Choices.Add(words);
        if (!TapWhenStill(KindChoose, "the kind page's choose button")) return false;
        return hand.WaitUntil(() => KindChoose(Look()) == null, 5f) || Fail($"the choose button left the kind page up with '{words}' marked");
    }

    private static string KindWords(ScreenView view, SeenControl kind) =>
        view.Controls.FirstOrDefault(t => !t.IsButton && t.Path.StartsWith(kind.Path + "/", StringComparison.Ordinal)).Text ?? "";

    /// <summary>The ingredient page's buttons on top: the pictures to choose from and "No thanks"; null while it does not show.</summary>
    private static List<SeenControl>? IngredientChoice(ScreenView view)
    {
        var shown = view.Controls.Where(c => c.IsButton && c.OnTop && c.Path.Contains(IngredientPage, StringComparison.Ordinal)).ToList();
        return shown.Count > 0 ? shown : null;
    }

    private bool IsNoThanks(ScreenView view, SeenControl c) =>
        view.Controls.Any(t => !t.IsButton && t.Path.StartsWith(c.Path + "/", StringComparison.Ordinal) && t.Text.Trim().Equals(NoThanks, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Answers an ingredient page: "No thanks" where offered and declined, else the first free picture the
    /// player does not pass over (an advert's badge marks the paid ones).
    /// </summary>
    private bool ChooseIngredient(ScreenView view, List<SeenControl> shown)
    {
        var decline = shown.FirstOrDefault(c => IsNoThanks(view, c));
        var pictures = shown.Where(c => !IsNoThanks(view, c) && view.PictureIn(c) is { } p && p.Depicts != "Check").ToList();
        var free = pictures.Where(c => !view.Controls.Any(b => !b.IsButton && c.Box.Contains(b.Box.Center) && IsAdvertBadge(b))).ToList();
        var wanted = free.Where(c => !Shunned.Contains(view.PictureIn(c)!.Value.Depicts)).ToList();
        string offered = string.Join(", ", pictures.Select(c => view.PictureIn(c)!.Value.Depicts));
        SeenControl chosen;
        string what;
        if (decline.Path != null && (DeclinesOptional || wanted.Count == 0))
        {
            chosen = decline;
            what = NoThanks;
        }
        else if (wanted.Count > 0)
        {
            chosen = wanted[0];
            what = view.PictureIn(chosen)!.Value.Depicts;
        }
        else return Fail($"the ingredient page offers nothing this player plays: [{offered}], free: {free.Count}");
        Doing("the ingredient page", $"tapped {what} of [{offered}]");
        var at = chosen.Box.Center;
        if (!TapWhenStill(v => IngredientChoice(v)?.OrderBy(c => Vector2.Distance(c.Box.Center, at)).FirstOrDefault(), what)) return false;
        Choices.Add(what);
        return hand.WaitUntil(() => IngredientChoice(Look()) == null, 5f) || Fail($"tapping {what} left the ingredient page up");
    }
}
