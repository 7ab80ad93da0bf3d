/*
 * Measures how many bytes UI frames allocate once the scene has settled. Each test builds its
 * nodes, runs frames first so that one-time growth happens outside the measurement, and then hands
 * the work to AllocationMeter. Checks on draw commands, positions or laid-out text go with the
 * byte counts, so that a frame which did nothing cannot pass as one that allocated nothing.
 */
using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.UI;

public class UiFrameAllocationTests
{
    [Fact]
    public void SteadyUiFramesAllocateNothing()
    {
        using var ui = new UiFixture();
        var sheet = new SpriteSheet();
        sheet.sprites.Add(UiFixture.SolidSprite(32, 32));
        var view = UiFixture.Box("View", ui.Root, Vector2.Zero, new Vector2(800, 1200));
        UiFixture.With<Image>(view);
        UiFixture.With<RectMask>(view);
        var scroll = UiFixture.With<ScrollView>(view);
        // Pinned to the view's top edge at full width with no height of its own; the fitter gives
        // it the height of its rows. Forty rows of 120 make at least 4800 units against a view of
        // 1200, so most rows lie outside the mask.
        var content = UiFixture.Node("Content", view, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var group = UiFixture.With<VerticalLayoutGroup>(content);
        group.ChildControlHeight = true;
        group.ChildControlWidth = true;
        group.ChildForceExpandHeight = false;
        UiFixture.With<ContentSizeFitter>(content).VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 0; i < 40; i++)
        {
            var row = UiFixture.Box($"Row{i}", content, Vector2.Zero, Vector2.Zero);
            UiFixture.With<LayoutElement>(row).PreferredHeight = 120;
            var bar = UiFixture.With<Image>(row);
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Radial360;
            bar.FillAmount = 0.6f;
            UiFixture.With<Button>(row);
            var label = UiFixture.With<Label>(UiFixture.Box("Text", row, Vector2.Zero, new Vector2(600, 100)));
            label.SpriteSheet = sheet;
            // Mixes an inline sprite, plain text and bold, so each row takes the rich text path as
            // well as the radial fill above.
            label.Text = $"<sprite=0>+{i * 25} <b>likes</b>";
        }
        // Leaves the pointer resting over the list, so the measured frames run with UI beneath it.
        ui.Runner.Pointer.MoveTo(UiFixture.CentreOf(view));
        // Warm-up: the first layout and the growth of reused lists belong to these frames, not to
        // the measured ones.
        ui.Step(10);
        Assert.True(ui.Canvas.DrawList.Count > 20, $"{ui.Canvas.DrawList.Count} commands");

        long allocated = AllocationMeter.Steady(() => ui.Step(300));
        // The limit covers all 300 frames, under 14 bytes each. Even one 24-byte object per frame
        // would come to 7200 and fail.
        Assert.True(allocated < 4096, $"300 UI frames allocated {allocated} bytes");
    }

    [Fact]
    public void ALayoutRebuiltEveryFrameAllocatesNothing()
    {
        using var ui = new UiFixture();
        var strip = UiFixture.Box("Strip", ui.Root, Vector2.Zero, new Vector2(800, 200));
        var group = UiFixture.With<HorizontalLayoutGroup>(strip);
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        var cells = new List<LayoutElement>();
        for (int i = 0; i < 6; i++)
        {
            var cell = UiFixture.Box($"Cell{i}", strip, Vector2.Zero, Vector2.Zero);
            UiFixture.With<Image>(cell);
            cells.Add(UiFixture.With<LayoutElement>(cell));
        }
        // Lives outside the local function so that the alternation between 40 and 60 carries on
        // from one call to the next.
        int frame = 0;
        void Frames()
        {
            for (int i = 0; i < 60; i++)
            {
                // A changed size dirties the group, so every frame lays the strip out again.
                cells[0].PreferredWidth = 40 + (frame++ % 2) * 20;
                ui.Step(1);
            }
        }
        Frames();
        var second = cells[1].GetComponent<RectTransform>()!;
        float at = second.AnchoredPosition.X;
        // Shows that a new width in the first cell really moves the second one; otherwise the zero
        // below could mean that no layout ran.
        cells[0].PreferredWidth = 300;
        ui.Step(1);
        Assert.NotEqual(at, second.AnchoredPosition.X);

        Assert.Equal(0, AllocationMeter.Steady(Frames));
    }

