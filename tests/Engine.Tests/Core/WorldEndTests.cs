/*
 * Checks that World.Ended fires once, with the last world, when no other world is still running.
 * The event is static, so the handler added in the constructor must be removed in Dispose.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Core;

public class WorldEndTests : IDisposable
{
    private readonly TestContent content = new();
    private readonly List<World> ended = new();

    public WorldEndTests() => World.Ended += Record;

    public void Dispose()
    {
        World.Ended -= Record;
        content.Dispose();
    }

    private void Record(World w) => ended.Add(w);

    [Fact]
    public void EndedIsRaisedOnceWhenTheLastRunningWorldEnds()
    {
        var first = new HeadlessRunner(content.Root);
        var second = new HeadlessRunner(content.Root);
        first.Dispose();
        // The second still runs: the run's static state must not be cleared under it.
        Assert.Empty(ended);
        // The second Dispose must do nothing; a repeated event would add another entry to the
        // list.
        second.Dispose();
        second.Dispose();
        Assert.Equal(new[] { second.World }, ended);
    }
}
