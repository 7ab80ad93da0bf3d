namespace Glossworks.Engine;

/// <summary>
/// The properties an animator's clips drive, resolved against its object: one slot per (path, component,
/// property, channel) across every clip of the controller, grouped per target property so each one is read
/// and written once per frame. Buffers are sized once, so evaluating allocates nothing.
/// </summary>
internal sealed class AnimatorBindings
{
    private struct Binding
    {
        public string path;
        public string? component;
        public string property;
        public object? target;
        public AnimatableProperty? prop;
        public int channel;
        public int group;
    }

    private sealed class Group
    {
        public object target = null!;
        public AnimatableProperty prop = null!;
        public int[] channelSlots = Array.Empty<int>();
    }

    private readonly List<Binding> slots = new();
    private readonly Dictionary<(string, string?, string), int> slotByKey = new();
    private readonly Dictionary<AnimationClip, int[]> clipSlots = new();
    private readonly List<Group> groups = new();

    // Kept between builds: an animator enabled again binds anew and should not allocate doing it.
    private readonly List<Group> spareGroups = new();
    private readonly Dictionary<(object, Type, string), int> groupByKey = new();
    private readonly HashSet<AnimationClip> clipsSeen = new();
    private readonly Dictionary<string, Type?> componentTypes = new(StringComparer.Ordinal);
    private float[] readBuffer = new float[4];

    public int Count => slots.Count;

    /// <summary>Collects the slots of every clip of the controller and resolves them below the root.</summary>
    public void Build(AnimatorController controller, SceneObject root)
    {
        slots.Clear();
        slotByKey.Clear();
        spareGroups.AddRange(groups);
        groups.Clear();
        controller.Prepare();
        clipsSeen.Clear();
        foreach (var layer in controller.layers)
            foreach (var s in layer.states)
                if (s.clip != null && clipsSeen.Add(s.clip)) MapClip(s.clip);
        // A clip the controller no longer plays keeps no map.
        if (clipSlots.Count > clipsSeen.Count)
            foreach (var clip in clipSlots.Keys.ToList())
                if (!clipsSeen.Contains(clip)) clipSlots.Remove(clip);
        Resolve(controller, root);
        // The next build (the animator enabled again) hands every group back to the spares first: room for them now.
        spareGroups.EnsureCapacity(spareGroups.Count + groups.Count);
    }

    private void MapClip(AnimationClip clip)
    {
        if (!clipSlots.TryGetValue(clip, out var map) || map.Length != clip.curves.Count) map = new int[clip.curves.Count];
        for (int i = 0; i < clip.curves.Count; i++)
        {
            var c = clip.curves[i];
            var key = (c.path ?? "", c.component, c.property);
            if (!slotByKey.TryGetValue(key, out var slot))
            {
                slot = slots.Count;
                slotByKey[key] = slot;
                slots.Add(new Binding { path = key.Item1, component = c.component, property = c.property, group = -1 });
            }
            map[i] = slot;
        }
        clipSlots[clip] = map;
    }

    private void Resolve(AnimatorController controller, SceneObject root)
    {
        groupByKey.Clear();
        int widest = 4;
        for (int i = 0; i < slots.Count; i++)
        {
            var b = slots[i];
            b.group = -1;
            var found = Locate(root, b, ComponentType(b.component), out var problem);
            if (found.prop == null)
            {
                controller.WarnOnce($"bind|{root.Name}|{b.path}|{b.component}|{b.property}",
                    $"Animator on '{root.Name}' (controller '{controller.Name}'): cannot animate '{b.property}' at path '{b.path}': {problem}");
                slots[i] = b;
                continue;
            }
            b.target = found.target;
            b.prop = found.prop;
            b.channel = found.channel;
            var gk = (found.target!, found.prop.TargetType, found.prop.Name);
            if (!groupByKey.TryGetValue(gk, out var g))
            {
                g = groups.Count;
                groupByKey[gk] = g;
                var group = TakeGroup(found.prop.Channels.Length);
                group.target = found.target!;
                group.prop = found.prop;
                var slotsOfChannels = group.channelSlots;
                Array.Fill(slotsOfChannels, -1);
                groups.Add(group);
                widest = Math.Max(widest, slotsOfChannels.Length);
            }
            groups[g].channelSlots[b.channel] = i;
            b.group = g;
            slots[i] = b;
        }
        if (readBuffer.Length < widest) readBuffer = new float[widest];
        // The next build puts this one's groups among the spares first: room for them now, not in that build.
        spareGroups.EnsureCapacity(spareGroups.Count + groups.Count);
        // What the last build had and this one did not use lets go of its targets.
        foreach (var g in spareGroups)
        {
            g.target = null!;
            g.prop = null!;
        }
    }

