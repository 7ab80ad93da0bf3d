using System.Numerics;
using static Glossworks.Tools.ContentKit.Node;

namespace Glossworks.Tools.IngredientSet;

/// <summary>
/// The ingredients' animator controllers and clips (<c>Ingredients/Animations/KIND/STATE</c>). Clips move the
/// child "Body" (the root belongs to the table's drag) and, for stepped kinds, the tool beside it. Every kind
/// shares the pop at spawn, the squash when picked up and the shrink away; pours tip, shakers jiggle, and the
/// stepped kinds scoop, drip, squeeze or press a dropper, their clip events dropping the bits.
/// </summary>
public sealed class IngredientMotion
{
    public const string Folder = "Ingredients/Animations";
    public const string BodyName = "Body";

    /// <summary>How an ingredient moves: one controller each.</summary>
    public enum Kind { Solid, Melt, Pour, Shaker, Scoop, Dipper, Squeeze, Dropper, Decant }

    /// <summary>The states the blender plays on a liquid it pours: tipped over the opening, and standing again.</summary>
    public const string PourInBlender = "PourInBlender", PourInBlenderEnd = "PourInBlenderEnd";

    private readonly Dictionary<string, Json.Obj> files = new();

    private readonly record struct Pose(Vector3 Position, Vector3 Rotation, Vector3 Scale)
    {
        public static readonly Pose Rest = new(Vector3.Zero, Vector3.Zero, Vector3.One);

        public Pose Scaled(float x, float y, float z) => this with { Scale = V(x, y, z) };

        public Pose Turned(float x, float y, float z) => this with { Rotation = V(x, y, z) };

        public Pose Moved(float x, float y, float z) => this with { Position = V(x, y, z) };
    }

    private sealed record Event(float Time, string Function, int? Int = null, float? Float = null);

    private sealed record State(string Name, float Length, bool Loop, (float t, Pose pose)[] Body, Event[] Events, Json.Obj[]? Extra = null);

    public string ControllerPath(Kind kind) => $"{Folder}/{kind}";

    public static Kind KindOf(IngredientShelf.Entry e) => (e.BowlAction, e.StepsType, e.Name) switch
    {
        ("AnimationSteps", "Tap", _) => Kind.Scoop,
        ("AnimationSteps", "Swipe", _) => Kind.Dipper,
        ("AnimationSteps", "Hold", _) => Kind.Squeeze,
        ("AnimationSteps", "Move", _) => Kind.Dropper,
        ("Melt", _, _) => Kind.Melt,
        ("Blend", _, _) when e.Substance == "Liquid" => Kind.Decant,
        ("Shake" or "Hold", _, _) when e.Substance == "Liquid" => Kind.Pour,
        ("Shake", _, _) => Kind.Shaker,
        _ => Kind.Solid,
    };

    public void Build()
    {
        foreach (var kind in Enum.GetValues<Kind>()) Controller(kind);
    }

    public void Save(string contentRoot)
    {
        foreach (var (path, obj) in files) Json.Save(Path.Combine(contentRoot, path), obj);
    }

    // ---- the states of each kind ---------------------------------------------------------------------------

    /// <summary>The tool a stepped kind works with, a child of the root beside the body; none for the others.</summary>
    private static string? ToolOf(Kind kind) => kind switch
    {
        Kind.Scoop => "Spoon",
        Kind.Dipper => "Dipper",
        _ => null,
    };

    private static IEnumerable<State> Shared(Kind kind)
    {
        var r = Pose.Rest;
        // The tool pops in and shrinks away with the body: left standing, it would stay on the table alone.
        var tool = ToolOf(kind);
        Json.Obj[]? ToolScale(params (float t, float s)[] keys) => tool == null ? null
            : new[] { "x", "y", "z" }.Select(axis => Curve(tool, "scale." + axis, keys)).ToArray();
        yield return new State("Idle", 1f, true, new[] { (0f, r), (1f, r) }, Array.Empty<Event>());
        yield return new State("AnimateIn", 0.4f, false, new[] { (0f, r.Scaled(0, 0, 0)), (0.22f, r.Scaled(1.15f, 1.15f, 1.15f)), (0.4f, r) }, Array.Empty<Event>(),
            ToolScale((0f, 0f), (0.22f, 1.15f), (0.4f, 1f)));
        yield return new State("AnimateOut", 0.3f, false, new[] { (0f, r), (0.1f, r.Scaled(1.1f, 1.1f, 1.1f)), (0.3f, r.Scaled(0, 0, 0)) }, Array.Empty<Event>(),
            ToolScale((0f, 1f), (0.1f, 1.1f), (0.3f, 0f)));
        yield return new State("PickedUp", 0.3f, false, new[] { (0f, r), (0.1f, r.Scaled(1.15f, 0.82f, 1.15f)), (0.2f, r.Scaled(0.94f, 1.08f, 0.94f)), (0.3f, r) }, Array.Empty<Event>());
        yield return new State("DroppedIn", 0.25f, false, new[] { (0f, r.Scaled(0.9f, 1.12f, 0.9f)), (0.25f, r) }, Array.Empty<Event>());
    }

