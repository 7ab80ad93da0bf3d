/*
 * Holds engine paths used during play to allocating nothing, or to a small cap: frames, timed
 * waits, switching, destroying, tag searches and late starts. Each test sets up a small world on a
 * headless runner and then measures an action with AllocationMeter. Steady is given actions that
 * can be repeated, while Bytes measures a single pass where new objects are needed each time.
 * Where hooks are involved, counters in the private components show that they really ran, so a low
 * figure cannot come from skipped work.
 */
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

        /// <summary>
        /// Never ends, so each ticker still has a live routine throughout the measured frames.
        /// </summary>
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
        // Starts at the 10 warm-up frames and grows inside the measured action, so the checks
        // below hold however often the meter runs it.
        int frames = 10;
        long allocated = AllocationMeter.Steady(() =>
        {
            run.Frames(500, 0.02f);
            frames += 500;
        });
        // The cap comes to about 8 bytes a frame across 300 tickers, so even one small object per
        // ticker or routine each frame would go far beyond it.
        Assert.True(allocated < 4096, $"500 frames allocated {allocated} bytes");
        Assert.All(tickers, t => Assert.Equal(frames, t.frames));
        // A 0.02 s frame brings about one physics step, and the total may be one off either way.
        Assert.All(tickers, t => Assert.InRange(t.steps, frames - 1, frames + 1));
    }

    private sealed class Waiter : Component
    {
        public int rounds;

        public IEnumerator TimedLoop()
        {
            while (true)
            {
                // Both waits are asked for afresh in each round, so a new object for each wait
                // would show up in the measurement.
                yield return Wait.Seconds(0.05f);
                yield return Wait.RealSeconds(0.03f);
                rounds++;
            }
        }
    }

    [Fact]
    public void RoutinesWaitingTimedWaitsInALoopAllocateNothing()
    {
        using var content = new TestContent();
        using var run = new HeadlessRunner(content.Root);
        var waiters = new List<Waiter>();
        for (int i = 0; i < 20; i++)
        {
            var w = new SceneObject($"w{i}").AddComponent<Waiter>();
            w.StartRoutine(w.TimedLoop());
            waiters.Add(w);
        }
        run.Frames(10, 0.02f);
        // Taken after the warm-up. The waiters are made alike and run in step, so the first one's
        // count serves for the others.
        int before = waiters[0].rounds;
        // Waits end on frame boundaries: 0.05 s needs 3 frames of 0.02 s and 0.03 s needs 2, so a
        // round takes about 5 frames, not 4.
        Assert.Equal(0, AllocationMeter.Steady(() => run.Frames(100, 0.02f)));
        // The waits still end: 100 frames of 0.02 s hold about 20 rounds of 0.08 s.
        Assert.All(waiters, w => Assert.True(w.rounds - before >= 15, $"{w.rounds - before} rounds"));
    }

    /// <summary>Switches another object along with its own, as a panel's hooks switch their parts.</summary>
    private sealed class Follower : Component
    {
        public SceneObject? other;
        public int enables, disables;

        protected internal override void OnEnable()
        {
            enables++;
            // Runs while this object is itself being switched on, so the engine has to handle one
            // switch nested inside another.
            other?.SetActive(true);
        }

        protected internal override void OnDisable()
        {
            disables++;
            other?.SetActive(false);
        }
    }

    [Fact]
    public void SwitchingObjectsOnAndOffAllocatesNothingAndReachesWhatTheirHooksSwitch()
    {
        using var content = new TestContent();
        using var run = new HeadlessRunner(content.Root);
        var other = new SceneObject("Other");
        var otherHooks = other.AddComponent<Follower>();
        var sound = new SceneObject("Sound");
        var hooks = sound.AddComponent<Follower>();
        hooks.other = other;
        var child = new SceneObject("Child");
        child.Transform.SetParent(sound.Transform, false);
        var childHooks = child.AddComponent<Follower>();
        run.Frames(2);

        void Switch()
        {
            for (int i = 0; i < 50; i++)
            {
                sound.SetActive(false);
                sound.SetActive(true);
            }
        }
        // A plain run comes first because the exact counts below can be checked only while the
        // number of runs is known.
        Switch();
        // The extra enable comes from AddComponent on an active object; the other 50, and all the
        // disables, come from the loop.
        Assert.Equal((51, 50), (hooks.enables, hooks.disables));
        Assert.Equal((51, 50), (childHooks.enables, childHooks.disables));
        Assert.Equal((51, 50), (otherHooks.enables, otherHooks.disables));
        sound.SetActive(false);
        // Other is not in this tree and goes off through the hook, while Child goes off through
        // its parent.
        Assert.False(other.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);
        // Restores the active state that Switch starts from.
        sound.SetActive(true);

        Assert.Equal(0, AllocationMeter.Steady(Switch));
    }

    /// <summary>Destroys another tree from its own destroy hook, as a piece takes its shadow with it.</summary>
    private sealed class TakesAlong : Component
    {
        public SceneObject? along;
        public int destroyed;

        protected internal override void OnDestroy()
        {
            destroyed++;
            // Destroys at once from inside a destroy already under way, so both trees are gone
            // within the same step.
            if (along != null) DestroyNow(along);
        }
    }

    [Fact]
    public void DestroyingTreesAllocatesNothingBeyondTheirMaking()
    {
        using var content = new TestContent();
        using var run = new HeadlessRunner(content.Root);
        run.Frames(2);
        // Held outside the local function so that the last pair made can be checked once the meter
        // is done.
        TakesAlong? last = null, lastAlong = null;

        // What one frame that destroys two trees (the second from the first's hook) allocates, the trees made before it.
        long DestroyingFrame()
        {
            var root = new SceneObject("Piece");
            last = root.AddComponent<TakesAlong>();
            var child = new SceneObject("Child");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<Follower>();
            var along = new SceneObject("Shadow");
            lastAlong = along.AddComponent<TakesAlong>();
            last.along = along;
            // Lets the new components start first, so that their start is not charged to the
            // destruction.
            run.Step();
            // Making the trees allocates, so only this part is measured, and its byte count is
            // what Steady gets to judge.
            return AllocationMeter.Bytes(() =>
            {
                // Only marks the tree; the step inside the same measurement carries the
                // destruction out.
                EngineObject.Destroy(root);
                run.Step();
            });
        }

        Assert.Equal(0, AllocationMeter.Steady(DestroyingFrame));
        // Each hook ran once: the piece's through the deferred destroy, the shadow's through the
        // piece's hook.
        Assert.Equal((1, 1), (last!.destroyed, lastAlong!.destroyed));
        Assert.True(last.IsDestroyed && lastAlong.IsDestroyed && last.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ATagSearchIntoAKeptListFindsWhatTheListSearchFindsAllocatingNothing()
    {
        using var content = new TestContent();
        using var run = new HeadlessRunner(content.Root);
        var root = new SceneObject("root") { Tag = "Mark" };
        for (int i = 0; i < 4; i++)
        {
            var child = new SceneObject($"c{i}") { Tag = i % 2 == 0 ? "Mark" : "Untagged" };
            child.Transform.SetParent(root.Transform, false);
            new SceneObject($"g{i}") { Tag = "Mark" }.Transform.SetParent(child.Transform, false);
        }
        var hidden = new SceneObject("hidden") { Tag = "Mark" };
        // Tagged but inactive, so the search must leave it out.
        hidden.SetActive(false);
        var kept = new SceneObject("kept") { Tag = "Mark" };
        kept.KeepAcrossLoads();
        var found = new List<SceneObject>();
        // This first search grows the list to fit, which would otherwise count as allocation in
        // the measurement.
        SceneObject.FindAllWithTag("Mark", found);
        Assert.Equal(SceneObject.FindAllWithTag("Mark"), found);
        // Parents come before their children, and the walk goes on below untagged objects: g1 and
        // g3 are found although c1 and c3 are not.
        Assert.Equal(new[] { "root", "c0", "g0", "g1", "c2", "g2", "g3", "kept" }, found.Select(o => o.Name));
        Assert.Equal(0, AllocationMeter.Steady(() => SceneObject.FindAllWithTag("Mark", found)));
    }

    /// <summary>Takes a physics step and a late hook, as a blender's piece does once it drops in.</summary>
    private sealed class Stepper : Component
    {
        public int steps, lates;

        protected internal override void OnPhysicsStep() => steps++;
        protected internal override void OnLateFrame() => lates++;
    }

    [Fact]
    public void AHandfulOfComponentsSwitchedOnInPlayStartWithoutAllocating()
    {
        using var content = new TestContent();
        using var run = new HeadlessRunner(content.Root);
        // Made switched off ahead, as pieces readied at a station's start are.
        var pieces = new List<Stepper>();
        for (int i = 0; i < 40; i++)
        {
            var piece = new SceneObject($"piece{i}").AddComponent<Stepper>();
            // Switched off before any frame has run, so each piece's start is still to come when
            // the measured action enables it.
            piece.Enabled = false;
            pieces.Add(piece);
        }
        new SceneObject("seen").AddComponent<Stepper>(); // the type's hooks are looked up once, at its first start
        run.Frames(2, 0.02f);
        // A piece starts only once, so this cannot be repeated to warm up; the component made
        // above does that instead.
        long bytes = AllocationMeter.Bytes(() =>
        {
            foreach (var piece in pieces) piece.Enabled = true;
            run.Step(0.02f);
        });
        Assert.Equal(0, bytes);
        // One physics step and one late call each show that the pieces took full part in the very
        // frame they were enabled in.
        Assert.All(pieces, p => Assert.Equal((1, 1), (p.steps, p.lates)));
    }
}
