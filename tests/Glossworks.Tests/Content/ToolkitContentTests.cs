/*
 * Puts the toolkit templates into a headless world and works them as a player would, with pointer
 * taps, presses and moves. The interface pieces are placed under a shared canvas; input and layout
 * are given a step to take effect before the results are read.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>The toolkits' templates are wired as their kits need: references resolve and the pieces work together.</summary>
public class ToolkitContentTests : IDisposable
{
    private readonly HeadlessRunner run = new();
    private readonly Canvas canvas;

    /// <summary>
    /// Field initialisers run before this body, so the runner's world exists when the canvas is
    /// created.
    /// </summary>
    public ToolkitContentTests() => canvas = new SceneObject("Canvas").AddComponent<Canvas>();

    public void Dispose() => run.Dispose();

    private SceneObject Place(string template) => EngineObject.Instantiate(Resources.Load<SceneObject>(template)!, canvas.Transform);

    [Fact]
    public void TheLevelGridNumbersItsButtonsAndReportsAClickedIndex()
    {
        var grid = Place("Toolkits/LevelGrid").GetComponent<ContinuousScroll>()!;
        var clicks = new List<int>();
        grid.clickedLevel.AddListener(clicks.Add);
        run.Step();

        // The button's name and label count from 1 but the reported index from 0, so button 3 must
        // give 2. Comparing the whole list also catches a click reported twice.
        var third = SceneObject.Find("Canvas/LevelGrid/Content/LevelButton_3")!;
        Assert.Equal("3", third.GetComponentInChildren<Label>()!.Text);
        run.Pointer.Tap(((RectTransform)third.Transform).GetScreenBounds().Center);
        run.Step();
        Assert.Equal(new[] { 2 }, clicks);
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
    }

    [Fact]
    public void TheDrawnLineDrawsInItsOwnSpaceAndStartsHidden()
    {
        var line = Resources.Load<LineController>("Toolkits/DrawnLine")!;
        var copy = EngineObject.Instantiate(line);
        // Checked straight after instantiating, so these are the template's own starting values.
        Assert.False(copy.lr!.UseWorldSpace);
        Assert.False(copy.lr.Enabled);
        Assert.Equal(0, copy.lr.PositionCount);
    }

    [Fact]
    public void TheJoystickMovesItsKnobAndRestsWhenReleased()
    {
        var view = Place("Toolkits/Joystick").GetComponent<JoystickView>()!;
        run.Step();
        var knob = view.knob!;
        // Taken before the press, to compare with after the release.
        var rest = knob.AnchoredPosition;
        var centre = ((RectTransform)view.Transform).GetScreenBounds().Center;
        run.Pointer.Press(centre);
        run.Step();
        run.Pointer.MoveTo(centre + new Vector2(50f, 0f));
        run.Step();
        // A push of 50 pixels must carry the knob more than 45.
        Assert.True(knob.GetScreenBounds().Center.X > centre.X + 45f);
        run.Pointer.Release();
        run.Step();
        Assert.Equal(rest, knob.AnchoredPosition);
        Assert.Equal(Vector3.Zero, view.Output);
    }
}
