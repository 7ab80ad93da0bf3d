/*
 * Checks how anchors, pivots, offsets and size deltas become rectangles, both in canvas units and
 * in screen pixels. Most tests build nodes through UiFixture, step a frame so that the canvas fits
 * the screen, and compare GetScreenBounds with hand-computed pixels through Near. Others read
 * sizes or positions with no step in between, because those values must be current as soon as a
 * property is set. The content test makes its own runner and canvas in order to load a template
 * from disk.
 */
using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Compares the four values with an absolute tolerance, since the scale comes from logarithms
    /// and powers and may be slightly off. A NaN fails too, as comparisons with it are false.
    /// </summary>
    private static void Near(Rect expected, Rect actual)
    {
        const float tol = 0.01f;
        Assert.True(MathF.Abs(expected.X - actual.X) < tol && MathF.Abs(expected.Y - actual.Y) < tol &&
            MathF.Abs(expected.Width - actual.Width) < tol && MathF.Abs(expected.Height - actual.Height) < tol,
            $"expected {expected.X},{expected.Y} {expected.Width}x{expected.Height}, got {actual.X},{actual.Y} {actual.Width}x{actual.Height}");
    }

    // Reference 1080 x 1920, match 0.5. A 540 x 960 screen scales by 0.5 (canvas 1080 x 1920 units); a square
    // 1080 x 1080 screen by 2^((0 + log2(0.5625)) / 2) = 0.75 (canvas 1440 x 1440 units).
    public static TheoryData<string, int, int, Rect> Cases => new()
    {
        { "stretched, 20/40 insets", 540, 960, new Rect(10, 20, 520, 920) },
        { "stretched, 20/40 insets", 1080, 1080, new Rect(15, 30, 1050, 1020) },
        { "top-right corner", 540, 960, new Rect(435, 905, 100, 50) },
        { "top-right corner", 1080, 1080, new Rect(922.5f, 997.5f, 150, 75) },
        { "bottom centre", 540, 960, new Rect(195, 25, 150, 60) },
        { "bottom centre", 1080, 1080, new Rect(427.5f, 37.5f, 225, 90) },
        { "top bar", 540, 960, new Rect(0, 860, 540, 100) },
        { "top bar", 1080, 1080, new Rect(0, 930, 1080, 150) },
        { "child centred in the top bar", 540, 960, new Rect(245, 885, 50, 50) },
        { "child centred in the top bar", 1080, 1080, new Rect(502.5f, 967.5f, 75, 75) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsAndPivotsGiveTheRectangleOnEachScreen(string which, int w, int h, Rect expectedPixels)
    {
        using var ui = new UiFixture(w, h);
        // Anchors on opposite corners make the node follow its parent, and the offsets inset it.
        // At scale 0.5 the width is (1080 - 40) * 0.5 = 520 and the height (1920 - 80) * 0.5 =
        // 920.
        var stretched = UiFixture.Node("Stretched", ui.Root, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        stretched.OffsetMin = new Vector2(20, 40);
        stretched.OffsetMax = new Vector2(-20, -40);
        // Anchor and pivot share the corner, so the position is the gap to it. In units the left
        // edge is 1080 - 10 - 200 = 870 and the bottom 1920 - 10 - 100 = 1810, or 435 and 905
        // pixels.
        var corner = UiFixture.Node("Corner", ui.Root, Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(200, 100));
        var bottom = UiFixture.Node("Bottom", ui.Root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(300, 120));
        // Where the anchors span an axis, the size delta is added to the span: 0 keeps the full
        // width. Vertically the anchors meet at the top, so 200 is the height itself.
        var bar = UiFixture.Node("Bar", ui.Root, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 200));
        var child = UiFixture.Box("Child", bar, Vector2.Zero, new Vector2(100, 100));
        ui.Step();
        // The names must match the text in Cases exactly; any other string selects the child.
        var node = which switch
        {
            "stretched, 20/40 insets" => stretched,
            "top-right corner" => corner,
            "bottom centre" => bottom,
            "top bar" => bar,
            _ => child,
        };
        Near(expectedPixels, node.GetScreenBounds());
    }

    [Fact]
    public void ResizingTheScreenRefitsTheCanvasOnTheNextFrame()
    {
        using var ui = new UiFixture(540, 960);
        var bar = UiFixture.Node("Bar", ui.Root, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 200));
        ui.Step();
        Near(new Rect(0, 860, 540, 100), bar.GetScreenBounds());
        ui.Runner.World.Screen.Resize(1080, 1080);
        // The scale and bounds are read after this frame, which is when the canvas takes up the
        // new screen size.
        ui.Step();
        Assert.Equal(0.75f, ui.Canvas.ScaleFactor, 4);
        Near(new Rect(0, 930, 1080, 150), bar.GetScreenBounds());
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0.5625f)]
    [InlineData(0.5f, 0.75f)]
    public void MatchBlendsWidthAndHeightInLogSpace(float match, float expected)
    {
        using var ui = new UiFixture(1080, 1080);
        // A reference of 2160 x 1920 makes the two ratios differ on a square screen: 1080 / 2160 =
        // 0.5 and 1080 / 1920 = 0.5625.
        ui.Canvas.ReferenceResolution = new Vector2(2160, 1920);
        ui.Canvas.MatchWidthOrHeight = match;
        // Width asks 0.5, height 0.5625; halfway is their geometric mean.
        float want = match == 0.5f ? MathF.Sqrt(0.5f * 0.5625f) : expected;
        // The geometric mean is about 0.5303 and the plain average 0.53125, so four decimals are
        // enough to tell the two blends apart.
        Assert.Equal(want, ui.Canvas.ComputeScale(1080, 1080), 4);
    }

    [Fact]
    public void MovingThroughThePlainTransformMovesTheAnchoredPosition()
    {
        using var ui = new UiFixture();
        var box = UiFixture.Box("Box", ui.Root, new Vector2(10, 20), new Vector2(100, 100));
        // No step follows: the anchored position must reflect the move at once, (10 + 5, 20 - 5).
        box.LocalPosition += new Vector3(5, -5, 0);
        Assert.Equal(new Vector2(15, 15), box.AnchoredPosition);

        // Re-parenting with the world pose kept keeps the screen box.
        var other = UiFixture.Node("Other", ui.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(300, 300));
        ui.Step();
        var before = box.GetScreenBounds();
        box.SetParent(other, keepWorldPose: true);
        ui.Step();
        Near(before, box.GetScreenBounds());
    }

    [Fact]
    public void SizeChangesReachChildrenAtOnce()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Box("Panel", ui.Root, Vector2.Zero, new Vector2(400, 400));
        // Stretched with a zero size delta, it has exactly its parent's size, which makes it a
        // direct readout of the panel.
        var fill = UiFixture.Node("Fill", panel, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        panel.SizeDelta = new Vector2(600, 200);
        Assert.Equal(new Vector2(600, 200), fill.Rect.Size);
        // Sets one axis only; the anchors stay as they are and the child's width follows without a
        // frame.
        panel.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 800);
        Assert.Equal(800, fill.Rect.Width);
    }

    [Fact]
    public void ContentNodesReadAndCopyTheirPlacement()
    {
        // Declared before the runner, so it is disposed after it and the content folder outlives
        // its reader.
        using var content = new TestContent();
        content.Write("ui/Badge.template.json", """
            {
              "name": "Badge",
              "transform": { "type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1],
                             "anchoredPosition": [-10, -10], "sizeDelta": [200, 100] },
              "children": [
                { "name": "Inner", "transform": { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-20, -20] } }
              ]
            }
            """);
        using var runner = new Glossworks.Engine.Testing.HeadlessRunner(contentRoot: content.Root);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var template = runner.World.Content.LoadTemplate("ui/Badge")!;
        var copy = EngineObject.Instantiate(template, canvas.Transform);
        runner.Step();
        var rt = Assert.IsType<RectTransform>(copy.Transform);
        Assert.Equal(new Vector2(-10, -10), rt.AnchoredPosition);
        // These are the pixels of the top-right corner case at 540 x 960, so the default runner
        // and canvas must give that same scale of 0.5.
        Near(new Rect(435, 905, 100, 50), rt.GetScreenBounds());
        var inner = Assert.IsType<RectTransform>(copy.Transform.Find("Inner"));
        // The size delta of -20 leaves 180 x 80 units centred in the badge, so 10 units, or 5
        // pixels, are inset on each side.
        Near(new Rect(440, 910, 90, 40), inner.GetScreenBounds());
        Assert.Empty(runner.LogsAtLeast(LogLevel.Warning));
    }
}