    private static IEnumerable<State> Adding(Kind kind)
    {
        var r = Pose.Rest;
        if (kind == Kind.Pour)
        {
            var tipped = r.Turned(0, 0, -70).Moved(0.6f, 0.4f, 0);
            var deep = r.Turned(0, 0, -95).Moved(0.9f, 0.7f, 0);
            yield return new State("AddStart", 0.35f, false, new[] { (0f, r), (0.35f, tipped) }, Array.Empty<Event>());
            // Emptier, it tips further.
            yield return new State("AddTipped", 0.4f, false, new[] { (0f, tipped), (0.4f, deep) }, Array.Empty<Event>());
            yield return new State("AddStop", 0.3f, false, new[] { (0f, tipped), (0.3f, r) }, Array.Empty<Event>());
            yield return new State("AddFinish", 0.45f, false, new[] { (0f, deep), (0.3f, r.Turned(0, 0, 8)), (0.45f, r) }, Array.Empty<Event>());
        }
        else
        {
            var up = r.Turned(0, 0, 180).Moved(0, 3.2f, 0);
            (float, Pose)[] Jiggle(float length, float amount) => new[]
            {
                (0f, up), (length * 0.25f, up.Turned(0, 0, 180 + amount)), (length * 0.75f, up.Turned(0, 0, 180 - amount)), (length, up),
            };
            yield return new State("AddStart", 0.3f, true, Jiggle(0.3f, 14), Array.Empty<Event>());
            // Shaken harder towards the end.
            yield return new State("AddShakeHard", 0.2f, true, Jiggle(0.2f, 22), Array.Empty<Event>());
            yield return new State("AddStop", 0.3f, false, new[] { (0f, up), (0.3f, r) }, Array.Empty<Event>());
            yield return new State("AddFinish", 0.4f, false, new[] { (0f, up), (0.3f, r.Scaled(1.08f, 0.92f, 1.08f)), (0.4f, r) }, Array.Empty<Event>());
        }
    }

