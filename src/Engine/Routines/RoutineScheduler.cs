using System.Collections;

namespace Glossworks.Engine;

/// <summary>
/// Steps routines at three points of the frame: after the frame hooks (frame, timed, condition waits),
/// after each physics step, and at the end of the frame.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly World world;
    // Room made with the world: grown on demand, the queues grew in whatever frame a play's routines first peaked.
    private const int QueueRoom = 64;
    private List<Routine> frameWaiting = new(QueueRoom), frameNext = new(QueueRoom);
    private List<Routine> physicsWaiting = new(QueueRoom), physicsNext = new(QueueRoom);
    private List<Routine> endWaiting = new(QueueRoom), endNext = new(QueueRoom);
    private bool inEndOfFrame;

    public RoutineScheduler(World world) { this.world = world; }

    public static Routine Start(Component host, IEnumerator body)
    {
        var routine = new Routine(host);
        var w = World.Current;
        if (w == null || host.IsDestroyed || !host.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Cannot start a routine on {host}: its object is not active");
            routine.IsRunning = false;
            return routine;
        }
        (host.routines ??= new List<Routine>()).Add(routine);
        routine.stack.Push(body);
        w.Routines.Advance(routine);
        return routine;
    }

    public static void StopAll(Component host)
    {
        var list = host.routines;
        if (list == null) return;
        // From the last: each stop takes itself off the list, and no copy of the list is made (a destroyed tree stops
        // every component's routines in the frame's end).
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) list[i].Stop();
        list.Clear();
    }

    /// <summary>Runs the routine until its next wait, then files it in the right queue.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.stack.Count == 0)
            {
                Finish(r);
                return;
            }
            var top = r.stack.Peek();
            bool moved;
            long probe = AllocationProbe.Begin();
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                AllocationProbe.End(top.GetType(), "routine", probe);
                Log.Exception(e, $"routine on {r.Host}");
                Finish(r);
                return;
            }
            AllocationProbe.End(top.GetType(), "routine", probe);
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.stack.Pop();
                continue;
            }
            if (File(r, top.Current)) return;
        }
    }

    private void Finish(Routine r)
    {
        r.IsRunning = false;
        r.stack.Clear();
        r.Host.routines?.Remove(r);
    }

    /// <summary>Files the routine under what it yielded; false when it should keep running now.</summary>
    private bool File(Routine r, object? yielded)
    {
        var clock = world.Clock;
        r.yieldedFrame = clock.FrameCount;
        r.yieldedPhysicsStep = clock.PhysicsStepCount;
        r.yieldedDuringEndOfFrame = inEndOfFrame;
        switch (yielded)
        {
            case null:
                r.kind = WaitKind.NextFrame;
                frameWaiting.Add(r);
                return true;
            case WaitSeconds s:
                r.kind = WaitKind.Seconds;
                r.until = clock.time + s.Duration;
                frameWaiting.Add(r);
                return true;
            case WaitRealSeconds s:
                r.kind = WaitKind.RealSeconds;
                r.until = clock.unscaledTime + s.Duration;
                frameWaiting.Add(r);
                return true;
            case WaitUntil u:
                r.kind = WaitKind.Condition;
                r.condition = u.Condition;
                r.conditionValue = true;
                frameWaiting.Add(r);
                return true;
            case WaitWhile u:
                r.kind = WaitKind.Condition;
                r.condition = u.Condition;
                r.conditionValue = false;
                frameWaiting.Add(r);
                return true;
            case WaitEndOfFrame:
                r.kind = WaitKind.EndOfFrame;
                endWaiting.Add(r);
                return true;
            case WaitPhysicsStep:
                r.kind = WaitKind.PhysicsStep;
                physicsWaiting.Add(r);
                return true;
            case Routine other:
                if (!other.IsRunning) return false;
                r.kind = WaitKind.Routine;
                r.awaited = other;
                frameWaiting.Add(r);
                return true;
            case IEnumerator nested:
                r.stack.Push(nested);
                return false;
            default:
                // Anything else counts as "next frame", like null.
                r.kind = WaitKind.NextFrame;
                frameWaiting.Add(r);
                return true;
        }
    }

    private bool IsDue(Routine r)
    {
        var clock = world.Clock;
        if (clock.FrameCount <= r.yieldedFrame) return false;
        switch (r.kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.Seconds:
                return clock.time >= r.until - 1e-9;
            case WaitKind.RealSeconds:
                return clock.unscaledTime >= r.until - 1e-9;
            case WaitKind.Routine:
                return r.awaited is not { IsRunning: true };
            case WaitKind.Condition:
                try
                {
                    return r.condition!() == r.conditionValue;
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"routine wait condition on {r.Host}");
                    r.Stop();
                    return false;
                }
            default:
                return false;
        }
    }

    public void ResumeFrame()
    {
        (frameWaiting, frameNext) = (frameNext, frameWaiting);
        // frameNext now holds the routines to examine; anything filed while stepping goes to frameWaiting.
        var batch = frameNext;
        for (int i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            if (!r.IsRunning) continue;
            if (IsDue(r))
            {
                r.kind = WaitKind.None;
                r.condition = null;
                r.awaited = null;
                Advance(r);
            }
            else if (r.IsRunning)
            {
                frameWaiting.Add(r);
            }
        }
        batch.Clear();
    }

    public void ResumePhysics()
    {
        (physicsWaiting, physicsNext) = (physicsNext, physicsWaiting);
        var batch = physicsNext;
        long step = world.Clock.PhysicsStepCount;
        for (int i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            if (!r.IsRunning) continue;
            if (step > r.yieldedPhysicsStep)
            {
                r.kind = WaitKind.None;
                Advance(r);
            }
            else physicsWaiting.Add(r);
        }
        batch.Clear();
    }

    public void ResumeEndOfFrame()
    {
        inEndOfFrame = true;
        (endWaiting, endNext) = (endNext, endWaiting);
        var batch = endNext;
        int frame = world.Clock.FrameCount;
        for (int i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            if (!r.IsRunning) continue;
            // A wait begun during an earlier end-of-frame pass, or earlier in this frame, is due now.
            if (r.yieldedFrame < frame || !r.yieldedDuringEndOfFrame)
            {
                r.kind = WaitKind.None;
                Advance(r);
            }
            else endWaiting.Add(r);
        }
        batch.Clear();
        inEndOfFrame = false;
    }

    /// <summary>Every routine still waiting to be resumed; for checks that nothing outlives its owner, never for a frame.</summary>
    internal IEnumerable<Routine> Waiting() =>
        frameWaiting.Concat(physicsWaiting).Concat(endWaiting).Where(r => r.IsRunning);

    public void Clear()
    {
        frameWaiting.Clear();
        physicsWaiting.Clear();
        endWaiting.Clear();
    }
}
