/*
 * Checks how a UiQuery gets its answer: from a code listener if one is set, otherwise from a
 * method bound in a template. Load writes and instantiates that template, with the method name
 * chosen by the test, and Source supplies one method of the right return type and one of the wrong
 * type.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Events;

public class UiQueryTests
{
    public sealed class Asker : Component
    {
        public UiQuery<int> startIndex = new();
    }

    public sealed class Source : Component
    {
        public int Index() => 12;

        public string Label() => "twelve";
    }

    private static Asker Load(HeadlessRunner runner, TestContent content, string method)
    {
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // method name.
        content.Write("Asking.template.json", $$"""
            { "name": "Asking", "components": [
              { "type": "UiQueryTests.Source" },
              { "type": "UiQueryTests.Asker", "startIndex": { "calls": [
                { "target": { "$ref": "." }, "component": "UiQueryTests.Source", "method": "{{method}}" } ] } } ] }
            """);
        return EngineObject.Instantiate(runner.World.Content.LoadTemplate("Asking")!).GetComponent<Asker>()!;
    }

    [Fact]
    public void ContentBindsAMethodThatAnswersAndCodeListenersComeFirst()
    {
        using var content = new TestContent();
        using var runner = new HeadlessRunner(contentRoot: content.Root);
        var asker = Load(runner, content, "Index");
        Assert.True(asker.startIndex.TryAsk(out int bound));
        Assert.Equal(12, bound);

        // The bound method still answers 12, so getting 3 shows that the listener wins.
        asker.startIndex.listener = () => 3;
        Assert.True(asker.startIndex.TryAsk(out int given));
        Assert.Equal(3, given);
    }

    [Fact]
    public void AMethodGivingAnotherKindIsLoggedAndLeavesTheQueryUnanswered()
    {
        using var content = new TestContent();
        using var runner = new HeadlessRunner(contentRoot: content.Root);
        var asker = Load(runner, content, "Label");
        // Connected means only that a call is bound; a string result cannot answer an int query,
        // so TryAsk still fails.
        Assert.True(asker.startIndex.IsConnected);
        Assert.False(asker.startIndex.TryAsk(out _));
        Assert.Single(runner.LogsAtLeast(LogLevel.Error), l => l.Message.Contains("'Label'") && l.Message.Contains("Int32"));
        Assert.False(new UiQuery<int>().TryAsk(out _));
    }
}
