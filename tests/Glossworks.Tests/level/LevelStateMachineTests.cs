/*
 * Runs levels on a headless runner and checks the order of state changes and events, the tool
 * analytics, the group cursor and what is left when one level replaces another. A test builds a
 * LevelFixture, fills a level through SetGroups, loads it, calls StartLevel and then reports
 * ingredients complete or moves the group on directly. Level's events and several of its flags are
 * static, so they are read from the class and Listen needs no level instance. Where Listen is
 * called matters: the recorded order depends on whether it subscribes before or after StartLevel.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.Tests.screens.widgets;

namespace Glossworks.Tests.level;

public class LevelStateMachineTests
{
    /// <summary>
    /// The step count decides what follows a group: with Mix(2) the level stays in Mix, with Mix(0)
    /// a middle group passes straight through mixing and a last group goes on to Container.
    /// </summary>
    private static Level.IngredientGroupSetting Mix(int steps) => new() { mixStepCount = steps };

    /// <summary>
    /// The file is written from the fixture's before callback, and null writes nothing, so the key
    /// is absent rather than zero. In the raw string single braces are literal and only the doubled
    /// ones interpolate: 1 gives { "vip_inter": 1 }.
    /// </summary>
    private static LevelFixture WithVipInter(int? vipInter) => new(before: run =>
    {
        if (vipInter is not int v) return;
        Directory.CreateDirectory(run.DataFolder);
        File.WriteAllText(Path.Combine(run.DataFolder, ServicesLibrary.RemoteConfigFile), $$"""{ "vip_inter": {{v}} }""");
    });

    /// <summary>Every state change and every other level event, in the order they are raised.</summary>
    private static List<string> Listen()
    {
        // The handlers keep appending to the list the caller holds, so a test calls seen.Clear()
        // to start a new phase without subscribing again.
        var seen = new List<string>();
        Level.OnLevelStateChanged += (old, now) => seen.Add($"{old}>{now}");
        Level.OnStartedNewIngredientGroup += () => seen.Add("StartedGroup");
        Level.OnCompletedCurrentIngredientGroup += () => seen.Add("CompletedGroup");
        // The space after "Completed" keeps these entries apart from "CompletedGroup", which lets
        // a test filter them out by prefix.
        Level.OnCompletedNewIngredient += i => seen.Add("Completed " + i.Name);
        Level.OnStartedMixing += () => seen.Add("StartedMixing");
        Level.OnMixingComplete += () => seen.Add("MixingComplete");
        return seen;
    }

    /// <summary>
    /// Parameters are joined in the order they were recorded, so comparing the text also pins their
    /// order.
    /// </summary>
    private static string[] ToolEvents(LevelFixture f) => f.Analytics
        .Where(r => r.Name is "toolStarted" or "toolCompleted")
        .Select(r => r.Name + " " + string.Join(", ", r.Parameters.Select(p => $"{p.Key}={p.Value}")))
        .ToArray();

    [Theory]
    // kind, vip_inter (null: not in the remote values), whether "next_tool" shows, the mission type sent
    [InlineData("regular", 1, false, "regular")]
    [InlineData("regular", null, false, "regular")]
    [InlineData("sponsor", 1, true, "vip")]
    [InlineData("sponsor", null, true, "vip")]
    [InlineData("sponsor", 0, false, "vip")]
    [InlineData("bonus", 1, true, "bonus")]
    [InlineData("bonus", 0, false, "bonus")]
    public void AGroupIntoTheBowlRunsTheStatesEventsAndToolAnalyticsOfItsKind(string kind, int? vipInter, bool interstitial, string missionType)
    {
        using var f = WithVipInter(vipInter);
        var level = f.NewLevel();
        level.isBonusLevel = kind == "bonus";
        level.clientRequestInfo.sponsor = kind == "sponsor";
        // A true flag joins a setup to the one after it, so { true, false } makes one group of two
        // ingredients, with a single setting.
        LevelFixture.SetGroups(level, new[] { LevelFixture.Drop1, LevelFixture.Drop2 }, new[] { true, false }, Mix(2));
        f.Load(level);
        var seen = Listen();
        var pauses = new List<bool>();
        OvraManager.Instance.OnPauseGameMusic += pauses.Add;

        level.StartLevel();
        // No frame is stepped before this check: StartLevel raises all three events before it
        // returns.
        Assert.Equal(new[] { "None>Initialize", "Initialize>AddIngredients", "StartedGroup" }, seen);
        Assert.Equal(new[] { LevelFixture.Drop1, LevelFixture.Drop2 }, level.currentIngredients.Select(i => i.Name));
        // Two setups in one group send one toolStarted, since the tool belongs to the group and
        // not to each ingredient.
        Assert.Equal($"toolStarted missionType={missionType}, missionLevel=1, toolID=1, toolName=DropIn", Assert.Single(ToolEvents(f)));
        string started = kind switch { "bonus" => "bonusLevelStarted", "sponsor" => "vipLevelStarted", _ => "missionStarted" };
        Assert.Single(f.Analytics, r => r.Name == started || r.Kind == started);

        seen.Clear();
        level.CompletedAIngredient(level.currentIngredients[0]);
        // The first of two ingredients raises only its own event, and the group stays open until
        // the second is reported.
        Assert.Equal(new[] { "Completed " + LevelFixture.Drop1 }, seen);
        seen.Clear();
        level.CompletedAIngredient(level.currentIngredients[1]);
        // With an interstitial, CompletedGroup is missing from this immediate list because it
        // waits for the interstitial to end. The ingredient's own event comes last, after the
        // events that its completion sets off.
        var atOnce = new[] { "AddIngredients>Mix" }.Concat(interstitial ? Array.Empty<string>() : new[] { "CompletedGroup" })
            .Concat(new[] { "StartedMixing", "Completed " + LevelFixture.Drop2 });
        Assert.Equal(atOnce, seen);
        Assert.Equal(LevelState.Mix, Level.levelState);
        Assert.False(Level.mixingCompleted);

        // The level has moved on already; the interstitial's end brings the group's event.
        f.Run.RunSeconds(1f);
        // The request to pause the music shows that an interstitial really ran, or that none did.
        Assert.Equal(interstitial, pauses.Contains(true));
        // One is right in both cases: without an interstitial the event came at once and must not
        // come again, and with one it must have arrived by now.
        Assert.Equal(1, seen.Count(s => s == "CompletedGroup"));
        Assert.Equal(LevelState.Mix, Level.levelState);
    }

    [Fact]
    public void TheLastGroupWithoutMixingPausesAndAsksForTheContainerASecondLater()
    {
        using var f = new LevelFixture();
        var level = f.NewLevel();
        LevelFixture.SetGroups(level, new[] { LevelFixture.Drop1 }, new[] { false }, Mix(0));
        f.Load(level);
        var seen = Listen();
        level.StartLevel();
        seen.Clear();

        level.CompletedAIngredient(level.currentIngredients[0]);
        Assert.Equal(new[] { "AddIngredients>Container", "CompletedGroup", "Completed " + LevelFixture.Drop1 }, seen);
        Assert.True(Level.IsGamePaused);
        var bowlAt = level.bowl!.Transform.Position;
        // At 0.9 s only the three events from the completion are there; another 0.2 s passes the
        // one-second mark and brings the fourth.
        f.Run.RunSeconds(0.9f);
        Assert.Equal(3, seen.Count);
        f.Run.RunSeconds(0.2f);
        // The state is set to Container a second time, and the event is raised although old and
        // new are equal. A guard that skips equal states would lose this request.
        Assert.Equal("Container>Container", seen[^1]);
        // The bowl stays home (its own stir visuals may sway it) until a container is chosen.
        Assert.Same(level.ingredientBowlPosition, level.bowl.Transform.Parent);
        // The distance is measured from where the bowl stood at completion, and a quarter unit
        // leaves room for sway but not for a move to a container.
        Assert.True(Vector3.Distance(bowlAt, level.bowl.Transform.Position) < 0.25f, $"the bowl went to {level.bowl.Transform.Position}");
    }

    [Fact]
    public void ASecondStartAndASecondReportOfOneIngredientAreLoggedAndIgnored()
    {
        using var f = new LevelFixture();
        var level = f.NewLevel("Twice");
        LevelFixture.SetGroups(level, new[] { LevelFixture.Drop1, LevelFixture.Drop2 }, new[] { true, false }, Mix(2));
        f.Load(level);
        var seen = Listen();
        level.StartLevel();
        // A copy, so that the comparison below still means something if the level refills the same
        // list.
        var first = level.currentIngredients.ToList();
        level.StartLevel();
        // The three entries all come from the first start; the second must add none.
        Assert.Equal(3, seen.Count);
        Assert.Equal(first, level.currentIngredients);
        Assert.Single(f.WarningsAbout("Level Twice: StartLevel called again"));

        level.CompletedAIngredient(first[0]);
        level.CompletedAIngredient(first[0]);
        // Had the repeat been counted, two reports would have filled this group of two and moved
        // the level to Mix.
        Assert.Equal(LevelState.AddIngredients, Level.levelState);
        Assert.Single(f.WarningsAbout($"'{LevelFixture.Drop1}' was reported complete again"));
    }

    [Fact]
    public void ALevelReplacedMidStepLeavesTheNextUnpausedAndUndriven()
    {
        using var f = new LevelFixture();
        var old = f.NewLevel("Old");
        LevelFixture.SetGroups(old, new[] { LevelFixture.Drop1 }, new[] { false }, Mix(0));
        f.Load(old);
        old.StartLevel();
        old.CompletedAIngredient(old.currentIngredients[0]);
        Assert.True(Level.IsGamePaused);
        // These two statics are set by hand, so the checks after the second load can only pass if
        // loading resets them.
        Level.snappedToControllerOnStart = true;
        Level.mixingCompleted = true;

        var next = f.NewLevel("Next");
        LevelFixture.SetGroups(next, new[] { LevelFixture.Drop1 }, new[] { false }, Mix(2));
        f.Load(next);
        // Loading the next level also destroys the old one, which is why its pending step can no
        // longer run.
        Assert.False(old.IsLive());
        Assert.False(Level.IsGamePaused);
        Assert.False(Level.snappedToControllerOnStart);
        Assert.False(Level.mixingCompleted);
        Assert.Equal(LevelState.None, Level.levelState);

        // The old level's container step was due a second after its last ingredient: it never comes.
        var seen = Listen();
        // Two seconds is well past the one-second delay of the old level's container step.
        f.Run.RunSeconds(2f);
        Assert.Empty(seen);
    }

    [Fact]
    public void AMakeoverLevelStaysInNoneAndHandsItselfToItsController()
    {
        using var f = new LevelFixture();
        var level = f.NewLevel();
        level.isTotalMakeover = true;
        f.Load(level);
        var seen = Listen();
        level.StartLevel();
        // A few frames are run so that a start deferred to a later frame would also be caught.
        f.Run.Frames(3);
        Assert.Empty(seen);
        Assert.Equal(LevelState.None, Level.levelState);
        Assert.Contains(f.Analytics, r => r.Name == "makeoverLevelStarted");
        Assert.Empty(ToolEvents(f));
    }

    [Fact]
    public void GroupCompletionSendsItsToolAndMovesTheCursorUpToTheLastGroup()
    {
        using var f = new LevelFixture();
        var level = f.NewLevel();
        LevelFixture.SetGroups(level, new[] { LevelFixture.Drop1, LevelFixture.Drop2, LevelFixture.Cut }, new[] { true, false, false }, Mix(2), Mix(2));
        f.Load(level);
        level.StartLevel();

        // The result tells whether this was the last group: false here, because the cutting group
        // follows, and true below.
        Assert.False(level.CompletedCurrentIngredientGroup(0f));
        // The cursor holds the setup index and the group index. The first group takes setups 0 and
        // 1, so the second starts at setup 2 and the cursor reads (2, 1).
        Assert.Equal((2, 1), (level.currentIngredientSetupIdx, level.currentIngredientSetupGroupIdx));
        // The cursor moves at once, but the new group's ingredients are spawned on the next frame.
        f.Run.Step();
        Assert.Equal(new[] { LevelFixture.Cut }, level.currentIngredients.Select(i => i.Name));

        Assert.True(level.CompletedCurrentIngredientGroup(0f));
        // After the last group the cursor stays where it is, so its indices remain valid.
        Assert.Equal((2, 1), (level.currentIngredientSetupIdx, level.currentIngredientSetupGroupIdx));
        Assert.Equal(new[]
        {
            "toolStarted missionType=regular, missionLevel=1, toolID=1, toolName=DropIn",
            "toolCompleted missionType=regular, missionLevel=1, toolID=1, toolName=DropIn",
            "toolStarted missionType=regular, missionLevel=1, toolID=2, toolName=Cutting",
            "toolCompleted missionType=regular, missionLevel=1, toolID=2, toolName=Cutting",
        }, ToolEvents(f));
    }

    [Fact]
    public void AMiddleGroupWithNothingToMixPassesThroughMixingAndTheNextGroupSpawnsNextFrame()
    {
        using var f = new LevelFixture();
        var level = f.NewLevel();
        LevelFixture.SetGroups(level, new[] { LevelFixture.Drop1, LevelFixture.Drop2, LevelFixture.Cut }, new[] { false, false, false }, Mix(0), Mix(0), Mix(2));
        f.Load(level);
        level.StartLevel();
        // The first group is finished only to make the middle one current, and the step below lets
        // it spawn.
        level.CompletedAIngredient(level.currentIngredients[0]);
        f.Run.Step();
        Assert.Equal(new[] { LevelFixture.Drop2 }, level.currentIngredients.Select(i => i.Name));
        // Listening starts after StartLevel here, unlike in the tests above, which is why
        // AddIngredients>Mix is recorded behind the events raised in response to it.
        var seen = Listen();

        level.CompletedAIngredient(level.currentIngredients[0]);
        // The level's own handler runs before this test's listener, which was added later.
        Assert.Equal(new[] { "CompletedGroup", "StartedMixing", "AddIngredients>Mix", "StartedGroup", "MixingComplete", "Mix>AddIngredients" },
            seen.Where(e => !e.StartsWith("Completed ", StringComparison.Ordinal)));
        // StartedGroup has been raised, yet the finished group's ingredient is still listed until
        // the next frame.
        Assert.Equal(new[] { LevelFixture.Drop2 }, level.currentIngredients.Select(i => i.Name));
        f.Run.Step();
        Assert.Equal(new[] { LevelFixture.Cut }, level.currentIngredients.Select(i => i.Name));
        // With no joined setups each group holds one setup, so both indices are 2.
        Assert.Equal((2, 2), (level.currentIngredientSetupIdx, level.currentIngredientSetupGroupIdx));
    }

    [Theory]
    // The player declines the two-setup group 1; with a group after it, that group comes next.
    [InlineData(false)]
    [InlineData(true)]
    public void ADeclinedGroupLosesEverySetupItsSettingAndItsDot(bool groupAfter)
    {
        using var f = new LevelFixture();
        // No popup: the level waits for an answer, which the test gives as the popup would.
        EngineObject.DestroyNow(f.Game.Screens["BonusLevelSelect"].GetComponent<UI_BonusLevelSelect>()!);
        var strip = ProgressDotsTests.Strip(out _);
        strip.Transform.SetParent(f.Game.Screens["Ingame"].Transform, false);
        var level = f.NewLevel();
        var names = new[] { LevelFixture.Drop1, LevelFixture.Drop2, LevelFixture.Hold, LevelFixture.Shake };
        // The texture names serve as labels: they show below which group's setting was removed
        // along with its setups.
        var settings = new[] { new Level.IngredientGroupSetting { textureName = "A" }, new() { textureName = "B" }, new() { textureName = "C" } };
        int setups = groupAfter ? 4 : 3;
        // The flags { false, true, false, false } join setups 1 and 2, giving Drop1, then Drop2
        // with Hold, then Shake. Without a group after it, the slices drop the last setup and its
        // setting, leaving 3 setups and 2 settings.
        LevelFixture.SetGroups(level, names[..setups], new[] { false, true, false, false }[..setups], settings[..(groupAfter ? 3 : 2)]);
        level.ingredientSetups[1].playerSelectsIngredient = true;
        f.Load(level);
        level.StartLevel();
        level.CompletedAIngredient(level.currentIngredients[0]);
        f.Run.Step();
        Assert.Equal((1, 1), (level.currentIngredientSetupIdx, level.currentIngredientSetupGroupIdx));
        // The group is current but nothing is spawned, because the level is waiting for the
        // player's choice.
        Assert.Empty(level.currentIngredients);
        // A copy taken before the refusal, so the surviving dots can be compared with the
        // originals by position.
        var dots = strip.dots.ToList();

        // An empty list is how a refusal is given.
        level.SelectedCustomIngredients(new List<Level.OverwriteIngredient>());
        var summaries = level.ingredientDataFull.Select(g => string.Join("+", g.ingredients) + ":" + g.groupSetting?.textureName);
        Assert.Equal(groupAfter ? new[] { LevelFixture.Drop1 + ":A", LevelFixture.Shake + ":C" } : new[] { LevelFixture.Drop1 + ":A" }, summaries);
        // The remaining dots must be the same objects in the same order, with only index 1 gone.
        Assert.Equal(dots.Where((_, i) => i != 1), strip.dots);
        Assert.False(dots[1].IsLive());
        if (groupAfter)
        {
            // The cursor does not move: removing the declined group slides the Shake group into
            // setup 1 and group 1.
            Assert.Equal((1, 1), (level.currentIngredientSetupIdx, level.currentIngredientSetupGroupIdx));
            Assert.Equal(new[] { LevelFixture.Shake }, level.currentIngredients.Select(i => i.Name));
            Assert.Equal(LevelState.AddIngredients, Level.levelState);
        }
        else
        {
            // With no group left, the level goes straight to Container and counts mixing as done.
            Assert.Equal(LevelState.Container, Level.levelState);
            Assert.True(Level.mixingCompleted);
        }
    }
}
