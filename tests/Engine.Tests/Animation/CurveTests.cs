/*
 * Checks animation curves in two ways: directly, against values worked out by hand, and through
 * content files, where a curve is one field of a data asset. The direct tests build a curve, set
 * wrap modes or tangents where needed, and compare what Evaluate or EvaluateStep returns. The
 * content tests write an asset as JSON, start a headless runner on that content and load the asset
 * through Resources. They then look at the curves and at the runner's log, because a malformed
 * curve shows up as a logged error and not as an exception.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Animation;

public class CurveTests
{
    // Hermite by hand for keys (0, 0, out 1) and (2, 4, in 0): with s = t / 2,
    // v = (s³ − 2s² + s)·2·1 + (−2s³ + 3s²)·4.
    [Theory]
    [InlineData(0.0f, 0.0f)]
    [InlineData(0.5f, 0.90625f)]   // s = .25: .140625·2 + .15625·4
    [InlineData(1.0f, 2.25f)]      // s = .5:  .125·2 + .5·4
    [InlineData(1.5f, 3.46875f)]   // s = .75: .046875·2 + .84375·4
    [InlineData(2.0f, 4.0f)]
    public void HermiteSegmentMatchesTheHandComputedValue(float t, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(2, 4, 0, 0));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void EaseInOutIsThreeTSquaredMinusTwoTCubed(float t, float expected)
    {
        // At t = 0.25 this is 3·0.0625 − 2·0.015625 = 0.15625.
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 6);
        // Scaled to other times and values the shape is the same.
        Assert.Equal(2 + 8 * expected, AnimationCurve.EaseInOut(0, 2, 4, 10).Evaluate(4 * t), 5);
    }

    [Theory]
    [InlineData(CurveWrap.Clamp, -1f, 0f)]
    [InlineData(CurveWrap.Clamp, 1.25f, 1f)]   // read past the last key: held
    [InlineData(CurveWrap.Loop, 1.25f, 0.25f)]
    [InlineData(CurveWrap.Loop, 2.0f, 0f)]
    [InlineData(CurveWrap.Loop, -0.25f, 0.75f)]
    [InlineData(CurveWrap.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrap.PingPong, 2.5f, 0.5f)]
    [InlineData(CurveWrap.PingPong, -0.25f, 0.25f)]
    public void WrapModesDecideOutsideTheKeys(CurveWrap wrap, float t, float expected)
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        // Both sides are set because the rows read before the first key as well as after the last.
        // Loop at 2.0 gives 0 and not 1, so a whole number of laps lands on the start. PingPong
        // repeats every 2 units: 2.5 reads as 0.5.
        curve.preWrapMode = curve.postWrapMode = wrap;
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void SmoothTangentsRunThroughTheNeighboursAndFlattenTheEnds()
    {
        var curve = AnimationCurve.Smooth((0, 0), (1, 1), (2, 4));
        Assert.Equal(0f, curve.keys[0].outTangent);
        Assert.Equal(2f, curve.keys[1].inTangent);   // (4 − 0) / (2 − 0)
        Assert.Equal(0f, curve.keys[2].inTangent);
        Assert.Equal(1f, curve.Evaluate(1f), 6);
    }

    [Fact]
    public void SteppedCurvesHoldEachKey()
    {
        // A key's value holds from its own time up to the next key, so 0.49 still reads 1 and 0.5
        // already reads 0. Past the last key, at 3, the last value stays.
        var curve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.5f, 0), new Keyframe(1, 1));
        Assert.Equal(1f, curve.EvaluateStep(0.49f));
        Assert.Equal(0f, curve.EvaluateStep(0.5f));
        Assert.Equal(0f, curve.EvaluateStep(0.99f));
        Assert.Equal(1f, curve.EvaluateStep(3f));
        // With Step tangents plain Evaluate holds too; a straight line would give 0.02 here.
        curve.SetTangents(CurveTangents.Step);
        Assert.Equal(1f, curve.Evaluate(0.49f));
    }

    /// <summary>
    /// The JSON names this class in "type", and its keys match these field names, so renaming
    /// either field means changing the JSON in the tests below.
    /// </summary>
    public class CurveHolder : DataAsset
    {
        public AnimationCurve? curve;
        public List<AnimationCurve> more = new();
    }

    [Fact]
    public void ContentWritesCurvesInShortForms()
    {
        using var content = new TestContent();
        content.Write("Curves.asset.json", """
            {
              "type": "CurveHolder",
              "curve": [[0, 0], [1, 10]],
              "more": [
                "easeInOut",
                "linear",
                [[0, 0, 0, 2], [1, 2, 2, 0]],
                { "keys": [[0, 0], [1, 1]], "tangents": "Linear", "postWrapMode": "Loop" },
                [{ "time": 0, "value": 5 }, { "time": 2, "value": 7, "inTangent": 1 }]
              ]
            }
            """);
        // Created after the file is written. The usings unwind in reverse, so the runner ends
        // before the content it reads from.
        using var run = new HeadlessRunner(content.Root);
        var holder = Resources.Load<CurveHolder>("Curves")!;
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
        Assert.Equal(5f, holder.curve!.Evaluate(0.5f), 5);          // flat ends: the ease shape
        Assert.Equal(0.15625f, holder.more[0].Evaluate(0.25f), 5);
        Assert.Equal(0.25f, holder.more[1].Evaluate(0.25f), 5);
        Assert.Equal(1f, holder.more[2].Evaluate(0.5f), 5);          // own tangents kept
        Assert.Equal(0.25f, holder.more[3].Evaluate(1.25f), 5);      // linear and looping
        Assert.Equal(1f, holder.more[4].keys[1].inTangent);
    }

    [Theory]
    [InlineData("[[1, 0], [0, 1]]", "comes before")]
    [InlineData("[[0, 0, 1]]", "key 0")]
    [InlineData("\"bouncy\"", "not a curve name")]
    [InlineData("{ \"keys\": [], \"wrap\": \"Loop\" }", "no field 'wrap'")]
    [InlineData("{ \"keys\": [], \"postWrapMode\": \"Twice\" }", "postWrapMode")]
    public void BadCurvesAreLoggedWithTheFileAndPath(string curveJson, string problem)
    {
        using var content = new TestContent();
        // With two dollar signs only doubled braces interpolate, so the single ones stay literal
        // JSON. The curve text goes in raw, which is why the "bouncy" row carries its own quotes.
        content.Write("Curves.asset.json", $$"""{ "type": "CurveHolder", "curve": {{curveJson}} }""");
        using var run = new HeadlessRunner(content.Root);
        var holder = Resources.Load<CurveHolder>("Curves")!;
        // The asset itself still loads; just the bad field is left null.
        Assert.Null(holder.curve);
        var error = Assert.Single(run.LogsAtLeast(LogLevel.Error));
        Assert.Contains("Curves.asset.json: $.curve", error.Message);
        Assert.Contains(problem, error.Message);
    }
}
