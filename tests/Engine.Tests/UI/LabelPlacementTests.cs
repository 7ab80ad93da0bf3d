using System.Numerics;

namespace Glossworks.Engine.Tests.UI;

public class LabelPlacementTests
{
    [Fact]
    public void MovingThePivotMovesTheTextWithTheRectangle()
    {
        using var ui = new UiFixture();
        var node = UiFixture.Box("Label", ui.Root, Vector2.Zero, new Vector2(400, 100));
        var label = UiFixture.With<Label>(node);
        label.Text = "Hi";
        ui.Step();
        float before = ui.Canvas.DrawList.Glyphs[0].Origin.X;
        node.Pivot = new Vector2(0, 0.5f);
        ui.Step();
        // The pivot moved to the left edge at the same spot: the box, and the text with it, moved right.
        Assert.Equal(before + 100, ui.Canvas.DrawList.Glyphs[0].Origin.X, 2);
    }
}
