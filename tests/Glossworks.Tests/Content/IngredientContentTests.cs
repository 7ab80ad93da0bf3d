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
        int layer = Layers.NameToLayer("Ingredient");
        foreach (var entry in entries)
        {
            var ingredient = SceneObject.Instantiate(entry.templateObject!);
            var name = ingredient.SceneObject.Name;
            Assert.True(ingredient.SceneObject.Layer == layer, name + " is not on the layer Ingredient");
            var collider = ingredient.GetComponent<Collider>();
            Assert.True(collider != null && collider.SceneObject.Layer == layer, name + " has no collider to pick it by");
            Assert.True(ingredient.rbs.Count > 0 && ingredient.rbs.All(b => b.IsKinematic), name + " has no kinematic body");
            if (ingredient.bowlAction == BowlAction.Cutting)
            {
                // The knife cuts the root's own mesh, and the cut faces read the flesh from the fruit's own texture.
                var mesh = ingredient.GetComponent<MeshFilter>()?.SharedMesh;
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
                Assert.True(ingredient.ingredientContentMrs.Count > 0 && ingredient.ingredientContentMrs.All(r => r.IsLive() && r.Transform.IsChildOf(ingredient.Transform)),
                    name + " lists no content renderer of its own");
            }
            Assert.NotNull(ingredient.ingredientIcon);
            Assert.NotNull(ColorStyles.GetIngredientTexture(ingredient.textureName));
            Assert.True(ColorStyles.Instance!.ingredientTextures.Any(t => t.name == ingredient.textureName), name + ": unknown look " + ingredient.textureName);
        }
        Assert.DoesNotContain(run.LogsAtLeast(LogLevel.Error), l => true);
    }

    [Fact]
    public void ALiquidIsPouredByShakingSoTheBowlRises()
    {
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
        Assert.Contains("_Wave", File.ReadAllText(Path.Combine(run.World.Content.Root, "shaders", "Effects", "Flash.glsl")));
    }
}
