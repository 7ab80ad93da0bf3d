/*
 * Gathers animation clips and controllers in memory as JSON objects and writes them to disk in one
 * pass. Clip and Controller each store their object under its name and return a content path
 * without extension; a clip's path goes into a controller's states, and a controller's path into
 * an Animator component. Nothing reaches the disk before Save, which also deletes JSON files in
 * the folder that this instance did not register, so every clip and controller has to be built on
 * the same instance before that call.
 */
using System.Numerics;

namespace Glossworks.Tools.LevelSet;

/// <summary>
/// Collects animation clips and controllers by name and writes them under <c>LevelProps/Animations</c>. A clip
/// is written as curves of keys (time, value) per path and property.
/// </summary>
public sealed class Clips
{
    public const string Folder = "LevelProps/Animations";

    /// <summary>
    /// Keyed by bare name, which also becomes the file name. Registering a name twice silently
    /// keeps the later object, so names must differ between props.
    /// </summary>
    private readonly Dictionary<string, Json.Obj> clips = new();
    private readonly Dictionary<string, Json.Obj> controllers = new();

    /// <summary>One animated channel: keys of (time, value); <paramref name="component"/> for a material or other component property.</summary>
    public sealed record Track(string Path, string Property, (float t, float v)[] Keys, string? Component = null, bool Linear = false);

    public static Track Keys(string path, string property, params (float t, float v)[] keys) => new(path, property, keys);

    public static Track Steps(string path, string property, params (float t, float v)[] keys) => new(path, property, keys, Linear: true);

    /// <summary>Tracks of a vector property (position, rotation, scale) from a list of (time, vector) poses.</summary>
    public static IEnumerable<Track> Vector(string path, string property, params (float t, Vector3 v)[] poses)
    {
        // One track per axis, since a curve holds single numbers: the pose (2, (0, 3, 1.5)) of a
        // rotation becomes key (2, 3) on rotation.y and (2, 1.5) on rotation.z.
        yield return new(path, property + ".x", poses.Select(p => (p.t, p.v.X)).ToArray());
        yield return new(path, property + ".y", poses.Select(p => (p.t, p.v.Y)).ToArray());
        yield return new(path, property + ".z", poses.Select(p => (p.t, p.v.Z)).ToArray());
    }

    public string Clip(string name, float length, bool loop, IEnumerable<Track> tracks, params (float t, string function)[] events)
    {
        var curves = tracks.Select(t =>
        {
            var c = new Json.Obj { { "path", t.Path } };
            if (t.Component != null) c["component"] = t.Component;
            c["property"] = t.Property;
            var keys = t.Keys.Select(k => (object)new List<float> { k.t, k.v }).ToList();
            // Smooth curves are a bare list of [time, value] pairs; only linear ones need the
            // wrapping object that names their tangents.
            c["curve"] = t.Linear ? new Json.Obj { { "keys", keys }, { "tangents", "Linear" } } : keys;
            return c;
        }).ToList();
        var clip = new Json.Obj { { "length", length }, { "loop", loop }, { "curves", curves } };
        if (events.Length > 0) clip["events"] = events.Select(e => new Json.Obj { { "time", e.t }, { "function", e.function } }).ToList();
        clips[name] = clip;
        return $"{Folder}/{name}";
    }

    /// <summary>A one-layer controller whose states play the named clips; each state in <paramref name="back"/> returns to the entry at its end.</summary>
    public string Controller(string name, string entry, IEnumerable<(string state, string clip)> states, IEnumerable<string>? back = null,
        IEnumerable<(string trigger, string state)>? triggers = null)
    {
        var c = new Json.Obj();
        var trig = triggers?.ToList() ?? new();
        if (trig.Count > 0) c["parameters"] = trig.Select(t => new Json.Obj { { "name", t.trigger }, { "type", "Trigger" } }).ToList();
        c["entry"] = entry;
        c["states"] = states.Select(s => new Json.Obj { { "name", s.state }, { "clip", s.clip } }).ToList();
        var transitions = new List<Json.Obj>();
        // Leaving from "Any" lets a trigger interrupt whatever state is playing.
        foreach (var (trigger, state) in trig)
            transitions.Add(new Json.Obj
            {
                { "from", "Any" }, { "to", state }, { "conditions", new List<Json.Obj> { new() { { "parameter", trigger } } } }, { "duration", 0.1f },
            });
        // A state missing from this list gets no way out here: the figure's poses hold their last
        // key until another trigger fires.
        foreach (var s in back ?? Enumerable.Empty<string>())
            transitions.Add(new Json.Obj { { "from", s }, { "to", entry }, { "exitTime", 1f }, { "duration", 0.1f } });
        if (transitions.Count > 0) c["transitions"] = transitions;
        controllers[name] = c;
        return $"{Folder}/{name}";
    }

    public void Save(string root)
    {
        var dir = Path.Combine(root, Folder);
        Directory.CreateDirectory(dir);
        foreach (var old in Directory.GetFiles(dir, "*.json"))
        {
            var file = Path.GetFileName(old);
            // The slices cut the suffix lengths, 10 and 16 characters: "FigureIdle.clip.json" is
            // looked up as "FigureIdle". A .json file with neither suffix is deleted as well.
            bool keep = file.EndsWith(".clip.json") ? clips.ContainsKey(file[..^10]) : file.EndsWith(".controller.json") && controllers.ContainsKey(file[..^16]);
            if (!keep) File.Delete(old);
        }
        foreach (var (n, c) in clips) Json.Save(Path.Combine(dir, n + ".clip.json"), c);
        foreach (var (n, c) in controllers) Json.Save(Path.Combine(dir, n + ".controller.json"), c);
    }
}
