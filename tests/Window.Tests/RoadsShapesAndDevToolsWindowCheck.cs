/*
 * Draws one scene holding a swept road, three flat shapes, a paintable canvas and a debug menu,
 * then judges it by sampling pixels. Build fills the scene when the harness starts and leaves its
 * camera in the static cam, which Screen later uses to turn world points into pixels. The test
 * captures the untouched window first, drags across the canvas, taps the menu's toggle and
 * captures again. Most checks read the second capture; the first serves as the closed menu's
 * baseline. The sampled world points are worked out by hand from Build's positions and sizes, so
 * moving a shape means moving its samples too.
 */
using System.Numerics;

namespace Glossworks.Window.Tests;

/// <summary>
/// The path, shape and developer toolkits in the real window: a road swept along a curved line from the
/// shipped profiles, a filled and outlined polygon and circle, an obstacle box of the 2D object kit, a splat
/// painted by a drag across the demo canvas, and the debug menu opened by a tap on its toggle.
/// </summary>
public class RoadsShapesAndDevToolsWindowCheck
{
    private static readonly Color Background = Color.FromHex("#EFE7F7");
    private static readonly Color Mint = Color.FromHex("#7FD8BE");
    private static readonly Color Sun = Color.FromHex("#F6C445");
    private static readonly Color Ink = Color.FromHex("#3B2D4A");

    /// <summary>
    /// Set by Build and read by Screen, so no point can be projected before the harness has
    /// started.
    /// </summary>
    private static Camera? cam;

    private static void Build(World world)
    {
        cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -20);
        // From 20 units away, 60 degrees reach 20 × tan 30° ≈ 11.5 units either side of the centre
        // at z = 0, along the axis the angle is measured on.
        cam.FieldOfView = 60f;
        cam.BackgroundColor = Background;
        new SceneObject("Light").AddComponent<DirectionalLight>().Transform.Rotation = QuaternionUtil.Euler(30, 20, 0);

        // The road lies in the view's plane, its up towards the camera, so its whole width shows.
        var road = new SceneObject("Road");
        // Kept inactive until its points are set, so activation meets the finished path and not an
        // empty one.
        road.SetActive(false);
        var line = road.AddComponent<LineTool>();
        // An arch: the tangent climbs at the left end, is level at the middle point (0, -7) and
        // falls at the right. The test samples 0.6 below that middle point for the road and 1.3
        // above it for bare background, which bounds how wide the road may be.
        line.shapePoints = new()
        {
            PathPoint(-6.5f, -10f, new Vector2(1, 0.8f)),
            PathPoint(0f, -7f, new Vector2(1, 0)),
            PathPoint(6.5f, -10f, new Vector2(1, -0.8f)),
        };
        road.SetActive(true);

        Shape("Polygon", new Vector3(-3.2f, 0.5f, 0), Mint, s =>
        {
            s.shapeType = ShapeTool.ShapeType.Polygon;
            // The third point dips to y 0.6 between two corners at y 2, which makes the outline
            // concave. With the object at (-3.2, 0.5), the notch sample (-3.2, 2.3) is local (0,
            // 1.8): below the corners yet outside the fill, so a polygon filled as its convex hull
            // fails.
            s.points = new()
            {
                new(new Vector2(-2, -2)), new(new Vector2(-2, 2)), new(new Vector2(0, 0.6f)), new(new Vector2(2, 2)), new(new Vector2(2, -2)),
            };
        });
        Shape("Circle", new Vector3(4.4f, 6.2f, 0), Sun, s =>
        {
            s.shapeType = ShapeTool.ShapeType.Circle;
            s.circleRadius = 1.5f;
            s.circleSegments = 40;
        });

        var obstacle = new SceneObject("Obstacle");
        obstacle.Transform.Position = new Vector3(3.4f, 0.5f, 0);
        obstacle.SetActive(false);
        // Only the size is given here, no colour or material, yet the test expects plain red at
        // the centre. The object type must therefore be set before activation, as it is below.
        var box = obstacle.AddComponent<ShapeTool>();
        box.boxSize = new Vector2(3, 3);
        obstacle.AddComponent<ObjectControllerBase>().objectType = ObjectControllerBase.ObjectType.Obstacle;
        obstacle.SetActive(true);

