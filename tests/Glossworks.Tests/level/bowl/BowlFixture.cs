using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.level.bowl;

/// <summary>A bowl with a liquid surface under a level of two groups (liquid levels 0.4 and 0.8), in a headless world.</summary>
public sealed class BowlFixture : IDisposable
{
    private readonly TestContent content = new();

    public BowlFixture(bool withLiquid = true, Action<Material>? authorLiquid = null)
    {
        content.Write("layers.json", """{ "layers": { "0": "Default", "8": "Ingredient", "9": "IngredientMaterial", "10": "Bowl", "11": "Liquid" } }""");
        Run = new HeadlessRunner(content.Root);

        var levelObject = new SceneObject("Level");
        levelObject.SetActive(false);
        Level = levelObject.AddComponent<Level>();
        Level.ingredientSetups.Add(new Level.IngredientSetup { ingredientType = "A" });
        Level.ingredientSetups.Add(new Level.IngredientSetup { ingredientType = "B" });
        Level.ingredientGroupSettings.Add(new Level.IngredientGroupSetting { liquidLevel = 0.4f });
        Level.ingredientGroupSettings.Add(new Level.IngredientGroupSetting { liquidLevel = 0.8f });

        Bowl = MakeBowl(levelObject.Transform, withLiquid, authorLiquid);
        levelObject.SetActive(true);
    }

    /// <summary>Another bowl like the first, as the next level brings: made on an inactive holder, then woken.</summary>
    public IngredientBowl AnotherBowl()
    {
        var holder = new SceneObject("Next level");
        holder.SetActive(false);
        var bowl = MakeBowl(holder.Transform, true, null);
        holder.SetActive(true);
        return bowl;
    }

    private IngredientBowl MakeBowl(Transform parent, bool withLiquid, Action<Material>? authorLiquid)
    {
        var bowlObject = new SceneObject("Bowl");
        bowlObject.Transform.SetParent(parent, false);
        var bowl = bowlObject.AddComponent<IngredientBowl>();
        if (withLiquid)
        {
            var liquid = new SceneObject("Liquid");
            liquid.Transform.SetParent(bowlObject.Transform, false);
            // An 8 × 8 surface: its UV is (x / 8 + 0.5, z / 8 + 0.5), and its collider answers the bits' rays.
            liquid.Layer = Layers.NameToLayer("Liquid");
            var surface = MeshGenerators.Plane(8, 8, 1);
            liquid.AddComponent<MeshFilter>().SharedMesh = surface;
            liquid.AddComponent<MeshCollider>().Mesh = surface;
            // A later bowl shares the first one's liquid, as every level's bowl shares the template's.
            var shared = SharedLiquid;
            if (shared == null)
            {
                shared = new Material("Level/BowlLiquid");
                authorLiquid?.Invoke(shared);
                SharedLiquid = shared;
            }
            bowl.liquidMr = liquid.AddComponent<MeshRenderer>();
            bowl.liquidMr.SharedMaterial = shared;
        }
        return bowl;
    }

    public HeadlessRunner Run { get; }
    public Level Level { get; }
    public IngredientBowl Bowl { get; }
    public Material? SharedLiquid { get; private set; }

    public Material Liquid => Bowl.liquidMr!.Material;

    public float SurfaceY => Bowl.liquidMr!.Transform.LocalPosition.Y;

    public static ColorStyles.IngredientTextures Look(string name, Color diffuse, float smoothness = 0.5f, float metallic = 0f, bool glitter = false) =>
        new() { name = name, diffuse = diffuse, smoothness = smoothness, metallic = metallic, glitter = glitter };

    /// <summary>Ingredients on an inactive holder: plain records for the bowl to read, never run.</summary>
    public List<Ingredient> Ingredients(int count)
    {
        var holder = new SceneObject("Ingredients");
        holder.SetActive(false);
        var list = new List<Ingredient>();
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Ingredient" + i);
            o.Transform.SetParent(holder.Transform, false);
            list.Add(o.AddComponent<Ingredient>());
        }
        return list;
    }

    /// <summary>A bit lying over the liquid at (x, z) of the bowl, of the ingredient in that place of its group.</summary>
    public IngredientMaterial Bit(float x, float z, int channel, float size = 1f)
    {
        var o = new SceneObject("Bit");
        o.Transform.SetParent(Bowl.Transform, false);
        o.Transform.LocalPosition = new Vector3(x, 1, z);
        var bit = o.AddComponent<IngredientMaterial>();
        bit.channelFill = channel;
        bit.size = size;
        Bowl.DroppedIngredientMaterial(bit);
        return bit;
    }

    public void Dispose()
    {
        Run.Dispose();
        content.Dispose();
    }
}
