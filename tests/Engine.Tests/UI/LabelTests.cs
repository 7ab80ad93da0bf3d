/*
 * Checks how a label's text becomes styled spans, then lines and runs, then draw commands. The
 * markup tests call the parser directly; the others build a label in a fixture and call Step,
 * which refreshes the layout and the draw list that they read. Widths are worked out from the
 * font's own advances times the font size, so they do not depend on fixed glyph sizes. Layout
 * values are in canvas units, while drawn text is in pixels at half that scale.
 */
using System.Numerics;

namespace Glossworks.Engine.Tests.UI;

public class LabelTests
{
    private static Label MakeLabel(UiFixture ui, string text, Vector2 size, float fontSize = 40)
    {
        var node = UiFixture.Box("Label", ui.Root, Vector2.Zero, size);
        var label = UiFixture.With<Label>(node);
        label.FontSize = fontSize;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// A sprite's index is its place in the arguments, and &lt;sprite=0&gt; takes the first.
    /// </summary>
    private static SpriteSheet Sheet(params (int w, int h)[] sizes)
    {
        var sheet = new SpriteSheet();
        foreach (var (w, h) in sizes) sheet.sprites.Add(UiFixture.SolidSprite(w, h));
        return sheet;
    }

    [Fact]
    public void AnInlineSpriteAndTextMakeTwoRunsThatMeasureTogether()
    {
        using var ui = new UiFixture();
        var label = MakeLabel(ui, "<sprite=0>+25", new Vector2(800, 100));
        label.Wrap = false;
        label.SpriteSheet = Sheet((64, 64));
        ui.Step();

        var runs = label.Layout.Runs;
        Assert.Equal(2, runs.Count);
        Assert.Equal((TextSpanKind.Sprite, 0), (runs[0].Kind, runs[0].SpriteIndex));
        Assert.Equal((TextSpanKind.Text, "+25"), (runs[1].Kind, runs[1].Text));
        var face = label.EffectiveFont!.Face(false)!;
        // Advances are given in ems, so the sum is multiplied by the label's size of 40.
        float text = (face.AdvanceEm('+') + face.AdvanceEm('2') + face.AdvanceEm('5')) * 40;
        // A square sprite is one em wide, with a small gap before the text.
        float sprite = 40 * (1 + TextLayout.SpriteGap);
        Assert.Equal(sprite, runs[0].Width, 3);
        Assert.Equal(40, runs[0].SpriteBox.Width, 3);
        // The gap belongs to the sprite's run, so the text starts right where that run ends.
        Assert.Equal(runs[0].X + sprite, runs[1].X, 3);
        Assert.Equal(sprite + text, label.Layout.Width, 3);
        Assert.Equal(sprite + text, label.PreferredWidth, 3);

        // Drawn: the sprite's quad with its texture, then three glyphs at 20 pixels (scale 0.5).
        var cmds = ui.Canvas.DrawList.Commands;
        Assert.Equal(UiDrawKind.Quad, cmds[0].Kind);
        Assert.Same(label.SpriteSheet!.Get(0)!.Texture, cmds[0].Texture);
        Assert.Equal(UiDrawKind.Text, cmds[1].Kind);
        Assert.Equal((3, 20f), (cmds[1].GlyphCount, cmds[1].PixelSize));
        // The glyphs sit in one list for the whole canvas; a text command owns the GlyphCount
        // entries from FirstGlyph on.
        Assert.Equal("+25", string.Concat(ui.Canvas.DrawList.Glyphs.Skip(cmds[1].FirstGlyph).Take(3).Select(g => (char)g.Codepoint)));
    }

    /// <summary>
    /// The expected strings use a short notation: * for bold, # for a colour, @ for a size factor,
    /// = for a fixed size and [n] for a sprite. Nested percentages multiply: 50% and then 200% give
    /// 0.5 x 2 = 1, so "big" has no mark. Unknown, faulty or unclosed tags stay in the text as
    /// written.
    /// </summary>
    public static TheoryData<string, string[]> Markup => new()
    {
        { "plain", new[] { "plain" } },
        { "a <b>bold</b> word", new[] { "a ", "bold*", " word" } },
        { "<color=#FF0000>red</color> and <color=white>white</color>", new[] { "red#FF0000", " and ", "white#FFFFFF" } },
        { "<size=50%>small<size=200%>big</size></size>", new[] { "small@0.5", "big" } },
        { "<size=12>twelve</size>", new[] { "twelve=12" } },
        { "1 < 2 and <notatag> <color=nonsense>x</color>", new[] { "1 < 2 and <notatag> <color=nonsense>x" } },
        { "<sprite index=1> likes", new[] { "[1]", " likes" } },
        { "unclosed <b", new[] { "unclosed <b" } },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void RichTextTagsBecomeStyledSpans(string text, string[] expected)
    {
        var spans = new List<TextSpan>();
        RichText.Parse(text, true, spans);
        // A fixed size is shown in place of the factor, and a factor of 1 is left out.
        var shown = spans.Select(s => s.Kind == TextSpanKind.Sprite ? $"[{s.SpriteIndex}]"
            : s.Text + (s.Bold ? "*" : "") + (s.Color is { } c ? ToHex(c) : "") +
              (s.AbsoluteSize > 0 ? $"={s.AbsoluteSize}" : s.SizeScale != 1 ? $"@{s.SizeScale}" : ""));
        Assert.Equal(expected, shown);
    }

    /// <summary>
    /// Leaves the alpha out, so the markup rows cannot tell colours apart by it.
    /// </summary>
    private static string ToHex(Color c)
    {
        var b = c.ToColor32();
        return $"#{b.R:X2}{b.G:X2}{b.B:X2}";
    }

    [Fact]
    public void TagsAreShownAsWrittenWhenRichTextIsOff()
    {
        var spans = new List<TextSpan>();
        RichText.Parse("<b>x</b>", false, spans);
        Assert.Equal("<b>x</b>", Assert.Single(spans).Text);
    }

    [Fact]
    public void WrappingBreaksAtSpacesAndInsideWordsOnlyWhenNeeded()
    {
        using var ui = new UiFixture();
        var face = Font.Default!.Face(false)!;
        float word = (face.AdvanceEm('m') * 3) * 40;
        float space = face.AdvanceEm(' ') * 40;
        // Room for two words and the space between them, with one unit to spare for rounding.
        var label = MakeLabel(ui, "mmm mmm mmm", new Vector2(word * 2 + space + 1, 400));
        ui.Step();
        var layout = label.Layout;
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal("mmm mmm ", layout.Runs[0].Text);
        Assert.Equal("mmm", layout.Runs[1].Text);
        // The space at the break stays in the run's text but is not counted in the line's width.
        Assert.Equal(word * 2 + space, layout.Lines[0].Width, 2);
        Assert.False(layout.BrokeWord);

        // Nine letters without a space are three words wide, too wide for a line of about two, so
        // the word itself has to break.
        label.Text = "mmmmmmmmm";
        ui.Step();
        Assert.True(label.Layout.BrokeWord);
        Assert.True(label.Layout.Lines.Count >= 2);

        label.Text = "one\ntwo\n\nfour";
        ui.Step();
        // The empty line between the two breaks counts and takes full height.
        Assert.Equal(4, label.Layout.Lines.Count);
        Assert.Equal(label.Layout.Lines[0].Height * 4, label.Layout.Height, 2);
    }

    [Theory]
    [InlineData(UiAlignment.UpperLeft)]
    [InlineData(UiAlignment.MiddleCenter)]
    [InlineData(UiAlignment.LowerRight)]
    public void AlignmentPlacesTheBlockInTheRectangle(UiAlignment alignment)
    {
        using var ui = new UiFixture();
        var label = MakeLabel(ui, "Hi", new Vector2(600, 300));
        label.Alignment = alignment;
        ui.Step();
        var rect = label.RectTransform.Rect;
        var line = label.Layout.Lines[0];
        var run = label.Layout.Runs[0];
        // Line height beyond ascent and descent is split evenly above and below, so the top is the
        // baseline plus the ascent plus half of that rest. Y grows upwards, hence the minus for
        // the bottom.
        float top = line.Baseline + line.Ascent + (line.Height - line.Ascent - line.Descent) / 2;
        float bottom = top - line.Height;
        switch (alignment)
        {
            case UiAlignment.UpperLeft:
                Assert.Equal(rect.X, run.X, 3);
                Assert.Equal(rect.YMax, top, 3);
                break;
            case UiAlignment.MiddleCenter:
                Assert.Equal(rect.X + rect.Width / 2, run.X + run.Width / 2, 3);
                Assert.Equal(rect.Y + rect.Height / 2, (top + bottom) / 2, 3);
                break;
            default:
                Assert.Equal(rect.XMax, run.X + run.Width, 3);
                Assert.Equal(rect.Y, bottom, 3);
                break;
        }
    }

    [Fact]
    public void AutoSizePicksTheLargestSizeThatFits()
    {
        using var ui = new UiFixture();
        var label = MakeLabel(ui, "A fairly long request text", new Vector2(300, 120));
        label.AutoSize = true;
        label.MinFontSize = 10;
        label.MaxFontSize = 80;
        ui.Step();
        float chosen = label.ShownFontSize;
        // Stopping at 79 shows that the size was really reduced and not left at the maximum of 80.
        Assert.InRange(chosen, 10f, 79f);
        Assert.True(label.Layout.Height <= 120.01f && label.Layout.Width <= 300.01f);

        label.RectTransform.SizeDelta = new Vector2(1000, 400);
        ui.Step();
        Assert.True(label.ShownFontSize > chosen);

        // Never below the floor, even when it cannot fit.
        label.RectTransform.SizeDelta = new Vector2(20, 10);
        ui.Step();
        Assert.Equal(10, label.ShownFontSize, 2);
    }

    [Fact]
    public void ColourTagsAndBoldPickTheRunsColourAndFace()
    {
        using var ui = new UiFixture();
        var label = MakeLabel(ui, "<b>Bold</b> <color=#00FF0080>green</color>", new Vector2(800, 100));
        // Black at half alpha: untagged text takes all of it, while a colour tag replaces the
        // colour but keeps the alpha as a factor.
        label.Color = new Color(0, 0, 0, 0.5f);
        ui.Step();
        var text = ui.Canvas.DrawList.Commands.Where(c => c.Kind == UiDrawKind.Text).ToList();
        var font = label.EffectiveFont!;
        Assert.Same(font.Face(true), text[0].Face);
        Assert.NotSame(font.Face(true), font.Face(false));
        Assert.Equal(new Color(0, 0, 0, 0.5f), text[0].Color);
        Assert.Same(font.Face(false), text[^1].Face);

        // The label's own bold setting makes every run bold.
        label.Bold = true;
        ui.Step();
        Assert.All(ui.Canvas.DrawList.Commands.Where(c => c.Kind == UiDrawKind.Text), c => Assert.Same(font.Face(true), c.Face));
        // The tag's alpha 80 is 128 of 255, about 0.502, and times the label's 0.5 gives about
        // 0.251. The list was taken before the label was made bold, so this reads the first
        // frame's command.
        Assert.Equal(0.5f * (128 / 255f), text[^1].Color.A, 3);
        Assert.Equal(1f, text[^1].Color.G, 3);
    }

    [Fact]
    public void AMissingSpriteIsLoggedOnceAndKeepsItsRoom()
    {
        using var ui = new UiFixture();
        var label = MakeLabel(ui, "<sprite=3>5", new Vector2(400, 100));
        label.SpriteSheet = Sheet((32, 32));
        // Three frames, so a warning repeated in each one would be noticed.
        ui.Step(3);
        Assert.Single(ui.Runner.LogsAtLeast(LogLevel.Warning), l => l.Message.Contains("<sprite=3> is not in sprite sheet"));
        // The missing sprite still takes one em and the gap, so the text beside it stays where it
        // would be with a square sprite.
        Assert.Equal(40 * (1 + TextLayout.SpriteGap), label.Layout.Runs[0].Width, 3);
        Assert.DoesNotContain(ui.Canvas.DrawList.Commands, c => c.Kind == UiDrawKind.Quad);
    }
}
