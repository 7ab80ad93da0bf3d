using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Paints marks of a colour into a float texture that a material shows as "_Splat". Embedded in its owner
/// (the bowl, the face), which sets the fields in content and calls <see cref="Dispose"/> when done.
/// </summary>
public sealed class SplatMapper
{
    public const string DefaultShader = "Unlit/SplatMap";
    public const string SplatProperty = "_Splat";

    public Vector2 splatMapSize = new(512, 512);

    /// <summary>The stamping shader by name; empty takes <see cref="DefaultShader"/> at initialisation.</summary>
    public string drawShader = "";

    [NonSerialized] public Material? drawMaterial;
    [NonSerialized] public RenderTexture? splatMap;
    [NonSerialized] public RenderTexture? splatMapTemp;

    public RenderTexture Init(Material? mat) => Init((int)splatMapSize.X, (int)splatMapSize.Y, mat);

    /// <summary>
    /// A cleared map (and its scratch copy) bound to mat, taken from the maps an earlier owner gave back to the
    /// world's <see cref="RenderTextureShelf"/> when it holds them at this size; an earlier map is not released.
    /// </summary>
    public RenderTexture Init(int width, int height, Material? mat)
    {
        if (string.IsNullOrEmpty(drawShader)) drawShader = DefaultShader;
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        splatMapSize = new Vector2(width, height);
        splatMap = RenderTextureShelf.Take(width, height, 0, TextureFormat.RgbaFloat, "SplatMap");
        splatMapTemp = RenderTextureShelf.Take(width, height, 0, TextureFormat.RgbaFloat, "SplatMapTemp");
        drawMaterial = new Material(drawShader, "SplatMapDraw");
        mat?.SetTexture(SplatProperty, splatMap);
        return splatMap;
    }

    /// <summary>
    /// A cleared map bound to mat, as <see cref="Init(Material?)"/> gives, reusing the maps held when they are
    /// live and of the size asked: a pair of float maps is megabytes, and a bowl starts over with every group.
    /// Only for an owner that lent its map to nobody, since whoever still shows it sees it cleared.
    /// </summary>
    public RenderTexture Restart(Material? mat)
    {
        int width = Math.Max(1, (int)splatMapSize.X), height = Math.Max(1, (int)splatMapSize.Y);
        if (!splatMap.IsLive() || !splatMapTemp.IsLive() || !drawMaterial.IsLive() || splatMap!.Width != width || splatMap.Height != height
            || splatMapTemp!.Width != width || splatMapTemp.Height != height || drawMaterial!.Shader != (string.IsNullOrEmpty(drawShader) ? DefaultShader : drawShader))
        {
            Dispose();
            return Init(width, height, mat);
        }
        splatMap.Fill(default);
        splatMap.Apply();
        splatMapTemp.Fill(default);
        splatMapTemp.Apply();
        mat?.SetTexture(SplatProperty, splatMap);
        return splatMap;
    }

    /// <summary>
    /// Gives the maps back to the world's shelf for the next owner instead of releasing them; the owner lets
    /// go of them, so only one that lent its map to nobody may shelve it.
    /// </summary>
    public void Shelve()
    {
        RenderTextureShelf.Give(splatMap);
        RenderTextureShelf.Give(splatMapTemp);
        splatMap = splatMapTemp = null;
        Dispose();
    }

    /// <summary>One stamp of color centred at uvPosition; size is the shader's divisor of its radius.</summary>
    public void SplatAtCoordinate(Vector2 uvPosition, Color color, float size)
    {
        if (!splatMap.IsLive() || !splatMapTemp.IsLive() || !drawMaterial.IsLive())
        {
            Log.Warning("SplatMapper: a stamp without a map (not initialised or already disposed) is skipped");
            return;
        }
        drawMaterial!.SetColor("_Color", color);
        drawMaterial.SetFloat("_SizeDivisor", size);
        drawMaterial.SetVector("_Coordinate", new Vector4(uvPosition.X, uvPosition.Y, 0f, 0f));
        // Only the texels the stamp can reach are copied, stamped and sent to the GPU.
        int w = splatMap!.Width, h = splatMap.Height;
        var (x, y, bw, bh) = SplatMapKernel.Bounds(uvPosition.X, uvPosition.Y, size, w, h);
        if (bw <= 0 || bh <= 0) return;
        splatMapTemp!.CopyRegion(splatMap, x, y, bw, bh, x, y);
        Graphics.Blit(splatMapTemp, splatMap, drawMaterial, x, y, bw, bh);
    }

    /// <summary>Releases both maps and the draw material; harmless when nothing is held.</summary>
    public void Dispose()
    {
        Release(ref splatMap);
        Release(ref splatMapTemp);
        if (drawMaterial != null) EngineObject.DestroyNow(drawMaterial);
        drawMaterial = null;
    }

    private static void Release(ref RenderTexture? texture)
    {
        if (texture.IsLive())
        {
            texture!.Release();
            EngineObject.DestroyNow(texture);
        }
        texture = null;
    }
}
