using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// Draws a sprite as a flat quad in the object's x-y plane, facing −z (towards a camera that looks along
/// +z), sized by the sprite's pixels per unit and placed by its pivot. The colour tints it through the
/// vertex colours; the material (unlit and alpha-blended by default) gets the sprite's texture as "_BaseMap".
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [ContentField] private Sprite? sprite;
    [ContentField] private Color color = Color.White;
    [ContentField] private bool flipX;
    [ContentField] private bool flipY;

    private Mesh? mesh;
    private Sprite? builtFor;
    private Color builtColor;
    private bool builtFlipX, builtFlipY;
    private Material? drawMaterial;
    private Material? drawSource;
    private int drawSourceVersion = -1;
    private Texture2D? drawTexture;

    protected override Material DefaultMaterial => BuiltinMaterials.UnlitTransparent;

    public Sprite? Sprite
    {
        get => sprite.OrNull();
        set => sprite = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }

    /// <summary>The quad as it is drawn, in local space (rebuilt when the sprite, colour or flips change).</summary>
    public Mesh? Mesh
    {
        get
        {
            Refresh();
            return Sprite == null ? null : mesh;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var m = Mesh;
            return m == null ? new Bounds(Transform.Position, default) : m.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    protected internal override void CollectDraws(DrawList list)
    {
        var m = Mesh;
        var s = Sprite;
        if (m == null || s == null) return;
        var material = DrawMaterial(s.Texture);
        list.Add(this, m, 0, material, Transform.LocalToWorldMatrix);
        // Extra materials draw over the sprite, like a mesh renderer's overlay passes.
        for (int i = 1; i < MaterialCount; i++) list.Add(this, m, 0, MaterialForDrawing(i), Transform.LocalToWorldMatrix);
    }

    private void Refresh()
    {
        var s = Sprite;
        if (s == null) return;
        if (mesh != null && builtFor == s && builtColor == color && builtFlipX == flipX && builtFlipY == flipY) return;
        mesh ??= new Mesh("Sprite");
        BuildQuad(mesh, s, color, flipX, flipY);
        builtFor = s;
        builtColor = color;
        builtFlipX = flipX;
        builtFlipY = flipY;
    }

    internal static void BuildQuad(Mesh mesh, Sprite s, Color color, bool flipX, bool flipY)
    {
        float ppu = s.PixelsPerUnit > 0 ? s.PixelsPerUnit : 100f;
        var size = new Vector2(s.Rect.Width, s.Rect.Height) / ppu;
        var min = -s.Pivot * size;
        var max = min + size;
        float tw = s.Texture.Width, th = s.Texture.Height;
        float u0 = s.Rect.X / tw, u1 = s.Rect.XMax / tw, v0 = s.Rect.Y / th, v1 = s.Rect.YMax / th;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        // A colour animated every frame rewrites the same arrays.
        if (mesh.VertexCount != 4 || mesh.UV.Length != 4 || mesh.Colors.Length != 4)
        {
            mesh.Clear();
            mesh.Vertices = new Vector3[4];
            var back = new Vector3(0, 0, -1);
            mesh.Normals = new[] { back, back, back, back };
            mesh.UV = new Vector2[4];
            mesh.Colors = new Color[4];
            mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        }
        var v = mesh.Vertices;
        v[0] = new Vector3(min.X, min.Y, 0);
        v[1] = new Vector3(min.X, max.Y, 0);
        v[2] = new Vector3(max.X, max.Y, 0);
        v[3] = new Vector3(max.X, min.Y, 0);
        var uv = mesh.UV;
        uv[0] = new Vector2(u0, v0);
        uv[1] = new Vector2(u0, v1);
        uv[2] = new Vector2(u1, v1);
        uv[3] = new Vector2(u1, v0);
        Array.Fill(mesh.Colors, color);
        mesh.MarkChanged();
        mesh.RecalculateBounds();
    }

    // The quad and the textured copy were made for this renderer alone.
    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        if (mesh != null) DestroyNow(mesh);
        if (drawMaterial != null) DestroyNow(drawMaterial);
        mesh = null;
        drawMaterial = null;
    }

    /// <summary>The shared (or default) material with the sprite's texture, kept as a private copy.</summary>
    private Material DrawMaterial(Texture2D texture)
    {
        var source = MaterialForDrawing(0);
        if (drawMaterial != null && drawSource == source && drawSourceVersion == source.Version && drawTexture == texture)
            return drawMaterial;
        drawMaterial ??= new Material(source.Shader, source.Name);
        drawMaterial.Shader = source.Shader;
        drawMaterial.RenderQueue = source.RenderQueue;
        drawMaterial.CopyPropertiesFrom(source);
        drawMaterial.MainTexture = texture;
        drawSource = source;
        drawSourceVersion = source.Version;
        drawTexture = texture;
        return drawMaterial;
    }
}
