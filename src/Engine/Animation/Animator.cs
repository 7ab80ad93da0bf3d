namespace Glossworks.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Runs on scaled time: frozen at time scale 0.</summary>
    Normal = 0,
    /// <summary>Runs on real time, whatever the time scale (screens that open while play is frozen).</summary>
    UnscaledTime = 1,
}

/// <summary>What a layer is playing: a state's name, its normalized time (whole loops included) and length.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and the objects below it. Animators
/// run after the frame hooks (see <see cref="AnimationSystem"/>): each update advances the states, takes at most
/// one transition per layer, writes the pose and then calls the clip events that were passed.
/// <para>Disabling the animator (or its object) returns it to the entry states for its next run; parameters
/// keep their values, triggers are dropped. A <see cref="Play(string, int, float)"/> made while it is off
/// is kept and applies when it runs again.</para>
/// </summary>
public sealed class Animator : Component
{
    [ContentField] private AnimatorController? controller;
    [ContentField] private AnimatorUpdateMode updateMode;
    [ContentField] private float speed = 1f;

    private bool reportedNoController;

    private AnimatorLayerPlayer[] layers = Array.Empty<AnimatorLayerPlayer>();
    private readonly AnimatorBindings bindings = new();
    private float[] parameters = Array.Empty<float>();
    private float[] layerValues = Array.Empty<float>(), outValues = Array.Empty<float>();
    private float[] fromValues = Array.Empty<float>(), toValues = Array.Empty<float>();
    private bool[] layerHas = Array.Empty<bool>(), outHas = Array.Empty<bool>();
    private bool[] fromHas = Array.Empty<bool>(), toHas = Array.Empty<bool>();
    private bool initialized, bound;
    private int version;
    internal int systemSlot = -1;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            initialized = bound = false;
        }
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => updateMode;
        set => updateMode = value;
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : 1f;
    }

    public bool HasController => controller != null;

    public int LayerCount
    {
        get
        {
            EnsureInitialized();
            return layers.Length;
        }
    }

    // ---- lifecycle --------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        bound = false; // objects below may have changed while it was off
        World.Current?.GetSystem<AnimationSystem>().Add(this);
    }

    protected internal override void OnDisable()
    {
        World.Current?.FindSystem<AnimationSystem>()?.Remove(this);
        version++;
        foreach (var l in layers) l.Reset();
        if (controller == null || parameters.Length != controller.parameters.Count) return;
        for (int i = 0; i < parameters.Length; i++)
            if (controller.parameters[i].type == AnimatorParameterType.Trigger) parameters[i] = 0f;
    }

    private void EnsureInitialized()
    {
        if (initialized) return;
        initialized = true;
        bound = false;
        if (controller == null)
        {
            layers = Array.Empty<AnimatorLayerPlayer>();
            parameters = Array.Empty<float>();
            return;
        }
        controller.Prepare();
        parameters = new float[controller.parameters.Count];
        for (int i = 0; i < parameters.Length; i++) parameters[i] = controller.parameters[i].value;
        layers = Array.Empty<AnimatorLayerPlayer>();
    }

    /// <summary>
    /// Resolves what the clips drive now, ahead of the first play: a screen built at load binds then, and its
    /// first show (which binds again, as every enable does) reuses what this made.
    /// </summary>
    public void Bind() => EnsureBound();

    private void EnsureBound()
    {
        EnsureInitialized();
        if (bound || controller == null) return;
        bound = true;
        bindings.Build(controller, SceneObject);
        int n = bindings.Count;
        if (ReuseBuffers(n)) return;
        var previous = layers;
        layers = new AnimatorLayerPlayer[controller.layers.Count];
        for (int i = 0; i < layers.Length; i++)
        {
            layers[i] = new AnimatorLayerPlayer(controller.layers[i], n);
            if (i < previous.Length) CopyPlayback(previous[i], layers[i]);
        }
        layerValues = new float[n];
        outValues = new float[n];
        fromValues = new float[n];
        toValues = new float[n];
        layerHas = new bool[n];
        outHas = new bool[n];
        fromHas = new bool[n];
        toHas = new bool[n];
    }

    /// <summary>
    /// Bound again to as many slots (an animator enabled again): the layer players and buffers are kept, cleared
    /// as new ones would be, the playback as <see cref="CopyPlayback"/> carries it over.
    /// </summary>
    private bool ReuseBuffers(int n)
    {
        if (layerValues.Length != n || layers.Length != controller!.layers.Count) return false;
        for (int i = 0; i < layers.Length; i++)
            if (layers[i].layer != controller.layers[i] || layers[i].startValues.Length != n) return false;
        foreach (var l in layers)
        {
            l.sourceFrozen = true; // the pose it blended from is gone with the old bindings
            l.spanCount = 0;
        }
        Array.Clear(layerValues);
        Array.Clear(outValues);
        Array.Clear(fromValues);
        Array.Clear(toValues);
        Array.Clear(layerHas);
        Array.Clear(outHas);
        Array.Clear(fromHas);
        Array.Clear(toHas);
        return true;
    }

    private static void CopyPlayback(AnimatorLayerPlayer from, AnimatorLayerPlayer to)
    {
        to.current = from.current;
        to.currentTime = from.currentTime;
        to.currentFresh = from.currentFresh;
        to.needsEntry = from.needsEntry;
        to.inTransition = from.inTransition;
        to.next = from.next;
        to.nextTime = from.nextTime;
        to.nextFresh = from.nextFresh;
        to.fadeElapsed = from.fadeElapsed;
        to.fadeDuration = from.fadeDuration;
        to.sourceFrozen = true; // the pose it blended from is gone with the old buffers
        Array.Copy(from.startValues, to.startValues, Math.Min(from.startValues.Length, to.startValues.Length));
    }

    // ---- states ------------------------------------------------------------------------------------

    public bool HasState(string stateName) => HasState(0, stateName);

    public bool HasState(int layer, string stateName)
    {
        EnsureInitialized();
        return controller != null && controller.StateIndex(layer, stateName) >= 0;
    }

    /// <summary>
    /// Jumps to a state at once (no blend) from a normalized time (0 when not given). Layer -1 is layer 0.
    /// The pose at that time is written at the next update; time runs from the update after.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateName, ref layer, out var state)) return;
        EnsureBound();
        version++;
        layers[layer].Enter(state, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    /// <summary>
    /// Blends from what plays now to a state over a duration given as a fraction of the current state's length
    /// (of the target's when nothing plays yet). A cross-fade to the state already playing, or already being
    /// blended to, is ignored.
    /// </summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!FindState(stateName, ref layer, out var state)) return;
        EnsureBound();
        var l = layers[layer];
        float sourceLength = l.State(l.inTransition ? l.next : l.current)?.Length ?? l.State(state)!.Length;
        StartBlend(l, state, normalizedDuration * sourceLength, normalizedTimeOffset);
    }

    /// <summary>Like <see cref="CrossFade"/> with the duration in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!FindState(stateName, ref layer, out var state)) return;
        EnsureBound();
        StartBlend(layers[layer], state, seconds, normalizedTimeOffset);
    }

    private void StartBlend(AnimatorLayerPlayer l, int state, float seconds, float offset)
    {
        if (l.needsEntry) EnterEntry(l);
        if (l.inTransition ? l.next == state : l.current == state) return;
        version++;
        bindings.ReadAll(l.startValues);
        l.BeginTransition(state, float.IsFinite(seconds) ? seconds : 0f, float.IsFinite(offset) ? offset : 0f, frozenSource: false);
    }

    private bool FindState(string stateName, ref int layer, out int state)
    {
        state = -1;
        EnsureInitialized();
        if (controller == null)
        {
            if (!reportedNoController) Log.Warning($"Animator on '{SceneObject.Name}' has no controller; '{stateName}' cannot play");
            reportedNoController = true;
            return false;
        }
        if (layer < 0) layer = 0;
        if (layer >= controller.layers.Count)
        {
            controller.WarnOnce($"layer{layer}", $"Animator on '{SceneObject.Name}': controller '{controller.Name}' has no layer {layer}");
            return false;
        }
        state = controller.StateIndex(layer, stateName);
        if (state >= 0) return true;
        controller.WarnOnce($"{layer}|{stateName}", $"Animator on '{SceneObject.Name}': controller '{controller.Name}' has no state '{stateName}' on layer {layer}");
        return false;
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0) => Info(layer, next: false);

    /// <summary>The state being blended to; an empty name when no blend runs.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer = 0) => Info(layer, next: true);

    public bool IsInTransition(int layer = 0)
    {
        EnsureInitialized();
        return layer >= 0 && layer < layers.Length && layers[layer].inTransition;
    }

    /// <summary>The current state of layer 0 ("" before the animator first runs).</summary>
    public string CurrentStateName => GetCurrentStateInfo().Name;

    /// <summary>Normalized time of layer 0's current state.</summary>
    public float NormalizedTime => GetCurrentStateInfo().NormalizedTime;

    private AnimatorStateInfo Info(int layer, bool next)
    {
        EnsureInitialized();
        if (layer < 0 || layer >= layers.Length) return new AnimatorStateInfo("", 0, 0, false, 0);
        var l = layers[layer];
        if (l.needsEntry && !next && controller!.layers[layer].states.Count > 0)
        {
            var entry = l.State(controller.layers[layer].entryIndex)!;
            return new AnimatorStateInfo(entry.name, 0, entry.Length, entry.Loops, entry.speed);
        }
        int index = next ? (l.inTransition ? l.next : -1) : l.current;
        var s = l.State(index);
        if (s == null) return new AnimatorStateInfo("", 0, 0, false, 0);
        double time = next ? l.nextTime : l.currentTime;
        return new AnimatorStateInfo(s.name, (float)(time / s.Length), s.Length, s.Loops, s.speed);
    }

    // ---- parameters ---------------------------------------------------------------------------------

    public void SetTrigger(string name) => SetParameter(name, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => SetParameter(name, 0f, AnimatorParameterType.Trigger);

    public void SetBool(string name, bool value) => SetParameter(name, value ? 1f : 0f, AnimatorParameterType.Bool);

    public void SetInteger(string name, int value) => SetParameter(name, value, AnimatorParameterType.Int);

    public void SetFloat(string name, float value) => SetParameter(name, value, AnimatorParameterType.Float);

    public bool GetBool(string name) => GetParameter(name, AnimatorParameterType.Bool) > 0.5f;

    public bool GetTrigger(string name) => GetParameter(name, AnimatorParameterType.Trigger) > 0.5f;

    public int GetInteger(string name) => (int)GetParameter(name, AnimatorParameterType.Int);

    public float GetFloat(string name) => GetParameter(name, AnimatorParameterType.Float);

    public bool HasParameter(string name)
    {
        EnsureInitialized();
        return controller != null && controller.ParameterIndex(name) >= 0;
    }

    private void SetParameter(string name, float value, AnimatorParameterType type)
    {
        int i = ParameterSlot(name, type);
        if (i >= 0) parameters[i] = value;
    }

    private float GetParameter(string name, AnimatorParameterType type)
    {
        int i = ParameterSlot(name, type);
        return i >= 0 ? parameters[i] : 0f;
    }

    private int ParameterSlot(string name, AnimatorParameterType type)
    {
        EnsureInitialized();
        if (controller == null) return -1;
        int i = controller.ParameterIndex(name);
        if (i < 0)
        {
            controller.WarnOnce($"param|{name}", $"Animator on '{SceneObject.Name}': controller '{controller.Name}' has no parameter '{name}'");
            return -1;
        }
        var actual = controller.parameters[i].type;
        if (actual != type)
        {
            controller.WarnOnce($"type|{name}|{type}", $"Animator on '{SceneObject.Name}': parameter '{name}' is a {actual}, not a {type}");
            return -1;
        }
        return i;
    }

    // ---- the update ---------------------------------------------------------------------------------

    /// <summary>Called by the animation system once per frame.</summary>
    internal void Tick()
    {
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Evaluate(dt * speed);
    }

    /// <summary>Advances by a step of animator time, writes the pose and calls the events passed.</summary>
    private void Evaluate(float dt)
    {
        EnsureBound();
        if (controller == null || layers.Length == 0) return;
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (l.needsEntry) EnterEntry(l);
            l.Advance(dt);
            if (!l.inTransition) TryTransition(l);
        }

        Array.Clear(outHas);
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            float weight = li == 0 ? 1f : Math.Clamp(l.layer.weight, 0f, 1f);
            if (weight <= 0f) continue;
            EvaluateLayer(l);
            bool needsBase = weight < 1f;
            if (needsBase) bindings.ReadAll(fromValues);
            for (int s = 0; s < outValues.Length; s++)
            {
                if (!layerHas[s]) continue;
                if (!needsBase) outValues[s] = layerValues[s];
                else outValues[s] = Blend(s, outHas[s] ? outValues[s] : fromValues[s], layerValues[s], weight);
                outHas[s] = true;
            }
        }
        bindings.WriteMarked(outValues, outHas);

        int seen = version;
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            for (int k = 0; k < l.spanCount; k++)
            {
                var span = l.spans[k];
                var clip = l.State(span.state)?.clip;
                if (clip != null && clip.events.Count > 0 && !FireEvents(clip, span, l, seen)) return;
            }
            l.spanCount = 0;
        }
    }

    private void EnterEntry(AnimatorLayerPlayer l)
    {
        if (l.layer.states.Count == 0)
        {
            l.needsEntry = false;
            return;
        }
        l.Enter(l.layer.entryIndex, 0f);
    }

    private void TryTransition(AnimatorLayerPlayer l)
    {
        if (l.current < 0) return;
        var state = l.State(l.current)!;
        double before = l.currentTime;
        for (int k = l.spanCount - 1; k >= 0; k--)
        {
            if (l.spans[k].state != l.current) continue;
            before = l.spans[k].from;
            break;
        }
        float prevN = (float)(before / state.Length), curN = (float)(l.currentTime / state.Length);
        int chosen = Pick(l.layer.fromAny, l, prevN, curN, state.Loops, fromAny: true);
        if (chosen < 0) chosen = Pick(l.layer.outgoing[l.current], l, prevN, curN, state.Loops, fromAny: false);
        if (chosen < 0) return;
        var t = l.layer.transitions[chosen];
        foreach (var c in t.conditions)
        {
            int p = controller!.ParameterIndex(c.parameter);
            if (controller.parameters[p].type == AnimatorParameterType.Trigger) parameters[p] = 0f;
        }
        float seconds = t.fixedDuration ? t.duration : t.duration * state.Length;
        bindings.ReadAll(l.startValues);
        l.BeginTransition(l.layer.targetIndex[chosen], seconds, t.offset, frozenSource: false);
        // The state entered is evaluated at its start in this update, so its events at that time fire now.
        if (l.inTransition) l.Record(l.next, l.nextTime, l.nextTime, includeFrom: true);
        else l.Record(l.current, l.currentTime, l.currentTime, includeFrom: true);
        l.nextFresh = false;
        l.currentFresh = false;
    }

    /// <summary>The first transition of the list that may fire now, or -1.</summary>
    private int Pick(int[] candidates, AnimatorLayerPlayer l, float prevN, float curN, bool loops, bool fromAny)
    {
        foreach (int ti in candidates)
        {
            var t = l.layer.transitions[ti];
            if (fromAny && l.layer.targetIndex[ti] == l.current && !t.canTransitionToSelf) continue;
            if (t.exitTime is { } exit)
            {
                bool reached = loops && exit < 1f
                    ? Math.Floor(prevN - exit) < Math.Floor(curN - exit)
                    : curN >= exit;
                if (!reached) continue;
            }
            if (ConditionsHold(t)) return ti;
        }
        return -1;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
        {
            float v = parameters[controller!.ParameterIndex(c.parameter)];
            bool ok = c.mode switch
            {
                ConditionMode.True => v > 0.5f,
                ConditionMode.False => v <= 0.5f,
                ConditionMode.Greater => v > c.value,
                ConditionMode.Less => v < c.value,
                ConditionMode.Equals => (int)v == (int)MathF.Round(c.value),
                _ => (int)v != (int)MathF.Round(c.value),
            };
            if (!ok) return false;
        }
        return true;
    }

    private void EvaluateLayer(AnimatorLayerPlayer l)
    {
        Array.Clear(layerHas);
        if (l.current < 0) return;
        if (!l.inTransition)
        {
            Sample(l, l.current, l.currentTime, layerValues, layerHas);
            return;
        }
        Array.Clear(fromHas);
        Array.Clear(toHas);
        if (!l.sourceFrozen) Sample(l, l.current, l.currentTime, fromValues, fromHas);
        Sample(l, l.next, l.nextTime, toValues, toHas);
        float w = l.FadeWeight;
        for (int s = 0; s < layerValues.Length; s++)
        {
            if (!fromHas[s] && !toHas[s]) continue;
            float a = fromHas[s] ? fromValues[s] : l.startValues[s];
            float b = toHas[s] ? toValues[s] : l.startValues[s];
            layerValues[s] = Blend(s, a, b, w);
            layerHas[s] = true;
        }
    }

    private void Sample(AnimatorLayerPlayer l, int state, double time, float[] values, bool[] has)
    {
        var clip = l.State(state)?.clip;
        if (clip != null) bindings.Sample(clip, l.ClipTime(state, time), values, has);
    }

    private float Blend(int slot, float a, float b, float w)
    {
        if (bindings.IsDiscrete(slot)) return w < 0.5f ? a : b;
        if (bindings.IsAngle(slot)) return a + MathUtil.DeltaAngle(a, b) * w;
        return a + (b - a) * w;
    }

    /// <summary>Calls the events of a span; false when a handler stopped or restarted this animator.</summary>
    private bool FireEvents(AnimationClip clip, AnimatorLayerPlayer.Span span, AnimatorLayerPlayer l, int seen)
    {
        if (span.to < span.from || (span.to == span.from && !span.includeFrom)) return true;
        var events = clip.SortedEvents;
        float length = clip.Length;
        var state = l.State(span.state)!;
        if (!state.Loops)
        {
            double from = Math.Clamp(span.from, 0, length), to = Math.Clamp(span.to, 0, length);
            if (to == from && !(span.includeFrom && span.from == from)) return true;
            foreach (var e in events)
            {
                bool inside = (e.time > from || (span.includeFrom && e.time >= from)) && e.time <= to;
                if (inside && !Fire(e, clip, seen)) return false;
            }
            return true;
        }
        long firstLoop = (long)Math.Floor(span.from / length), lastLoop = (long)Math.Floor(span.to / length);
        if (lastLoop - firstLoop > 1000) firstLoop = lastLoop - 1000; // a huge step: only the latest loops matter
        for (long k = firstLoop; k <= lastLoop; k++)
        {
            foreach (var e in events)
            {
                double at = k * (double)length + e.time;
                bool inside = (at > span.from || (span.includeFrom && at >= span.from)) && at <= span.to;
                if (inside && !Fire(e, clip, seen)) return false;
            }
        }
        return true;
    }

    private bool Fire(ClipEvent e, AnimationClip clip, int seen)
    {
        ClipEventDispatcher.Fire(SceneObject, e, clip);
        return version == seen && IsActiveAndEnabled && !SceneObject.IsDestroyed;
    }
}
