/*
 * Writes the microwave's clips and its controller as JSON files under the root passed to Save. K
 * and F make single keys, and Curve, Linear and Step wrap keys into entries that differ in the
 * tangents they ask for. Save assembles four clips from these entries, then a controller whose
 * states point at the clips by name. The clips share the timing constants and DoorOpen, so a
 * change to one of those moves several curves together.
 */
namespace Glossworks.Tools.KitchenSet;

/// <summary>
/// The microwave's clips and controller. "PutIn": the door swings open, waits for the bowl, closes; the light
/// and display come on and the plate (with the bowl's marker) turns once; then the light goes out. "Open" and
/// "Close" move only the door. Each state has a trigger of its own name; "PutIn" and "Close" end in "Idle".
/// </summary>
public static class MicrowaveAnimations
{
    /// <summary>
    /// Used both for the directory on disk and for the clip references inside the controller, so
    /// the two stay in step.
    /// </summary>
    public const string Folder = "Kitchen/Animations";
    public const float DoorOpen = 100f;

    // The warm light seen through the door's glass while the inside light is on.
    private const string Glow = "DoorHinge/Door/WindowGlow";

    // PutIn timing (seconds).
    public const float Opened = 0.5f, Closing = 1.6f, Closed = 2.1f, Done = 5.4f, Length = 5.8f;

    /// <summary>
    /// Writes the keys as a bare list with no tangents entry, so slopes come only from keys made
    /// with F.
    /// </summary>
    private static Json.Obj Curve(string path, string property, params object[] keys) =>
        new() { { "path", path }, { "property", property }, { "curve", keys.ToList() } };

    private static Json.Obj Linear(string path, string property, params object[] keys) =>
        new() { { "path", path }, { "property", property }, { "curve", new Json.Obj { { "keys", keys.ToList() }, { "tangents", "Linear" } } } };

    /// <summary>
    /// Suits on/off properties: a value holds until the next key, so "active" never passes through
    /// a fraction.
    /// </summary>
    private static Json.Obj Step(string path, string property, params object[] keys) =>
        new() { { "path", path }, { "property", property }, { "curve", new Json.Obj { { "keys", keys.ToList() }, { "tangents", "Step" } } } };

    private static float[] K(float t, float v) => new[] { t, v };

    // A key whose curve is flat where it passes: eased moves that never overshoot.
    private static float[] F(float t, float v) => new[] { t, v, 0f, 0f };

    public static void Save(string root)
    {
        var dir = Path.Combine(root, Folder);
        // Holds all six targets that the other clips move at 0, so entering Idle puts back
        // whatever they left changed.
        Json.Save(Path.Combine(dir, "MicrowaveIdle.clip.json"), new Json.Obj
        {
            { "length", 1f }, { "loop", true },
            { "curves", new List<Json.Obj>
                {
                    Curve("DoorHinge", "rotation.y", K(0, 0), K(1, 0)),
                    Curve("Plate", "rotation.y", K(0, 0), K(1, 0)),
                    Curve("MicrowaveBowlPos", "rotation.y", K(0, 0), K(1, 0)),
                    Step("InteriorLight", "active", K(0, 0), K(1, 0)),
                    Step(Glow, "active", K(0, 0), K(1, 0)),
                    Step("DisplayOn", "active", K(0, 0), K(1, 0)),
                } },
        });
        // The door opens by 0.5 s, stays open until 1.6 and is shut at 2.1, when the plate starts.
        // The turn takes 5.4 - 2.1 = 3.3 s at an even speed, with marker and plate on identical
        // keys so the bowl stays put on the plate. Ending at 360 matches Idle's 0, so the return
        // shows no jump. Keep the constants ascending, since they are used as key times in that
        // order.
        Json.Save(Path.Combine(dir, "MicrowavePutIn.clip.json"), new Json.Obj
        {
            { "length", Length }, { "loop", false },
            { "curves", new List<Json.Obj>
                {
                    Curve("DoorHinge", "rotation.y", F(0, 0), F(Opened, DoorOpen), F(Closing, DoorOpen), F(Closed, 0), F(Length, 0)),
                    Linear("Plate", "rotation.y", K(0, 0), K(Closed, 0), K(Done, 360), K(Length, 360)),
                    Linear("MicrowaveBowlPos", "rotation.y", K(0, 0), K(Closed, 0), K(Done, 360), K(Length, 360)),
                    Step("InteriorLight", "active", K(0, 0), K(0.05f, 1), K(Done, 0), K(Length, 0)),
                    Step(Glow, "active", K(0, 0), K(0.05f, 1), K(Done, 0), K(Length, 0)),
                    Step("DisplayOn", "active", K(0, 0), K(Closed, 1), K(Done, 0), K(Length, 0)),
                } },
        });
        // Has no timed way out: the door stays at DoorOpen with the light on until another trigger
        // fires.
        Json.Save(Path.Combine(dir, "MicrowaveOpen.clip.json"), new Json.Obj
        {
            { "length", Opened }, { "loop", false },
            { "curves", new List<Json.Obj>
                {
                    Curve("DoorHinge", "rotation.y", F(0, 0), F(Opened, DoorOpen)),
                    Step("InteriorLight", "active", K(0, 1), K(Opened, 1)),
                    Step(Glow, "active", K(0, 1), K(Opened, 1)),
                } },
        });
        // Starts from the pose in which Open ends. The light's stepped key keeps it on through the
        // swing and turns it off at 0.5 s.
        Json.Save(Path.Combine(dir, "MicrowaveClose.clip.json"), new Json.Obj
        {
            { "length", Opened }, { "loop", false },
            { "curves", new List<Json.Obj>
                {
                    Curve("DoorHinge", "rotation.y", F(0, DoorOpen), F(Opened, 0)),
                    Step("InteriorLight", "active", K(0, 1), K(Opened, 0)),
                    Step(Glow, "active", K(0, 1), K(Opened, 0)),
                } },
        });

        // One name serves as trigger, state and clip suffix: "PutIn" leads to
        // Kitchen/Animations/MicrowavePutIn. A name added here also needs its clip saved above.
        var states = new[] { "Idle", "PutIn", "Open", "Close" };
        var transitions = new List<Json.Obj>();
        foreach (var s in states)
            transitions.Add(new Json.Obj { { "from", "Any" }, { "to", s }, { "conditions", new List<Json.Obj> { new() { { "parameter", s } } } }, { "duration", 0f } });
        // Left by time instead of by a trigger, once the clip has played through.
        transitions.Add(new Json.Obj { { "from", "PutIn" }, { "to", "Idle" }, { "exitTime", 1f }, { "duration", 0f } });
        transitions.Add(new Json.Obj { { "from", "Close" }, { "to", "Idle" }, { "exitTime", 1f }, { "duration", 0f } });
        Json.Save(Path.Combine(dir, "Microwave.controller.json"), new Json.Obj
        {
            { "parameters", states.Select(s => new Json.Obj { { "name", s }, { "type", "Trigger" } }).ToList() },
            { "entry", "Idle" },
            { "states", states.Select(s => new Json.Obj { { "name", s }, { "clip", $"{Folder}/Microwave{s}" } }).ToList() },
            { "transitions", transitions },
        });
    }
}
