/*
 * Checks the curve arithmetic behind lines and paths: single points, drawn polylines, joined
 * segments and the coupling of a point's two handles. No scene or runner is needed, as these are
 * static functions and plain objects whose results can be worked out by hand.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.toolkits.paths;

public class BezierTests
{
    [Fact]
    public void TheLinesBezierPointDoublesItsHandlesAndClampsTheParameter()
    {
        var p1 = Vector3.Zero;
        var p2 = new Vector3(4, 0, 0);
        var h = new Vector3(0, 1, 0);
        // Handles are offsets from their own end points, and a parameter of -1 or 2 is taken as 0
        // or 1, giving the end points exactly.
        Assert.Equal(p1, LineTool.GetBezierPoint(p1, h, p2, h, -1f));
        Assert.Equal(p2, LineTool.GetBezierPoint(p1, h, p2, h, 2f));
        // Control points (0,0), (0,2), (4,2), (4,0): the middle sits at height 1.5.
        Assert.Equal(new Vector3(2, 1.5f, 0), LineTool.GetBezierPoint(p1, h, p2, h, 0.5f));
    }

    [Fact]
    public void DrawingFivePointsDrawsFourJoinedLines()
    {
        var lines = new List<(Vector3, Vector3)>();
        BezierUtil.DrawBezier(Vector3.Zero, new Vector3(4, 0, 0), new Vector3(1, 1, 0), new Vector3(3, 1, 0), 5, (a, b) => lines.Add((a, b)));
        Assert.Equal(4, lines.Count);
        Assert.Equal(Vector3.Zero, lines[0].Item1);
        // Each line must start exactly where the one before ended, without tolerance, or the drawn
        // curve would show breaks.
        for (int i = 1; i < 4; i++) Assert.Equal(lines[i - 1].Item2, lines[i].Item1);
        Assert.Equal(new Vector3(4, 0, 0), lines[3].Item2);
    }

    [Fact]
    public void ACurveOfBezierPointsSharesTheJoinsOfItsSegments()
    {
        var points = new List<BezierPoint>
        {
            new() { position = Vector3.Zero },
            new() { position = new Vector3(0, 0, 5) },
            new() { position = new Vector3(5, 0, 5) },
        };
        // Five samples a segment with each join counted once: two segments give 4 + 4 points and
        // one final end, 9.
        Assert.Equal(2 * 4 + 1, BezierPoint.GetCurve(points, false, 5).Count);
        // Closed: the closing segment keeps its end, which lies on the first point.
        Assert.Equal(3 * 4 + 1, BezierPoint.GetCurve(points, true, 5).Count);
    }

    [Theory]
    [InlineData(BezierPoint.BezierHandleType.Mirror, 2f, 2f)]
    [InlineData(BezierPoint.BezierHandleType.Linear, 1f, 2f)]
    public void SettingTheOutHandleTurnsTheInHandleOpposite(BezierPoint.BezierHandleType type, float inLength, float outLength)
    {
        var p = new BezierPoint { handleType = type, distanceIn = 1f, distanceOut = 1f };
        // The new handle sets the outgoing length to 2 and the direction for both sides. Mirror
        // copies the length to the incoming handle, while Linear turns that handle but keeps its
        // own length of 1.
        p.handleOut = new Vector3(2, 0, 0);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), p.handleOut) < 1e-4f, $"{p.handleOut}");
        Assert.True(Vector3.Distance(new Vector3(-inLength, 0, 0), p.handleIn) < 1e-4f, $"{p.handleIn}");
        Assert.Equal(outLength, p.handleOut.Length(), 4);
    }
}