    /// <summary>The steps: the tool (a child of Body or of the root) moves with extra tracks; events drop the bits.</summary>
    private static IEnumerable<State> Steps(Kind kind)
    {
        var r = Pose.Rest;
        var lean = r.Turned(-12, 0, 0);
        switch (kind)
        {
            case Kind.Scoop:
            {
                // The spoon dips into the pot, comes up with a dollop, and tips it over the bowl.
                var spoonUp = V(1.3f, 3.0f, 0);
                var spoonIn = V(0.2f, 1.9f, 0);
                var spoonOut = V(1.4f, 0.6f, -0.2f);
                Json.Obj[] Spoon((float t, Vector3 p, float tilt, bool dollop)[] keys) => Tracks("Spoon", keys.Select(k => (k.t, k.p)).ToArray(),
                    keys.Select(k => (k.t, V(0, 0, k.tilt))).ToArray()).Append(Active("Spoon/Dollop", keys.Select(k => (k.t, k.dollop)).ToArray())).ToArray();
                yield return new State("InitAnimSteps", 0.3f, false, new[] { (0f, r), (0.3f, lean) },
                    Array.Empty<Event>(), Spoon(new[] { (0f, spoonUp, 0f, false), (0.3f, spoonUp, 0f, false) }));
                yield return new State("StartAnimStep", 0.7f, false, new[] { (0f, lean), (0.7f, lean) },
                    new[] { new Event(0.35f, "HapticEvent", 1) },
                    Spoon(new[] { (0f, spoonUp, 0f, false), (0.3f, spoonIn, -20f, false), (0.4f, spoonIn, -20f, true), (0.7f, spoonUp, 0f, true) }));
                var drop = new[] { (0f, spoonUp, 0f, true), (0.3f, spoonOut, 0f, true), (0.45f, spoonOut, 95f, true), (0.5f, spoonOut, 95f, false), (0.8f, spoonUp, 0f, false) };
                var dropEvents = new[] { new Event(0.45f, "DropMaterial"), new Event(0.45f, "HapticEvent", 2), new Event(0.45f, "PlayCustomVFX", 0) };
                yield return new State("FinishAnimStep", 0.8f, false, new[] { (0f, lean), (0.8f, lean) }, dropEvents, Spoon(drop));
                yield return new State("FinishAnimStepsPreDelay", 1.1f, false, new[] { (0f, lean), (0.8f, lean), (1.1f, r) }, dropEvents,
                    Spoon(drop.Append((1.1f, spoonUp, 0f, false)).ToArray()));
                yield return new State("FinishAnimSteps", 0.3f, false, new[] { (0f, r), (0.15f, r.Scaled(1.1f, 0.9f, 1.1f)), (0.3f, r) }, Array.Empty<Event>());
                break;
            }
            case Kind.Dipper:
            {
                // Swiped, the dipper comes up out of the jar and over the bowl beside it, its head wiggling, and the
                // honey drips from it into the bowl (from inside the jar it would land on the honey in the jar); the
                // jar leans towards the camera. The first steps' states leave the dipper alone: until it is in
                // place, the player drags it.
                Json.Obj[] Head(params (float t, float z)[] keys) => new[] { Curve("Dipper/DipperHead", "rotation.z", keys) };
                var inJar = (p: SteppedParts.DipperRest, z: SteppedParts.DipperLean);
                var over = (p: V(1.5f, 4.3f, 0f), z: 25f);
                Json.Obj[] Dipper(params (float t, (Vector3 p, float z) pose)[] keys) => Tracks("Dipper", keys.Select(k => (k.t, k.pose.p)).ToArray(),
                    keys.Select(k => (k.t, V(0, 0, k.pose.z))).ToArray()).ToArray();
                // Back into the jar once the swipe's last drips, still falling from the fading swipe, are out of it.
                Json.Obj[] Home(float length) => Dipper((0f, over), (0.2f, over), (length, inJar)).Concat(Head((0f, 0f), (length, 0f))).ToArray();
                yield return new State("InitAnimSteps", 0.3f, false, new[] { (0f, r), (0.3f, lean) }, Array.Empty<Event>());
                yield return new State("StartAnimStep", 0.3f, false, new[] { (0f, r), (0.3f, lean) }, Array.Empty<Event>());
                yield return new State("ProgressAnimStep", 0.8f, true, new[] { (0f, lean), (0.8f, lean) },
                    new[] { new Event(0.25f, "DropMaterial"), new Event(0.55f, "DropMaterial"), new Event(0.25f, "PlayHaptic", 1) },
                    Dipper((0f, inJar), (0.15f, over), (0.65f, over), (0.8f, inJar)).Concat(Head((0f, 0f), (0.25f, 18f), (0.55f, -18f), (0.8f, 0f))).ToArray());
                yield return new State("FinishAnimStep", 0.6f, false, new[] { (0f, lean), (0.3f, lean.Scaled(1.05f, 0.95f, 1.05f)), (0.6f, lean) },
                    new[] { new Event(0.1f, "AddPourLiquidInBowl", Float: 0.6f), new Event(0.1f, "HapticEvent", 2) }, Home(0.6f));
                yield return new State("FinishAnimStepsPreDelay", 0.6f, false, new[] { (0f, lean), (0.6f, r) },
                    new[] { new Event(0.1f, "AddPourLiquidInBowl", Float: 0.6f), new Event(0.1f, "HapticEvent", 2) }, Home(0.6f));
                yield return new State("FinishAnimSteps", 0.3f, false, new[] { (0f, r), (0.15f, r.Scaled(1.1f, 0.9f, 1.1f)), (0.3f, r) }, Array.Empty<Event>());
                break;
            }
            case Kind.Squeeze:
            {
                // Nozzle down over the bowl; each squeeze pushes out a dollop of gel and springs back.
                var over = r.Turned(0, 0, 8);
                yield return new State("InitAnimSteps", 0.3f, false, new[] { (0f, r), (0.3f, over) }, Array.Empty<Event>());
                yield return new State("StartAnimStep", 0.3f, false, new[] { (0f, r), (0.3f, over) }, Array.Empty<Event>());
                yield return new State("StepRest", 1f, true, new[] { (0f, over), (1f, over) }, Array.Empty<Event>());
                yield return new State("ProgressAnimStep", 0.6f, false, new[] { (0f, over), (0.3f, over.Scaled(1.35f, 0.9f, 0.7f)), (0.6f, over) },
                    new[] { new Event(0.3f, "DropMaterial"), new Event(0.3f, "PlayHaptic", 2) });
                yield return new State("FinishAnimStep", 0.4f, false, new[] { (0f, over), (0.2f, over.Scaled(0.95f, 1.06f, 0.95f)), (0.4f, over) },
                    new[] { new Event(0.1f, "HapticEvent", 2) });
                // Squeezed empty, it shows its flattened twin.
                yield return new State("FinishAnimStepsPreDelay", 0.6f, false, new[] { (0f, over), (0.6f, r) },
                    new[] { new Event(0.1f, "HapticEvent", 2), new Event(0.6f, "SetStepAnimMeshObject", 1) });
                yield return new State("FinishAnimSteps", 0.3f, false, new[] { (0f, r), (0.15f, r.Scaled(1.1f, 0.9f, 1.1f)), (0.3f, r) }, Array.Empty<Event>());
                break;
            }
            case Kind.Dropper:
            {
                // The bulb is pressed once a step: a drop falls from the tip; the dropper rests until let go.
                Json.Obj[] Bulb(params (float t, float s)[] keys) => new[] { Curve("Body/Bulb", "scale.x", keys), Curve("Body/Bulb", "scale.z", keys) };
                yield return new State("InitAnimSteps", 0.3f, false, new[] { (0f, r), (0.3f, r) }, Array.Empty<Event>());
                yield return new State("StartAnimStep", 1.1f, false, new[] { (0f, r), (0.6f, r.Scaled(1, 0.96f, 1)), (1.1f, r) },
                    new[] { new Event(0.6f, "DropMaterial"), new Event(0.6f, "PlayHaptic", 1) },
                    Bulb((0f, 1f), (0.45f, 1f), (0.6f, 0.6f), (1.1f, 1f)));
                yield return new State("FinishAnimStep", 0.3f, false, new[] { (0f, r), (0.15f, r.Scaled(1.06f, 0.94f, 1.06f)), (0.3f, r) },
                    Array.Empty<Event>(), Bulb((0f, 1f), (0.3f, 1f)));
                yield return new State("FinishAnimStepsPreDelay", 0.3f, false, new[] { (0f, r), (0.3f, r) }, Array.Empty<Event>(), Bulb((0f, 1f), (0.3f, 1f)));
                yield return new State("FinishAnimSteps", 0.3f, false, new[] { (0f, r), (0.15f, r.Scaled(1.1f, 0.9f, 1.1f)), (0.3f, r) }, Array.Empty<Event>());
                break;
            }
        }
    }

