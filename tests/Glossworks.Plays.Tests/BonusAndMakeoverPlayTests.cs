using Glossworks.AutoPlay;

namespace Glossworks.Plays.Tests;

/// <summary>
/// The funnel's bonus and makeover levels won through their screens' buttons alone: a bonus level's kind page,
/// ingredient pages and no-thanks, a makeover's option pages and jewelry, the adverts they offer, then the
/// results' retry and the level again. Each shard plays its share.
/// </summary>
public class BonusAndMakeoverPlayTests
{
    private const int BonusWorldsPerKind = 2;
    private const int MakeoverWorlds = 3;
    private const int MakeoverPlaysPerWorld = 4;

    private static readonly MakeupApplicationType[] Kinds = Enum.GetValues<MakeupApplicationType>();

    /// <summary>
    /// Every kind of every bonus entry, in worlds of their own: the kind page takes it and its template is won,
    /// then the results' retry replays the funnel's own template without the kind page. One of the two plays
    /// declines the optional last group where the page offers it, the other takes an ingredient there.
    /// </summary>
    [Fact]
    public void EveryBonusKindIsWonThroughTheSelectionPopupAndAgainAfterItsRetry()
    {
        var entries = FunnelPlayTests.Funnel(FunnelLevels.Bonus);
        Assert.NotEmpty(entries);
        var worlds = entries.SelectMany(e => Kinds.SelectMany(k => Enumerable.Range(0, BonusWorldsPerKind).Select(w => (entry: e, kind: k, world: w)))).ToList();
        var failures = new List<string>();
        foreach (var (entry, kind, world) in PlayShard.Share(worlds))
        {
            // Neighbouring worlds decline in the other play.
            int first = 2 * (Array.IndexOf(Kinds, kind) * BonusWorldsPerKind + world);
            int[] seeds = world % 2 == 0 ? new[] { first, first + 1 } : new[] { first + 1, first };
            // The templates of the play's own world: the catalogues go with it.
            failures.AddRange(FunnelPlayTests.PlaySeeds(entry, seeds, p => p.PlayToWin(),
                (p, place) => place == 0 ? BonusPlayFault(p, FunnelLevels.BonusTemplate(kind)!, kind) : BonusPlayFault(p, LevelAssets.GetLevel(entry.Index)!, null),
                p => p.BonusKind = kind, $"{entry.Name}, {kind}"));
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>What the won play shows that it should not: the wrong template, a choice skipped, a decline that kept its group.</summary>
    private static string? BonusPlayFault(AutoPlayer player, Level template, MakeupApplicationType? kind)
    {
        var level = AutoPlayer.CurrentLevel!;
        if (level.Name != template.Name) return $"won {level.Name}, not {template.Name}";
        if (player.ChosenKind != kind) return $"the kind page gave {player.ChosenKind?.ToString() ?? "nothing"}, not {kind?.ToString() ?? "nothing"}";
        // Every setup of a bonus level is chosen on the popup, the first before the start only from the kind page.
        int asked = template.ingredientSetups.Count - (kind == null ? 1 : 0);
        if (player.IngredientChoices != asked) return $"{player.IngredientChoices} ingredient pages answered, not {asked}";
        int groups = template.ingredientGroupSettings.Count - player.Declined;
        if (level.ingredientGroupSettings.Count != groups) return $"{level.ingredientGroupSettings.Count} groups after {player.Declined} declines, not {groups}";
        return null;
    }

    /// <summary>
    /// Every makeover entry, its option pages and jewelry through their buttons, the jewelry collected through its
    /// advert or skipped in turn; the later plays of a world come through the results' retry.
    /// </summary>
    [Fact]
    public void EveryMakeoverLevelIsWonThroughItsPagesAndAgainAfterEachRetry()
    {
        var entries = FunnelPlayTests.Funnel(FunnelLevels.Makeovers);
        Assert.NotEmpty(entries);
        var worlds = entries.SelectMany(e => Enumerable.Range(0, MakeoverWorlds).Select(w => (entry: e, world: w))).ToList();
        var failures = PlayShard.Share(worlds).SelectMany(w => FunnelPlayTests.PlaySeeds(w.entry,
            Enumerable.Range(w.world * MakeoverPlaysPerWorld, MakeoverPlaysPerWorld), p => p.PlayToWin(), (p, _) => MakeoverPlayFault(p))).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static string? MakeoverPlayFault(AutoPlayer player)
    {
        if (player.MakeoverPages != 3) return $"{player.MakeoverPages} option pages confirmed, not 3";
        bool stored = PlayerData.avatarSettingsGet.jewleryOn;
        return stored == player.CollectedJewelry ? null
            : $"the jewelry was {(player.CollectedJewelry == true ? "collected" : "skipped")}, but the stored look says {(stored ? "on" : "off")}";
    }
}
