/*
 * Extends an existing figure controller file with three triggered reactions and a photo pose, and
 * writes the clips they play. AddMakeoverStates writes the clips first, then loads the controller,
 * appends the entries whose names are missing and saves it in place. The controller must already
 * have an "Idle" state, and the figure children named Head, ArmLeft and ArmRight, because
 * transitions and curves refer to them by name.
 */
using System.Text.Json.Nodes;

namespace Glossworks.Tools.MakeoverSet;

/// <summary>The figure's happy reactions to a pick and the pose it holds for the photo.</summary>
internal static class FigureController
{
    /// <summary>
    /// The trigger's name doubles as the state's name. Each path must match a clip name in
    /// WriteClips, without the extension.
    /// </summary>
    private static readonly (string trigger, string clip)[] Reactions =
    {
        ("SelectHair", "Makeover/Animations/CheerNod"),
        ("SelectClothes", "Makeover/Animations/CheerWave"),
        ("SelectMakeup", "Makeover/Animations/CheerTilt"),
    };

    public const string PhotoPose = "CameraPose_01_Editable";

    public static void AddMakeoverStates(string root, string path)
    {
        WriteClips(root);
        var c = Program.Load(path);
        // The arrays must exist: Clips.Controller leaves out parameters and transitions when it
        // has none, and this would then throw.
        var parameters = c["parameters"]!.AsArray();
        var states = c["states"]!.AsArray();
        var transitions = c["transitions"]!.AsArray();
        bool Has(JsonArray a, string key, string value) => a.Any(n => n?[key]?.GetValue<string>() == value);
        foreach (var (trigger, clip) in Reactions)
        {
            // Entries are matched by name only, so one already present keeps its old clip even if
            // the table above has changed.
            if (!Has(parameters, "name", trigger)) parameters.Add(new JsonObject { ["name"] = trigger, ["type"] = "Trigger" });
            if (!Has(states, "name", trigger)) states.Add(new JsonObject { ["name"] = trigger, ["clip"] = clip });
            // The way in and the way back are added as a pair, and finding any transition into the
            // state skips both.
            if (!transitions.Any(t => t?["to"]?.GetValue<string>() == trigger))
            {
                transitions.Add(new JsonObject
                {
                    ["from"] = "Any", ["to"] = trigger, ["duration"] = 0.1,
                    ["conditions"] = new JsonArray(new JsonObject { ["parameter"] = trigger }),
                });
                // A reaction plays once and the figure stands calm again.
                transitions.Add(new JsonObject { ["from"] = trigger, ["to"] = "Idle", ["exitTime"] = 1, ["duration"] = 0.2 });
            }
        }
        // The pose gets no trigger and no transition, in or out, unlike the reactions.
        if (!Has(states, "name", PhotoPose)) states.Add(new JsonObject { ["name"] = PhotoPose, ["clip"] = "Makeover/Animations/PhotoPose" });
        Program.Save(path, c);
    }

    // The reactions move the figure only: the face's product stays as the level left it.
    private static void WriteClips(string root)
    {
        Clip(root, "CheerNod", 1.2f, false, ("Head", "rotation.x", new[] { (0f, 0f), (0.3f, -12f), (0.6f, 4f), (0.9f, -8f), (1.2f, 0f) }));
        // The arms start and end at 12 and -12 degrees, the tilt CharacterSet builds them with;
        // other end values would make them jump.
        Clip(root, "CheerWave", 1.4f, false, ("ArmLeft", "rotation.z", new[] { (0f, 12f), (0.7f, 70f), (1.4f, 12f) }), ("ArmRight", "rotation.z", new[] { (0f, -12f), (0.7f, -70f), (1.4f, -12f) }));
        Clip(root, "CheerTilt", 1.2f, false, ("Head", "rotation.z", new[] { (0f, 0f), (0.4f, 14f), (0.8f, -6f), (1.2f, 0f) }));
        // Held for the photo: chin up, one hand raised.
        Clip(root, "PhotoPose", 0.6f, false, ("Head", "rotation.z", new[] { (0f, 0f), (0.6f, 8f) }), ("Head", "rotation.x", new[] { (0f, 0f), (0.6f, -6f) }),
            ("ArmLeft", "rotation.z", new[] { (0f, 12f), (0.6f, 95f) }));
    }

    private static void Clip(string root, string name, float length, bool loop, params (string path, string property, (float t, float v)[] keys)[] curves)
    {
        var list = new JsonArray();
        foreach (var (p, prop, keys) in curves)
        {
            var k = new JsonArray();
            foreach (var (t, v) in keys) k.Add(new JsonArray(t, v));
            list.Add(new JsonObject { ["path"] = p, ["property"] = prop, ["curve"] = k });
        }
        Program.Save(Path.Combine(root, "Makeover/Animations", name + ".clip.json"),
            new JsonObject { ["length"] = length, ["loop"] = loop, ["curves"] = list });
    }
}
