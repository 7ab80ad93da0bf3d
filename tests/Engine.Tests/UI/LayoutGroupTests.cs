/*
 * Builds small trees of rectangles under the canvas of UiFixture, runs frames with Step, and
 * checks where layout groups and size fitters put the children. Layout results are read only after
 * a Step, because that is when the groups act on changed settings, children or text. TopInset and
 * LeftInset turn positions into distances from the parent's upper left corner, so expected values
 * read as padding plus sizes plus spacing. CountingElement is a probe placed in a group to show
 * whether a frame ran layout at all.
 */
using System.Numerics;

namespace Glossworks.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>Top edge of a child below its parent's top edge, in canvas units.</summary>
    private static float TopInset(RectTransform child)
    {
        // The cast makes a RectTransform parent a precondition; a child hung under a plain
        // transform throws here.
        var parent = (RectTransform)child.Parent!;
        // Y grows upwards and each Rect is measured from its own pivot, so the child's top in
        // parent space is its local position plus its YMax. A parent 1000 high with a centred
        // pivot has YMax 500; a child 100 high at local Y 440 has its top at 490, an inset of 10.
        return parent.Rect.YMax - (child.LocalPosition.Y + child.Rect.YMax);
    }

    /// <summary>
    /// Same idea along X, where the left edge is Rect.X. In a list 600 wide Rect.X is -300; a child
    /// 300 wide at local X -130 gives -130 - 150 + 300 = 20.
    /// </summary>
    private static float LeftInset(RectTransform child)
    {
        var parent = (RectTransform)child.Parent!;
        return child.LocalPosition.X + child.Rect.X - parent.Rect.X;
    }

    [Fact]
    public void VerticalGroupPlacesActiveChildrenAndSkipsAnInactiveTemplate()
    {
        using var ui = new UiFixture();
        var list = UiFixture.Box("List", ui.Root, Vector2.Zero, new Vector2(600, 1000));
        var group = UiFixture.With<VerticalLayoutGroup>(list);
        // The first pair is horizontal and the second vertical: the checks below expect 20 at the
        // left and 10 at the top.
        group.Padding = new Padding(20, 20, 10, 10);
        group.Spacing = 5;
        group.ChildForceExpandHeight = false;
        group.ChildForceExpandWidth = false;
        var a = UiFixture.Box("A", list, Vector2.Zero, new Vector2(300, 100));
        // The odd position is a marker: if the group placed this inactive child, the position
        // check below would fail. It sits between A and B, so a gap left for it would show in B's
        // inset.
        var template = UiFixture.Box("Template", list, new Vector2(123, 456), new Vector2(300, 40));
        template.SceneObject.SetActive(false);
        var b = UiFixture.Box("B", list, Vector2.Zero, new Vector2(300, 50));
        ui.Step();

        Assert.Equal(10, TopInset(a), 3);
        Assert.Equal(10 + 100 + 5, TopInset(b), 3);
        Assert.Equal(20, LeftInset(a), 3);
        Assert.Equal(new Vector2(123, 456), template.AnchoredPosition);
        Assert.Equal(new[] { a, b }, group.PlacedChildren);

        // Showing the template (a clone made visible) takes its place in the order on the next pass.
        template.SceneObject.SetActive(true);
        ui.Step();
        Assert.Equal(115, TopInset(template), 3);
        // B moves down by the template's 40 plus one more spacing of 5, from 115 to 160.
        Assert.Equal(115 + 40 + 5, TopInset(b), 3);
    }

    [Fact]
    public void ControlledChildrenShareSpareRoomByFlexibleSize()
    {
        using var ui = new UiFixture();
        var row = UiFixture.Box("Row", ui.Root, Vector2.Zero, new Vector2(700, 100));
        var group = UiFixture.With<HorizontalLayoutGroup>(row);
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        group.Spacing = 10;
        // The children start with no size, so the widths and heights checked below can only come
        // from the group.
        var fixedOne = UiFixture.Box("Fixed", row, Vector2.Zero, Vector2.Zero);
        UiFixture.With<LayoutElement>(fixedOne).PreferredWidth = 100;
        var grow1 = UiFixture.Box("Grow1", row, Vector2.Zero, Vector2.Zero);
        var e1 = UiFixture.With<LayoutElement>(grow1);
        e1.PreferredWidth = 100;
        e1.FlexibleWidth = 1;
        var grow3 = UiFixture.Box("Grow3", row, Vector2.Zero, Vector2.Zero);
        var e3 = UiFixture.With<LayoutElement>(grow3);
        e3.PreferredWidth = 100;
        e3.FlexibleWidth = 3;
        ui.Step();

        // 700 - 300 preferred - 20 spacing = 380 spare, shared 1:3.
        Assert.Equal(100, fixedOne.Rect.Width, 3);
        // One quarter of 380 is 95, added to the preferred 100; Grow3 gets three quarters, 285,
        // and ends at 385. With Fixed and the two gaps that fills the 700 exactly.
        Assert.Equal(195, grow1.Rect.Width, 3);
        Assert.Equal(385, grow3.Rect.Width, 3);
        Assert.Equal(100 + 10, LeftInset(grow1), 3);
        Assert.Equal(100, grow3.Rect.Height, 3);
    }

    [Fact]
    public void GridFillsRowsFromTheUpperLeftAndSkipsInactiveChildren()
    {
        using var ui = new UiFixture();
        var gridNode = UiFixture.Box("Grid", ui.Root, Vector2.Zero, new Vector2(400, 400));
        var grid = UiFixture.With<GridLayoutGroup>(gridNode);
        grid.CellSize = new Vector2(100, 80);
        grid.Spacing = new Vector2(10, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        // Being the first child, it would push each cell one place along if the grid counted it.
        var hidden = UiFixture.Box("Hidden", gridNode, Vector2.Zero, new Vector2(5, 5));
        hidden.SceneObject.SetActive(false);
        // ToArray creates the boxes once, before the frame runs. Without it the query would be
        // lazy, and each later enumeration would create five more.
        var cells = Enumerable.Range(0, 5).Select(i => UiFixture.Box($"Cell{i}", gridNode, Vector2.Zero, Vector2.Zero)).ToArray();
        ui.Step();

        Assert.Equal((0f, 0f), (LeftInset(cells[0]), TopInset(cells[0])));
        Assert.Equal((220f, 0f), (LeftInset(cells[2]), TopInset(cells[2])));
        // Index 4 in three columns is column 1, row 1: 1 * (100 + 10) across and 1 * (80 + 20)
        // down.
        Assert.Equal((110f, 100f), (LeftInset(cells[4]), TopInset(cells[4])));
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 80), c.Rect.Size));
        Assert.Equal(new Vector2(5, 5), hidden.Rect.Size);
        // Five cells in three columns need two rows, so one vertical gap is counted.
        Assert.Equal(80 + 20 + 80, grid.PreferredHeight, 3);
    }

    [Fact]
    public void FitterSizesAListToItsChildrenAndFollowsNewOnes()
    {
        using var ui = new UiFixture();
        // The starting height of 10 matches neither expected result, so the fitter has to change
        // it.
        var list = UiFixture.Node("List", ui.Root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(500, 10));
        var group = UiFixture.With<VerticalLayoutGroup>(list);
        group.Padding = new Padding(0, 0, 8, 8);
        group.Spacing = 4;
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        var fitter = UiFixture.With<ContentSizeFitter>(list);
        fitter.VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++)
            UiFixture.With<LayoutElement>(UiFixture.Box($"Row{i}", list, Vector2.Zero, Vector2.Zero)).PreferredHeight = 50;
        ui.Step();
        Assert.Equal(8 + 50 * 3 + 4 * 2 + 8, list.Rect.Height, 3);

        // Nothing tells the fitter to refresh; the new child alone has to take the height from 174
        // to 228 on the next step.
        UiFixture.With<LayoutElement>(UiFixture.Box("Row3", list, Vector2.Zero, Vector2.Zero)).PreferredHeight = 50;
        ui.Step();
        Assert.Equal(8 + 50 * 4 + 4 * 3 + 8, list.Rect.Height, 3);
    }

    [Fact]
    public void LabelsAskForTheRoomTheirTextNeeds()
    {
        using var ui = new UiFixture();
        var node = UiFixture.Box("Caption", ui.Root, Vector2.Zero, new Vector2(10, 10));
        var label = UiFixture.With<Label>(node);
        label.FontSize = 40;
        // Without wrapping, the text's width does not depend on the 10 units the node starts with.
        label.Wrap = false;
        label.Text = "Hello";
        var fitter = UiFixture.With<ContentSizeFitter>(node);
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        ui.Step();
        float shortWidth = node.Rect.Width;
        // Comparing with the label's own measured layout keeps font metrics out of the test.
        Assert.Equal(label.Layout.Width, shortWidth, 3);
        Assert.Equal(label.Layout.Height, node.Rect.Height, 3);

        label.Text = "Hello, lovely";
        ui.Step();
        // The new text has 13 characters against 5; a factor of 1.5 leaves room for differing
        // glyph widths.
        Assert.True(node.Rect.Width > shortWidth * 1.5f, $"{node.Rect.Width} after {shortWidth}");
    }

    /// <summary>Counts how often layout asks it for sizes.</summary>
    private sealed class CountingElement : Component, ILayoutElement
    {
        /// <summary>
        /// Raised by the horizontal request only, so a pass asking for both axes is not counted
        /// twice.
        /// </summary>
        public int Asked;
        public float MinWidth => 0;
        public float PreferredWidth => 100;
        public float FlexibleWidth => -1;
        public float MinHeight => 0;
        public float PreferredHeight => Height;
        public float FlexibleHeight => -1;
        public int LayoutPriority => 0;
        public int LayoutVersion { get; private set; }
        private float height = 40;

        public float Height
        {
            get => height;
            set
            {
                height = value;
                // Raising the version is the probe's only signal that its sizes changed. It goes
                // up on each assignment, even of an equal value.
                LayoutVersion++;
            }
        }

        public void CalculateLayoutInputHorizontal() => Asked++;
        public void CalculateLayoutInputVertical() { }
    }

    [Fact]
    public void LayoutRunsAgainOnlyWhenSomethingChanged()
    {
        using var ui = new UiFixture();
        var list = UiFixture.Box("List", ui.Root, Vector2.Zero, new Vector2(300, 600));
        var group = UiFixture.With<VerticalLayoutGroup>(list);
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        var row = UiFixture.Box("Row", list, Vector2.Zero, Vector2.Zero);
        var probe = row.SceneObject.AddComponent<CountingElement>();
        ui.Step();
        // Layout may ask more than once in a frame, so the count is kept as a baseline and not
        // compared with a fixed number.
        int first = probe.Asked;
        Assert.True(first > 0);

        ui.Step(5);
        Assert.Equal(first, probe.Asked);

        probe.Height = 90;
        ui.Step();
        Assert.True(probe.Asked > first);
        Assert.Equal(90, row.Rect.Height, 3);
        int afterChange = probe.Asked;
        ui.Step(3);
        Assert.Equal(afterChange, probe.Asked);

        // A new sibling is a change too.
        UiFixture.Box("Other", list, Vector2.Zero, Vector2.Zero);
        ui.Step();
        // The sibling leaves the probe's version alone, so a higher count means the group noticed
        // its new child.
        Assert.True(probe.Asked > afterChange);
    }
}
