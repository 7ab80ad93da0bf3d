using System.Collections;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Core;

public class FrameAllocationTests
{
    private sealed class Ticker : Component
    {
        public int frames, steps;

        protected internal override void OnFrame() => frames++;
        protected internal override void OnPhysicsStep() => steps++;

        public IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var content = new TestContent();
        using var run = new HeadlessRunner(content.Root);
        var tickers = new List<Ticker>();
        for (int i = 0; i < 300; i++)
        {
            var t = new SceneObject($"t{i}").AddComponent<Ticker>();
            t.StartRoutine(t.Forever());
            tickers.Add(t);
        }
        run.Frames(10, 0.02f); // warm up: starts run, lists settle
        int frames = 10;
        long allocated = AllocationMeter.Steady(() =>
        {
            run.Frames(500, 0.02f);
            frames += 500;
        });
        Assert.True(allocated < 4096, $"500 frames allocated {allocated} bytes");
        Assert.All(tickers, t => Assert.Equal(frames, t.frames));
        Assert.All(tickers, t => Assert.InRange(t.steps, frames - 1, frames + 1));
    }
}
