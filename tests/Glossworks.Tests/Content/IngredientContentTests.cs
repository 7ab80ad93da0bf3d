/*
 * Checks the ingredient catalogue against what the table needs from it. Most checks walk the
 * entries of MeshAssets, instantiate each template and then branch on its bowlAction, because cut,
 * grated, poured and stepped ingredients need different components and animator states. xUnit
 * builds a new instance of the class for each test, so each one gets its own runner, world and
 * log, released through Dispose. Log checks come last in a test, so that they also cover what
 * instantiating the templates reported.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>The ingredient templates as the table uses them: picked by a ray, shown through their content pieces.</summary>
public class IngredientContentTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void EveryIngredientCanBePickedAndShowsItsContent()
    {
        var entries = MeshAssets.Instance!.ingredients;
        Assert.True(entries.Count >= 19, $"{entries.Count} ingredients in the catalogue");
        // Looked up once by name, so the index can change in the layer data without breaking the
        // test.
        int layer = Layers.NameToLayer("Ingredient");
        foreach (var entry in entries)
        {
            var ingredient = SceneObject.Instantiate(entry.templateObject!);
            var name = ingredient.SceneObject.Name;
            Assert.True(ingredient.SceneObject.Layer == layer, name + " is not on the layer Ingredient");
            var collider = ingredient.GetComponent<Collider>();
            Assert.True(collider != null && collider.SceneObject.Layer == layer, name + " has no collider to pick it by");
            // The Count test is needed because All is true for an empty list, so an ingredient
            // with no bodies would otherwise pass.
            Assert.True(ingredient.rbs.Count > 0 && ingredient.rbs.All(b => b.IsKinematic), name + " has no kinematic body");
            if (ingredient.bowlAction == BowlAction.Cutting)
            {
                // The knife cuts the root's own mesh, and the cut faces read the flesh from the fruit's own texture.
                var mesh = ingredient.GetComponent<MeshFilter>()?.SharedMesh;
                // FindProblem returns null when it has nothing to report on the mesh. The triangle
                // range includes both ends, so 1000 and 2000 pass while 999 and 2001 fail.
                Assert.True(mesh != null && SlicesMetadata.FindProblem(mesh) == null && mesh.TriangleCount is >= 1000 and <= 2000, name + " has no cuttable mesh of its own");
                Assert.True(ingredient.GetComponent<MeshCollider>() is { Convex: true } && ingredient.GetComponent<SphereCollider>() != null, name + " lacks its colliders");
                Assert.Empty(ingredient.ingredientContentMrs);
            }
            else if (ingredient.bowlAction == BowlAction.Grate)
            {
                // The grated body keeps the material that wears it down; the content look would replace it.
                Assert.True(ingredient.GetComponent<Grating>() != null && ingredient.ingredientContentMrs.Count == 0, name + " is not set up to be grated");
            }
            else
            {
                // The renderers must sit below this instance's own transform. A reference that
                // still pointed into the template or at another object would fail the IsChildOf
                // test.
                Assert.True(ingredient.ingredientContentMrs.Count > 0 && ingredient.ingredientContentMrs.All(r => r.IsLive() && r.Transform.IsChildOf(ingredient.Transform)),
                    name + " lists no content renderer of its own");
            }
            Assert.NotNull(ingredient.ingredientIcon);
            Assert.NotNull(ColorStyles.GetIngredientTexture(ingredient.textureName));
            // The list is searched by name in addition to the lookup above, so a texture name
            // passes only if it is really listed, whatever the lookup returns for a name it does
            // not know.
            Assert.True(ColorStyles.Instance!.ingredientTextures.Any(t => t.name == ingredient.textureName), name + ": unknown look " + ingredient.textureName);
        }
        // The predicate accepts every entry, so a single logged error from any of the templates
        // fails the test.
        Assert.DoesNotContain(run.LogsAtLeast(LogLevel.Error), l => true);
    }

    [Fact]
    public void ALiquidIsPouredByShakingSoTheBowlRises()
    {
        // One entry must meet both conditions. A shaken powder and a liquid that is held would not
        // satisfy it between them.
        Assert.Contains(MeshAssets.Instance!.ingredients, e =>
            e.templateObject!.bowlAction == BowlAction.Shake && e.templateObject.substanceType == SubstanceType.Liquid);
    }

    [Fact]
    public void TheFlasherBlinksThroughItsWave()
    {
        var flasher = LevelAssets.Instance!.flasher;
        Assert.NotNull(flasher);
        Assert.Equal("Effects/Flash", flasher!.Shader);
        Assert.True(flasher.IsTransparent);
        Assert.True(File.Exists(Path.Combine(run.World.Content.Root, "shaders", "Effects", "Flash.glsl")));
        // The shader source is searched as text, so renaming the _Wave uniform in the file fails
        // here.
        Assert.Contains("_Wave", File.ReadAllText(Path.Combine(run.World.Content.Root, "shaders", "Effects", "Flash.glsl")));
    }

    /// <summary>
    /// Required of each ingredient that is neither cut nor grated.
    /// </summary>
    private static readonly string[] SharedStates = { "Idle", "AnimateIn", "AnimateOut", "PickedUp", "DroppedIn" };

    /// <summary>
    /// Required in addition to the shared states when the bowlAction is AnimationSteps.
    /// </summary>
    private static readonly string[] StepStates =
        { "InitAnimSteps", "StartAnimStep", "FinishAnimStep", "FinishAnimStepsPreDelay", "FinishAnimSteps" };

    [Fact]
    public void EverythingAnAnimatedIngredientShowsShrinksAwayWithIt()
    {
        var shown = new List<(string name, List<Renderer> renderers)>();
        foreach (var entry in MeshAssets.Instance!.ingredients)
        {
            var ingredient = SceneObject.Instantiate(entry.templateObject!);
            // Ingredients without an Animator are left out, since the exit tested here is an
            // animated one.
            if (ingredient.GetComponent<Animator>() == null) continue;
            // The renderers are collected before AnimateOut starts, so the list holds what the
            // ingredient showed while it stood on the table.
            shown.Add((ingredient.SceneObject.Name, ingredient.GetComponentsInChildren<Renderer>().ToList()));
            ingredient.AnimateOut();
        }
        // The exits all start before this one wait, so half a second of simulated time covers the
        // whole catalogue.
        run.RunSeconds(0.5f);
        // A tool beside the body (the yoghurt's spoon, the honey's dipper) left standing would stay on the table alone.
        foreach (var (name, renderers) in shown)
            foreach (var r in renderers.Where(r => r.Enabled && r.SceneObject.ActiveInHierarchy))
                Assert.True(r.Bounds.Size.Length() < 1e-3f, $"{name}: {r.SceneObject.Name} still shows at {r.Bounds.Size}");
    }

    [Fact]
    public void EveryIngredientButTheCutAndGratedOnesAnimatesItsBodyAndEveryStepKindIsServed()
    {
        // Collects the step kinds met in the catalogue for the comparison with the whole enum
        // after the loop.
        var kinds = new HashSet<AnimationStepsType>();
        foreach (var entry in MeshAssets.Instance!.ingredients)
        {
            var ingredient = SceneObject.Instantiate(entry.templateObject!);
            var name = ingredient.SceneObject.Name;
            var anim = ingredient.GetComponent<Animator>();
            // The knife and the grater work on the ingredient's own pieces.
            if (ingredient.bowlAction is BowlAction.Cutting or BowlAction.Grate)
            {
                Assert.Null(anim);
                continue;
            }
            Assert.True(anim is { HasController: true } && ingredient.GetComponent<IngredientAnimator>() != null, name + " has no animation layer");
            Assert.All(SharedStates, s => Assert.True(anim!.HasState(s), $"{name} lacks {s}"));
            // Hold and Shake share the same pair of states, one to begin adding and one to end it.
            if (ingredient.bowlAction is BowlAction.Hold or BowlAction.Shake) Assert.True(anim!.HasState("AddStart") && anim.HasState("AddFinish"), name + " cannot pour or shake");
            if (ingredient.bowlAction == BowlAction.Melt) Assert.True(anim!.HasState("MeltingPrep"), name + " lacks MeltingPrep");
            if (ingredient.bowlAction != BowlAction.AnimationSteps) continue;

            kinds.Add(ingredient.animationStepsType);
            Assert.All(StepStates, s => Assert.True(anim!.HasState(s), $"{name} lacks {s}"));
            // Its bits: bodies with a collider and a stamp size, waiting under it without colliding.
            var dropper = ingredient.GetComponent<IngredientMaterialDropper>();
            Assert.True(dropper != null && dropper.rbs.Length > 0, name + " drops nothing");
            Assert.All(dropper!.rbs, rb =>
            {
                var bit = rb.GetComponent<IngredientMaterial>();
                // The collider must exist but be out of action, either disabled itself or on an
                // inactive object. An enabled collider below an inactive parent passes; an enabled
                // one on an active object fails.
                Assert.True(bit != null && bit.size > 0 && rb.GetComponent<Collider>() is { } c && !(c.Enabled && c.SceneObject.ActiveInHierarchy) && rb.GetComponent<MeshRenderer>() != null,
                    $"{name}: bit {rb.SceneObject.Name} is no landing, visible bit");
            });
            if (ingredient.animationStepsType == AnimationStepsType.Swipe) Assert.NotNull(ingredient.toolPivot);
        }
        // Both sides are sets, so order and repeats do not matter. A new enum value fails here
        // until some ingredient uses it.
        Assert.Equal(Enum.GetValues<AnimationStepsType>().ToHashSet(), kinds);
        Assert.NotNull(LevelAssets.Instance!.bowlRTSplash);
        Assert.NotNull(LevelAssets.Instance.bowlColorSplat);
        // Only warnings that mention the animator or a clip count here; the match is
        // case-sensitive and other warnings are let through.
        Assert.DoesNotContain(run.LogsAtLeast(LogLevel.Warning), l => l.Message.Contains("Animator") || l.Message.Contains("clip"));
    }
}