    /// <summary>
    /// Held over the blender, the vessel tips past level with its lip brought over its own pivot, which the finger
    /// keeps over the opening, so the stream falls into the middle of the jar; then it stands up again. The lip is
    /// kept on a straight way in there while it turns, so what pours as it tips falls into the jar too.
    /// </summary>
    private static IEnumerable<State> Decanting()
    {
        const float tilt = 110f, length = 0.3f;
        const int keys = 5;
        var lip = BlenderFields.PourLip;
        var over = V(0, 0.5f, 0);
        var tipping = new (float, Pose)[keys];
        for (int k = 0; k < keys; k++)
        {
            float t = k / (keys - 1f), a = tilt * t * MathF.PI / 180f;
            // The lip turned clockwise (towards +x) by the angle, then moved to its point on the way in.
            var turned = V(lip.X * MathF.Cos(a) + lip.Y * MathF.Sin(a), -lip.X * MathF.Sin(a) + lip.Y * MathF.Cos(a), 0);
            var at = Vector3.Lerp(lip, over, t);
            tipping[k] = (length * t, Pose.Rest.Turned(0, 0, -tilt * t).Moved(at.X - turned.X, at.Y - turned.Y, 0));
        }
        var tipped = tipping[^1].Item2;
        var r = Pose.Rest;
        yield return new State(PourInBlender, length, false, tipping, Array.Empty<Event>());
        yield return new State(PourInBlender + "Held", 1f, true, new[] { (0f, tipped), (1f, tipped) }, Array.Empty<Event>());
        yield return new State(PourInBlenderEnd, 0.35f, false, new[] { (0f, tipped), (0.25f, r.Turned(0, 0, 6)), (0.35f, r) }, Array.Empty<Event>());
    }

    private static IEnumerable<State> Melting()
    {
        var r = Pose.Rest;
        yield return new State("MeltingPrep", 0.5f, false, new[] { (0f, r), (0.25f, r.Scaled(1.08f, 0.9f, 1.08f)), (0.5f, r.Scaled(1, 0.96f, 1)) }, Array.Empty<Event>());
    }

