namespace Glossworks.Engine;

public enum AnimatorParameterType
{
    Float = 0,
    Int = 1,
    Bool = 2,
    /// <summary>A bool that the transition it lets through switches off again.</summary>
    Trigger = 3,
}

public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    /// <summary>Starting value: the number, or non-zero for true.</summary>
    public float value;
}

public enum ConditionMode
{
    /// <summary>A bool or trigger is set.</summary>
    True = 0,
    False = 1,
    Greater = 2,
    Less = 3,
    Equals = 4,
    NotEquals = 5,
}

public sealed class TransitionCondition
{
    public string parameter = "";
    public ConditionMode mode = ConditionMode.True;
    public float value;
}

/// <summary>
/// A way from one state (or from any state, with <c>"from": "Any"</c>) to another. It is taken when all its
/// conditions hold and, with an exit time, once the source state's normalized time has reached it.
/// </summary>
public sealed class AnimatorTransition
{
    public const string AnyState = "Any";

    public string from = "";
    public string to = "";
    public List<TransitionCondition> conditions = new();
    /// <summary>Normalized time of the source at which the transition may fire; null for none.</summary>
    public float? exitTime;
    /// <summary>Length of the blend: normalized by the source state's length unless fixed.</summary>
    public float duration;
    public bool fixedDuration;
    /// <summary>Normalized time at which the target starts.</summary>
    public float offset;
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf;
}

public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;

    /// <summary>The clip's length in seconds; a state without clip counts as one second long.</summary>
    public float Length => clip?.Length ?? 1f;

    public bool Loops => clip?.loop ?? false;
}

public sealed class AnimatorLayer
{
    public string name = "Base";
    /// <summary>How much this layer overrides the layers below it (layer 0 always counts fully).</summary>
    public float weight = 1f;
    /// <summary>The state the layer starts in; the first state when empty.</summary>
    public string entry = "";
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();

    // Built by Prepare: transitions by index, leaving out the invalid ones.
    internal Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    internal int entryIndex;
    internal int[][] outgoing = Array.Empty<int[]>();
    internal int[] fromAny = Array.Empty<int>();
    internal int[] targetIndex = Array.Empty<int>();

    public int StateIndex(string stateName) => stateIndex.TryGetValue(stateName, out var i) ? i : -1;
}

/// <summary>
/// Layers of states with clips, parameters and transitions between states ("name.controller.json"). A
/// controller with one layer may list "entry", "states" and "transitions" at the top instead of in "layers".
/// </summary>
public sealed class AnimatorController : Asset
{
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorLayer> layers = new();

    // The one-layer shorthand.
    public string entry = "";
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();

    internal Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private bool prepared;

    /// <summary>Problems already reported for this controller, so each is logged once.</summary>
    internal readonly HashSet<string> reported = new();

    /// <summary>Logs a warning the first time it is asked for under that key.</summary>
    internal void WarnOnce(string key, string message)
    {
        lock (reported)
            if (!reported.Add(key)) return;
        Log.Warning(message);
    }

    public AnimatorController() { }

    public AnimatorController(string name) { Name = name; }

    public int ParameterIndex(string parameterName)
    {
        Prepare();
        return parameterIndex.TryGetValue(parameterName, out var i) ? i : -1;
    }

    /// <summary>Call after changing a controller already in use, so its indexes are rebuilt.</summary>
    public void Changed() => prepared = false;

    /// <summary>
    /// Builds the look-up tables and checks the graph: duplicate names, transitions to unknown states or over
    /// unknown parameters are logged and left out; the rest works.
    /// </summary>
    internal void Prepare(string? file = null)
    {
        if (prepared) return;
        prepared = true;
        string where = file ?? $"controller '{Name}'";
        if (layers.Count == 0 && states.Count > 0)
            layers.Add(new AnimatorLayer { entry = entry, states = states, transitions = transitions });

        parameterIndex.Clear();
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            if (string.IsNullOrEmpty(p.name) || !parameterIndex.TryAdd(p.name, i))
                Log.Error($"{where}: parameter {i} ('{p.name}'): {(string.IsNullOrEmpty(p.name) ? "has no name" : "the name is taken")}; it is left out");
        }