    // A hint or a picked ingredient's name changes a label's text in the frame of a tap.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void ALabelGivenNewTextsLaysThemOutWithoutAllocating(bool richText, bool autoSize)
    {
        using var ui = new UiFixture();
        var label = UiFixture.With<Label>(UiFixture.Box("Name", ui.Root, Vector2.Zero, new Vector2(300, 120)));
        label.RichText = richText;
        label.AutoSize = autoSize;
        label.Wrap = true;
        // The lengths differ on purpose, so the layout has to grow and shrink as the texts rotate.
        string[] names = { "Rose petals", "Shea butter and almond oil", "Mint" };
        int next = 0;
        void Frames()
        {
            for (int i = 0; i < 30; i++)
            {
                label.Text = names[next++ % names.Length];
                ui.Step(1);
            }
        }
        // Warm-up with the same function that is measured: 30 frames show each of the three texts
        // ten times.
        Frames();
        // The index is that of the text set last. Joining the runs must give it back whole, even
        // where wrapping split it over lines.
        Assert.Equal(names[(next - 1) % names.Length], string.Concat(label.Layout.Runs.Select(r => r.Text)));

        Assert.Equal(0, AllocationMeter.Steady(Frames));
        Assert.Equal(names[(next - 1) % names.Length], string.Concat(label.Layout.Runs.Select(r => r.Text)));
    }

    // The picked ingredient's name goes into a label that stood empty until then.
    [Fact]
    public void ALabelMadeEmptyShowsItsFirstNameWithoutAllocating()
    {
        using var ui = new UiFixture();
        Label Make(string name, string text)
        {
            var label = UiFixture.With<Label>(UiFixture.Box(name, ui.Root, Vector2.Zero, new Vector2(300, 120)));
            label.AutoSize = true;
            label.Text = text;
            return label;
        }
        // Another label first, as a screen has, so the drawing's own lists have seen longer text.
        var other = Make("Other", "Rose petals and shea butter");
        ui.Step(2);
        // Emptied again, so that only the lists warmed by its longer text remain when the measured
        // label gets its first text.
        other.Text = "";
        var name = Make("Name", "");
        ui.Step(2);

        // Measured in a single go with no rehearsal, because after one run the label would no
        // longer be getting its first text.
        Assert.Equal(0, AllocationMeter.Bytes(() =>
        {
            name.Text = "Almond oil";
            ui.Step(1);
        }));
        Assert.Equal("Almond oil", string.Concat(name.Layout.Runs.Select(r => r.Text)));
    }

    // A popup built hidden with the game is first shown at a mix's end: its labels are created then.
    [Fact]
    public void AHiddenScreenGivenRoomCreatesItsLabelsWithoutAllocating()
    {
        using var ui = new UiFixture();
        Label Hidden(string name, out RectTransform screen)
        {
            screen = UiFixture.Box(name, ui.Root, Vector2.Zero, new Vector2(500, 400));
            // Switched off before the label is added, so the label has not been active when its
            // screen is first shown.
            screen.SceneObject.SetActive(false);
            var label = UiFixture.With<Label>(UiFixture.Box("Header", screen, Vector2.Zero, new Vector2(500, 120)));
            label.Text = "CHOOSE CONTAINER";
            return label;
        }
        // Another screen's first show first: what the first of any pays (the drawing's own lists) is not measured.
        Hidden("Menu", out var menu);
        var header = Hidden("Popup", out var popup);
        ui.Step(1);
        menu.SceneObject.SetActive(true);
        ui.Step(2);
        // Hidden again, with a frame to settle, so the measured frame shows the popup alone.
        menu.SceneObject.SetActive(false);
        ui.Step(1);

        // Must come before the popup is shown, and stays outside the measured block so that what
        // it allocates is not counted.
        Label.MakeRoomIn(popup.SceneObject);
        long bytes = AllocationMeter.Bytes(() =>
        {
            popup.SceneObject.SetActive(true);
            ui.Step(1);
        });

        Assert.True(bytes == 0, $"the screen's first show allocated {bytes} bytes");
        // Confirms that the label was laid out during the measured frame.
        Assert.Equal("CHOOSE CONTAINER", string.Concat(header.Layout.Runs.Select(r => r.Text)));
    }
}
