/*
 * Builds small UI trees in a fixture and checks the draw commands that the canvas makes from them.
 * A test adds nodes under the root, calls Step so that the draw list is built, then picks out
 * commands by the graphic that made them. A change to a node or image shows in the list only after
 * another Step. Expected rectangles mostly come from GetScreenBounds, so they follow the fixture's
 * scale; the tests with fixed pixel sizes ask for a 1080 by 1920 fixture, where one unit is one
 * pixel.
 */
using System.Numerics;

namespace Glossworks.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Keeps the list's drawing order, which the sliced test relies on when it takes the first quad
    /// as a corner. The result is a snapshot, so call it again after each Step.
    /// </summary>
    private static List<UiDrawCommand> QuadsOf(UiFixture ui, Graphic g) =>
        ui.Canvas.DrawList.Commands.Where(c => c.Source == g && c.Kind == UiDrawKind.Quad).ToList();

    /// <summary>
    /// Overlapping quads count twice here, so a fill cut into pieces that overlap comes out too
    /// large.
    /// </summary>
    private static float Area(IEnumerable<UiDrawCommand> quads) => quads.Sum(q => q.Quad.Area);

    /// <summary>
    /// The radial amounts are multiples of an eighth because those are exact on a square: 45
    /// degrees from the middle of a side ends at a corner, and that triangle is half of s/2 times
    /// s/2, an eighth of the area.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, float> Fills => new()
    {
        { FillMethod.Horizontal, FillOrigin.Left, 0.25f },
        { FillMethod.Horizontal, FillOrigin.Right, 0.7f },
        { FillMethod.Vertical, FillOrigin.Bottom, 0.25f },
        { FillMethod.Vertical, FillOrigin.Top, 0.5f },
        { FillMethod.Radial360, FillOrigin.Bottom, 0.25f },
        { FillMethod.Radial360, FillOrigin.Top, 0.125f },
        { FillMethod.Radial360, FillOrigin.Left, 0.5f },
        { FillMethod.Radial360, FillOrigin.Right, 0.75f },
        { FillMethod.Radial360, FillOrigin.Bottom, 1f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void AFilledImageCoversItsShareOfTheRectangle(FillMethod method, FillOrigin origin, float amount)
    {
        using var ui = new UiFixture();
        // Must stay square for the radial rows: on an oblong, an eighth of a turn is not an eighth
        // of the area.
        var node = UiFixture.Box("Bar", ui.Root, Vector2.Zero, new Vector2(400, 400));
        var image = UiFixture.With<Image>(node);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        ui.Step();
        var full = node.GetScreenBounds();
        // At half scale the box is 200 by 200 pixels, so an amount of 0.25 must cover 10000 square
        // pixels.
        Assert.Equal(amount * full.Width * full.Height, Area(QuadsOf(ui, image)), 1);
    }

    [Fact]
    public void FillsStartWhereTheyAreTold()
    {
        using var ui = new UiFixture();
        // An oblong is fine here, since a quarter turn from the middle of a side always covers one
        // whole quadrant.
        var node = UiFixture.Box("Dial", ui.Root, Vector2.Zero, new Vector2(400, 200));
        var image = UiFixture.With<Image>(node);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Bottom;
        image.FillAmount = 0.25f;
        ui.Step();
        var full = node.GetScreenBounds();
        // Clockwise from the bottom: the lower-left quarter.
        var quads = QuadsOf(ui, image);
        // A radial fill may come as several quads, so their bounds are joined. Aggregate throws on
        // an empty list, so drawing nothing fails here too.
        var bounds = quads.Select(q => q.Quad.Bounds).Aggregate((a, b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max)));
        // Y grows upwards, so the lower-left quarter starts at the rectangle's own X and Y.
        Assert.Equal(new Rect(full.X, full.Y, full.Width / 2, full.Height / 2), bounds);

        // The amount is still 0.25 from above.
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = FillOrigin.Right;
        ui.Step();
        var q = Assert.Single(QuadsOf(ui, image)).Quad;
        Assert.Equal(new Rect(full.XMax - full.Width / 4, full.Y, full.Width / 4, full.Height), q.Bounds);
        // The texture is cut along with the shape: the right-hand quarter starts at 1 - 0.25 =
        // 0.75 across instead of squeezing the whole picture in.
        Assert.Equal(new Vector2(0.75f, 0), q.Uv0);

        // An empty fill gives no command at all, not a quad without area.
        image.FillAmount = 0;
        ui.Step();
        Assert.Empty(QuadsOf(ui, image));
    }

    [Fact]
    public void SlicedImagesKeepTheirBorders()
    {
        using var ui = new UiFixture(1080, 1920);
        var node = UiFixture.Box("Panel", ui.Root, Vector2.Zero, new Vector2(600, 300));
        var image = UiFixture.With<Image>(node);
        image.Sprite = UiFixture.SolidSprite(64, 64, new Vector4(16, 16, 16, 16));
        image.Type = ImageType.Sliced;
        ui.Step();
        var quads = QuadsOf(ui, image);
        // Three columns by three rows, starting at the lower-left corner.
        Assert.Equal(9, quads.Count);
        var full = node.GetScreenBounds();
        var corner = quads[0].Quad.Bounds;
        Assert.Equal(new Rect(full.X, full.Y, 16, 16), corner);
        // Uv2 is the corner opposite Uv0, so a 16-pixel border of a 64-pixel sprite ends at 0.25
        // both ways.
        Assert.Equal(new Vector2(16f / 64, 16f / 64), quads[0].Quad.Uv2);
        Assert.Equal(full.Width * full.Height, Area(quads), 1);

        image.FillCenter = false;
        ui.Step();
        Assert.Equal(8, QuadsOf(ui, image).Count);

        // Smaller than its borders: they shrink to meet in the middle.
        node.SizeDelta = new Vector2(20, 20);
        ui.Step();
        // Borders of 16 + 16 do not fit in 20, so each becomes 10. The middle column has no width
        // left and must give no quads, or one of them would fail this check.
        Assert.All(QuadsOf(ui, image), c => Assert.Equal(10, c.Quad.Bounds.Width, 3));
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteInside()
    {
        using var ui = new UiFixture(1080, 1920);
        var node = UiFixture.Box("Icon", ui.Root, Vector2.Zero, new Vector2(200, 200));
        var image = UiFixture.With<Image>(node);
        image.Sprite = UiFixture.SolidSprite(200, 100);
        image.PreserveAspect = true;
        ui.Step();
        var full = node.GetScreenBounds();
        var q = Assert.Single(QuadsOf(ui, image)).Quad.Bounds;
        // A 200 by 100 sprite already fits the width; the 100 pixels left over in height are split
        // into 50 below and 50 above.
        Assert.Equal(new Rect(full.X, full.Y + 50, 200, 100), q);
        // The preferred size comes from the sprite, not from the 200 by 200 box.
        Assert.Equal(new Vector2(200, 100), new Vector2(image.PreferredWidth, image.PreferredHeight));
    }

    [Fact]
    public void GroupsFadeMasksClipAndOrderFollowsTheHierarchy()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Box("Panel", ui.Root, Vector2.Zero, new Vector2(400, 400));
        var back = UiFixture.With<Image>(panel);
        back.Color = new Color(1, 1, 1, 0.8f);
        var group = UiFixture.With<CanvasGroup>(panel);
        group.Alpha = 0.5f;
        UiFixture.With<RectMask>(panel);
        // Spans 50 to 250 across while the panel ends at 200, so it is only partly cut off and
        // must still be drawn, with a clip.
        var inner = UiFixture.Box("Inner", panel, new Vector2(150, 0), new Vector2(200, 100));
        var innerImage = UiFixture.With<Image>(inner);
        // Starts at 550, well above the panel's top edge at 200, so nothing of it can show.
        var hidden = UiFixture.Box("Hidden", panel, new Vector2(0, 600), new Vector2(100, 100));
        var hiddenImage = UiFixture.With<Image>(hidden);
        var hiddenText = UiFixture.With<Label>(UiFixture.Box("HiddenText", panel, new Vector2(0, -600), new Vector2(300, 100)));
        hiddenText.Text = "scrolled away";
        // Lies inside the mask, so only its group's zero alpha can keep it out of the list.
        var faded = UiFixture.Box("Faded", panel, Vector2.Zero, new Vector2(100, 100));
        UiFixture.With<Image>(faded);
        UiFixture.With<CanvasGroup>(faded).Alpha = 0;
        ui.Step();

        var list = ui.Canvas.DrawList;
        Assert.Equal(2, list.Count);
        Assert.Same(back, list[0].Source);
        // The image's 0.8 times the group's 0.5.
        Assert.Equal(0.4f, list[0].Color.A, 4);
        // A mask clips what is below it in the tree, not the graphic on its own node.
        Assert.False(list[0].HasClip);
        Assert.Same(innerImage, list[1].Source);
        Assert.Equal(0.5f, list[1].Color.A, 4);
        Assert.True(list[1].HasClip);
        Assert.Equal(panel.GetScreenBounds(), list[1].Clip);
        Assert.DoesNotContain(list.Commands, c => c.Source == hiddenImage || c.Source == hiddenText);
    }

    [Fact]
    public void RawImagesShowAnyTextureWithItsUvRectangle()
    {
        using var ui = new UiFixture();
        var node = UiFixture.Box("Photo", ui.Root, Vector2.Zero, new Vector2(300, 300));
        var raw = UiFixture.With<RawImage>(node);
        var photo = new RenderTexture(64, 64);
        raw.Texture = photo;
        // The right half of the texture: x from 0.5 to 1, over the full height.
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 1);
        ui.Step();
        var cmd = Assert.Single(ui.Canvas.DrawList.Commands);
        Assert.Same(photo, cmd.Texture);
        Assert.Equal(new Vector2(0.5f, 0), cmd.Quad.Uv0);
        Assert.Equal(new Vector2(1, 1), cmd.Quad.Uv2);
    }

    [Fact]
    public void MaterialsTravelWithTheirGraphicsAndCanBeCopiedPerGraphic()
    {
        using var ui = new UiFixture();
        var shared = new Material("UI/Default");
        var a = UiFixture.With<Image>(UiFixture.Box("A", ui.Root, Vector2.Zero, new Vector2(50, 50)));
        var b = UiFixture.With<Image>(UiFixture.Box("B", ui.Root, new Vector2(100, 0), new Vector2(50, 50)));
        a.Material = shared;
        // Copied before the value is set, so the shared material must keep its 0 while the copy
        // gets 0.75.
        b.Material = shared.Copy();
        b.Material!.SetFloat("_GreyScale", 0.75f);
        ui.Step();
        Assert.Same(shared, ui.Canvas.DrawList[0].Material);
        Assert.Equal(0f, ui.Canvas.DrawList[0].Material!.GetFloat("_GreyScale"));
        Assert.Equal(0.75f, ui.Canvas.DrawList[1].Material!.GetFloat("_GreyScale"));
    }
}
