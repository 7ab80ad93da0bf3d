/*
 * Checks shaders whose #switch directive names a macro and the properties that turn it on. The
 * test shader draws green with the macro and magenta without it, so a pixel tells which of the two
 * programs drew a quad. One check covers materials and defaults, one compares the compile counter
 * before and after the quads first show, and one passes bad directives straight to
 * ShaderSwitch.Take. The camera and quad helpers come from ShaderIncludeWindowCheck, and At gives
 * each quad its own place.
 */
using System.Numerics;
using Glossworks.Engine.Raylib;
using Glossworks.Engine.Testing;
using static Glossworks.Window.Tests.ShaderIncludeWindowCheck;

namespace Glossworks.Window.Tests;

/// <summary>
/// A shader's switched block is compiled in for the materials that turn it on and left out for the others; a
/// material without the property goes by the file's default.
/// </summary>
public class ShaderSwitchWindowCheck
{
    // Green only where the block is compiled in: the picture tells which program drew.
    private static string Switched(string fallback) => VertexStage + $$"""

        #switch GREEN _UseGreen _UseLime
        uniform float _UseGreen = {{fallback}};
        uniform float _UseLime = 0.0;

        #ifdef FRAGMENT
        out vec4 finalColor;
        void main()
        {
            vec4 c = vec4(1.0, 0.0, 1.0, 1.0);
        #ifdef GREEN
            c = vec4(0.0, 1.0, 0.0, 1.0);
        #endif
            finalColor = c;
        }
        #endif
        """;

    [Fact]
    public void MaterialsThatTurnTheSwitchOnDrawWithTheBlockAndTheOthersWithout()
    {
        // The same shader twice, differing only in the default of _UseGreen, so that a material
        // which sets nothing can be seen to follow the file.
        using var content = new TestContent()
            .Write("shaders/Test/Switched.glsl", Switched("0.0"))
            .Write("shaders/Test/SwitchedByDefault.glsl", Switched("1.0"));
        // The rows cover the ways to decide the switch: no value, an explicit 0 or 1, the second
        // property alone, and a material overruling a default of 1. The 0.25 shows that a value
        // need not reach 1 to turn it on.
        var quads = new (string name, string shader, string? property, float value, bool green)[]
        {
            ("Unset", "Test/Switched", null, 0f, false),
            ("Zero", "Test/Switched", "_UseGreen", 0f, false),
            ("On", "Test/Switched", "_UseGreen", 1f, true),
            ("SecondProperty", "Test/Switched", "_UseLime", 0.25f, true),
            ("OnByDefault", "Test/SwitchedByDefault", null, 0f, true),
            ("OffOverDefault", "Test/SwitchedByDefault", "_UseGreen", 0f, false),
        };
        using var h = WindowHarness.Start(world =>
        {
            WhiteOrthographicCamera();
            for (int i = 0; i < quads.Length; i++)
            {
                var q = quads[i];
                var m = new Material(q.shader, q.name);
                // A row without a property sets nothing at all; writing 0 instead would overrule
                // the file's default and defeat the OnByDefault row.
                if (q.property != null) m.SetFloat(q.property, q.value);
                Quad(q.name, At(i), m);
            }
        }, contentRoot: content.Root);

        var shot = h.Capture("shader-switch");
        for (int i = 0; i < quads.Length; i++)
        {
            // Projects the same position the quad was placed at, so index i ties together the row,
            // its quad and its pixel.
            var at = h.Run(() => Camera.Main!.WorldToScreenPoint(At(i)));
            var want = quads[i].green ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 1f, 1f);
            Pixels.AssertNear(want, Pixels.At(shot, (int)at.X, (int)at.Y), quads[i].name);
        }
        // A shader that failed to load or compile would be expected to log here, even if the
        // sampled pixels happened to match.
        Assert.Empty(h.Runner.LogsAtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// Compiles first, notes the counter, and only then creates materials and draws. Had a quad
    /// been placed at the start, its program could be compiled by a frame before the counter is
    /// read.
    /// </summary>
    [Fact]
    public void ShadersCompiledUpFrontLeaveNoCompileToTheFrameThatFirstShowsThem()
    {
        using var content = new TestContent()
            .Write("shaders/Test/Switched.glsl", Switched("0.0"))
            .Write("shaders/Test/Plain.glsl", Switched("0.0").Replace("#switch GREEN _UseGreen _UseLime\n", ""))
            .Write("shaders/Include/Lone.glsl", "this is no shader of its own and never compiles");
        using var h = WindowHarness.Start(_ => WhiteOrthographicCamera(), contentRoot: content.Root);

        int compiled = h.Run(() => h.Window.CompileShaders());
        // Read after the up-front compile, so that any later rise comes from drawing the quads.
        int before = h.Run(() => h.Window.FirstUses.ProgramsCompiled);
        h.Run(() =>
        {
            var on = new Material("Test/Switched", "On");
            on.SetFloat("_UseGreen", 1f);
            // On and Off share one shader but need different programs, so showing both proves that
            // the pair was ready beforehand.
            Quad("On", At(0), on);
            Quad("Off", At(1), new Material("Test/Switched", "Off"));
            Quad("Plain", At(2), new Material("Test/Plain", "Plain"));
        });
        var shot = h.Capture("shader-compiled-up-front");

        // Both programs of the switched shader and the plain one; an included file is no program.
        Assert.Equal(3, compiled);
        // The capture has drawn the three quads by now; an equal count means that none of them
        // needed a new program.
        Assert.Equal(before, h.Run(() => h.Window.FirstUses.ProgramsCompiled));
        var green = h.Run(() => Camera.Main!.WorldToScreenPoint(At(0)));
        var magenta = h.Run(() => Camera.Main!.WorldToScreenPoint(At(1)));
        Pixels.AssertNear(new Color(0f, 1f, 0f, 1f), Pixels.At(shot, (int)green.X, (int)green.Y), "On");
        Pixels.AssertNear(new Color(1f, 0f, 1f, 1f), Pixels.At(shot, (int)magenta.X, (int)magenta.Y), "Off");
        Assert.Empty(h.Runner.LogsAtLeast(LogLevel.Warning));
    }

    // Two columns of three quads of 2 × 2, apart, in the orthographic view of 4.5 × 8.
    private static Vector3 At(int i) => new(i % 2 == 0 ? -1.1f : 1.1f, 2.5f - 2.5f * (i / 2), 0f);

    /// <summary>
    /// The first row names no property, the second has a hyphen that cannot be part of a property
    /// name, and the third is well formed but holds two directives.
    /// </summary>
    [Theory]
    [InlineData("#switch GREEN\n", "wants a macro")]
    [InlineData("#switch GREEN _Use-Green\n", "wants a macro")]
    [InlineData("#switch A _A\n#switch B _B\n", "a second")]
    public void AMalformedOrSecondSwitchIsLeftOutAndTold(string lines, string reason)
    {
        var source = ShaderSwitch.Take("float a;\n" + lines + "float b;\n", out var found, out var problem);
        Assert.Contains(reason, problem);
        // Only the third row contains _A, and there the first directive still counts, so macro A
        // is expected. In the other two nothing usable is found and the result is null.
        Assert.Equal(lines.Contains("_A") ? "A" : null, found?.Macro);
        // Commented out in place: the lines after keep their numbers for the compiler.
        Assert.Equal(("float a;\n" + lines + "float b;\n").Split('\n').Length, source.Split('\n').Length);
        // Looks for the directive at the start of a line, where it would still be active; the text
        // may remain behind a comment sign.
        Assert.DoesNotContain("\n#switch", source);
    }
}
