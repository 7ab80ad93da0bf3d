/*
 * Checks the input rows of a debug menu and the open, close and hide behaviour of the full menu.
 * NumberMenu supplies an integer, a float and a text row that log each value they receive.
 * DebugMenuFixture builds the menus, and the tests act by setting text and invoking the field and
 * button events directly. No frames are stepped, so each effect has to happen within the event
 * itself.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.toolkits.devtools;

public class DebugMenuTests
{
    private sealed class NumberMenu : DebugMenuBase
    {
        public int count = 5;
        public float speed = 1.5f;
        public string label = "abc";
        public readonly List<object> calls = new();
        public DebugInput? countRow, speedRow, labelRow;

        public override void CreateAllInputs()
        {
            // The type of the lambda's parameter picks the kind of row. Each setter logs the value
            // before storing it, and the getter supplies the text to show, such as the first "5".
            countRow = CreateInput("Count", (int v) => { calls.Add(v); count = v; }, () => count);
            speedRow = CreateInput("Speed", (float v) => { calls.Add(v); speed = v; }, () => speed);
            labelRow = CreateInput("Label", (string v) => { calls.Add(v); label = v; }, () => label);
        }
    }

    private static void Type(DebugInput row, string text)
    {
        // Setting the text alone counts as typing. The end of the edit is raised separately, as
        // number rows check their text only then.
        row.inputField!.Text = text;
        row.inputField.OnEndEdit.Invoke(row.inputField.Text);
    }

    /// <summary>
    /// Text that is no whole number, including a lone minus and nothing at all, must bring back the
    /// stored 5 without a call to the setter.
    /// </summary>
    [Theory]
    [InlineData("abc", "5", false)]
    [InlineData("12", "12", true)]
    [InlineData("-", "5", false)]
    [InlineData("", "5", false)]
    public void AnIntegerRowTakesANumberAndRestoresAnythingElse(string typed, string shown, bool called)
    {
        using var run = new HeadlessRunner();
        var menu = DebugMenuFixture.Build<NumberMenu>();
        Assert.Equal("5", menu.countRow!.inputField!.Text);
        Type(menu.countRow, typed);
        Assert.Equal(shown, menu.countRow.inputField.Text);
        Assert.Equal(called ? new object[] { 12 } : Array.Empty<object>(), menu.calls);
    }

    [Fact]
    public void NumbersAreCheckedOnlyWhenEditingEnds()
    {
        using var run = new HeadlessRunner();
        var menu = DebugMenuFixture.Build<NumberMenu>();
        var field = menu.speedRow!.inputField!;
        // Each piece passes through the field on the way to "-.5". Had the row corrected the text
        // at every change, the minus would be lost and a negative number could not be typed.
        foreach (var partial in new[] { "", "-", "-.", "-.5" }) field.Text = partial;
        Assert.Equal("-.5", field.Text);
        Assert.Empty(menu.calls);
        field.OnEndEdit.Invoke(field.Text);
        Assert.Equal(new object[] { -0.5f }, menu.calls);
    }

    [Fact]
    public void ATextRowReportsEveryEdit()
    {
        using var run = new HeadlessRunner();
        var menu = DebugMenuFixture.Build<NumberMenu>();
        Assert.Equal("abc", menu.labelRow!.inputField!.Text);
        // Unlike a number row, a text row needs no end of edit: both assignments reach the setter,
        // in order.
        menu.labelRow.inputField.Text = "x";
        menu.labelRow.inputField.Text = "xy";
        Assert.Equal(new object[] { "x", "xy" }, menu.calls);
        Assert.Equal("Label", menu.labelRow.titleText!.Text);
    }

    [Fact]
    public void TheMenuEndsItsCreationClosedHiddenAndWithOnlyItsToggleShowing()
    {
        using var run = new HeadlessRunner();
        var menu = DebugMenuFixture.Build<DebugMenu>();
        Assert.False(menu.isActive);
        Assert.True(menu.isHidden);
        Assert.Equal(0f, menu.canvasGroup!.Alpha);
        Assert.True(menu.debugButton!.SceneObject.ActiveSelf);
        Assert.Equal(DebugMenuBase.ToggleLabel, menu.debugButton.title!.Text);
        Assert.Equal("Toggle Debug menu hidden: True", menu.toggleHideMenu!.title!.Text);
        Assert.Equal("Toggle All UI hidden: False", menu.toggleHideAllUI!.title!.Text);
        Assert.False(menu.toggleHideMenu.SceneObject.ActiveSelf);
        Assert.False(menu.debugButtonTemplate!.SceneObject.ActiveSelf);
        Assert.Equal(3, menu.elements.Count);

        // The same button opens and closes the panel. Opening brings the alpha back to 1 and shows
        // the rows that were inactive while it was closed.
        menu.debugButton.button!.OnClick.Invoke();
        Assert.True(menu.isActive);
        Assert.Equal(1f, menu.canvasGroup.Alpha);
        Assert.True(menu.toggleHideMenu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithAllUIHiddenClosingThePanelHidesTheGameCanvasAndOpeningShowsIt()
    {
        using var run = new HeadlessRunner();
        var menu = DebugMenuFixture.Build<DebugMenu>();
        var click = menu.debugButton!.button!.OnClick;
        click.Invoke(); // open
        menu.toggleHideAllUI!.button!.OnClick.Invoke();
        Assert.Equal("Toggle All UI hidden: True", menu.toggleHideAllUI.title!.Text);
        // The choice only takes effect on closing. While the panel is open, the game canvas stays
        // visible.
        Assert.Equal(1f, menu.allUIGroup!.Alpha);
        click.Invoke(); // close
        Assert.Equal(0f, menu.allUIGroup.Alpha);
        // The group sits on the CanvasController's object and not on the debug canvas, so hiding
        // it leaves the debug toggle usable.
        Assert.Same(CanvasController.Instance.SceneObject, menu.allUIGroup.SceneObject);
        click.Invoke(); // open
        Assert.Equal(1f, menu.allUIGroup.Alpha);

        // The menu starts with hiding on, so one click turns it off and the closed panel keeps its
        // alpha of 1.
        menu.toggleHideMenu!.button!.OnClick.Invoke();
        click.Invoke(); // close, no longer hidden
        Assert.Equal(1f, menu.canvasGroup!.Alpha);
    }
}