        for (int l = 0; l < layers.Count; l++) PrepareLayer(layers[l], l, where);
    }

    private void PrepareLayer(AnimatorLayer layer, int l, string where)
    {
        layer.stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < layer.states.Count; i++)
        {
            var s = layer.states[i];
            if (string.IsNullOrEmpty(s.name) || !layer.stateIndex.TryAdd(s.name, i))
                Log.Error($"{where}: layer {l}: state {i} ('{s.name}'): {(string.IsNullOrEmpty(s.name) ? "has no name" : "the name is taken")}; it cannot be reached");
        }
        layer.entryIndex = 0;
        if (!string.IsNullOrEmpty(layer.entry))
        {
            if (layer.stateIndex.TryGetValue(layer.entry, out var e)) layer.entryIndex = e;
            else Log.Error($"{where}: layer {l}: no state '{layer.entry}' to enter; the first state is the entry");
        }

        var outgoing = new List<int>[layer.states.Count];
        for (int i = 0; i < outgoing.Length; i++) outgoing[i] = new();
        var any = new List<int>();
        var targets = new int[layer.transitions.Count];
        for (int i = 0; i < layer.transitions.Count; i++)
        {
            var t = layer.transitions[i];
            targets[i] = -1;
            string label = $"{where}: layer {l}: transition {i} ({t.from} -> {t.to})";
            if (!layer.stateIndex.TryGetValue(t.to, out var to))
            {
                Log.Error($"{label}: no state '{t.to}'; the transition is left out");
                continue;
            }
            int from = -1;
            bool fromAny = t.from == AnimatorTransition.AnyState;
            if (!fromAny && !layer.stateIndex.TryGetValue(t.from, out from))
            {
                Log.Error($"{label}: no state '{t.from}'; the transition is left out");
                continue;
            }
            if (!ConditionsAreValid(t, label)) continue;
            if (t.conditions.Count == 0 && t.exitTime == null)
            {
                Log.Error($"{label}: has neither a condition nor an exit time, so it would fire every frame; it is left out");
                continue;
            }
            targets[i] = to;
            if (fromAny) any.Add(i);
            else outgoing[from].Add(i);
        }
        layer.targetIndex = targets;
        layer.outgoing = outgoing.Select(o => o.ToArray()).ToArray();
        layer.fromAny = any.ToArray();
    }

    private bool ConditionsAreValid(AnimatorTransition t, string label)
    {
        foreach (var c in t.conditions)
        {
            if (!parameterIndex.TryGetValue(c.parameter, out var p))
            {
                Log.Error($"{label}: no parameter '{c.parameter}'; the transition is left out");
                return false;
            }
            var type = parameters[p].type;
            bool flag = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
            bool ok = c.mode switch
            {
                ConditionMode.True => flag,
                ConditionMode.False => type == AnimatorParameterType.Bool,
                ConditionMode.Greater or ConditionMode.Less => !flag,
                _ => type == AnimatorParameterType.Int,
            };
            if (!ok)
            {
                Log.Error($"{label}: '{c.mode}' does not apply to the {type} parameter '{c.parameter}'; the transition is left out");
                return false;
            }
        }
        return true;
    }

    /// <summary>The index of the layer's state, or -1.</summary>
    public int StateIndex(int layer, string stateName)
    {
        Prepare();
        return layer >= 0 && layer < layers.Count ? layers[layer].StateIndex(stateName) : -1;
    }

    /// <summary>Every clip the controller's states play, without repeats.</summary>
    public IEnumerable<AnimationClip> Clips()
    {
        Prepare();
        var seen = new HashSet<AnimationClip>();
        foreach (var layer in layers)
            foreach (var s in layer.states)
                if (s.clip != null && seen.Add(s.clip)) yield return s.clip;
    }
}
