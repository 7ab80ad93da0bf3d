/*
 * Checks the level props and then the run of levels that depends on them. The first test
 * instantiates each bowl, casts rays at its liquid to prove that the hit coordinates match the
 * splat map, and compares the containers' pour positions with the bowls' reach. The second test
 * works on the level data alone: it filters out makeover and bonus levels, takes the unbroken run
 * of levels at the start that need no station, and requires enough variety within that run. Both
 * need the runner before they read the static asset catalogues, and both end with a log free of
 * warnings.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>The level props and the funnel as tools/LevelSet writes them: what the bowl, pour, face and level kinds rely on.</summary>
public class LevelPropsContentTests
{
    [Fact]
    public void EveryBowlsLiquidIsARayTargetWhoseUvsCoverTheSplatMapAndEveryPourPointIsWithinReach()
    {
        using var run = new HeadlessRunner();
        var assets = MeshAssets.Instance!;
        Assert.Contains(assets.bowls, b => b.mixType == IngredientBowl.MixType.Stir);
        Assert.Contains(assets.bowls, b => b.mixType == IngredientBowl.MixType.Tap);
        // The shortest reach of all bowls is the limit, so a container that passes below can be
        // filled from any of them.
        float reach = assets.bowls.Min(b => b.pourMaxDistance);
        foreach (var template in assets.bowls)
        {
            var bowl = EngineObject.Instantiate(template);
            run.Frames(3); // past a physics step, so the colliders are in the world
            var liquid = bowl.liquidMr!;
            Assert.Equal("Liquid", Layers.LayerToName(liquid.SceneObject.Layer));
            var mesh = liquid.SceneObject.GetComponent<MeshCollider>()!.Mesh!;
            // The tolerance of a thousandth allows for rounding at the rim of the surface.
            Assert.All(mesh.UV, uv => Assert.InRange(uv.X, -1e-3f, 1.001f));
            // A ray down on the surface hits the splat map where a top view of the surface puts that point.
            float radius = liquid.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Extents.X;
            // The centre is the vertex all the surface's triangles share.
            foreach (var (x, z) in new[] { (0.5f, -0.25f), (0f, 0f) })
            {
                // The ray starts 50 above the surface and is 100 long, and its mask holds only the
                // Liquid layer, so the bowl's other parts cannot stop it.
                var top = liquid.Transform.Position + new Vector3(radius * x, 50, radius * z);
                Assert.True(Physics3D.RayCast(top, -Vector3.UnitY, out var hit, 100, 1 << Layers.NameToLayer("Liquid")), $"{template.Name} at ({x}, {z})");
                // Maps -1 to 1 across the surface onto 0 to 1 in the texture. The point (0.5,
                // -0.25) should give (0.75, 0.375), and the centre (0.5, 0.5).
                var expected = new Vector2(0.5f + x / 2f, 0.5f + z / 2f);
                Assert.True(Vector2.Distance(hit.TextureCoord, expected) < 0.02f, $"{template.Name} at ({x}, {z}): {hit.TextureCoord}");
            }
            Assert.NotNull(bowl.pourRenderer);
            Assert.True(bowl.pourAnim!.HasState("Pour"));
            foreach (var state in new[] { "AddStirTool", "RemoveStirTool", "Stir", "MortarTap", "PrepFillContainer", "FillContainer", "FillContainerFinish" })
                Assert.True(bowl.anim!.HasState(state), $"{template.Name} plays {state}");
            // This works in both directions: a stirred bowl must have a FreeStir, and a tapped
            // bowl must not have one.
            Assert.Equal(bowl.mixType == IngredientBowl.MixType.Stir, bowl.GetComponentInChildren<FreeStir>(includeInactive: true) != null);
            // Destroyed at once, so that this bowl's colliders cannot catch the ray meant for the
            // next one.
            EngineObject.DestroyNow(bowl.SceneObject);
        }

        Assert.Contains(assets.containers, c => c.templateObject!.moveAxis == MoveAxis.Z);
        foreach (var c in assets.containers.Select(c => c.templateObject!))
        {
            Assert.True(c.pourPos.Length() < reach, $"{c.Name}: a locked pour stays within the bowls' reach");
            Assert.NotNull(c.selectIcon);
            Assert.NotEmpty(c.compatibleApplicationTypes);
        }
        Assert.NotNull(assets.contentFluidJar);
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
    }

    [Fact]
    public void TheFunnelOpensWithStationFreeLevelsOfEveryKindAndEachProductHasItsMaterials()
    {
        using var run = new HeadlessRunner();
        var cooking = Enumerable.Range(0, LevelAssets.GetAmountOfLevels()).Select(LevelAssets.GetLevel)
            .Where(l => l != null && !l.isTotalMakeover && !l.isBonusLevel).Select(l => l!).ToList();
        Assert.True(cooking.Count >= 16, $"{cooking.Count} cooking levels");
        // An ingredient without data or template gives null, which matches none of the three
        // actions, so its level counts as needing a station.
        bool TableOnly(Level l) => l.ingredientSetups.All(s =>
            MeshAssets.GetIngredientData(s.ingredientType)?.templateObject?.bowlAction is BowlAction.DropIn or BowlAction.Shake or BowlAction.Hold);
        foreach (var kind in Enum.GetValues<MakeupApplicationType>())
        {
            Assert.True(cooking.Count(l => l.makeupApplicationType == kind) >= 3, $"{kind}: three levels");
            Assert.True(cooking.Count(l => l.makeupApplicationType == kind && TableOnly(l)) >= 2, $"{kind}: two levels without a station");
        }
        // TakeWhile stops at the first level that needs a station, so later station-free levels do
        // not count towards the eight.
        var opening = cooking.TakeWhile(TableOnly).ToList();
        Assert.True(opening.Count >= 8, "the station-free levels come first");
        Assert.Contains(opening, l => l.clientRequestInfo.sponsor);
        var settings = opening.SelectMany(l => l.ingredientGroupSettings).ToList();
        Assert.Contains(settings, s => s.beforeMixAction != BeforeMixAction.None);
        // After the last group the bowl goes to the container at once, so only an earlier group's trip is ever taken.
        Assert.Contains(opening, l => l.ingredientGroupSettings[..^1].Any(s => s.afterMixAction != AfterMixAction.None));
        // The slice drops the first and last group, so with four groups the second and third are
        // searched. A group in the middle must go unmixed, and in the next check a last one.
        Assert.Contains(opening, l => l.ingredientGroupSettings.Count > 2 && l.ingredientGroupSettings[1..^1].Any(s => s.mixStepCount == 0));
        Assert.Contains(opening, l => l.ingredientGroupSettings[^1].mixStepCount == 0);
        // Two different values are needed, so the opening has to use both a stirred and a tapped
        // bowl.
        Assert.Equal(2, opening.Select(l => MeshAssets.GetBowl(l.bowlName)!.mixType).Distinct().Count());
        Assert.Equal(2, opening.Select(l => MeshAssets.GetContainer(l.containerName)!.templateObject!.moveAxis).Distinct().Count());

        var materials = ColorStyles.Instance!.materials;
        foreach (var l in cooking)
        {
            // Comparing the names proves that the lookup found this very bowl and did not answer
            // with another one.
            Assert.Equal(l.bowlName, MeshAssets.GetBowl(l.bowlName)!.Name);
            // Each level needs at least one group, since [^1] throws on an empty list.
            Assert.True(l.ingredientGroupSettings[^1].afterMixAction == AfterMixAction.None, $"{l.Name}: a trip after the last group, never taken");
            var product = materials.FirstOrDefault(m => m.name == l.productName);
            Assert.True(product?.faceMaterial != null && product.toolMaterial != null, $"{l.Name}: materials of {l.productName}");
        }
        Assert.NotNull(ColorStyles.Instance.ingredientContentMaterial);
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
    }
}
