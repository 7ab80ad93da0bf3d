namespace Glossworks.Engine;

/// <summary>
/// The running state of one layer: the current state and its time, and the blend towards the next state
/// while a transition or a cross-fade runs. A state entered since the last update is evaluated at its start
/// time first; its time runs from the update after.
/// </summary>
internal sealed class AnimatorLayerPlayer
{
    /// <summary>A span of state time that passed in one update, for its clip's events.</summary>
    internal struct Span
    {
        public int state;
        public double from, to;
        public bool includeFrom;
    }

    public readonly AnimatorLayer layer;
    public readonly float[] startValues;

    public int current = -1;
    public double currentTime;
    public bool currentFresh;

    public bool inTransition;
    public int next = -1;
    public double nextTime;
    public bool nextFresh;
    public float fadeElapsed, fadeDuration;
    /// <summary>The blend starts from the pose held when it began (an interrupted blend), not from a state.</summary>
    public bool sourceFrozen;

    public bool needsEntry = true;

    public readonly Span[] spans = new Span[3];
    public int spanCount;

    public AnimatorLayerPlayer(AnimatorLayer layer, int slotCount)
    {
        this.layer = layer;
        startValues = new float[slotCount];
    }

    public AnimatorState? State(int index) => index >= 0 && index < layer.states.Count ? layer.states[index] : null;

    public float NormalizedTime(int state, double time) => State(state) is { } s ? (float)(time / s.Length) : 0f;

    public void Reset()
    {
        current = next = -1;
        inTransition = sourceFrozen = currentFresh = nextFresh = false;
        needsEntry = true;
        spanCount = 0;
    }

    public void Enter(int state, float normalizedTime)
    {
        needsEntry = false;
        inTransition = false;
        sourceFrozen = false;
        current = state;
        currentTime = State(state) is { } s ? normalizedTime * s.Length : 0;
        currentFresh = true;
    }

    /// <summary>Starts a blend to a state; the caller has filled <see cref="startValues"/> with the pose now.</summary>
    public void BeginTransition(int target, float seconds, float normalizedOffset, bool frozenSource)
    {
        var s = State(target);
        if (s == null) return;
        if (current < 0 || seconds <= 0f)
        {
            Enter(target, normalizedOffset);
            return;
        }
        if (inTransition)
        {
            // An interrupted blend: the pose it reached is where the new one starts from.
            current = next;
            currentTime = nextTime;
            frozenSource = true;
        }
        inTransition = true;
        sourceFrozen = frozenSource;
        next = target;
        nextTime = normalizedOffset * s.Length;
        nextFresh = true;
        fadeElapsed = 0f;
        fadeDuration = seconds;
    }

    public float FadeWeight => fadeDuration <= 0f ? 1f : Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);

    /// <summary>Advances the states and the blend by a step of animator time, recording the spans passed.</summary>
    public void Advance(float dt)
    {
        spanCount = 0;
        if (current < 0) return;
        AdvanceState(current, ref currentTime, ref currentFresh, dt);
        if (!inTransition) return;
        bool fadeFresh = nextFresh;
        AdvanceState(next, ref nextTime, ref nextFresh, dt);
        if (!fadeFresh) fadeElapsed += MathF.Abs(dt);
        if (fadeElapsed >= fadeDuration) FinishTransition();
    }

    private void AdvanceState(int state, ref double time, ref bool fresh, float dt)
    {
        double before = time;
        bool include = fresh;
        if (fresh) fresh = false;
        else time += dt * (State(state)?.speed ?? 1f);
        Record(state, before, time, include);
    }

    public void Record(int state, double from, double to, bool includeFrom)
    {
        if (spanCount >= spans.Length) return;
        spans[spanCount++] = new Span { state = state, from = from, to = to, includeFrom = includeFrom };
    }

    public void FinishTransition()
    {
        current = next;
        currentTime = nextTime;
        currentFresh = nextFresh;
        next = -1;
        inTransition = false;
        sourceFrozen = false;
    }

    /// <summary>Clip time of a state at a state time: wrapped for looping clips, held at the ends otherwise.</summary>
    public float ClipTime(int state, double time)
    {
        var s = State(state);
        if (s == null) return 0f;
        float length = s.Length;
        if (s.Loops)
        {
            double wrapped = time - Math.Floor(time / length) * length;
            return (float)wrapped;
        }
        return (float)Math.Clamp(time, 0, length);
    }
}
