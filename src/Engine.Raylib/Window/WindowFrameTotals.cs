using System.Globalization;

namespace Glossworks.Engine.Raylib;

/// <summary>
/// Sums the window's frame breakdowns over a run and prints them as one line a script can compare, naming the
/// part that costs the most.
/// </summary>
public sealed class WindowFrameTotals
{
    private double step, prepare, draw, ui, present;
    private long calls, triangles;

    public int Frames { get; private set; }

    public void Add(in WindowFrameBreakdown frame)
    {
        step += frame.StepMs;
        prepare += frame.PrepareMs;
        draw += frame.DrawMs;
        ui += frame.UiMs;
        present += frame.PresentMs;
        calls += frame.DrawCalls;
        triangles += frame.Triangles;
        Frames++;
    }

    /// <summary>The largest part of the frame on average: "step", "prepare", "draw", "ui" or "present".</summary>
    public string Dominant()
    {
        var parts = new[] { ("step", step), ("prepare", prepare), ("draw", draw), ("ui", ui), ("present", present) };
        return parts.MaxBy(p => p.Item2).Item1;
    }

    /// <summary>"frame NAME: step MS, prepare MS, draw MS (CALLS calls, TRIS tris), ui MS, present MS; most in PART", per-frame means.</summary>
    public string Line(string name)
    {
        double n = Math.Max(1, Frames);
        return string.Create(CultureInfo.InvariantCulture,
            $"frame {name}: step {step / n:0.000}, prepare {prepare / n:0.000}, draw {draw / n:0.000} ({calls / n:0} calls, {triangles / n:0} tris), ui {ui / n:0.000}, present {present / n:0.000}; most in {Dominant()}");
    }
}
