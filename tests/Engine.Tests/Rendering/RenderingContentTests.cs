/*
 * Writes pictures, materials, meshes and templates as files and checks what the engine loads from
 * them. A test fills the folder of its TestContent first and only then touches Run, which creates
 * the headless world over that folder. The loaded objects are shared: the same path gives the same
 * instance, whether asked for directly or reached through another file. Mistakes in a file are
 * logged as errors that begin with the file and the JSON path, and as much as possible of the rest
 * still loads.
 */
using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Rendering;

public class RenderingContentTests : IDisposable
{
    private readonly TestContent content = new();
    private HeadlessRunner? runner;

    /// <summary>
    /// Created on first use, so files written earlier in a test are in place when the world starts.
    /// Resources takes no runner, so the tests go through Run before they call it.
    /// </summary>
    private HeadlessRunner Run => runner ??= new HeadlessRunner(content.Root);

    public void Dispose()
    {
        // The world goes before the folder it reads from; the runner is null if the test never
        // used Run.
        runner?.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// The path is relative to the content root and includes the extension, which the loading calls
    /// leave out. Missing folders are created.
    /// </summary>
    private void WritePicture(string path, int w, int h, Color c)
    {
        var t = new Texture2D(w, h);
        t.Fill(c);
        var full = Path.Combine(content.Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, PngCodec.Encode(t));
    }

    [Fact]
    public void PicturesLoadAsSharedTexturesAndAsSprites()
    {
        WritePicture("Textures/Dot.png", 4, 2, Color.Red);
        content.Write("Textures/Half.sprite.json", """{ "texture": "Textures/Dot", "rect": [2, 0, 2, 2], "pivot": [0, 1], "pixelsPerUnit": 20, "border": [1, 0, 0, 0] }""");
        var tex = Run.World.Content.Load<Texture2D>("Textures/Dot")!;
        Assert.Equal((4, 2, "Dot"), (tex.Width, tex.Height, tex.Name));
        // Index 7 is the last of the 4 by 2 pixels, so the whole picture has been read.
        Assert.Equal(new Color32(255, 0, 0, 255), tex.Pixels32[7]);

        // A picture without a sprite file also loads as a sprite, covering the full picture and
        // sharing the texture loaded above.
        var whole = Resources.Load<Sprite>("Textures/Dot")!;
        Assert.Same(tex, whole.Texture);
        Assert.Equal(new Rect(0, 0, 4, 2), whole.Rect);

        var half = Resources.Load<Sprite>("Textures/Half")!;
        Assert.Same(tex, half.Texture);
        Assert.Equal((new Rect(2, 0, 2, 2), new Vector2(0, 1), 20f, new Vector4(1, 0, 0, 0)), (half.Rect, half.Pivot, half.PixelsPerUnit, half.Border));
    }

    [Fact]
    public void MaterialFilesCarryShaderQueueAndNamedProperties()
    {
        WritePicture("Textures/Skin.png", 2, 2, Color.White);
        content.Write("Materials/Liquid.material.json", """
            {
              "shader": "Liquid",
              "renderQueue": "Transparent",
              "colors": { "_BaseColor": "#FF000080", "_ResultColor": [0, 1, 0, 1] },
              "floats": { "_Level": 0.25, "_UseGlitterResult": 1 },
              "vectors": { "_Coordinate": [0.5, 0.5, 0, 0] },
              "textures": { "_BaseMap": "Textures/Skin", "_Splat": { "texture": "Textures/Skin", "offset": [0.1, 0], "scale": [2, 2] } }
            }
            """);
        var m = Run.World.Content.Load<Material>("Materials/Liquid")!;
        Assert.Equal(("Liquid", "Liquid", Material.TransparentQueue), (m.Name, m.Shader, m.RenderQueue));
        // The last two hex digits, 80, are 128, so alpha is 128 / 255 and not exactly 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), m.Color);
        Assert.Equal(new Color(0, 1, 0, 1), m.GetColor("_ResultColor"));
        Assert.Equal(0.25f, m.GetFloat("_Level"));
        Assert.Equal(1, m.GetInt("_UseGlitterResult"));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0), m.GetVector("_Coordinate"));
        // A texture entry may be a plain path, as here, or an object with offset and scale, as for
        // _Splat below.
        Assert.Same(Resources.Load<Texture2D>("Textures/Skin"), m.MainTexture);
        Assert.Equal((new Vector2(0.1f, 0), new Vector2(2, 2)), (m.GetTextureOffset("_Splat"), m.GetTextureScale("_Splat")));
        Assert.Same(m, Resources.Load<Material>("Materials/Liquid"));
    }

    [Fact]
    public void BadMaterialValuesAreLoggedWithFileAndPathAndTheRestLoads()
    {
        content.Write("Materials/Bad.material.json", """
            { "shader": 5, "colors": { "_BaseColor": "pink", "_Tint": "#00FF00" }, "textures": { "_BaseMap": "Textures/Missing" }, "glow": 1 }
            """);
        // Loading still returns a material: the unusable shader falls back to the default, and
        // _Tint, next to the bad _BaseColor, is kept.
        var m = Run.World.Content.Load<Material>("Materials/Bad")!;
        Assert.Equal(Material.DefaultShader, m.Shader);
        Assert.Equal(new Color(0, 1, 0, 1), m.GetColor("_Tint"));
        var errors = Run.LogsAtLeast(LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Contains(errors, e => e.StartsWith("Materials/Bad.material.json: $.shader:"));
        Assert.Contains(errors, e => e.StartsWith("Materials/Bad.material.json: $.colors._BaseColor:"));
        Assert.Contains(errors, e => e.StartsWith("Materials/Bad.material.json: $.textures._BaseMap:") && e.Contains("Textures/Missing"));
        // A key the format does not know is reported too, so a misspelt name does not pass
        // unnoticed.
        Assert.Contains(errors, e => e.StartsWith("Materials/Bad.material.json: $.glow:"));
    }

    [Fact]
    public void MeshFilesAreBuiltByTheirGenerator()
    {
        content.Write("Meshes/Jar.mesh.json", """{ "generator": "lathe", "profile": [[0.4, 0], [0.5, 0.6], [0.3, 1]], "segments": 12 }""")
            .Write("Meshes/Ball.mesh.json", """{ "generator": "sphere", "radius": 2, "segments": 10, "rings": 6 }""")
            .Write("Meshes/Odd.mesh.json", """{ "generator": "teapot" }""")
            .Write("Meshes/Typo.mesh.json", """{ "generator": "box", "sise": [1, 2, 3] }""")
            .Write("Props/Jar.template.json", """
                { "name": "Jar", "components": [
                    { "type": "MeshFilter", "sharedMesh": "Meshes/Jar" },
                    { "type": "MeshRenderer", "materials": ["Materials/Glass"], "sortingOrder": 2 } ] }
                """)
            .Write("Materials/Glass.material.json", """{ "shader": "Standard" }""");
        var jar = Run.World.Content.Load<Mesh>("Meshes/Jar")!;
        Assert.Equal("Jar", jar.Name);
        // Three profile points make two bands of 12 quads, 48 triangles, and each cap adds 12,
        // which gives 72.
        Assert.Equal(12 * 2 * 2 + 12 * 2, jar.TriangleCount); // two bands of quads and two caps
        Assert.Equal(2f, Resources.Load<Mesh>("Meshes/Ball")!.Bounds.Extents.Y, 3);
        // An unknown generator leaves nothing to build, so the result is null; a misspelt key, as
        // in Typo, only costs that setting and the mesh still loads.
        Assert.Null(Resources.Load<Mesh>("Meshes/Odd"));
        Assert.NotNull(Resources.Load<Mesh>("Meshes/Typo"));
        var errors = Run.LogsAtLeast(LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Contains(errors, e => e.StartsWith("Meshes/Odd.mesh.json: $.generator:") && e.Contains("teapot"));
        Assert.Contains(errors, e => e.StartsWith("Meshes/Typo.mesh.json: $.sise:"));

        var copy = EngineObject.Instantiate(Resources.Load<SceneObject>("Props/Jar")!);
        // The template names the mesh by path, and its instance must get the very mesh loaded
        // above, not a second one.
        Assert.Same(jar, copy.GetComponent<MeshFilter>()!.SharedMesh);
        var r = copy.GetComponent<MeshRenderer>()!;
        Assert.Equal(("Glass", 2), (r.SharedMaterial!.Name, r.SortingOrder));
    }

    [Fact]
    public void AUvProjectionLaysAPictureOverTheShapeAsSeenFromThePlane()
    {
        // Seen from the front of a face turned to the camera: x runs right to left, so min x is the larger.
        content.Write("Meshes/Face.mesh.json", """{ "generator": "sphere", "radius": 2, "uvProjection": { "plane": "xy", "min": [2, -2], "max": [-2, 2] } }""")
            .Write("Meshes/Pool.mesh.json", """{ "generator": "cylinder", "radius": 1, "height": 0.2, "uvProjection": { "plane": "xz", "min": [-1, -1], "max": [1, 1] } }""")
            .Write("Meshes/Flat.mesh.json", """{ "generator": "box", "uvProjection": { "min": [1, 0], "max": [1, 1] } }""");
        var face = Run.World.Content.Load<Mesh>("Meshes/Face")!;
        for (int i = 0; i < face.VertexCount; i++)
        {
            var p = face.Vertices[i];
            // The general form is (p - min) / (max - min). With min 2 and max -2 that is (x - 2) /
            // -4, or (2 - x) / 4: x = 2 gives 0 and x = -2 gives 1.
            Assert.Equal((2 - p.X) / 4, face.UV[i].X, 4);
            Assert.Equal((p.Y + 2) / 4, face.UV[i].Y, 4);
        }
        var pool = Run.World.Content.Load<Mesh>("Meshes/Pool")!;
        // The projection spans exactly the cylinder's width, so the coordinates stay within 0 to 1
        // but for rounding.
        Assert.All(pool.UV, uv => Assert.InRange(uv.X, -1e-4f, 1.0001f));
        Assert.Contains(pool.UV, uv => Vector2.Distance(uv, new Vector2(0.5f, 0.5f)) < 1e-4f); // the cap's centre
        // Its min and max have the same x, so the formula would divide by zero. The mesh must
        // still load with finite coordinates, and the log names the projection.
        var flat = Run.World.Content.Load<Mesh>("Meshes/Flat")!;
        Assert.DoesNotContain(flat.UV, uv => float.IsNaN(uv.X) || float.IsInfinity(uv.X));
        Assert.Contains(Run.LogsAtLeast(LogLevel.Error), l => l.Message.StartsWith("Meshes/Flat.mesh.json: $.uvProjection:"));
    }
}
