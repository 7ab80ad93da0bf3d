using System.Text.Json;

namespace Glossworks.Engine;

/// <summary>
/// State of reading one content document: the file (for messages), the objects built so far (for in-document
/// references) and the references still to resolve once the whole tree exists.
/// </summary>
public sealed class BindContext
{
    private readonly List<(string path, Type type, string jsonPath, Action<object?> set)> pendingRefs = new();

    public BindContext(ContentLibrary library, string file)
    {
        Library = library;
        File = file;
    }

    public ContentLibrary Library { get; }

    /// <summary>The document's path relative to the content root, used in every message.</summary>
    public string File { get; }

    /// <summary>Roots of the document, for references by path.</summary>
    internal List<SceneObject> Roots { get; } = new();

    /// <summary>True for templates: paths are taken below the single root.</summary>
    internal bool PathsBelowRoot { get; set; }

    public int ErrorCount { get; private set; }

    public void Error(string jsonPath, string message)
    {
        ErrorCount++;
        Log.Error($"{File}: {jsonPath}: {message}");
    }

    public void Warning(string jsonPath, string message) => Log.Warning($"{File}: {jsonPath}: {message}");

    internal void AddReference(string path, Type type, string jsonPath, Action<object?> set) =>
        pendingRefs.Add((path, type, jsonPath, set));

    /// <summary>Resolves the in-document references once every object of the document exists.</summary>
    internal void ResolveReferences()
    {
        foreach (var (path, type, jsonPath, set) in pendingRefs)
        {
            var obj = FindByPath(path);
            if (obj == null)
            {
                Error(jsonPath, $"no object at path '{path}' in this document");
                continue;
            }
            object? value;
            if (type == typeof(SceneObject) || type == typeof(EngineObject) || type == typeof(object)) value = obj;
            else if (typeof(Transform).IsAssignableFrom(type)) value = type.IsInstanceOfType(obj.Transform) ? obj.Transform : null;
            else value = obj.GetComponent(type);
            if (value == null)
            {
                Error(jsonPath, $"the object at '{path}' has no {type.Name}");
                continue;
            }
            set(value);
        }
        pendingRefs.Clear();
    }

    internal SceneObject? FindByPath(string path)
    {
        var trimmed = path.Trim('/');
        if (PathsBelowRoot)
        {
            if (Roots.Count == 0) return null;
            var root = Roots[0];
            if (trimmed is "" or ".") return root;
            return root.Transform.Find(trimmed)?.SceneObject;
        }
        var parts = trimmed.Split('/', 2);
        foreach (var r in Roots)
        {
            if (r.Name != parts[0]) continue;
            if (parts.Length == 1) return r;
            var t = r.Transform.Find(parts[1]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    internal static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {e.GetRawText()}",
        _ => e.ValueKind.ToString().ToLowerInvariant(),
    };
}
