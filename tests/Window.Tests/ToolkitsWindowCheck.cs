using System.Numerics;

namespace Glossworks.Window.Tests;

/// <summary>
/// The toolkits' visible pieces from their content templates in the real window: a line drawn with the
/// scripted pointer over the 3D view, the recycling level grid in the top half and the joystick held and
/// dragged at the bottom.
/// </summary>
public class ToolkitsWindowCheck
{
    private static readonly Color Background = Color.FromHex("#FBEFF5");

    [Fact]
    public void ADrawnLineTheLevelGridAndAHeldJoystickAreDrawn()
    {
        using var h = WindowHarness.Start(_ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            cam.BackgroundColor = Background;

            var lines = new SceneObject("Lines").AddComponent<LinesController>();
            lines.lineTemplate = Resources.Load<LineController>("Toolkits/DrawnLine");

            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var grid = EngineObject.Instantiate(Resources.Load<SceneObject>("Toolkits/LevelGrid")!, canvas.Transform);
            var gridRect = (RectTransform)grid.Transform;
            gridRect.AnchorMin = new Vector2(0f, 0.5f);
            gridRect.AnchorMax = Vector2.One;
            gridRect.SizeDelta = new Vector2(-80f, -80f);
            EngineObject.Instantiate(Resources.Load<SceneObject>("Toolkits/Joystick")!, canvas.Transform);
        });
        var pointer = h.Runner.Pointer;
        h.Frames(3);

        // A stroke across the middle band, released so it shows.
        h.Run(() => pointer.Press(90f, 360f));
        for (int x = 90; x <= 450; x += 30)
        {
            h.Run(() => pointer.MoveTo(x, 360f));
            h.Frames(1);
        }
        h.Run(() => pointer.Release());
        h.Frames(2);

        // The joystick pressed at its centre and dragged right past its reach.
        var joystickCentre = h.Run(() => ((RectTransform)SceneObject.Find("Canvas/Joystick")!.Transform).GetScreenBounds().Center);
        h.Run(() => pointer.Press(joystickCentre));
        h.Frames(1);
        h.Run(() => pointer.MoveTo(joystickCentre + new Vector2(160f, 0f)));
        h.Frames(2);
        var shot = h.Capture("toolkits");

        var (buttonLeft, buttonCount, knob, output) = h.Run(() =>
        {
            var b = ((RectTransform)SceneObject.Find("Canvas/LevelGrid/Content/LevelButton_1")!.Transform).GetScreenBounds();
            var grid = SceneObject.Find("Canvas/LevelGrid")!.GetComponent<ContinuousScroll>()!;
            var view = SceneObject.Find("Canvas/Joystick")!.GetComponent<JoystickView>()!;
            var k = ((RectTransform)view.knob!.Transform).GetScreenBounds().Center;
            // The pool covers the view and two more rows, fewer than the 30 levels.
            return (new Vector2(b.X + b.Width * 0.15f, b.Center.Y), grid.elements!.Count, k, view.Output);
        });

        Assert.InRange(buttonCount, 9, 29);
        Assert.Equal(1f, output.Length(), 3);
        var stroke = Pixels.Average(shot, 270, 360);
        Assert.True(stroke.G < 190 && stroke.R > stroke.G + 30 && stroke.B > stroke.G + 30, $"the drawn line, found {stroke}");
        var beside = Pixels.Average(shot, 270, 300);
        Pixels.AssertNear(Background, beside, "beside the line");
        var button = Pixels.Average(shot, (int)buttonLeft.X, (int)buttonLeft.Y);
        Assert.True(button.R > 220 && button.R > button.G + 60, $"the first level button, found {button}");
        // Dragged 160 with a reach of 100: the knob sits 100 to the right of the base's centre.
        Assert.Equal(joystickCentre.X + 60f + 100f, knob.X, 0.5f);
        var knobColour = Pixels.Average(shot, (int)knob.X, (int)knob.Y);
        Pixels.AssertNear(Color.FromHex("#F49AC1"), knobColour, "the knob", 24);
        var baseColour = Pixels.Average(shot, (int)(joystickCentre.X + 60f - 50f), (int)knob.Y);
        Pixels.AssertNear(Color.FromHex("#A98BEA"), baseColour, "the base", 24);
        Assert.DoesNotContain(h.Runner.LogsAtLeast(LogLevel.Error), _ => true);
    }
}
