/*
 * Checks text look-ups against a table in a temporary content folder, and placeholder filling on
 * plain strings. The table tests write their files first, start a HeadlessRunner on that folder
 * and then read through the static Localization members, so the runner has to exist before a
 * look-up. Failures are read back from the runner's logs, since a missing text answers with its
 * identifier and a missing alert with null. The placeholder test calls TextFormat directly and
 * needs neither folder nor runner.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.framework.text;

/// <summary>The text table read from a throw-away content folder, and the format texts the labels fill.</summary>
public class LocalizationTests
{
    /// <summary>
    /// Holds one entry per case: a filled text, an empty one, a name that is a number, and a name
    /// that differs from another by its capital alone.
    /// </summary>
    private const string Table = """
        {
          "textData": [
            { "name": "greeting", "text": "Hello {0}" },
            { "name": "blank", "text": "" },
            { "name": 7, "text": "a name that is no text" },
            { "name": "Greeting", "text": "second case" }
          ],
          "alertData": [
            { "name": "2", "header": "Oops", "body": "Body", "buttons": ["OK", "Cancel"] }
          ],
          "extra": true
        }
        """;

    /// <summary>
    /// A null table leaves TextData.json unwritten, which is the missing-file case. The caller
    /// disposes the runner; declared after the content, it goes before the folder does.
    /// </summary>
    private static HeadlessRunner Run(TestContent content, string? table)
    {
        content.Write("Localization.asset.json", "{}");
        if (table != null) content.Write("TextData.json", table);
        return new HeadlessRunner(content.Root);
    }

    [Fact]
    public void TextsAreFoundByExactNameAndAnEmptyOrMissingTextGivesItsIdentifier()
    {
        using var content = new TestContent();
        using var run = Run(content, Table);
        Assert.Equal("Hello {0}", Localization.GetString("greeting"));
        Assert.Equal("second case", Localization.GetString("Greeting"));
        Assert.Equal("blank", Localization.GetString("blank"));
        Assert.Equal("nothing", Localization.GetString("nothing"));
        // Two misses: "blank" is in the table but has an empty text, and "nothing" is not there.
        Assert.Equal(2, run.Logs.Count(l => l.Message.StartsWith("No text for id: ")));
        Assert.Contains(run.Logs, l => l.Message == "No text for id: nothing");
        // The entry whose name is a number is logged with its place and left out; the rest loads.
        Assert.Contains(run.LogsAtLeast(LogLevel.Error), l => l.Message.Contains("$.textData[2].name"));
        Assert.Equal(3, Localization.Instance!.textData.Count);
        Assert.Equal("Hello Ann", Localization.GetStringFormatted("greeting", "Ann"));
    }

    [Fact]
    public void AlertsAreAskedForByNumberWhenTheirTypeHasNoName()
    {
        using var content = new TestContent();
        using var run = Run(content, Table);
        var alert = Localization.GetAlert((AlertTypes)2);
        Assert.NotNull(alert);
        Assert.Equal(("Oops", "Body"), (alert!.header, alert.body));
        Assert.Equal(new[] { "OK", "Cancel" }, alert.buttons);
        Assert.Null(Localization.GetAlert((AlertTypes)3));
        Assert.Contains(run.Logs, l => l.Message == "No alert for id: 3");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"textData\": [ { \"name\": \"greeting\", ")]
    [InlineData("[ { \"name\": \"greeting\", \"text\": \"Hello\" } ]")]
    [InlineData("{ \"textData\": { \"name\": \"greeting\" } }")]
    public void ABrokenTableIsLoggedOnceAndEveryTextShowsItsIdentifier(string? table)
    {
        using var content = new TestContent();
        using var run = Run(content, table);
        // Reads three times so that an error logged per look-up would break the single-error check
        // below.
        for (int i = 0; i < 3; i++) Assert.Equal("greeting", Localization.GetString("greeting"));
        Assert.Null(Localization.GetAlert((AlertTypes)0));
        var errors = run.LogsAtLeast(LogLevel.Error).Where(l => l.Message.Contains("TextData")).ToList();
        Assert.Single(errors);
        Assert.Empty(Localization.Instance!.textData);
        Assert.Empty(Localization.Instance.alertData);
    }

    /// <summary>
    /// Two values are passed, so indexes 0 and 1 can be filled: "}{1}{" becomes "}9{", while {2},
    /// {-1}, {x} and {} stay.
    /// </summary>
    [Theory]
    [InlineData("LEVEL {0}", "LEVEL 7")]
    [InlineData("{0} of {1}", "7 of 9")]
    [InlineData("{0} and {2}", "7 and {2}")] // more placeholders than values
    [InlineData("{ stray { brace }", "{ stray { brace }")]
    [InlineData("{0", "{0")]
    [InlineData("{x}{}{-1}", "{x}{}{-1}")]
    [InlineData("}{1}{", "}9{")]
    [InlineData("", "")]
    public void FormatTextsFillTheirPlaceholdersAndLeaveTheRestAsWritten(string format, string expected) =>
        Assert.Equal(expected, TextFormat.Fill(format, new[] { "7", "9" }));
}
