/*
 * Drives a toggle, a scroll view and a text input with simulated taps, drags, wheel turns and
 * keys, then checks their state and the events they raise. Each test builds its own fixture and
 * steps it once before the first input, so that the widgets are laid out. Input is only queued
 * when it is added; the step after it makes the widgets respond, so each assertion on a response
 * follows a step or a tap.
 */
using System.Numerics;

namespace Glossworks.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void ATapFlipsAToggleAndItsMark()
    {
        using var ui = new UiFixture();
        var node = UiFixture.Box("Sound", ui.Root, Vector2.Zero, new Vector2(200, 100));
        UiFixture.With<Image>(node);
        var mark = UiFixture.With<Image>(UiFixture.Box("Check", node, Vector2.Zero, new Vector2(50, 50)));
        var toggle = UiFixture.With<Toggle>(node);
        toggle.Graphic = mark;
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        ui.Step();
        Assert.True(mark.Enabled);

        ui.Tap(UiFixture.CentreOf(node));
        Assert.False(toggle.IsOn);
        Assert.False(mark.Enabled);
        ui.Tap(UiFixture.CentreOf(node));
        // The exact list also shows that neither the setup nor the first step raised an event:
        // only the two taps did.
        Assert.Equal(new[] { false, true }, heard);

        // The silent set must still hide the mark. Assigning the same value again is no change, so
        // the count stays at the two events from the taps.
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = false;
        Assert.Equal(2, heard.Count);
        Assert.False(mark.Enabled);
    }

    /// <summary>
    /// Builds a 400-unit masked view over a column of rows. The rows start with no size: the layout
    /// group gives them their preferred height and the fitter sizes the content to the sum, so 10
    /// rows of 100 make 1000 units, 600 more than the view shows.
    /// </summary>
    private static (ScrollView scroll, RectTransform content) MakeList(UiFixture ui, int rows, float rowHeight = 100)
    {
        var view = UiFixture.Box("View", ui.Root, Vector2.Zero, new Vector2(400, 400));
        UiFixture.With<Image>(view);
        UiFixture.With<RectMask>(view);
        var scroll = UiFixture.With<ScrollView>(view);
        // Anchor and pivot both sit on the top edge, so an anchored Y of 0 shows the first row and
        // Y grows as the list scrolls down.
        var content = UiFixture.Node("Content", view, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var group = UiFixture.With<VerticalLayoutGroup>(content);
        group.ChildControlHeight = true;
        group.ChildControlWidth = true;
        group.ChildForceExpandHeight = false;
        UiFixture.With<ContentSizeFitter>(content).VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < rows; i++)
        {
            var row = UiFixture.Box($"Row{i}", content, Vector2.Zero, Vector2.Zero);
            UiFixture.With<LayoutElement>(row).PreferredHeight = rowHeight;
            UiFixture.With<Image>(row);
        }
        scroll.Content = content;
        return (scroll, content);
    }

    [Fact]
    public void NormalizedPositionMapsTheContentOntoTheView()
    {
        using var ui = new UiFixture();
        var (scroll, content) = MakeList(ui, 10);
        // Set before any frame: the content is laid out first, so its 1000 units of height count.
        scroll.VerticalNormalizedPosition = 0;
        // Position 0 is the bottom of the list: 1000 units of content less 400 of view leaves 600
        // to travel. Half of that is 300, and position 1 is the top at 0.
        Assert.Equal(600, content.AnchoredPosition.Y, 2);
        ui.Step();
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 1;
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void ADragMovesTheListThenItGlidesAndSpringsBackFromTheEnd()
    {
        using var ui = new UiFixture();
        var (scroll, content) = MakeList(ui, 10);
        var view = (RectTransform)scroll.Transform;
        ui.Step();
        var start = UiFixture.CentreOf(view);
        ui.Runner.Pointer.Press(start);
        ui.Step();
        for (int i = 1; i <= 6; i++)
        {
            // The finger climbs 15 pixels a frame, with a step for each move, so the list has a
            // speed to carry on with when it is let go.
            ui.Runner.Pointer.MoveTo(start + new Vector2(0, 15 * i));
            ui.Step();
        }
        // 90 pixels at scale 0.5 is 180 canvas units, less the threshold's share before the drag began.
        Assert.InRange(content.AnchoredPosition.Y, 150, 181);
        ui.Runner.Pointer.Release();
        ui.Step();
        Assert.True(scroll.Velocity.Y > 0);
        float released = content.AnchoredPosition.Y;
        ui.Step(10);
        Assert.True(content.AnchoredPosition.Y > released, "the list glides on after the release");
        // The glide has to die out completely here, or its leftover speed would disturb the
        // positions set by hand below.
        ui.Runner.RunSeconds(3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        // Pulled past the top, an elastic list comes back to it.
        scroll.VerticalNormalizedPosition = 1;
        var pos = content.AnchoredPosition;
        // The top is at 0, so this leaves a gap of 150 units above the first row for the spring to
        // close.
        content.AnchoredPosition = pos - new Vector2(0, 150);
        ui.Runner.RunSeconds(2);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);

        // A clamped list never leaves its ends; the wheel moves it by the sensitivity.
        scroll.MovementType = ScrollMovement.Clamped;
        ui.Runner.Pointer.MoveTo(start);
        ui.Runner.World.Input.AddScroll(-2);
        ui.Step();
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 1);
        // Far more than the way back to the top, so the list must stop at 0 and not overshoot.
        ui.Runner.World.Input.AddScroll(100);
        ui.Step();
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ATextInputTakesTypedTextUntilEnter()
    {
        using var ui = new UiFixture();
        var node = UiFixture.Box("Field", ui.Root, Vector2.Zero, new Vector2(400, 80));
        UiFixture.With<Image>(node);
        var input = UiFixture.With<TextInput>(node);
        var text = UiFixture.With<Label>(UiFixture.Node("Text", node, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero));
        var hint = UiFixture.With<Label>(UiFixture.Node("Hint", node, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero));
        hint.Text = "level...";
        input.TextLabel = text;
        input.Placeholder = hint;
        input.ContentType = InputContentType.IntegerNumber;
        var changes = new List<string>();
        string? ended = null;
        input.OnValueChanged.AddListener(changes.Add);
        input.OnEndEdit.AddListener(t => ended = t);
        ui.Step();
        Assert.True(hint.Enabled);

        // Nothing has been tapped yet, so these characters are dropped. They are not kept for
        // later either: the text after the tap is only what is typed then.
        ui.Runner.World.Input.AddText("1a2");
        ui.Step();
        Assert.Empty(changes);

        ui.Tap(UiFixture.CentreOf(node));
        Assert.True(input.IsFocused);
        // The integer content type lets the leading minus and the digits through and drops the
        // letter, which leaves -12.
        ui.Runner.World.Input.AddText("-1a2");
        ui.Step();
        Assert.Equal("-12", input.Text);
        Assert.Equal("-12", text.Text);
        Assert.False(hint.Enabled);
        ui.Runner.TapKey(Key.Backspace);
        ui.Step();
        Assert.Equal("-1", input.Text);
        // The caret moves from behind the 1 to between the minus and the 1, so the 5 typed next
        // gives -51 and not -15.
        ui.Runner.TapKey(Key.Left);
        ui.Step();
        ui.Runner.World.Input.AddText("5");
        ui.Step();
        Assert.Equal("-51", input.Text);
        ui.Runner.TapKey(Key.Enter);
        ui.Step();
        Assert.False(input.IsFocused);
        Assert.Equal("-51", ended);
        // One change per frame of typing.
        Assert.Equal(new[] { "-12", "-1", "-51" }, changes);

        // A tap elsewhere ends an edit as well.
        ui.Tap(UiFixture.CentreOf(node));
        // A point near the screen's corner, off the field.
        ui.Tap(new Vector2(3, 3));
        Assert.False(input.IsFocused);
    }
}
