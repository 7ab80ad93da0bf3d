/*
 * Checks what a level makes of its records when it is created: validated group settings, the bowl,
 * container, stations and apply tool under their markers, spawned ingredients and the avatar. Each
 * test takes an uncreated level from the fixture, changes its fields, and only then loads it,
 * because creation reads those fields. Ingredients and the avatar need a further call after
 * loading, CreateNewIngredients or InitInfluencer. The last tests feed in bad names, missing
 * markers and an index out of range, and expect a fallback or an absent part together with a
 * warning.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.level;

public class LevelConstructionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own scene
    /// and catalogue.
    /// </summary>
    private readonly LevelFixture f = new();

    public void Dispose() => f.Dispose();

    private static Level.IngredientGroupSetting Mix(int steps) => new() { mixStepCount = steps };

    /// <summary>
    /// A setup whose flag is false closes a group, and there must be one setting per group. Two
    /// false flags make two groups: three settings lose the last, while a single setting of 3 steps
    /// gains a second with the default 2. The flags true, false make one group, which keeps its 4.
    /// With no setups at all, one setup and one 2-step setting are made.
    /// </summary>
    [Theory]
    // setups' groupWithNext flags, settings given (their step counts) → settings after validation
    [InlineData(new bool[0], new int[0], 1, new[] { 2 })]
    [InlineData(new[] { false, false }, new[] { 1, 1, 1 }, 2, new[] { 1, 1 })]
    [InlineData(new[] { false, false }, new[] { 3 }, 2, new[] { 3, 2 })]
    [InlineData(new[] { true, false }, new[] { 4 }, 2, new[] { 4 })]
    public void ValidationGivesEveryGroupOneSetting(bool[] flags, int[] steps, int setupsAfter, int[] stepsAfter)
    {
        var level = f.NewLevel();
        // One name is made per flag because SetGroups reads both arrays by the same index.
        LevelFixture.SetGroups(level, flags.Select(_ => LevelFixture.Drop1).ToArray(), flags, steps.Select(Mix).ToArray());
        f.Load(level);
        Assert.Equal(setupsAfter, level.ingredientSetups.Count);
        Assert.Equal(stepsAfter, level.ingredientGroupSettings.Select(s => s.mixStepCount));
    }

    [Fact]
    public void CreationBuildsEveryPartByNameAtItsMarker()
    {
        var level = f.NewLevel();
        level.ingredientBowlPosition!.Position = new Vector3(1f, 0f, 2f);
        var offside = new SceneObject("Offside").Transform;
        offside.SetParent(level.Transform, false);
        // Placed away from BowlOffsidePoint on purpose, so the later comparison shows that
        // creation moves an existing marker there.
        offside.Position = new Vector3(3f, 3f, 3f);
        level.ingredientBowlOffsidePosition = offside;
        f.Load(level);

        Assert.Equal(LevelFixture.BowlA, level.bowl!.Name);
        Assert.Same(level.ingredientBowlPosition, level.bowl.Transform.Parent);
        Assert.Equal(new Vector3(1f, 0f, 2f), level.bowl.Transform.Position);
        Assert.Same(level.bowl.Transform, level.bowlShadow!.Parent);
        Assert.Equal(LevelFixture.Jar, level.container!.Name);
        Assert.Same(level.ingredientContainerPosition, level.container.Transform.Parent);
        Assert.Equal(Level.BowlOffsidePoint, offside.Position);
        foreach (var station in new Component?[] { level.blenderController, level.cutController, level.gratingController, level.meltController })
        {
            Assert.True(station.IsLive());
            Assert.Same(level.Transform, station!.Transform.Parent);
        }
        Assert.Equal(LevelFixture.Tool, level.applyTool!.Name);
        Assert.Same(level.face!.toolPosition, level.applyTool.Transform.Parent);
    }

    [Fact]
    public void WithoutAnOffsideMarkerOneIsMadeAtItsPoint()
    {
        var level = f.Load(f.NewLevel());
        Assert.Equal("BowlOffsidePosition", level.ingredientBowlOffsidePosition!.Name);
        Assert.Same(level.Transform, level.ingredientBowlOffsidePosition.Parent);
        Assert.Equal(Level.BowlOffsidePoint, level.ingredientBowlOffsidePosition.Position);
    }

    [Fact]
    public void AMakeoverLevelBuildsNoneOfTheCookingParts()
    {
        var level = f.NewLevel();
        level.isTotalMakeover = true;
        f.Load(level);
        f.Run.Step();
        Assert.Null(level.bowl);
        Assert.Null(level.container);
        Assert.Null(level.blenderController);
        Assert.Null(level.cutController);
        Assert.Null(level.applyTool);
        // Destruction may be only requested or already carried out by this frame, and either
        // counts as gone.
        Assert.True(level.bowlShadow!.IsDestroyRequested || !level.bowlShadow.IsLive());
        var controller = level.makeOverController!;
        Assert.Equal("MakeOverController", controller.Name);
        // The make-over controller is the one child left switched on; the markers and the
        // placeholder face are all off.
        foreach (var child in level.Transform.Children)
            Assert.Equal(child == controller.Transform, child.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheBowlIsKeptUnderItsNameAndReplacedUnderAnother()
    {
        var level = f.Load(f.NewLevel());
        var first = level.bowl!;
        // Applies the bowl name again: an unchanged name keeps the same object, a changed one
        // replaces it.
        level.OnValueChanged();
        Assert.Same(first, level.bowl);

        level.bowlName = LevelFixture.BowlB;
        level.OnValueChanged();
        Assert.True(first.SceneObject.IsDestroyRequested);
        Assert.Equal(LevelFixture.BowlB, level.bowl!.Name);

        var jar = level.container!;
        // Unlike the bowl, the container is replaced even when the same name is asked for.
        level.SetContainer(LevelFixture.Jar);
        Assert.True(jar.SceneObject.IsDestroyRequested);
        Assert.NotSame(jar, level.container);
    }

    [Fact]
    public void ACuttingIngredientSpawnsRaisedByItsHeightAndTheTemplateStaysAsItWas()
    {
        var level = f.NewLevel();
        // The true flag joins the drop with the cutting ingredient, so both spawn together as one
        // group of two.
        LevelFixture.SetGroups(level, new[] { LevelFixture.Drop1, LevelFixture.Cut }, new[] { true, false }, Mix(2));
        f.Load(level);
        level.CreateNewIngredients();

        // Spots are listed by group size, so a group of two uses entry 1, with its spots at x = -4
        // and x = 0.
        var spots = level.ingredientPositions[1].transforms;
        var (drop, cut) = (level.currentIngredients[0], level.currentIngredients[1]);
        Assert.Equal(spots[0].Position, drop.Transform.Position);
        // The template's unit box is centred 0.25 below the pivot, so its bottom lies 0.25 + 0.5 =
        // 0.75 below. Raising the ingredient by that much rests the bottom on the spot.
        Assert.Equal(spots[1].Position + new Vector3(0f, LevelFixture.CutPivotHeight, 0f), cut.Transform.Position);
        Assert.Equal(LevelFixture.CutPivotHeight, cut.cutStartYOffset, 4);
        // The template is shared by every later spawn, so the offset may be written only to the
        // spawned ingredient.
        Assert.Equal(0f, f.CutTemplate.cutStartYOffset);
        Assert.Equal(new[] { LevelFixture.Drop1, LevelFixture.Cut }, level.currentIngredients.Select(i => i.Name));
    }

    [Fact]
    public void TheAvatarTakesThePlaceOfThePlaceholderFace()
    {
        var level = f.Load(f.NewLevel());
        var placeholder = level.face!;
        // Read before InitInfluencer, which replaces the placeholder and requests its destruction.
        var pose = (placeholder.Transform.Position, placeholder.Transform.Rotation);
        // A mask of its own for every kind, so the face is seen to take its level's.
        var masks = MeshAssets.Instance!.applicationMask;
        (masks.lipMask, masks.blushMask, masks.eyeShadowMask, masks.faceMask) =
            (new Texture2D(2, 2, name: "Lips"), new Texture2D(2, 2, name: "Blush"), new Texture2D(2, 2, name: "Eyes"), new Texture2D(2, 2, name: "Face"));
        level.InitInfluencer();

        Assert.True(placeholder.SceneObject.IsDestroyRequested);
        Assert.Same(level.face, level.makeupApplication);
        Assert.Equal("Avatar", level.face!.Name);
        Assert.Equal(pose.Position, level.face.Transform.Position);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared, and 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(pose.Rotation, level.face.Transform.Rotation)) > 0.9999f, "turned as the placeholder was");
        // The apply tool was hung on the placeholder when the level was created, so it has to move
        // over to the new face.
        Assert.Same(level.face.toolPosition, level.applyTool!.Transform.Parent);
        Assert.Same(masks.For(level.makeupApplicationType), level.face.faceRenderers[0].Material.GetTexture("_MaskTex"));
    }

    // ---- bad input ------------------------------------------------------------------------------------

    public static TheoryData<string, Action<Level>, string, Func<Level, bool>> BadInput => new()
    {
        { "unknown bowl: the first bowl under the asked name", l => l.bowlName = "NoSuchBowl", "bowlName 'NoSuchBowl'", l => l.bowl?.Name == "NoSuchBowl" },
        { "empty bowl name: no bowl", l => l.bowlName = "", "bowlName is empty", l => l.bowl == null },
        { "no bowl marker: no bowl", l => l.ingredientBowlPosition = null, "ingredientBowlPosition is missing", l => l.bowl == null },
        { "no container marker: no container", l => l.ingredientContainerPosition = null, "ingredientContainerPosition is missing", l => l.container == null },
        { "unknown apply tool: the first", l => l.applyToolName = "NoSuchTool", "applyToolName 'NoSuchTool'", l => l.applyTool?.Name == LevelFixture.Tool },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadNamesAndMissingMarkersAreLoggedWithTheLevel(string why, Action<Level> spoil, string warning, Func<Level, bool> outcome)
    {
        var level = f.NewLevel("Spoilt");
        // Spoiling comes before loading, since the names and markers are read during creation.
        spoil(level);
        f.Load(level);
        Assert.True(outcome(level), why);
        Assert.Contains(f.WarningsAbout(warning), m => m.StartsWith("Level Spoilt:", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnknownIngredientFallsBackAndAGroupLargerThanItsSpotsSharesTheLastSpot()
    {
        var level = f.NewLevel("Crowded");
        // Leaves spot lists for groups of one and two only. The group of three then uses the list
        // for two, and its third ingredient takes that list's last spot, at x = 0, together with
        // the second.
        level.ingredientPositions.RemoveAt(2);
        LevelFixture.SetGroups(level, new[] { LevelFixture.Drop1, "NoSuchIngredient", LevelFixture.Drop2 }, new[] { true, true, false }, Mix(2));
        f.Load(level);
        level.CreateNewIngredients();

        Assert.Equal(3, level.currentIngredients.Count);
        var last = level.ingredientPositions[1].transforms[1].Position;
        Assert.Equal(last, level.currentIngredients[2].Transform.Position);
        Assert.Single(f.WarningsAbout("ingredientSetups[1].ingredientType 'NoSuchIngredient' is not in the catalogue"));
        Assert.Single(f.WarningsAbout("ingredientPositions has 2 spots for a group of 3"));
    }

    [Fact]
    public void AStoredAvatarOutsideTheListIsReadAsTheFirst()
    {
        // Set before the level loads. The fixture puts its own avatar first in the list, so
        // falling back to index 0 gives the one named Avatar.
        PlayerData.SelectedAvatarIdx = 40;
        var level = f.Load(f.NewLevel("Faces"));
        level.InitInfluencer();
        Assert.Equal("Avatar", level.face!.Name);
        Assert.Contains(f.WarningsAbout("= 40 lies outside the"), m => m.StartsWith("Level Faces:", StringComparison.Ordinal));
    }
}
