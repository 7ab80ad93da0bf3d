using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

// pending: owned by cook-level
public partial class Level
{
    public static bool IsGamePaused { get; set; }
}

// pending: owned by mix
public sealed class SplatMapper
{
    public RenderTexture? splatMap;

    public RenderTexture Init(Material? mat)
    {
        splatMap = new RenderTexture(512, 512, 0, TextureFormat.RgbaFloat, "SplatMap");
        mat?.SetTexture("_Splat", splatMap);
        return splatMap;
    }

    public void SplatAtCoordinate(Vector2 uvPosition, Color color, float size) { }

    public void Dispose()
    {
        EngineObject.DestroyNow(splatMap);
        splatMap = null;
    }
}

// pending: owned by mix
public class FreeStir : Component
{
    public SceneObject? oldStirTool;
    public SceneObject? spoon;
    public SceneObject? spoonRotationOffset;

    public void Init()
    {
        oldStirTool?.SetActive(false);
        spoon?.SetActive(true);
    }

    public void RemoveSpoon()
    {
        spoon?.SetActive(false);
        oldStirTool?.SetActive(true);
    }
}

// pending: owned by cook-ingredient
public class IngredientMaterial : Component
{
    public float size = 1f;
    public int channelFill;

    public void ForceParent() { }
}

// pending: owned by cook-ingredient
public static class PendingIngredientMembers
{
    extension(Ingredient ingredient)
    {
        public bool darkensColorBlend => false;
        public float blendFactor => 0.2f;
    }

    extension(Ingredient)
    {
        public static void ClearUnparentedPts() { }
    }
}
