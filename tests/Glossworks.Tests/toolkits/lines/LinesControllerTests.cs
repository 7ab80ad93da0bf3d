/*
 * Checks freehand drawing: LinesController copies a line template on a press, adds points while
 * the pointer moves, and hands the line over on release to be shown for a while. Pointer positions
 * are projected onto a plane through the drawing object, which lies 15 units in front of the
 * camera. The constructor builds the camera, the inactive template and the drawer; currentLine is
 * set only while a line is being drawn.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tests.toolkits;

namespace Glossworks.Tests.toolkits.lines;

public class LinesControllerTests : KitWorld
{
    /// <summary>
    /// The middle of the 540 × 960 screen, where the camera's ray runs straight along z.
    /// </summary>
    private const float CentreX = 270f, CentreY = 480f;
    private readonly LinesController lines;

    public LinesControllerTests() : base(0.1f)
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0f, 0f, -10f);
        camObj.AddComponent<Camera>();

        var template = new SceneObject("Line");
        template.SetActive(false);
        template.AddComponent<LineRenderer>().UseWorldSpace = false;
        var lineTemplate = template.AddComponent<LineController>();

        // The drawing object sits 5 in front of the world origin through its parent.
        var board = new SceneObject("Board");
        board.Transform.Position = new Vector3(0f, 0f, 5f);
        var drawer = new SceneObject("Drawer");
        drawer.Transform.SetParent(board.Transform, false);
        lines = drawer.AddComponent<LinesController>();
        lines.lineTemplate = lineTemplate;
    }

    private LineController Line => lines.currentLine!;

    [Fact]
    public void PointsAreAddedOnlyPastTheSpacingAndTheLineShowsOnlyOnRelease()
    {
        // At 15 units from the camera one pixel is about 0.018 units on the plane.
        run.Pointer.Press(CentreX, CentreY);
        run.Step();
        var line = Line;
        Assert.Equal(1, line.lr!.PositionCount);
        Assert.Equal(Vector3.Zero, line.lr.GetPosition(0)); // on the plane through the object's world position
        Assert.False(line.lr.Enabled);

        // About 0.007 units, too little for a new point; the full pixel below, about 0.018, is
        // enough. The spacing lies between the two.
        run.Pointer.MoveTo(CentreX + 0.4f, CentreY);
        run.Step();
        Assert.Equal(1, line.lr.PositionCount);
        run.Pointer.MoveTo(CentreX + 1f, CentreY);
        run.Step();
        Assert.Equal(2, line.lr.PositionCount);
        run.Pointer.MoveTo(CentreX + 96f, CentreY + 48f);
        run.Step();
        Assert.Equal(3, line.lr.PositionCount);
        // The stored position is relative to the drawer, so it goes through the drawer's transform
        // before its depth is compared with the plane's 5.
        Assert.Equal(5f, lines.Transform.TransformPoint(line.GetWorldPositions()[2]).Z, 4);
        // Both offsets are divided by the screen height: 96 / 960 = 0.1 and 48 / 960 = 0.05.
        Assert.Equal(new Vector2(0.1f, 0.05f), line.GetViewportPositions()[2]);
        Assert.False(line.lr.Enabled);

        run.Pointer.Release();
        run.Step();
        Assert.True(line.lr.Enabled);
        // The release clears currentLine, which is why the line was kept in a local variable.
        Assert.Null(lines.currentLine);
    }

    [Fact]
    public void ATapMakesAOnePointLineThatShowsForTwoSeconds()
    {
        run.Pointer.Tap(new Vector2(CentreX, CentreY));
        run.Step();
        // After a release the line can no longer be reached through currentLine, so it is fetched
        // as the drawer's first child.
        var line = lines.Transform.GetChild(0).SceneObject.GetComponent<LineController>()!;
        Assert.Equal(1, line.lr!.PositionCount);
        Assert.True(line.lr.Enabled);
        // 1.9 and then 2.1 seconds bracket the two-second life, leaving one step of 0.1 as
        // tolerance on either side.
        run.RunSeconds(1.9f);
        Assert.True(line.IsAlive);
        run.RunSeconds(0.2f);
        Assert.False(line.IsAlive);
    }

    [Fact]
    public void ARayAlongThePlaneAddsNoPoint()
    {
        // Facing +x, the plane holds the camera's view axis: the centre ray never meets it.
        lines.Transform.Rotation = QuaternionUtil.Euler(0f, 90f, 0f);
        run.Pointer.Press(CentreX, CentreY);
        run.Frames(3);
        // The press still creates a line; it just stays empty.
        Assert.Equal(0, Line.lr!.PositionCount);
        Assert.Empty(Line.GetViewportPositions());
    }

    [Fact]
    public void NoTemplateIsLoggedOnceAndDrawsNothing()
    {
        lines.lineTemplate = null;
        // Two taps, because a single one could not show that the error is logged only once.
        for (int i = 0; i < 2; i++)
        {
            run.Pointer.Tap(new Vector2(CentreX, CentreY));
            run.Step();
        }
        Assert.Single(run.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("'Drawer'"));
        Assert.Equal(0, lines.Transform.ChildCount);
    }
}
