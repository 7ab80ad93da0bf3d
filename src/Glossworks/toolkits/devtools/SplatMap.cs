using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A stand-alone painting demo: while the pointer is held, the point of its own mesh under the pointer is
/// painted red into a 1024 × 1024 splat map that the mesh's material shows as "_Splat".
/// </summary>
public sealed class SplatMap : Component
{
    public const int MapSize = 1024;

    public Camera? _Camera;
    public string _DrawShader = SplatMapper.DefaultShader;
    [NonSerialized] public RenderTexture? _SplatMap;
    [NonSerialized] public Material? _SnowMaterial;
    [NonSerialized] public Material? _DrawMaterial;
    [NonSerialized] public RayHit _Hit;
    private RenderTexture? scratch;
    private bool made;

    protected override void OnEnable()
    {
        if (made) return;
        made = true;
        _DrawMaterial = new Material(string.IsNullOrEmpty(_DrawShader) ? SplatMapper.DefaultShader : _DrawShader, "SplatMapDraw");
        _DrawMaterial.SetColor("_Color", Color.Red);
        _DrawMaterial.SetFloat("_SizeDivisor", 1f);
        _SnowMaterial = GetComponent<MeshRenderer>()?.Material;
        _SplatMap = new RenderTexture(MapSize, MapSize, 0, TextureFormat.RgbaFloat, "SplatMap");
        scratch = RenderTexture.CreateLike(_SplatMap, "SplatMapTemp");
        _SnowMaterial?.SetTexture(SplatMapper.SplatProperty, _SplatMap);
    }

    protected override void OnFrame()
    {
        if (!Input.PointerHeld || !_Camera.IsLive() || _SplatMap == null || scratch == null || _DrawMaterial == null) return;
        var ray = _Camera!.ScreenPointToRay(Input.PointerPosition);
        if (!Physics3D.RayCast(ray, out _Hit)) return;
        _DrawMaterial.SetVector("_Coordinate", new Vector4(_Hit.TextureCoord.X, _Hit.TextureCoord.Y, 0f, 0f));
        // Only the texels one stamp reaches are copied and drawn back.
        var (x, y, w, h) = SplatMapKernel.Bounds(_Hit.TextureCoord.X, _Hit.TextureCoord.Y, 1f, MapSize, MapSize);
        if (w <= 0 || h <= 0) return;
        scratch.CopyRegion(_SplatMap, x, y, w, h, x, y);
        Graphics.Blit(scratch, _SplatMap, _DrawMaterial, x, y, w, h);
    }

    protected override void OnDestroy()
    {
        _SplatMap?.Release();
        scratch?.Release();
    }
}
