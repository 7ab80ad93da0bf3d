using Glossworks.Engine;
using static Glossworks.Tools.ContentKit.Node;
using static Glossworks.Tools.LevelSet.Parts;

namespace Glossworks.Tools.LevelSet;

/// <summary>
/// The bowl's fluid: a see-through disc riding just over the liquid that shows the fluid's dye, cleared to
/// transparent black (<c>textures/level/FluidClear</c>), so it shows nothing until something paints it.
/// </summary>
public static class BowlFluidSet
{
    public const string ClearTexture = "textures/level/FluidClear";
    public const int Resolution = 128;

    // Just over the liquid's top (the liquid disc is 0.1 thick about its middle).
    private const float OverLiquid = 0.06f;

    public static Node AddTo(ContentSet set, Node liquid)
    {
        float r = BowlSet.LiquidRadius - 0.02f;
        var disc = set.Projected("FluidDisc", new Json.Obj { { "generator", "cylinder" }, { "radius", r }, { "height", 0.002f }, { "segments", 36 } },
            "xz", new(-r, -r), new(r, r));
        var material = set.Material("FluidDye", new Json.Obj { { "shader", "Level/BowlFluid" }, { "renderQueue", "Transparent" } });
        var node = Prop(liquid, "Fluid", disc, material, V(0, OverLiquid, 0));
        node.With(new Json.Obj
        {
            { "type", "Fluid" },
            { "_resolution", Resolution },
            { "_initial", ClearTexture },
            { "clearTex", ClearTexture },
        });
        return node;
    }

    /// <summary>The clear picture: a few texels of transparent black, stretched over any buffer.</summary>
    public static void WriteTextures(string root)
    {
        var clear = new Texture2D(4, 4, TextureFormat.Rgba32, "FluidClear");
        var path = Path.Combine(root, ClearTexture + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (!PngCodec.TryWriteFile(clear, path)) throw new IOException($"could not write {path}");
    }
}
