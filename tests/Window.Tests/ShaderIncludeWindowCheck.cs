/*
 * Checks how shader files pull in shared blocks, both as text and as drawn pixels. The drawing
 * checks write small shaders to a temporary content folder, start a world over it, place quads
 * before a white orthographic camera and read the colour at known points. The text checks call
 * ShaderIncludes.Expand directly with a reader function and compare its source and its problem
 * message. The camera, quad and vertex-stage helpers are internal because the shader switch check
 * builds its scenes with them too.
 */
using System.Numerics;
using Glossworks.Engine.Raylib;
using Glossworks.Engine.Testing;

namespace Glossworks.Window.Tests;

/// <summary>
/// Shared shader blocks: an included file's uniforms and functions reach the shader that includes it, and a
/// missing include is reported with the shader, the line and the path, the material drawing as the standard one.
/// </summary>
public class ShaderIncludeWindowCheck
{
    /// <summary>
    /// Wrapped in VERTEX so that one file can hold both stages. The text ends without a line break,
    /// so whatever is joined to it starts with an empty line; otherwise its first directive would
    /// run on from #endif.
    /// </summary>
    internal const string VertexStage = """
        #ifdef VERTEX
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        #endif
        """;

    private const string Flat = VertexStage + """

        #ifdef FRAGMENT
        #include "Include/Paint.glsl"
        out vec4 finalColor;
        void main() { finalColor = paint(); }
        #endif
        """;

    /// <summary>
    /// The uniform defaults to magenta, so a material colour that never arrives shows as magenta in
    /// the picture and not as something close to mint.
    /// </summary>
    private const string Paint = """
        #include "Include/Shade.glsl"
        uniform vec4 _PaintColor = vec4(1.0, 0.0, 1.0, 1.0);
        vec4 paint() { return vec4(_PaintColor.rgb * shade(), 1.0); }
        """;

    /// <summary>
    /// Includes Paint.glsl back, so the two files form a loop, and the check passes only if
    /// expanding them comes to an end. The factor of 1.0 leaves the colour unchanged while still
    /// needing the function to exist.
    /// </summary>
    private const string Shade = """
        #include "Include/Paint.glsl"
        float shade() { return 1.0; }
        """;

    [Fact]
    public void AnIncludeBringsItsUniformsAndFunctionsAndAMissingOneIsReported()
    {
        using var content = new TestContent()
            .Write("shaders/Test/Flat.glsl", Flat)
            .Write("shaders/Include/Paint.glsl", Paint)
            .Write("shaders/Include/Shade.glsl", Shade)
            .Write("shaders/Test/Broken.glsl", "#ifdef FRAGMENT\n\n#include \"Include/Gone.glsl\"\n#endif\n");
        using var h = WindowHarness.Start(world =>
        {
            WhiteOrthographicCamera();
            var mint = new Material("Test/Flat", "Mint");
            mint.SetColor("_PaintColor", new Color(0.2f, 0.8f, 0.6f, 1f));
            Quad("Included", new Vector3(-1.5f, 0, 0), mint);
            Quad("Broken", new Vector3(1.5f, 0, 0), new Material("Test/Broken", "Broken"));
        }, contentRoot: content.Root);

        var shot = h.Capture("shader-include");
        // The quad's centre is projected to the screen so that the sampled pixel follows the
        // window's size.
        var at = h.Run(() => Camera.Main!.WorldToScreenPoint(new Vector3(-1.5f, 0, 0)));
        // The material's colour reached the uniform the included file declares, through its function.
        Pixels.AssertNear(new Color(0.2f, 0.8f, 0.6f, 1f), Pixels.At(shot, (int)at.X, (int)at.Y), "the quad drawn by the included block");
        // Exactly one warning may match: none would hide the mistake, and one per frame would
        // flood the log.
        Assert.Single(h.Runner.LogsAtLeast(LogLevel.Warning), l => l.Message.Contains("Test/Broken.glsl line 3") && l.Message.Contains("Include/Gone.glsl"));
    }

    private const string Magenta = VertexStage + """

        #ifdef FRAGMENT
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0, 0.0, 1.0, 1.0); }
        #endif
        """;

