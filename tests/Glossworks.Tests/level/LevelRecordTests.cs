/*
 * Covers the level's data records and its static state without playing a level. LevelWith builds a
 * level from a list of flags, and the tests check how its setups fall into groups and what the
 * current indices select. The others check the records' defaults, the announcing of state changes
 * and which listeners are dropped. Level.levelState and its events are static and shared between
 * tests, so the class creates a new HeadlessRunner for each test, and the last test proves that
 * doing so resets them.
 */
using System.Linq.Expressions;
using System.Reflection;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.level;

public class LevelRecordTests : IDisposable
{
    private readonly TestContent content = new();
    private readonly HeadlessRunner run;

    public LevelRecordTests() { run = new HeadlessRunner(content.Root); }

    public void Dispose()
    {
        // The runner goes first because it was started on the content's root folder.
        run.Dispose();
        content.Dispose();
    }

    // Inactive, so the level's creation step (which completes the records) does not run.
    private static Level LevelWith(params bool[] groupWithNext)
    {
        var obj = new SceneObject("Level");
        obj.SetActive(false);
        var level = obj.AddComponent<Level>();
        // Types are named by position, I0, I1 and so on, so the tests can tell that splitting
        // keeps the order and loses no setup.
        for (int i = 0; i < groupWithNext.Length; i++)
            level.ingredientSetups.Add(new Level.IngredientSetup { ingredientType = "I" + i, groupWithNextIngredient = groupWithNext[i] });
        return level;
    }

    /// <summary>
    /// A true flag joins a setup to the next one and a false flag ends the group. With true, true,
    /// false, true the first three form a group and the fourth stands alone, its flag having
    /// nothing to join. No setups at all still give one group, which is empty.
    /// </summary>
    [Theory]
    [InlineData(new bool[0], new[] { 0 })]
    [InlineData(new[] { false }, new[] { 1 })]
    [InlineData(new[] { true }, new[] { 1 })]
    [InlineData(new[] { true, true, false, false }, new[] { 3, 1 })]
    [InlineData(new[] { true, true, false, true }, new[] { 3, 1 })]
    [InlineData(new[] { false, false, false }, new[] { 1, 1, 1 })]
    [InlineData(new[] { true, false, true, true, false, false }, new[] { 2, 3, 1 })]
    public void SetupsSplitIntoGroups(bool[] flags, int[] sizes)
    {
        var level = LevelWith(flags);
        Assert.Equal(sizes, level.ingredientSetupGroups.Select(g => g.Count));
        Assert.Equal(flags.Select((_, i) => "I" + i), level.ingredientSetupGroups.SelectMany(g => g).Select(s => s.ingredientType));
        var groups = level.ingredientSetupGroups;
        // Runs from one below the first group to one past the last: an index out of range and an
        // empty group both give null.
        for (int g = -1; g <= groups.Count; g++)
            Assert.Same(g >= 0 && g < groups.Count && groups[g].Count > 0 ? groups[g][0] : null, level.FirstSetupOfGroup(g));
    }

    [Fact]
    public void TheCurrentGroupRunsFromTheCurrentSetupToTheEndOfItsGroup()
    {
        var level = LevelWith(true, true, false, false);
        level.ingredientGroupSettings.Add(new Level.IngredientGroupSetting { mixStepCount = 2 });
        level.ingredientGroupSettings.Add(new Level.IngredientGroupSetting { mixStepCount = 3 });
        // Points into the middle of the first group: the current setups are only those still to
        // come, I1 and I2, while the full data below lists I0 as well.
        level.currentIngredientSetupIdx = 1;
        Assert.Equal(new[] { "I1", "I2" }, level.currentIngredientSetups.Select(s => s.ingredientType));
        Assert.Equal("I1", level.currentIngredientSetup!.ingredientType);

        var full = level.ingredientDataFull;
        Assert.Equal(new[] { "I0", "I1", "I2" }, full[0].ingredients);
        Assert.Equal(3, full[1].groupSetting!.mixStepCount);

        Assert.False(level.isLastGroup);
        level.currentIngredientSetupGroupIdx = 1;
        Assert.True(level.isLastGroup);
        Assert.Equal(3, level.currentIngredientGroupSetting!.mixStepCount);
        // Past the four setups, the lookups answer with null and an empty list instead of
        // throwing.
        level.currentIngredientSetupIdx = 9;
        Assert.Null(level.currentIngredientSetup);
        Assert.Empty(level.currentIngredientSetups);
    }

    [Fact]
    public void NewRecordsHaveTheirConstructorDefaults()
    {
        var setup = new Level.IngredientSetup();
        Assert.True(setup.blendAndPutInBowl);
        Assert.False(setup.groupWithNextIngredient);
        Assert.Equal(0, new Level.IngredientGroupSetting().mixStepCount);
        var choice = new Level.OverwriteIngredient(2, "Rose");
        Assert.Equal((2, "Rose"), (choice.ingredientIdx, choice.newIngredient));
        Assert.Empty(new Level.IngredientGroupDataFull().ingredients);
    }

    [Fact]
    public void EveryStateAssignmentIsAnnouncedAndOnlyStateListenersAreCleared()
    {
        var seen = new List<(LevelState, LevelState)>();
        Level.OnLevelStateChanged += (a, b) => seen.Add((a, b));
        Assert.Equal(LevelState.None, Level.levelState);
        Level.levelState = LevelState.Initialize;
        // Assigning the same state again is deliberate: it is announced like a change, with the
        // old and new state equal.
        Level.levelState = LevelState.Initialize;
        Assert.Equal(new[] { (LevelState.None, LevelState.Initialize), (LevelState.Initialize, LevelState.Initialize) }, seen);

        // A listener on every other event of the level, each of which must outlive the clearing.
        var others = typeof(Level).GetEvents(BindingFlags.Public | BindingFlags.Static)
            .Where(e => e.Name != nameof(Level.OnLevelStateChanged))
            .Select(e => (e, handler: Expression.Lambda(e.EventHandlerType!,
                Expression.Empty(), e.EventHandlerType!.GetMethod("Invoke")!.GetParameters().Select(p => Expression.Parameter(p.ParameterType))).Compile()))
            .ToList();
        // Without any other event the checks below would pass without testing anything.
        Assert.NotEmpty(others);
        // Each handler is an empty method compiled to fit its event's own delegate type, so an
        // event added to Level later is covered without a change here.
        foreach (var (e, handler) in others) e.AddEventHandler(null, handler);

        Level.ClearEvents();
        Level.levelState = LevelState.Mix;
        // Still the two from before the clearing: the change to Mix reached no state listener.
        Assert.Equal(2, seen.Count);
        foreach (var (e, handler) in others)
        {
            // An event declared without its own accessors keeps its listeners in a private field
            // of the same name. Reading that shows whether the handler is still attached without
            // raising the event.
            var listeners = (Delegate?)typeof(Level).GetField(e.Name, BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null);
            Assert.True(listeners?.GetInvocationList().Contains(handler) == true, $"{e.Name} lost its listener");
        }
    }

    [Fact]
    public void ANewRunStartsWithNoListenersAndNoState()
    {
        int calls = 0;
        Level.OnLevelStateChanged += (_, _) => calls++;
        Level.levelState = LevelState.Mix;
        // Creating the runner is what resets the static state. The count therefore stays at the
        // one call made for Mix, and the later assignment goes unheard.
        using var next = new HeadlessRunner(content.Root);
        Assert.Equal(LevelState.None, Level.levelState);
        Level.levelState = LevelState.AddIngredients;
        Assert.Equal(1, calls);
    }
}
