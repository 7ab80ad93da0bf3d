using System.Numerics;
using Glossworks.Engine.Raylib;

namespace Glossworks.Window.Tests;

/// <summary>
/// The order draws reach the GPU: one shader's opaque draws, which alternate between its two programs in the
/// list's front-to-back order, go program by program; a run with a few changes, runs of other queues or shaders,
/// and transparent draws keep the list's order.
/// </summary>
public class ProgramGroupingTests
{
    // Each draw written as shader, queue and program: "S0a" is shader S, queue 2000, program a; "T" marks transparent.
    [Theory]
    [InlineData("one shader's programs alternating", "S0a S0b S0a S0b S0a", "0 2 4 1 3")]
    [InlineData("a program first seen later goes after the first", "S0b S0a S0b S0a S0a S0b", "0 2 5 1 3 4")]
    [InlineData("a few changes keep strict front to back", "S0a S0b S0b S0a S0a S0b", "0 1 2 3 4 5")]
    [InlineData("another shader ends the run", "S0a S0b S0a S0b S0a R0b S0b S0a S0b S0a S0b", "0 2 4 1 3 5 6 8 10 7 9")]
    [InlineData("another queue ends the run", "S0a S0b S0a S1b S1a S1b S1a S1b", "0 1 2 3 5 7 4 6")]
    [InlineData("transparent draws stay back to front", "S0a S0b S0a S0b S0a Ta Tb Ta Tb Ta", "0 2 4 1 3 5 6 7 8 9")]
    public void OpaqueRunsOfOneShaderGoProgramByProgram(string why, string draws, string expected)
    {
        var programs = new Dictionary<char, GpuShader> { ['a'] = new("A", 1, []), ['b'] = new("B", 2, []) };
        var owner = new Dictionary<Material, GpuShader>();
        var items = draws.Split(' ').Select((d, i) =>
        {
            var m = new Material(d[0].ToString());
            m.RenderQueue = d[0] == 'T' ? 3000 : 2000 + (d[1] - '0');
            owner[m] = programs[d[^1]];
            return new DrawItem(null!, new Mesh(), 0, m, Matrix4x4.Identity, i, i);
        }).ToArray();

        var grouping = new ProgramGrouping();
        grouping.Arrange(items, m => owner[m]);

        Assert.True(expected == string.Join(' ', grouping.Order.ToArray()), $"{why}: drew {string.Join(' ', grouping.Order.ToArray())}");
        for (int i = 0; i < items.Length; i++) Assert.Same(owner[items[i].Material], grouping.ProgramOf(i));
    }
}