    /// <summary>
    /// Checks share one window, so its shaders outlive a world: a world over other content must get that content's
    /// "Standard", and one whose content has none must not leave the game's worlds after it drawing nothing.
    /// </summary>
    [Fact]
    public void EachWorldDrawsWithItsOwnContentsShadersWhateverTheWorldBeforeUsed()
    {
        // Two contents, one with a Standard of its own in plain magenta and one with no Standard,
        // are drawn between two worlds of the game's content. The order matters: the last world
        // shows whether the ones before it left something behind.
        using var own = new TestContent().Write("shaders/Standard.glsl", Magenta);
        using var none = new TestContent().Write("shaders/Test/Flat.glsl", Flat);
        var game = CentreOfStandardQuad(null, "game-standard-before");
        // The background is white, so a middle pixel far from white proves that the quad was drawn
        // at all. Without this the comparison at the end could match two empty pictures.
        Assert.True(Vector3.Distance(Rgb(game), Rgb(new Color32(255, 255, 255, 255))) > 30, $"the game's standard shader draws the quad: {game}");
        Pixels.AssertNear(new Color(1f, 0f, 1f, 1f), CentreOfStandardQuad(own.Root, "own-standard"), "a world's own standard shader");
        Pixels.AssertNear(Color.White, CentreOfStandardQuad(none.Root, null), "a world without a standard shader draws nothing there");
        var after = CentreOfStandardQuad(null, "game-standard-after");
        // Distance over the three channels: a change of 6 in each gives about 10.4 and passes, 7
        // in each gives about 12.1 and fails.
        Assert.True(Vector3.Distance(Rgb(after), Rgb(game)) < 12, $"the game's standard shader draws again: {after}, before {game}");
    }

    private static Vector3 Rgb(Color32 c) => new(c.R, c.G, c.B);

    /// <summary>A rose quad in "Standard" filling the middle of the view, over white.</summary>
    private static Color32 CentreOfStandardQuad(string? contentRoot, string? saveAs)
    {
        // The harness is disposed when the method returns, so each call is a world of its own and
        // ends before the next one starts.
        using var h = WindowHarness.Start(world =>
        {
            WhiteOrthographicCamera();
            new SceneObject("Sun").AddComponent<DirectionalLight>();
            var rose = new Material("Standard", "Rose");
            rose.SetColor("_BaseColor", new Color(0.92f, 0.42f, 0.55f, 1f));
            Quad("Standard", Vector3.Zero, rose);
        }, contentRoot: contentRoot);
        var shot = h.Capture(saveAs);
        return Pixels.At(shot, shot.Width / 2, shot.Height / 2);
    }

    /// <summary>
    /// Must run while a world is being set up. The white background doubles as the sign for nothing
    /// drawn, and the main-camera tag is what lets Camera.Main find it for projecting points.
    /// </summary>
    internal static void WhiteOrthographicCamera()
    {
        var go = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 4;
        cam.BackgroundColor = Color.White;
    }

    internal static void Quad(string name, Vector3 at, Material material)
    {
        var go = new SceneObject(name);
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().SharedMesh = MeshGenerators.Quad(2, 2);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    [Theory]
    [InlineData("../Secret.glsl", "cannot include")]
    [InlineData("/etc/passwd", "cannot include")]
    [InlineData("Include/None.glsl", "is missing")]
    public void AnIncludeOutsideTheShaderFolderOrMissingGivesNoSource(string path, string reason)
    {
        var source = ShaderIncludes.Expand("Test/A", $"// a\n#include \"{path}\"\n", _ => null, out var problem);
        Assert.Null(source);
        Assert.Contains("Test/A.glsl line 2", problem);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void IncludedLinesKeepTheirNumbersForTheCompiler()
    {
        var files = new Dictionary<string, string> { ["Include/B.glsl"] = "float b;\n" };
        var source = ShaderIncludes.Expand("A", "float a;\n#include \"Include/B.glsl\"\nfloat c;\n", files.GetValueOrDefault, out var problem);
        Assert.Null(problem);
        Assert.Equal("float a;\n#line 1 1\nfloat b;\n#line 3 0\nfloat c;\n", source);
    }
}
