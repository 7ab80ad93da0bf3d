/*
 * Checks that the default font gives usable measures and glyphs, and that a font file which cannot
 * be read costs only the text, not the frame. The second test runs on a content folder of its own,
 * whose font asset points to a file of plain text.
 */
using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.UI;

public class FontTests
{
    [Fact]
    public void TheShippedFontReadsItsMetrics()
    {
        using var ui = new UiFixture();
        var font = Font.Default;
        Assert.NotNull(font);
        var regular = font!.Face(false)!;
        Assert.Equal(1000, regular.UnitsPerEm);
        Assert.True(regular.AscentEm > 0.8f && regular.DescentEm > 0.2f);
        foreach (var c in "Aa09$+%éçÜ€") Assert.True(regular.HasGlyph(c), $"no glyph for {c}");
        Assert.True(regular.AdvanceEm('W') > regular.AdvanceEm('i'));
        // Compares the same letter in both faces, so a bold face that fell back to the regular one
        // would fail.
        Assert.True(font.Face(true)!.AdvanceEm('m') > regular.AdvanceEm('m'));
        Assert.True(File.Exists(Path.Combine(ui.Runner.World.Content.Root, "fonts", "OFL.txt")));
    }

    [Fact]
    public void ABrokenFontFileIsLoggedAndLabelsStillWork()
    {
        using var content = new TestContent();
        content.Write("fonts/Broken.ttf", "this is not a font");
        content.Write("fonts/Nunito.asset.json", """{ "type": "Font", "regular": "fonts/Broken" }""");
        using var runner = new Glossworks.Engine.Testing.HeadlessRunner(contentRoot: content.Root);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var node = UiFixture.Box("Label", canvas.Transform, Vector2.Zero, new Vector2(200, 50));
        var label = node.SceneObject.AddComponent<Label>();
        label.Text = "Hello";
        runner.Frames(2);
        Assert.Contains(runner.LogsAtLeast(LogLevel.Error), l => l.Message.Contains("fonts/Broken.ttf: not a usable font"));
        // Without a usable face the label measures nothing and draws nothing, yet both frames run
        // to the end.
        Assert.Equal(0, label.Layout.Width);
        Assert.Empty(canvas.DrawList.Commands);
    }
}
