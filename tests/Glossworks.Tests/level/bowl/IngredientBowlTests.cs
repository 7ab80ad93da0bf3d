/*
 * Checks how a bowl colours, fills, stirs and stamps its liquid, and what becomes of its materials
 * and splat maps when it is destroyed. Each test that needs a bowl makes its own fixture, calls
 * the bowl directly and reads the results from the liquid's material, the surface height or the
 * splat map. Colour tests call SetupLiquidMaterial once per group, and the order matters because a
 * later group starts from the result the earlier one left. Tests about timing advance the headless
 * world between calls.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.level.bowl;

public class IngredientBowlTests
{
    /// <summary>
    /// No two of these share a red, green or blue value, so a colour copied from the wrong look
    /// fails the comparison.
    /// </summary>
    private static readonly Color Rose = new(0.9f, 0.5f, 0.6f, 1), Mint = new(0.6f, 0.9f, 0.8f, 1), Honey = new(1f, 0.8f, 0.3f, 1);

    [Fact]
    public void TheFirstGroupsLeadLookIsBothBaseAndResultAndAnEmptySlotLosesItsTextures()
    {
        using var f = new BowlFixture();
        // Two looks for three ingredient slots: the lead sets base and result, the second fills
        // slot 2, and slot 3 is left empty. Only the lead glitters, so the R flag is 1 and the G
        // flag 0.
        var looks = new List<ColorStyles.IngredientTextures?> { BowlFixture.Look("Rose", Rose, 0.7f, 0.2f, glitter: true), BowlFixture.Look("Mint", Mint) };
        f.Bowl.SetupLiquidMaterial(null, f.Ingredients(2), looks);

        var m = f.Liquid;
        foreach (var (color, gloss, metal, glitter) in new[] { ("_BaseColor", "_BaseGlossiness", "_BaseMetallic", "_UseGlitterBase"), ("_ResultColor", "_ResultGlossiness", "_ResultMetallic", "_UseGlitterResult") })
        {
            Assert.Equal(Rose, m.GetColor(color));
            Assert.Equal(0.7f, m.GetFloat(gloss));
            Assert.Equal(0.2f, m.GetFloat(metal));
            Assert.Equal(1f, m.GetFloat(glitter));
        }
        Assert.Equal(Rose, m.GetColor("_SparkleColor"));
        Assert.Equal(Mint, m.GetColor("_IngredientColor2"));
        Assert.Equal(1f, m.GetFloat("_UseGlitterR"));
        Assert.Equal(0f, m.GetFloat("_UseGlitterG"));
        // Asking only for null would also pass if the property had never been written. The key
        // must exist, which shows that the slot was cleared on purpose.
        Assert.True(m.Textures.ContainsKey("_IngredientTex3") && m.GetTexture("_IngredientTex3") == null);
        Assert.True(m.Textures.ContainsKey("_IngredientNormalMap3") && m.GetTexture("_IngredientNormalMap3") == null);
        Assert.False(f.Bowl.isFirstGroup);
        Assert.Same(f.Bowl.splatMapper.splatMap, m.GetTexture("_Splat"));
    }

    [Fact]
    public void ALaterGroupBuildsOnThePreviousResultAndMovesItTowardsWhite()
    {
        using var f = new BowlFixture();
        f.Bowl.SetupLiquidMaterial(null, f.Ingredients(1), new List<ColorStyles.IngredientTextures?> { BowlFixture.Look("Rose", Rose, 0.7f, 0.2f) });
        var firstMap = f.Bowl.splatMapper.splatMap;
        // Dirties the map, and the next line the progress, so that the checks for a cleared map
        // and a progress of 0 cannot pass on values that were never changed.
        f.Bowl.splatMapper.SplatAtCoordinate(new Vector2(0.5f, 0.5f), Rose, 1f);
        f.Liquid.SetFloat("_Progress", 1);

        // The lead has a gloss of 0.1 and no glitter, the second look has glitter. This separates
        // the sources: gloss and metal come from the previous result, the sparkle colour from the
        // lead, and the result's glitter from any look in the group.
        var second = new List<ColorStyles.IngredientTextures?> { BowlFixture.Look("Honey", Honey, 0.1f), BowlFixture.Look("Mint", Mint, glitter: true) };
        f.Bowl.SetupLiquidMaterial(null, f.Ingredients(2), second);

        var m = f.Liquid;
        Assert.Equal(Rose, m.GetColor("_BaseColor"));
        Assert.Equal(0.7f, m.GetFloat("_BaseGlossiness"));
        Assert.Equal(Honey, m.GetColor("_SparkleColor"));
        // A lead ingredient that does not darken, with the default factor of a fifth.
        Assert.Equal(IngredientBowl.BlendResult(Rose, false, 0.2f), m.GetColor("_ResultColor"));
        Assert.Equal(1f, m.GetFloat("_UseGlitterResult"));
        Assert.Equal(0.7f, m.GetFloat("_ResultGlossiness"));
        Assert.Equal(0.2f, m.GetFloat("_ResultMetallic"));
        Assert.Equal(0f, m.GetFloat("_Progress"));
        // The group starts on a cleared map: the one it had, kept rather than made again.
        Assert.Same(firstMap, f.Bowl.splatMapper.splatMap);
        Assert.Same(firstMap, m.GetTexture("_Splat"));
        Assert.All(firstMap!.FloatPixels!, c => Assert.Equal(new Color(0, 0, 0, 0), c));
    }

    [Fact]
    public void AGroupThatNamesItsLookMixesToItFromThePreviousResult()
    {
        using var f = new BowlFixture();
        var gold = BowlFixture.Look("Gold", Honey, 0.9f, 0.4f, glitter: true);
        // As the first group there is no earlier result, so the base comes from the lead
        // ingredient, Mint, while the result is the named look. The gloss of 0.5 against Mint's
        // 0.7 shows which look was used.
        f.Bowl.SetupLiquidMaterial(BowlFixture.Look("Rose", Rose, 0.5f), f.Ingredients(1), new List<ColorStyles.IngredientTextures?> { BowlFixture.Look("Mint", Mint, 0.7f) });
        Assert.Equal(Mint, f.Liquid.GetColor("_BaseColor"));
        Assert.Equal(Rose, f.Liquid.GetColor("_ResultColor"));
        Assert.Equal(0.5f, f.Liquid.GetFloat("_ResultGlossiness"));

        // A later group starts from the named look, not from its first ingredient; its glitter is the named look's.
        f.Bowl.SetupLiquidMaterial(gold, f.Ingredients(1), new List<ColorStyles.IngredientTextures?> { BowlFixture.Look("Mint", Mint) });
        Assert.Equal(Rose, f.Liquid.GetColor("_BaseColor"));
        Assert.Equal(Honey, f.Liquid.GetColor("_ResultColor"));
        Assert.Equal(0.9f, f.Liquid.GetFloat("_ResultGlossiness"));
        Assert.Equal(0.4f, f.Liquid.GetFloat("_ResultMetallic"));
        Assert.Equal(1f, f.Liquid.GetFloat("_UseGlitterResult"));
    }

    [Theory]
    // Pale, Berry, Rose and Cocoa as in PickLooks; a darkening pick has the default factor of a fifth. Each mean
    // is lifted to the picks' mean saturation (its hue and value kept) before a darkening pick darkens it.
    [InlineData(new[] { "Pale", "Berry" }, -1, 0.95f, 0.58583f, 0.66987f)]
    [InlineData(new[] { "Pale", "Berry", "Rose" }, -1, 0.96667f, 0.59056f, 0.67991f)]
    [InlineData(new[] { "Pale", "Cocoa" }, 1, 0.64f, 0.52f, 0.448f)]
    [InlineData(new[] { "Pale", "Cocoa", "Rose" }, 1, 0.76f, 0.52296f, 0.50667f)]
    public void OnABonusLevelEachPickWeighsTheSameAndADarkeningPickThenDarkens(string[] picks, int darkening, float r, float g, float b)
    {
        using var f = new BowlFixture();
        for (int i = 0; i < picks.Length; i++)
        {
            var lead = f.Ingredients(1);
            // The index -1 matches no pick, so those rows have no darkening at all.
            lead[0].darkensColorBlend = i == darkening;
            // One call for each pick, as successive groups. With picksMix the bowl has to remember
            // the earlier picks, since equal weights cannot be had by blending each new pick into
            // the last result.
            f.Bowl.SetupLiquidMaterial(null, lead, new List<ColorStyles.IngredientTextures?> { BowlFixture.Look(picks[i], PickLooks[picks[i]]) }, picksMix: true);
        }
        // Pale and Cocoa average to (0.8, 0.675, 0.6), with saturation 0.25. The picks' own
        // saturations are 0.1 and 0.5, mean 0.3, which lifts the average to (0.8, 0.65, 0.56).
        // Darkening by a fifth multiplies by 0.8 and gives (0.64, 0.52, 0.448).
        var result = f.Liquid.GetColor("_ResultColor");
        Assert.Equal(r, result.R, 4);
        Assert.Equal(g, result.G, 4);
        Assert.Equal(b, result.B, 4);
        Assert.Equal(1f, result.A, 4);
    }

    /// <summary>
    /// Saturation, as (max - min) / max, is 0.1 for Pale, 0.667 for Berry, 0.4 for Rose and 0.5 for
    /// Cocoa. The expected colours depend on these, so changing a look means recalculating the
    /// rows.
    /// </summary>
    private static readonly Dictionary<string, Color> PickLooks = new()
    {
        ["Pale"] = new(1f, 0.95f, 0.9f, 1), ["Berry"] = new(0.9f, 0.3f, 0.5f, 1), ["Rose"] = new(1f, 0.6f, 0.7f, 1), ["Cocoa"] = new(0.6f, 0.4f, 0.3f, 1),
    };

    [Theory]
    // Black and white both have alpha 1, so the alpha moves a fifth of the way up either way.
    [InlineData(true, 0.2f, 0.4f, 0.2f, 0.8f, 0.6f)]
    [InlineData(false, 0.2f, 0.6f, 0.4f, 1f, 0.6f)]
    [InlineData(true, 0f, 0.5f, 0.25f, 1f, 0.5f)]
    [InlineData(false, 1f, 1f, 1f, 1f, 1f)]
    public void TheResultBlendMovesAllFourChannels(bool darkens, float factor, float r, float g, float b, float a)
    {
        // Each channel moves by the factor towards black or white. At 0.2, red 0.5 becomes 0.4
        // when darkened and 0.6 when lightened, and alpha 0.5 becomes 0.6 in both cases. Factor 0
        // leaves the colour as it is, factor 1 gives pure white.
        var blended = IngredientBowl.BlendResult(new Color(0.5f, 0.25f, 1f, 0.5f), darkens, factor);
        Assert.Equal(r, blended.R, 4);
        Assert.Equal(g, blended.G, 4);
        Assert.Equal(b, blended.B, 4);
        Assert.Equal(a, blended.A, 4);
    }

    [Fact]
    public void TheLiquidSettersPlaceTheSurfaceAtTheLevelTimesTheFullHeightAndShowItOnlyAboveEmpty()
    {
        using var f = new BowlFixture();
        // Empty, the bowl shows no mixture; the first rise shows it.
        Assert.False(f.Bowl.liquidMr!.Enabled, "the empty bowl shows its liquid");
        // Half way from 0.1 to 0.5 is 0.3. The surface then stands at 0.9, so the full height is 3
        // units.
        f.Bowl.LerpLiquidLevelBasedOnT(0.1f, 0.5f, 0.5f);
        Assert.True(f.Bowl.liquidMr.Enabled);
        Assert.Equal(0.3f, f.Bowl.LiquidLevel, 5);
        Assert.Equal(0.9f, f.SurfaceY, 5);
        // A t of 7 counts as 1, so the level stops at the upper end instead of overshooting.
        f.Bowl.LerpLiquidLevelBasedOnT(0.1f, 0.5f, 7f);
        Assert.Equal(0.5f, f.Bowl.LiquidLevel, 5);

        // Stores the present level, 0.5, as the start. SetLiquidLevel then runs from that start at
        // 0 to the group's own level at 1, which here means going down to 0.4.
        f.Bowl.SetStartLiquidLevel();
        f.Bowl.SetLiquidLevel(0);
        Assert.Equal(0.5f, f.Bowl.LiquidLevel, 5);
        f.Bowl.SetLiquidLevel(1);
        Assert.Equal(0.4f, f.Bowl.LiquidLevel, 5); // the current group's level

        f.Bowl.LerpLiquidLevel(0.9f, 0.5f);
        f.Run.RunSeconds(0.25f, 1f / 60f);
        // After half of the 0.5 seconds an even rise from 0.4 to 0.9 would be at 0.65. The range
        // leaves room for frame timing but excludes a jump to either end.
        Assert.InRange(f.Bowl.LiquidLevel, 0.55f, 0.75f);
        f.Run.RunSeconds(0.5f);
        Assert.Equal(0.9f, f.Bowl.LiquidLevel, 5);
        Assert.Equal(2.7f, f.SurfaceY, 4);

        // The target is looked up by group index, so moving to the second group makes the fill end
        // at 0.8. The null argument is enough for this path.
        f.Level.currentIngredientSetupGroupIdx = 1;
        f.Bowl.BlenderFillAnim(null!);
        f.Run.RunSeconds(1.2f);
        Assert.Equal(0.8f, f.Bowl.LiquidLevel, 5);
    }

    [Fact]
    public void StirProgressIsClampedAndSolidnessStaysAtZeroOnceAStirHasGoneAllTheWay()
    {
        using var f = new BowlFixture();
        // The first argument is the rotation, kept as given, the second the share of the stir
        // done. Solidness is what remains of it: 1 - 0.4 = 0.6.
        f.Bowl.MixingProgress(0.8f, 0.4f);
        Assert.Equal(0.4f, f.Liquid.GetFloat("_Progress"), 5);
        Assert.Equal(0.6f, f.Liquid.GetFloat("_Solidness"), 5);
        Assert.Equal(0.8f, f.Bowl.wantedRotation);

        // A share of 1.3 is cut to 1 in both the material and normalizedProgress. Reaching 1 is
        // also what pins solidness to 0 for the later call.
        f.Bowl.MixingProgress(2.6f, 1.3f);
        Assert.Equal(1f, f.Liquid.GetFloat("_Progress"));
        Assert.Equal(0f, f.Liquid.GetFloat("_Solidness"));
        Assert.Equal(1f, f.Bowl.normalizedProgress);

        // The next group stirs from 0 again, but the liquid is no longer solid anywhere in this level.
        f.Bowl.MixingProgress(0.4f, 0.2f);
        Assert.Equal(0.2f, f.Liquid.GetFloat("_Progress"), 5);
        Assert.Equal(0f, f.Liquid.GetFloat("_Solidness"));
    }

    [Fact]
    public void AMortarTakesTheTapCountsUnchangedAndLeavesTheLiquidAlone()
    {
        using var f = new BowlFixture();
        f.Bowl.mixType = IngredientBowl.MixType.Tap;
        // Two of three taps. For this mix type the first argument is a count, so it must arrive
        // whole and not be limited to 1.
        f.Bowl.MixingProgress(2f, 2f / 3f);
        Assert.Equal(2f, f.Bowl.wantedRotation);
        Assert.Equal(2f / 3f, f.Bowl.normalizedProgress);
        // Checks for the key rather than a value, since a progress of 0 would not tell an
        // untouched liquid from one that was written to.
        Assert.False(f.Liquid.Floats.ContainsKey("_Progress"));
    }

    [Fact]
    public void TheStirToolComesOutOnceAndGoesOnlyWhenOut()
    {
        using var f = new BowlFixture();
        // With no tool out, removal must change nothing, and stirDelay staying at 0 shows that it
        // returned without noting a time.
        f.Bowl.RemoveStirTool();
        Assert.False(f.Bowl.isStirring);
        Assert.Equal(0f, f.Bowl.stirDelay);

        f.Run.RunSeconds(0.5f);
        f.Bowl.AddStirTool();
        float outAt = f.Bowl.stirDelay;
        // Time has to pass between the two calls: if the second AddStirTool were not ignored,
        // stirDelay would take a later value and differ from outAt.
        f.Run.RunSeconds(0.5f);
        f.Bowl.AddStirTool();
        Assert.True(f.Bowl.isStirring);
        Assert.Equal(outAt, f.Bowl.stirDelay);

        f.Bowl.RemoveStirTool();
        Assert.False(f.Bowl.isStirring);
        Assert.True(f.Bowl.stirDelay > outAt);
    }

    [Fact]
    public void EachTimeTheToolComesOutItsWhooshFollowsAndABowlGoneFirstStaysSilent()
    {
        using var f = new BowlFixture();
        PlayerData.SoundEnabled = true;
        var sound = new SceneObject("SoundManager").AddComponent<SoundManager>();
        // 2205 samples at 44100 per second make a clip of 0.05 seconds. The sound manager needs an
        // entry under this name to have something to play.
        sound.clipData.Add(new SoundManager.AudioData { clipName = SoundNames.SpoonFly, clip = AudioClip.FromFloats(SoundNames.SpoonFly, new float[2205], 44100) });
        var ear = Flow.SoundEar.Listen();
        f.Run.Step();

        // Twice within the whoosh's wait: each is heard, neither before its time.
        f.Bowl.AddStirToolNoStirring();
        f.Run.Step();
        // The second call comes one frame after the first, while that whoosh is still waiting.
        // Nothing is heard after about 0.3 seconds and both after about 0.45, so a new call
        // neither cancels nor merges with the pending one.
        f.Bowl.AddStirToolNoStirring();
        f.Run.RunSeconds(0.3f);
        Assert.Equal(0, ear.Count(SoundNames.SpoonFly));
        f.Run.RunSeconds(0.15f);
        Assert.Equal(2, ear.Count(SoundNames.SpoonFly));

        // The fixture's level logs what it lacks as it starts; the whooshes add nothing to that.
        int logged = f.Run.LogsAtLeast(LogLevel.Warning).Count();
        f.Bowl.AddStirToolNoStirring();
        // The bowl goes while its third whoosh is still pending. The count staying at 2 and the
        // unchanged number of warnings show that the wait ends without a sound or a complaint.
        EngineObject.Destroy(f.Bowl.SceneObject);
        f.Run.RunSeconds(0.5f);
        Assert.Equal(2, ear.Count(SoundNames.SpoonFly));
        Assert.Equal(logged, f.Run.LogsAtLeast(LogLevel.Warning).Count());
    }

    [Fact]
    public void DestroyingTheBowlReleasesItsLiquidCopyAndTheNextBowlTakesItsClearedSplatMaps()
    {
        using var f = new BowlFixture();
        f.Bowl.SetupLiquidMaterial(null, f.Ingredients(1), new List<ColorStyles.IngredientTextures?> { BowlFixture.Look("Rose", Rose) });
        // Both maps are taken now because they are compared after the bowl that holds them is
        // gone.
        var (map, temp) = (f.Bowl.splatMapper.splatMap!, f.Bowl.splatMapper.splatMapTemp!);
        // Marks the map, so finding it blank in the next bowl proves that it was cleared on the
        // way.
        f.Bowl.splatMapper.SplatAtCoordinate(new Vector2(0.5f, 0.5f), Rose, 1f);
        var own = f.Liquid;
        Assert.NotSame(f.SharedLiquid, own);

        EngineObject.Destroy(f.Bowl.SceneObject);
        f.Run.Step();

        // The bowl owns its private copy and must release it, but the shared material belongs to
        // other bowls as well and has to survive.
        Assert.False(own.IsAlive);
        Assert.True(f.SharedLiquid!.IsAlive);
        var next = f.AnotherBowl();
        Assert.Same(map, next.splatMapper.splatMap);
        Assert.Same(temp, next.splatMapper.splatMapTemp);
        Assert.Same(map, next.liquidMr!.Material.GetTexture("_Splat"));
        Assert.All(map.FloatPixels!, c => Assert.Equal(default, c));

        // A bowl alongside takes maps of its own, and the world's end releases the shelved ones.
        var beside = f.AnotherBowl();
        Assert.NotSame(map, beside.splatMapper.splatMap);
        EngineObject.Destroy(next.SceneObject);
        f.Run.Step();
        // A destroyed bowl shelves its maps rather than releasing them, so they live on until the
        // world ends.
        Assert.True(map.IsAlive);
        // Ended early so the maps can be checked afterwards. The fixture disposes the runner again
        // when the test leaves, so a second Dispose has to be harmless.
        f.Run.Dispose();
        Assert.False(map.IsAlive);
        Assert.False(temp.IsAlive);
    }

    [Fact]
    public void ABowlWithoutALiquidLogsItAtCreationAndAtSetUpAndGoesOn()
    {
        using var f = new BowlFixture(withLiquid: false);
        f.Bowl.SetupLiquidMaterial(null, f.Ingredients(1), new List<ColorStyles.IngredientTextures?> { BowlFixture.Look("Rose", Rose) });
        f.Bowl.MixingProgress(1, 0.5f);
        f.Bowl.SetLiquidLevel(1);
        f.Run.Step();

        // One error from creation and one from SetupLiquidMaterial. The progress and level calls
        // must pass over the missing liquid without adding a third.
        Assert.Equal(2, f.Run.Logs.Count(l => l.Level == LogLevel.Error && l.Message == "Missing liquidMR reference!!!!"));
        Assert.DoesNotContain(f.Run.Logs, l => l.Level == LogLevel.Exception);
        Assert.Null(f.Bowl.splatMapper.splatMap);
    }

    [Fact]
    public void ASlotClearedForASmallerGroupGetsTheAuthoredTexturesBackWhenFilledAgain()
    {
        var swirl = new Texture2D(4, 4, name: "Swirl");
        var bumps = new Texture2D(4, 4, name: "Bumps");
        // The callback dresses the shared material before the bowl is given it, so these textures
        // count as the authored ones that the bowl must remember.
        using var f = new BowlFixture(authorLiquid: m =>
        {
            m.SetTexture("_IngredientTex3", swirl);
            m.SetTexture("_IngredientNormalMap3", bumps);
        });
        var look = BowlFixture.Look("Rose", Rose);

        f.Bowl.SetupLiquidMaterial(null, f.Ingredients(2), new List<ColorStyles.IngredientTextures?> { look, look });
        Assert.Null(f.Liquid.GetTexture("_IngredientTex3"));

        // Clearing slot 3 wrote null over the textures in the bowl's copy, so they can return only
        // if the bowl kept hold of them before clearing.
        f.Bowl.SetupLiquidMaterial(null, f.Ingredients(3), new List<ColorStyles.IngredientTextures?> { look, look, look });
        Assert.Same(swirl, f.Liquid.GetTexture("_IngredientTex3"));
        Assert.Same(bumps, f.Liquid.GetTexture("_IngredientNormalMap3"));
    }

    [Fact]
    public void TheMicrowaveStampsEachBitInItsChannelWhereItLiesAndClearsThem()
    {
        using var f = new BowlFixture();
        f.Run.Step();
        // The surface is 8 units wide, so a position maps to x / 8 + 0.5: -2 lands at 0.25 and 2
        // at 0.75. The red bit is therefore looked up at (0.25, 0.75) and the green one at (0.75,
        // 0.25).
        var red = f.Bit(-2, 2, 0);
        var green = f.Bit(2, -2, 1);
        var fourth = f.Bit(2, 2, 3);
        f.Run.Step();

        f.Bowl.MicrowaveContent();

        var map = f.Bowl.splatMapper.splatMap!;
        Assert.True(map.GetPixelBilinear(0.25f, 0.75f).R > 0.5f);
        Assert.True(map.GetPixelBilinear(0.75f, 0.25f).G > 0.5f);
        Assert.Equal(new Color(0, 0, 0, 0), map.GetPixelBilinear(0.75f, 0.75f)); // a fourth ingredient is never stamped
        // No bit lies over this corner, so a red of 0 shows that stamps stay local instead of
        // tinting the whole map.
        Assert.Equal(0f, map.GetPixelBilinear(0.25f, 0.25f).R);
        Assert.Empty(f.Bowl.matInBowl);
        // The fourth bit is put away with the others although it left no stamp.
        Assert.False(red.SceneObject.ActiveSelf || green.SceneObject.ActiveSelf || fourth.SceneObject.ActiveSelf);
        Assert.Equal(0.4f, f.Bowl.LiquidLevel, 5); // the group's level at once
    }
}
