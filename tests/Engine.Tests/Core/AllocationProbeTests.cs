/*
 * Checks that the allocation probe charges nested hooks separately. An outer component's frame
 * hook allocates a large array and switches on an inner object, whose enable hook allocates a
 * smaller one, all within one step. The charges are then summed by hook site and compared with the
 * two sizes.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Core;

public class AllocationProbeTests
{
    private sealed class Maker : Component
    {
        public SceneObject? other;
        public int size;
        public object? kept;

        protected internal override void OnFrame()
        {
            if (size == 0) return;
            kept = new byte[size];
            other?.SetActive(!other.ActiveSelf);
        }

        protected internal override void OnEnable()
        {
            // AddComponent enables the component before its size is set, so the size test keeps
            // that first enable from allocating.
            if (other == null && size > 0) kept = new byte[size];
        }
    }

    [Fact]
    public void EachHookIsChargedWhatItAllocatedLessTheHooksItRan()
    {
        using var content = new TestContent();
        using var run = new HeadlessRunner(content.Root);
        var inner = new SceneObject("Inner");
        inner.AddComponent<Maker>().size = 4000;
        inner.SetActive(false);
        var outer = new SceneObject("Outer").AddComponent<Maker>();
        outer.other = inner;
        // The outer size is still 0, so these frames get first-time work done without switching
        // the inner object on.
        run.Frames(2);
        var charged = new List<(Type who, string site, long bytes)>();
        try
        {
            AllocationProbe.On = true;
            outer.size = 16_000;
            // Switches the inner object on: its enable hook runs inside the outer frame hook.
            run.Step();
            AllocationProbe.Take(charged);
        }
        finally
        {
            // The switch is static, so left on after a failure it would reach other tests.
            AllocationProbe.On = false;
        }
        long Of(string site) => charged.Where(c => c.who == typeof(Maker) && c.site == site).Sum(c => c.bytes);
        Assert.InRange(Of("Enable"), 4000, 4200);
        // A charge near 20,000 would mean the nested enable hook's 4,000 was counted here too.
        Assert.InRange(Of("Frame"), 16_000, 16_500);
        Assert.True(inner.ActiveSelf);
    }
}
