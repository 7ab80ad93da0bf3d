/*
 * Runs two tests on canvases built in code, comparing captured pixels with the places the layout
 * reports. In the first, BuildCanvas assembles a panel with text, a bar, a scrolled list and a
 * button, and hands the nodes worth checking back in a TestCanvas. In the second, a side camera
 * draws into a render texture that a RawImage shows. Both build their scene in the callback given
 * to WindowHarness.Start, run frames, capture once and then read bounds through h.Run. The same
 * colour constants paint the scene and serve as expected values, so the two sides change together.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine;

namespace Glossworks.Window.Tests;

/// <summary>
/// Paints a small test canvas in the game window (a panel, a button, a filled bar, a label with an inline
/// sprite, a scrolled list, a picture a camera draws) and checks the captured pixels where each should be.
/// </summary>
public class UiWindowCheck
{
    /// <summary>
    /// Window size in pixels. The numbers in BuildCanvas are canvas units instead: its panel is 920
    /// wide in a window of 540. That is why the checks take positions from GetScreenBounds.
    /// </summary>
    private const int W = 540, H = 960;

    private static readonly Color Background = Color.FromHex("#FBEFF5");
    private static readonly Color PanelWhite = Color.FromHex("#FFFFFF");
    private static readonly Color Pink = Color.FromHex("#F49AC1");
    private static readonly Color Ink = Color.FromHex("#4E3D63");
    private static readonly Color Track = Color.FromHex("#EADCF2");
    private static readonly Color Lavender = Color.FromHex("#A98BEA");
    private static readonly Color Mint = Color.FromHex("#BFE8DC");
    private static readonly Color Cream = Color.FromHex("#FFE9C2");
    private static readonly Color Gold = Color.FromHex("#F6C445");

    /// <summary>A white rounded square whose corners are its nine-slice borders.</summary>
    private static Sprite RoundedSprite(int size, int radius)
    {
        var tex = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // The pixel centre is clamped to the square left after taking the radius off each
            // side, and its distance to that nearest point decides the alpha. For size 64 and
            // radius 24, pixel (0, 0) is about 33 away from (24, 24) and turns transparent, while
            // a pixel half-way along an edge is 23.5 away and stays opaque.
            float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
            // The half added here centres a one-pixel soft edge on the radius: with 24, alpha
            // falls from 1 at distance 23.5 to 0 at 24.5.
            float a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
            tex.SetPixel(x, y, new Color(1, 1, 1, a));
        }
        tex.Apply();
        // Borders as wide as the radius keep the corners whole when the sprite is sliced; only the
        // strip between them stretches, 16 pixels for a 64 by 24 sprite.
        return new Sprite(tex, new Rect(0, 0, size, size), new Vector2(0.5f)) { Border = new Vector4(radius) };
    }

    /// <summary>
    /// A gold disc as wide as the texture, fading over the last pixel inside its rim: for size 64,
    /// alpha is 1 up to distance 31 and 0 from 32. Transparent pixels carry gold as well, so
    /// smoothing at the rim mixes in no other colour.
    /// </summary>
    private static Sprite Coin(int size)
    {
        var tex = new Texture2D(size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r));
            tex.SetPixel(x, y, Gold.WithAlpha(Math.Clamp(r - d, 0f, 1f)));
        }
        tex.Apply();
        return Sprite.Create(tex, new Vector2(0.5f));
    }

    /// <summary>
    /// The size is added to the span between the anchors. With equal anchors it is the node's whole
    /// size; with anchors from zero to one it is the difference from the parent, so (-60, 0) makes
    /// a node 60 narrower.
    /// </summary>
    private static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Of(new SceneObject(name));
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Hands the label back so a caller can set more on it, as the reward line does with its sprite
    /// sheet.
    /// </summary>
    private static Label Text(RectTransform at, string text, float size, Color color, bool bold = false, UiAlignment align = UiAlignment.MiddleCenter)
    {
        var l = at.SceneObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Bold = bold;
        l.Alignment = align;
        return l;
    }

    /// <summary>What the checks look at once the window has painted the test canvas.</summary>
    private sealed class TestCanvas
    {
        /// <summary>
        /// BuildCanvas fills all of these before it returns the object, so the null starts are not
        /// seen by the checks.
        /// </summary>
        public Canvas canvas = null!;
        public RectTransform panel = null!, track = null!, view = null!, buttonNode = null!;
        public SpriteSheet sheet = null!;
        /// <summary>
        /// In list order, so the index is the number in the row's name and rows[0] is the one
        /// scrolled partly out of view.
        /// </summary>
        public readonly List<RectTransform> rows = new();
    }

    private static TestCanvas BuildCanvas()
    {
        var t = new TestCanvas();
        // The background, drawn by a camera under the canvas.
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = Background;

        t.canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var root = t.canvas.RectTransform;
        // The panel, the track, the rows and the button share this one sprite. Together with the
        // coin it makes the two textures the test counts, so another sprite here changes that
        // count.
        var rounded = RoundedSprite(64, 24);
        var centre = new Vector2(0.5f);

        var panel = t.panel = Node("Panel", root, centre, centre, Vector2.Zero, new Vector2(920, 1560));
        var panelImage = panel.SceneObject.AddComponent<Image>();
        panelImage.Sprite = rounded;
        panelImage.Type = ImageType.Sliced;

        var title = Node("Title", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(800, 100));
        Text(title, "Client request", 64, Ink, bold: true);

        t.sheet = new SpriteSheet();
        t.sheet.sprites.Add(Coin(64));
        var rewardNode = Node("Reward", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(800, 90));
        var reward = Text(rewardNode, "<sprite=0>+25 followers", 60, Ink);
        reward.SpriteSheet = t.sheet;

        var track = t.track = Node("Track", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -360), new Vector2(720, 64));
        var trackImage = track.SceneObject.AddComponent<Image>();
        trackImage.Sprite = rounded;
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = Track;
        // Stretched over the whole track with no size of its own; the fill amount alone decides
        // how much is painted, 432 of the 720 units at 0.6.
        var fill = Node("Fill", track, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = Lavender;
        fillImage.Type = ImageType.Filled;
        fillImage.FillAmount = 0.6f;

        var view = t.view = Node("View", panel, centre, centre, new Vector2(0, -90), new Vector2(720, 560));
        view.SceneObject.AddComponent<Image>().Color = Track.WithAlpha(0.5f);
        // Cuts the rows off at the view's edges. Without it they would paint over the white of the
        // panel, where the checks look just above and below the list.
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        var content = Node("Content", view, new Vector2(0, 1), Vector2.One, Vector2.Zero, Vector2.Zero);
        // Pivot and anchors both sit at the view's top edge, so the content grows downwards and a
        // positive y moves it up, as scrolling does.
        content.Pivot = new Vector2(0.5f, 1);
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The rows are created with zero size and get their width and height from this group.
        // Forced expansion is off, so each keeps its preferred height of 130.
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        group.Spacing = 16;
        // Makes the content as tall as its rows: 8 × 130 plus 7 gaps of 16 is 1152, more than the
        // view's 560, so there is something to scroll.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 0; i < 8; i++)
        {
            var row = Node($"Row{i}", content, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 130;
            var img = row.SceneObject.AddComponent<Image>();
            img.Sprite = rounded;
            img.Type = ImageType.Sliced;
            // Even rows are mint. The checks count on this for rows 0 and 2, and for row 4, which
            // crosses the view's bottom edge.
            img.Color = i % 2 == 0 ? Mint : Cream;
            var label = Node("Text", row, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60, 0));
            Text(label, $"Ingredient {i + 1}", 48, Ink, align: UiAlignment.MiddleLeft);
            t.rows.Add(row);
        }
        // Part of the first row scrolled out of the top of the view. Laid out first, so the view sees its content's
        // real height and has nothing to spring back from, however long the window's first frame takes.
        LayoutRebuilder.ForceRebuild(content);
        // Moves 70 of the first row's 130 units above the view and leaves 60 showing. The content
        // can scroll by 1152 - 560 = 592, so this lies within its range.
        content.AnchoredPosition = new Vector2(0, 70);

        var buttonNode = t.buttonNode = Node("Start", panel, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(520, 150));
        var buttonImage = buttonNode.SceneObject.AddComponent<Image>();
        buttonImage.Sprite = rounded;
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = Pink;
        buttonNode.SceneObject.AddComponent<Button>();
        var buttonText = Node("Text", buttonNode, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Text(buttonText, "Start", 72, PanelWhite, bold: true);
        return t;
    }

    [Fact]
    public void TheTestCanvasPaintsWhereItsModelSays()
    {
        TestCanvas? t = null;
        using var h = WindowHarness.Start(_ => t = BuildCanvas(), W, H);
        h.Frames(1);
        // Checked before any pixel, so a warning logged while the canvas was built or first
        // painted is reported as itself and not as a wrong colour.
        Assert.Empty(h.Runner.LogsAtLeast(LogLevel.Warning));
        var shot = h.Capture("ui-window-check");
        var c = t!;
        // Both pictures the canvas uses went through the window's one texture cache.
        Assert.Equal(2, h.Run(() => h.Window.Resources.Stats.Textures));

        h.Run(() =>
        {
            // Background around the panel, the panel's white inside its rounded corners.
            var panelBox = c.panel.GetScreenBounds();
            AssertColor(shot, new Vector2(6, 6), Background, "background");
            AssertColor(shot, new Vector2(panelBox.X + 30, panelBox.Center.Y), PanelWhite, "panel");
            // One pixel in from the upper left corner, where the sliced sprite is transparent; a
            // panel drawn with square corners would be white here.
            AssertColor(shot, new Vector2(panelBox.X + 1, panelBox.YMax - 1), Background, "rounded corner of the panel");

            // The button's pink away from its label; the label's white letters inside it.
            var button = c.buttonNode.GetScreenBounds();
            AssertColor(shot, new Vector2(button.X + 20, button.Center.Y), Pink, "button");
            Assert.True(CountNear(shot, button, PanelWhite, 40) > 40, "the button's label is drawn");

            // The bar: filled at 60 percent.
            var bar = c.track.GetScreenBounds();
            // The fill ends at 0.6 of the width, between the samples at 0.3 and 0.85.
            AssertColor(shot, new Vector2(bar.X + bar.Width * 0.3f, bar.Center.Y), Lavender, "bar fill");
            AssertColor(shot, new Vector2(bar.X + bar.Width * 0.85f, bar.Center.Y), Track, "bar track");

            // The inline sprite where the label's layout put it, then the text after it.
            var spriteCmd = c.canvas.DrawList.Commands.First(cmd => cmd.Texture == c.sheet.Get(0)!.Texture);
            AssertColor(shot, spriteCmd.Quad.Bounds.Center, Gold, "inline sprite");
            // A box 200 pixels wide that starts at the coin's right edge and has its height, so
            // the ink counted in it belongs to text placed after the sprite.
            var textBox = new Rect(spriteCmd.Quad.Bounds.XMax, spriteCmd.Quad.Bounds.Y, 200, spriteCmd.Quad.Bounds.Height);
            Assert.True(CountNear(shot, textBox, Ink, 60) > 60, "the label's text is drawn after its sprite");

            // The list: rows inside the view, clipped at its top edge.
            var viewBox = c.view.GetScreenBounds();
            var first = c.rows[0].GetScreenBounds();
            Assert.True(first.YMax > viewBox.YMax + 10, "the first row reaches above the view");
            // This sample and the next share a column and lie 4 pixels to either side of the
            // view's top edge: mint below it and white above show that the row is cut there.
            AssertColor(shot, new Vector2(first.X + 20, viewBox.YMax - 4), Mint, "first row inside the view");
            AssertColor(shot, new Vector2(first.X + 20, viewBox.YMax + 4), PanelWhite, "first row clipped above the view");
            // Row 2 begins 2 × 146 - 70 = 222 units below the view's top and ends at 352, so it is
            // wholly visible.
            var third = c.rows[2].GetScreenBounds();
            AssertColor(shot, new Vector2(third.X + 15, third.Center.Y), Mint, "third row");
            Assert.True(CountNear(shot, third, Ink, 60) > 40, "row labels are drawn");
            // The last row begins 7 × 146 - 70 = 952 units down, past the view's height of 560.
            var last = c.rows[^1].GetScreenBounds();
            Assert.True(last.Y < viewBox.Y, "the last row lies below the view");
            // Row 4 spans 514 to 644 units and so crosses the bottom edge at 560. Unclipped, its
            // mint would show at this point.
            AssertColor(shot, new Vector2(last.X + 20, viewBox.Y - 4), PanelWhite, "rows clipped below the view");
        });
    }

    [Fact]
    public void ARawImageShowsWhatACameraDrewIntoItsTextureWithoutReadingItBack()
    {
        RectTransform? picture = null;
        using var h = WindowHarness.Start(_ =>
        {
            new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().BackgroundColor = Background;

            // A camera far off to the side sees a lemon box in the upper half of its view, over mint.
            var feed = new RenderTexture(128, 128, 24, name: "Feed");
            var feedCamera = new SceneObject("Feed Camera");
            feedCamera.Transform.Position = new Vector3(100, 0, -5);
            var cam = feedCamera.AddComponent<Camera>();
            cam.TargetTexture = feed;
            cam.BackgroundColor = Mint;
            cam.Depth = -1;
            var box = new SceneObject("Box");
            // The box is one unit high around y = 1.2, so it spans 0.7 to 1.7 and stays above the
            // camera's axis at y = 0. That leaves the lower half of the feed plain mint.
            box.Transform.Position = new Vector3(100, 1.2f, 0);
            box.AddComponent<MeshFilter>().SharedMesh = MeshGenerators.Box(new Vector3(1.5f, 1f, 1f));
            var material = new Material("Unlit", "Box");
            material.Color = Gold;
            box.AddComponent<MeshRenderer>().SharedMaterial = material;

            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            // Square like the 128 by 128 feed, so the picture is scaled without being stretched.
            picture = Node("Picture", canvas.RectTransform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(800, 800));
            picture.SceneObject.AddComponent<RawImage>().Texture = feed;
        }, W, H);
        h.Frames(2);
        var shot = h.Capture("raw-image-feed");

        h.Run(() =>
        {
            var r = picture!.GetScreenBounds();
            AssertColor(shot, new Vector2(r.Center.X, r.Y + r.Height * 0.1f), Mint, "the feed's background, low in the picture");
            // Together with the sample above, this also proves the picture is the right way up:
            // upside down, the box would sit near 0.22 and this point would be mint.
            AssertColor(shot, new Vector2(r.Center.X, r.Y + r.Height * 0.78f), Gold, "the box, in the picture's upper half");
            AssertColor(shot, new Vector2(r.X - 10, r.Center.Y), Background, "outside the picture");
            Assert.Equal(0, h.Window.Resources.ReadBacks); // shown from the GPU as drawn
        });
    }

    /// <summary>The captured pixel at a screen point (pixels from the lower left).</summary>
    private static Color32 Pixel(Texture2D shot, Vector2 p) => Pixels.At(shot, (int)p.X, (int)p.Y);

    /// <summary>
    /// Sum of the differences in red, green and blue, from 0 to 765, with alpha left out. Pink
    /// against white gives 11 + 101 + 62 = 174.
    /// </summary>
    private static int Distance(Color32 a, Color b)
    {
        var c = b.ToColor32();
        return Math.Abs(a.R - c.R) + Math.Abs(a.G - c.G) + Math.Abs(a.B - c.B);
    }

    /// <summary>
    /// Allows 12 in total over the three channels, for instance 4 in each, which leaves room for
    /// rounding and blending but not for another colour of the palette.
    /// </summary>
    private static void AssertColor(Texture2D shot, Vector2 at, Color expected, string what)
    {
        var got = Pixel(shot, at);
        Assert.True(Distance(got, expected) <= 12, $"{what} at {at}: expected {expected.ToColor32()}, got {got}");
    }

    /// <summary>
    /// Counts whole pixels from the box's lower left up to, but not including, its truncated upper
    /// right. Points outside the picture are skipped, so the box may reach past its edge, and an
    /// empty box gives 0.
    /// </summary>
    private static int CountNear(Texture2D shot, Rect box, Color color, int tolerance)
    {
        int n = 0;
        for (int y = (int)box.Y; y < (int)box.YMax; y++)
        for (int x = (int)box.X; x < (int)box.XMax; x++)
            if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && Distance(Pixel(shot, new Vector2(x, y)), color) <= tolerance) n++;
        return n;
    }
}