        var canvasObj = new SceneObject("SplatCanvas");
        canvasObj.Transform.Position = new Vector3(0, -3.6f, 0);
        var quad = MeshGenerators.Quad(10f, 3.5f);
        canvasObj.AddComponent<MeshFilter>().SharedMesh = quad;
        canvasObj.AddComponent<MeshRenderer>().SharedMaterial = world.Content.Load<Material>("Toolkits/Materials/SplatCanvas");
        canvasObj.AddComponent<MeshCollider>().Mesh = quad;
        canvasObj.AddComponent<SplatMap>()._Camera = cam;

        // The test finds the menu by the path DebugCanvas/DebugMenu, so this name and the
        // template's must stay as they are.
        var ui = new SceneObject("DebugCanvas").AddComponent<Canvas>();
        EngineObject.Instantiate(world.Content.LoadTemplate("Toolkits/DebugMenu")!, ui.Transform);
    }

    /// <summary>
    /// The rotation faces along the tangent with its up on -Z, the side the camera stands on;
    /// another up would turn the road's surface away from the view.
    /// </summary>
    private static ShapePoint PathPoint(float x, float y, Vector2 tangent) => new()
    {
        position = new Vector3(x, y, 0),
        rot = QuaternionUtil.LookRotation(new Vector3(tangent, 0), -Vector3.UnitZ),
        _handleDistances = new[] { 1.2f, 1.2f },
    };

    /// <summary>
    /// The setup callback runs after the shared colours and materials, so it can override them, and
    /// before activation, so the shape wakes with its final geometry.
    /// </summary>
    private static void Shape(string name, Vector3 at, Color fill, Action<ShapeTool> setup)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.SetActive(false);
        var shape = obj.AddComponent<ShapeTool>();
        shape.fillColor = fill;
        shape.outlineColor = Ink;
        shape.outlineThickness = 0.3f;
        shape.fillMaterial = Resources.Load<Material>("Toolkits/Materials/ShapeFill");
        shape.outlineMaterial = Resources.Load<Material>("Toolkits/Materials/ShapeOutline");
        setup(shape);
        obj.SetActive(true);
    }

    private static Vector2 Screen(Vector3 world)
    {
        var p = cam!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Color32 At(Texture2D shot, Vector2 p) => Pixels.Average(shot, (int)p.X, (int)p.Y);

    [Fact]
    public void ARoadShapesAPaintedSplatAndTheOpenDebugMenuAreDrawn()
    {
        using var h = WindowHarness.Start(Build);
        var pointer = h.Runner.Pointer;
        h.Frames(2);
        // Both centres are read while the menu is still closed and reused after it opens, so the
        // two captures are compared at the same pixels.
        var (toggle, firstSwitch) = h.Run(() =>
        {
            var menu = SceneObject.Find("DebugCanvas/DebugMenu")!.GetComponent<DebugMenu>()!;
            return (((RectTransform)menu.debugButton!.Transform).GetScreenBounds().Center,
                ((RectTransform)menu.toggleHideMenu!.Transform).GetScreenBounds().Center);
        });
        var closed = h.Capture("toolkits-b-closed");

        // A slow drag across the left half of the demo canvas.
        var (from, to) = h.Run(() => (Screen(new Vector3(-4, -3.6f, 0)), Screen(new Vector3(-0.5f, -3.6f, 0))));
        h.Run(() => pointer.Press(from));
        for (int i = 0; i <= 12; i++)
        {
            // Thirteen moves, the first on the press point itself, each followed by its own frame
            // so the drag is seen as a path and not one jump. A step covers 3.5 / 12 ≈ 0.29 world
            // units.
            var p = Vector2.Lerp(from, to, i / 12f);
            h.Run(() => pointer.MoveTo(p));
            h.Frames(1);
        }
        h.Run(() => pointer.Release());
        // The release gets a frame of its own, which keeps the tap on the toggle apart from the
        // drag.
        h.Frames(1);
        h.Run(() => pointer.Tap(toggle));
        h.Frames(3);
        var shot = h.Capture("toolkits-b");

        // Each point follows from Build: the polygon's edge sample is local (-2, -1), on its left
        // side; the circle's is its top, 6.2 + 1.5 = 7.7; the painted point x -2.2 lies within the
        // drag from -4 to -0.5, and the unpainted 3.5 well beyond it.
        var (roadMiddle, besideRoad, polygon, notch, polygonEdge, circle, circleEdge, obstacle, painted, unpainted) = h.Run(() => (
            Screen(new Vector3(0, -7.6f, 0)), Screen(new Vector3(0, -5.7f, 0)),
            Screen(new Vector3(-3.2f, -1f, 0)), Screen(new Vector3(-3.2f, 2.3f, 0)), Screen(new Vector3(-5.2f, -0.5f, 0)),
            Screen(new Vector3(4.4f, 6.2f, 0)), Screen(new Vector3(4.4f, 7.7f, 0)),
            Screen(new Vector3(3.4f, 0.5f, 0)),
            Screen(new Vector3(-2.2f, -3.6f, 0)), Screen(new Vector3(3.5f, -3.6f, 0))));

        var road = At(shot, roadMiddle);
        // Grey is taken as a darkish red channel with the other two within 40 of it. The
        // background's red is 239, so a missing road fails the first condition.
        Assert.True(road.R < 160 && Math.Abs(road.R - road.B) < 40 && Math.Abs(road.R - road.G) < 40, $"the grey road, found {road}");
        Pixels.AssertNear(Background, At(shot, besideRoad), "above the road", 10);
        Pixels.AssertNear(Mint, At(shot, polygon), "inside the polygon", 12);
        Pixels.AssertNear(Background, At(shot, notch), "in the polygon's notch", 10);
        // Outline samples get a tolerance of 30, against 10 or 12 for flat areas, as the line is
        // only 0.3 units wide and its pixels may blend with the fill or background.
        Pixels.AssertNear(Ink, At(shot, polygonEdge), "on the polygon's outline", 30);
        Pixels.AssertNear(Sun, At(shot, circle), "inside the circle", 12);
        Pixels.AssertNear(Ink, At(shot, circleEdge), "on the circle's outline", 30);
        Pixels.AssertNear(Color.Red, At(shot, obstacle), "inside the obstacle", 12);
        var paint = At(shot, painted);
        Assert.True(paint.R > 180 && paint.G < 90, $"the splat painted by the drag, found {paint}");
        var cream = At(shot, unpainted);
        Assert.True(cream is { R: > 220, G: > 210, B: > 200 }, $"the canvas away from the drag, found {cream}");

        // Closed the menu is transparent; open, its toggle and its switches show on the button skin (sampled
        // beside their labels, where the skin shows plain).
        var skin = new Vector2(-160, -6);
        var toggleOpen = At(shot, toggle + skin);
        var toggleClosed = At(closed, toggle + skin);
        Pixels.AssertNear(Background, toggleClosed, "the closed, hidden menu's toggle", 10);
        // The background's red exceeds its green by only 239 - 231 = 8, so a menu that stayed
        // hidden can't pass the margin of 40.
        Assert.True(toggleOpen.R > toggleOpen.G + 40, $"the open menu's pink toggle, found {toggleOpen}");
        var switchColour = At(shot, firstSwitch + skin);
        // Compared with the toggle's sampled colour rather than a fixed one, so a change of skin
        // passes as long as both buttons share it. The division turns bytes into the 0 to 1
        // channels Color takes.
        Assert.True(Pixels.Near(switchColour, new Color(toggleOpen.R / 255f, toggleOpen.G / 255f, toggleOpen.B / 255f), 12),
            $"the first switch has the toggle's skin: {switchColour} and {toggleOpen}");
        // Only warnings that mention Road or Shape fail the test; others are let through.
        Assert.DoesNotContain(h.Runner.LogsAtLeast(LogLevel.Warning), l => l.Message.Contains("Road") || l.Message.Contains("Shape"));
    }
}