    private Group TakeGroup(int channels)
    {
        for (int i = spareGroups.Count - 1; i >= 0; i--)
        {
            var g = spareGroups[i];
            if (g.channelSlots.Length != channels) continue;
            spareGroups.RemoveAt(i);
            return g;
        }
        return new Group { channelSlots = new int[channels] };
    }

    private Type? ComponentType(string? name)
    {
        if (name == null) return null;
        if (!componentTypes.TryGetValue(name, out var type)) componentTypes[name] = type = TypeRegistry.Find(name, typeof(Component));
        return type;
    }

    private static (object? target, AnimatableProperty? prop, int channel) Locate(SceneObject root, Binding b, Type? componentType, out string problem)
    {
        problem = "";
        var obj = b.path.Length == 0 ? root : root.Transform.Find(b.path)?.SceneObject;
        if (obj == null)
        {
            problem = "no object there";
            return default;
        }
        if (b.component != null)
        {
            var comp = componentType == null ? null : obj.GetComponent(componentType);
            if (comp == null)
            {
                problem = $"the object has no {b.component}";
                return default;
            }
            var p = AnimatableProperties.Find(comp.GetType(), b.property, out var ch);
            if (p == null) problem = $"{comp.GetType().Name} has no such property";
            return (comp, p, ch);
        }
        // Without a component: the transform's and the object's own properties first, then the first component
        // that has one. "enabled" always needs its component named.
        var tp = AnimatableProperties.Find(obj.Transform.GetType(), b.property, out var tc);
        if (tp != null && tp.TargetType != typeof(Component)) return (obj.Transform, tp, tc);
        var op = AnimatableProperties.Find(typeof(SceneObject), b.property, out var oc);
        if (op != null) return (obj, op, oc);
        foreach (var c in obj.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var p = AnimatableProperties.Find(c.GetType(), b.property, out var ch);
            if (p != null && p.TargetType != typeof(Component)) return (c, p, ch);
        }
        problem = b.property == "enabled" ? "say which component with \"component\"" : "no component of the object has it";
        return default;
    }

    public int[]? SlotsOf(AnimationClip clip) => clipSlots.TryGetValue(clip, out var s) ? s : null;

    public bool IsDiscrete(int slot) => slots[slot].prop?.IsDiscrete ?? false;

    public bool IsAngle(int slot) => slots[slot].prop?.IsAngle ?? false;

    public bool IsLive(int slot) => slots[slot].prop != null;

    /// <summary>Samples a clip at a time into the values, marking the slots it drives.</summary>
    public void Sample(AnimationClip clip, float time, float[] values, bool[] has)
    {
        var map = SlotsOf(clip);
        if (map == null) return;
        var curves = clip.curves;
        for (int i = 0; i < map.Length && i < curves.Count; i++)
        {
            int s = map[i];
            if (slots[s].prop == null) continue;
            var curve = curves[i].curve;
            values[s] = slots[s].prop!.IsDiscrete ? curve.EvaluateStep(time) : curve.Evaluate(time);
            has[s] = true;
        }
    }

    /// <summary>Reads what every live slot's property holds now.</summary>
    public void ReadAll(float[] values)
    {
        foreach (var g in groups)
        {
            if (!TargetAlive(g.target)) continue;
            var buf = readBuffer.AsSpan(0, g.prop.Channels.Length);
            try
            {
                g.prop.Read(g.target, buf);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"reading '{g.prop.Name}' of {g.target}");
                continue;
            }
            for (int c = 0; c < buf.Length; c++)
                if (g.channelSlots[c] >= 0) values[g.channelSlots[c]] = buf[c];
        }
    }

    /// <summary>Writes the marked values, keeping the channels no clip drives as they are.</summary>
    public void WriteMarked(float[] values, bool[] has)
    {
        foreach (var g in groups)
        {
            bool any = false;
            foreach (var s in g.channelSlots)
                if (s >= 0 && has[s]) any = true;
            if (!any || !TargetAlive(g.target)) continue;
            var buf = readBuffer.AsSpan(0, g.prop.Channels.Length);
            try
            {
                g.prop.Read(g.target, buf);
                for (int c = 0; c < buf.Length; c++)
                {
                    int s = g.channelSlots[c];
                    if (s >= 0 && has[s]) buf[c] = values[s];
                }
                g.prop.Write(g.target, buf);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"animating '{g.prop.Name}' of {g.target}");
            }
        }
    }

    private static bool TargetAlive(object target) => target is not EngineObject eo || eo.IsLive();
}
