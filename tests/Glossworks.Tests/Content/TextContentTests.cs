/*
 * Loads every template under the content root and compares each bound label's authored text with
 * what its displayer would look up. Mismatches are gathered and reported together, and the run's
 * log is then searched for identifiers the table lacks.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>The shipped text table and the labels bound to it.</summary>
public class TextContentTests
{
    [Fact]
    public void EveryDisplayersAuthoredLabelIsItsTableText()
    {
        using var run = new HeadlessRunner();
        var library = run.World.Content;
        // Cuts the suffix to get the name LoadTemplate takes, such as 'Screens/Pause'.
        var templates = Directory.EnumerateFiles(library.Root, "*.template.json", SearchOption.AllDirectories)
            .Select(f => library.Relative(f)[..^".template.json".Length]).ToList();
        int found = 0;
        var wrong = new List<string>();
        foreach (var name in templates)
        {
            var template = library.LoadTemplate(name);
            if (template == null) continue;
            // Inactive objects are included, since popups are stored switched off.
            foreach (var d in template.GetComponentsInChildren<TextDataDisplayer>(includeInactive: true))
            {
                found++;
                var label = d.GetComponent<Label>();
                // A displayer without an identifier is held to its own formatting text.
                string expected = string.IsNullOrEmpty(d.localizerId) ? d.formattingText : Localization.GetString(d.localizerId);
                if (label == null || label.Text != expected)
                    wrong.Add($"{name}: {d.Transform.GetPath()}: label '{label?.Text}', table '{expected}'");
            }
        }
        // Guards against passing because the search found nothing.
        Assert.True(found >= 7, $"only {found} bound labels in the screens");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // Every identifier used is in the table, and the table loads without a problem.
        Assert.DoesNotContain(run.Logs, l => l.Message.StartsWith("No text for id: "));
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
        // The placeholder must come back unfilled.
        Assert.Equal("LEVEL {0}", Localization.GetString("level_label"));
    }
}