    private void Controller(Kind kind)
    {
        var states = Shared(kind).ToList();
        bool stepped = kind is Kind.Scoop or Kind.Dipper or Kind.Squeeze or Kind.Dropper;
        if (kind is Kind.Pour or Kind.Shaker) states.AddRange(Adding(kind));
        if (stepped) states.AddRange(Steps(kind));
        if (kind == Kind.Melt) states.AddRange(Melting());
        if (kind == Kind.Decant) states.AddRange(Decanting());

        var stateList = new List<object>();
        foreach (var s in states)
        {
            string clip = $"{Folder}/{kind}/{s.Name}";
            files[clip + ".clip.json"] = ClipJson(s);
            stateList.Add(new Json.Obj { { "name", s.Name }, { "clip", clip } });
        }
        var names = states.Select(s => s.Name).ToHashSet();
        var transitions = new List<object>();
        void Back(string from, string to = "Idle")
        {
            if (names.Contains(from)) transitions.Add(new Json.Obj { { "from", from }, { "to", to }, { "exitTime", 1f }, { "duration", 0.1f } });
        }
        void When(string from, string to, string parameter, float above) => transitions.Add(new Json.Obj
        {
            { "from", from }, { "to", to }, { "duration", 0.2f },
            { "conditions", new List<object> { new Json.Obj { { "parameter", parameter }, { "mode", "Greater" }, { "value", above } } } },
        });
        Back("AnimateIn");
        Back("PickedUp");
        Back("AddStop");
        Back("AddFinish");
        Back("FinishAnimSteps");
        Back(PourInBlender, PourInBlender + "Held");
        Back(PourInBlenderEnd);
        if (kind == Kind.Pour) When("AddStart", "AddTipped", "AddProgress", 0.6f);
        if (kind == Kind.Shaker) When("AddStart", "AddShakeHard", "AddProgress", 0.5f);
        if (kind == Kind.Squeeze) Back("ProgressAnimStep", "StepRest");

        files[ControllerPath(kind) + ".controller.json"] = new Json.Obj
        {
            { "parameters", new List<object>
                {
                    new Json.Obj { { "name", "AddProgress" }, { "type", "Float" } },
                    new Json.Obj { { "name", "CurrentAnimStepIdx" }, { "type", "Int" } },
                    new Json.Obj { { "name", "CurrentAnimStepProgress" }, { "type", "Float" } },
                } },
            { "entry", "Idle" },
            { "states", stateList },
            { "transitions", transitions },
        };
    }

    // ---- clip files -------------------------------------------------------------------------------------------

    private static Json.Obj ClipJson(State s)
    {
        var curves = new List<object>();
        curves.AddRange(Tracks(BodyName, s.Body.Select(k => (k.t, k.pose.Position)).ToArray(), s.Body.Select(k => (k.t, k.pose.Rotation)).ToArray(),
            s.Body.Select(k => (k.t, k.pose.Scale)).ToArray()));
        if (s.Extra != null) curves.AddRange(s.Extra);
        var clip = new Json.Obj { { "length", s.Length }, { "loop", s.Loop }, { "curves", curves } };
        if (s.Events.Length > 0)
            clip["events"] = s.Events.Select(e =>
            {
                var o = new Json.Obj { { "time", e.Time }, { "function", e.Function } };
                if (e.Int != null) o["intArg"] = e.Int.Value;
                if (e.Float != null) o["floatArg"] = e.Float.Value;
                return (object)o;
            }).ToList();
        return clip;
    }

    private static IEnumerable<Json.Obj> Tracks(string path, (float t, Vector3 v)[] position, (float t, Vector3 v)[] rotation, (float t, Vector3 v)[]? scale = null)
    {
        foreach (var (name, keys) in new[] { ("position", position), ("rotation", rotation), ("scale", scale) })
        {
            if (keys == null) continue;
            yield return Curve(path, name + ".x", keys.Select(k => (k.t, k.v.X)).ToArray());
            yield return Curve(path, name + ".y", keys.Select(k => (k.t, k.v.Y)).ToArray());
            yield return Curve(path, name + ".z", keys.Select(k => (k.t, k.v.Z)).ToArray());
        }
    }

    private static Json.Obj Curve(string path, string property, params (float t, float v)[] keys) => new()
    {
        { "path", path }, { "property", property },
        { "curve", new Json.Obj { { "keys", keys.Select(k => (object)new List<float> { k.t, k.v }).ToList() }, { "tangents", "Smooth" } } },
    };

    private static Json.Obj Active(string path, (float t, bool on)[] keys) => new()
    {
        { "path", path }, { "property", "active" },
        { "curve", new Json.Obj { { "keys", keys.Select(k => (object)new List<float> { k.t, k.on ? 1f : 0f }).ToList() }, { "tangents", "Step" } } },
    };
}
