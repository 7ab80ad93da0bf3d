namespace Glossworks;

/// <summary>A line's path cut at its gaps into runs of path points; a gap at either end or two in a row leave no empty run.</summary>
public static class RoadGapSplitter
{
    public static List<List<ShapePoint.PathPoint>> Of(LineTool? line)
    {
        var pieces = new List<List<ShapePoint.PathPoint>>();
        if (line == null || line.shapePoints == null || line.shapePoints.Count < 2) return pieces;
        var current = new List<ShapePoint.PathPoint>();
        for (int a = 0; a < line.shapePoints.Count - 1; a++)
        {
            var point = line.shapePoints[a];
            if (point.isGap)
            {
                if (current.Count > 0) pieces.Add(current);
                current = new List<ShapePoint.PathPoint>();
                continue;
            }
            var samples = point.pathPoints;
            if (samples == null || samples.Count == 0) continue;
            // Each segment starts where the previous one ended.
            current.AddRange(current.Count == 0 ? samples : samples.Skip(1));
        }
        if (current.Count > 0) pieces.Add(current);
        return pieces;
    }
}
