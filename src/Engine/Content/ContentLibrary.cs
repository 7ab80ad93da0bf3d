/*
 * Finds, reads and caches content files under one root folder and logs what goes wrong. Load,
 * LoadFor and LoadAll lead to LoadAsset, which tries the file endings of the registered loaders,
 * and on to LoadFile, which keeps the cache and runs the loader. The loaders for templates and
 * data assets call back into ReadTemplateFile and ReadAssetFile, which bind the parsed file
 * through a BindContext and can cache the object early so that circular references end. Scenes,
 * the layer table and the build list are read directly, outside the cache.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Glossworks.Engine;

/// <summary>
/// The game's content folder. Assets are named by their path below it without the file ending
/// ("Singletons/SoundManager", "Levels/Level01", "MeshAssets"); each is read once and shared.
/// </summary>
public sealed class ContentLibrary : IDisposable
{
    public const string ContentRootVariable = "GLOSSWORKS_CONTENT";

    /// <summary>
    /// Keyed by full path and the loader's asset type, since different loaders may read the same
    /// file. A null value records a failed read, so the file is not parsed and its errors are not
    /// logged again.
    /// </summary>
    private readonly Dictionary<(string file, Type kind), EngineObject?> cache = new();
    /// <summary>
    /// The file and loader pairs being read right now. Finding a pair already here means the read
    /// has come back to itself.
    /// </summary>
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);

    internal ContentLibrary(World world, string root)
    {
        World = world;
        try
        {
            // Made absolute once, so a later change of the current directory does not move the
            // content.
            Root = Path.GetFullPath(root);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"The content folder '{root}' is not a usable path ({e.Message}); nothing will load");
            Root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "content"));
        }
        if (!Directory.Exists(Root)) Log.Warning($"The content folder {Root} does not exist; nothing will load");
    }

    public World World { get; }

    public string Root { get; }

    /// <summary>
    /// Lets content files hold comments and trailing commas, which strict JSON parsing refuses.
    /// </summary>
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // Loaders register themselves when the engine loads, so the library needs no list of asset kinds.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterCoreLoaders()
    {
        // The lambdas take the library from the request because the registered loaders are static,
        // while each library has its own root and cache.
        AssetLoaders.Register(new AssetLoader(typeof(SceneObject), new[] { ".template.json" }, r => r.Library.ReadTemplateFile(r.FilePath, r.ResourcePath)));
        AssetLoaders.Register(new AssetLoader(typeof(DataAsset), new[] { ".asset.json" }, r => r.Library.ReadAssetFile(r.FilePath, r.ResourcePath, r.RequestedType)));
        AssetLoaders.Register(new AssetLoader(typeof(TextAsset), new[] { ".json", ".txt" }, r => new TextAsset(Path.GetFileName(r.ResourcePath), File.ReadAllBytes(r.FilePath))));
    }

    /// <summary>
    /// The content folder when none is given: the environment override, then a "content" folder next to the
    /// program, then the nearest one above it (the repository's, when run from a build folder).
    /// </summary>
    public static string FindDefaultRoot()
    {
        // The override is returned without a check that the folder exists; the constructor handles
        // a bad path or a missing folder.
        var env = Environment.GetEnvironmentVariable(ContentRootVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        // The walk starts in the program's own folder and goes up to the file system root. A
        // folder counts only if it holds layers.json, so an unrelated one named "content" is
        // passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(candidate, "layers.json"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>
    /// Path.Combine drops Root when its second part starts with a slash, so "/layers.json" would
    /// point to the top of the disk if the slash stayed.
    /// </summary>
    public string FullPath(string relative) => Path.Combine(Root, relative.Replace('\\', '/').TrimStart('/'));

    /// <summary>Relative path of a file for messages.</summary>
    public string Relative(string fullPath) => Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    // ---- loading by name --------------------------------------------------------------------------

    public T? Load<T>(string path) where T : class => LoadFor(typeof(T), path) as T;

    /// <summary>Loads an asset, a template or a component of a template's root, as the type asks.</summary>
    public object? LoadFor(Type type, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (type == typeof(SceneObject) || type == typeof(EngineObject) || type == typeof(object))
        {
            // A request typed only as an engine object may mean either kind, so assets are tried
            // first and a template second. A SceneObject can only come from a template, so the
            // first try is left out.
            var asAsset = type == typeof(SceneObject) ? null : LoadAsset(typeof(Asset), path, quiet: true);
            return asAsset ?? LoadTemplate(path);
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            // A component has no file of its own: it comes from the root of the shared template,
            // not from a copy, so a change made to it is seen by other readers.
            var template = LoadTemplate(path);
            if (template == null) return null;
            return typeof(Transform).IsAssignableFrom(type) ? template.Transform : template.GetComponent(type);
        }
        return LoadAsset(type, path, quiet: false);
    }

    public SceneObject? LoadTemplate(string path) => LoadAsset(typeof(SceneObject), path, quiet: false) as SceneObject;

    /// <summary>
    /// Tries each loader for the type with each of its endings and returns the first object of the
    /// right type; one of the wrong type is logged unless quiet, and the search goes on. A missing
    /// file gives null without a log entry, so a caller such as ContentBinder.ReadReference has to
    /// report it.
    /// </summary>
    private EngineObject? LoadAsset(Type type, string path, bool quiet)
    {
        path = path.Replace('\\', '/').Trim('/');
        foreach (var loader in AssetLoaders.For(type))
        {
            foreach (var ext in loader.Extensions)
            {
                // The name may include the ending: "Levels/Level01" and
                // "Levels/Level01.template.json" lead to the same file and so to the same cached
                // object.
                var file = FullPath(path.EndsWith(ext, StringComparison.Ordinal) ? path : path + ext);
                if (!File.Exists(file)) continue;
                var resourcePath = path.EndsWith(ext, StringComparison.Ordinal) ? path[..^ext.Length] : path;
                var asset = LoadFile(loader, file, resourcePath, type);
                if (asset != null && type.IsInstanceOfType(asset)) return asset;
                if (asset != null && !quiet)
                    Log.Error($"{Relative(file)}: is a {asset.GetType().Name}, not the {type.Name} that was asked for");
            }
        }
        return null;
    }

    private EngineObject? LoadFile(AssetLoader loader, string file, string resourcePath, Type requested)
    {
        var key = (file, loader.AssetType);
        // Asked before the loading set, so an object its reader has cached early is found and a
        // circular reference succeeds. A destroyed object gives null and is not read again.
        if (cache.TryGetValue(key, out var cached)) return cached is { IsDestroyed: false } ? cached : null;
        // Reached in the middle of a read only while the object is not cached yet, so there is
        // nothing to hand out. Without this guard the read would recurse without end.
        if (!loading.Add(file + "|" + loader.AssetType.Name))
        {
            Log.Error($"{Relative(file)}: refers to itself while it is being read");
            return null;
        }
        try
        {
            var asset = loader.Load(new AssetLoadRequest(this, file, resourcePath, requested));
            if (asset != null && string.IsNullOrEmpty(asset.Name)) asset.Name = Path.GetFileName(resourcePath);
            cache[key] = asset;
            return asset;
        }
        catch (Exception e)
        {
            Log.Error($"{Relative(file)}: cannot be read: {e.Message}");
            // Also replaces an object the reader cached before it threw, so later requests do not
            // get a half-read one.
            cache[key] = null;
            return null;
        }
        finally
        {
            loading.Remove(file + "|" + loader.AssetType.Name);
        }
    }

    /// <summary>Every asset of that type below a folder, subfolders included, sorted by path (ordinal).</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        var dir = FullPath(folder);
        if (!Directory.Exists(dir)) return result;
        // Components live in template files, so those are scanned and LoadFor takes the component
        // from each root.
        var kind = typeof(Component).IsAssignableFrom(typeof(T)) ? typeof(SceneObject) : typeof(T);
        // Longest first, because "Prices.asset.json" also ends in ".json", and cutting only that
        // would leave the name "Prices.asset".
        var extensions = AssetLoaders.For(kind).SelectMany(l => l.Extensions).OrderByDescending(e => e.Length).ToList();
        // The file system promises no order, so sorting keeps the result the same on different
        // machines.
        var files = Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(Relative)
            .OrderBy(f => f, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var rel in files)
        {
            var ext = extensions.FirstOrDefault(e => rel.EndsWith(e, StringComparison.Ordinal));
            if (ext == null) continue;
            var resourcePath = rel[..^ext.Length];
            // "Notes.json" and "Notes.txt" share one resource path, and LoadFor gives the same
            // asset for both, so it must be added once.
            if (!seen.Add(resourcePath)) continue;
            if (LoadFor(typeof(T), resourcePath) is T item) result.Add(item);
        }
        return result;
    }

    /// <summary>The raw text of a content file, or null when it is missing.</summary>
    public string? ReadText(string relativePath)
    {
        var file = FullPath(relativePath);
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    // ---- readers ----------------------------------------------------------------------------------

    internal JsonDocument? ParseFile(string file)
    {
        // The caller owns the document: it must dispose it, and must be done with its elements by
        // then, since they read the document's memory. Bad JSON and an unreadable file both end as
        // a log entry and null.
        try
        {
            return JsonDocument.Parse(File.ReadAllBytes(file), JsonOptions);
        }
        catch (JsonException e)
        {
            // The exception counts lines and bytes from zero, so one is added to match text
            // editors. The column counts bytes, not characters.
            Log.Error($"{Relative(file)}: malformed JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{Relative(file)}: cannot be read: {e.Message}");
            return null;
        }
    }

    private SceneObject? ReadTemplateFile(string file, string resourcePath)
    {
        using var doc = ParseFile(file);
        if (doc == null) return null;
        var ctx = new BindContext(this, Relative(file));
        // Must equal the key LoadFile builds from the loader's AssetType, or a reference back to
        // this template would not find the object that the callback below caches early.
        var key = (file, typeof(SceneObject));
        return DocumentReader.ReadTemplate(doc.RootElement, ctx, Path.GetFileName(resourcePath), early => cache[key] = early);
    }

    private DataAsset? ReadAssetFile(string file, string resourcePath, Type requested)
    {
        using var doc = ParseFile(file);
        if (doc == null) return null;
        var ctx = new BindContext(this, Relative(file));
        var key = (file, typeof(DataAsset));
        // A concrete requested class is used as it is. Otherwise the file name is looked up as a
        // class name, so "PriceTable.asset.json" asks for a class PriceTable. A "type" in the file
        // overrides both.
        var fallbackType = typeof(DataAsset).IsAssignableFrom(requested) && !requested.IsAbstract
            ? requested
            : TypeRegistry.Find(Path.GetFileName(resourcePath), typeof(DataAsset));
        var asset = CreateAsset(doc.RootElement, fallbackType, "$", ctx);
        if (asset == null) return null;
        asset.Name = Path.GetFileName(resourcePath);
        cache[key] = asset; // before binding, so assets that refer back to this one find it
        // "type" names the class and is no field, so Bind would report it as unknown if it were
        // not skipped.
        ContentBinder.Bind(asset, doc.RootElement, "$", ctx, new HashSet<string> { "type" });
        // This context gets no scene objects, so a "$ref" that belongs to the asset file ends here
        // as a logged error and is not dropped in silence.
        ctx.ResolveReferences();
        return asset;
    }

    /// <summary>
    /// Uses the context of the surrounding document, so "$ref" entries inside the asset are
    /// resolved together with that document's own. The asset is not cached, as it has no path to be
    /// asked for by.
    /// </summary>
    internal DataAsset? ReadInlineAsset(JsonElement json, Type declared, string path, BindContext ctx)
    {
        var asset = CreateAsset(json, declared.IsAbstract ? null : declared, path, ctx);
        if (asset == null) return null;
        ContentBinder.Bind(asset, json, path, ctx, new HashSet<string> { "type" });
        return asset;
    }

    /// <summary>
    /// Picks the class and creates the instance without binding it, which lets ReadAssetFile cache
    /// the object in between. A "type" naming an unknown class fails and does not fall back.
    /// </summary>
    private static DataAsset? CreateAsset(JsonElement json, Type? fallback, string path, BindContext ctx)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            ctx.Error(path, "a data asset is a JSON object");
            return null;
        }
        var type = fallback;
        if (json.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String)
        {
            type = TypeRegistry.Find(t.GetString()!, typeof(DataAsset));
            if (type == null)
            {
                ctx.Error($"{path}.type", $"no data asset type '{t.GetString()}'");
                return null;
            }
        }
        if (type == null || type.IsAbstract)
        {
            ctx.Error(path, "say the asset's class with \"type\"");
            return null;
        }
        try
        {
            return (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e)
        {
            // Reflection wraps an exception from the constructor, so the inner message is the one
            // that tells the cause.
            ctx.Error(path, $"cannot create {type.Name}: {e.InnerException?.Message ?? e.Message}");
            return null;
        }
    }

    // ---- scenes, layers, build list ---------------------------------------------------------------

    private string SceneFile(string name) => FullPath($"scenes/{name}.scene.json");

    internal void LoadSceneInto(string name, Scene scene)
    {
        var file = SceneFile(name);
        if (!File.Exists(file))
        {
            Log.Error($"No scene named '{name}' (looked for {Relative(file)})");
            return;
        }
        using var doc = ParseFile(file);
        if (doc == null) return;
        var ctx = new BindContext(this, Relative(file));
        // The roots are built before the world gets them, and a missing or unreadable file has
        // returned by now, leaving the scene untouched.
        var roots = DocumentReader.ReadScene(doc.RootElement, ctx);
        World.AttachScene(roots, scene);
    }

    /// <summary>
    /// Why the scene cannot load, or null when its file exists and is a scene document. Its objects may still
    /// hold errors; those are logged when it loads.
    /// </summary>
    public string? SceneProblem(string name)
    {
        // Parses the file but builds no objects, so a scene can be checked without loading it; bad
        // JSON is still logged by ParseFile.
        var file = SceneFile(name);
        if (!File.Exists(file)) return $"{Relative(file)} does not exist";
        using var doc = ParseFile(file);
        if (doc == null) return $"{Relative(file)} cannot be read as JSON";
        return DocumentReader.IsSceneDocument(doc.RootElement) ? null : $"{Relative(file)} is not {{\"objects\": [ ... ]}}";
    }

    internal const string LayersFile = "layers.json";
    internal const string BuildListFile = "scenes/build.json";

    /// <summary>
    /// The layer table of layers.json. Without a usable list of names (no file, not JSON, the wrong shape) the
    /// engine's own layers stand in, so objects naming them still land where they should; every problem is logged.
    /// </summary>
    internal LayerTable LoadLayerTable()
    {
        var file = FullPath(LayersFile);
        if (!File.Exists(file))
        {
            Log.Error($"{LayersFile}: missing; using the default layers ({LayerTable.DefaultNames})");
            return LayerTable.CreateDefault();
        }
        using var doc = ParseFile(file);
        if (doc == null)
        {
            Log.Error($"{LayersFile}: using the default layers ({LayerTable.DefaultNames})");
            return LayerTable.CreateDefault();
        }
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{LayersFile}: $: expected {{\"layers\": {{ ... }}, \"ignoreCollisions\": [ ... ]}}, found {BindContext.Describe(root)}; using the default layers ({LayerTable.DefaultNames})");
            return LayerTable.CreateDefault();
        }
        LayerTable table;
        if (root.TryGetProperty("layers", out var layers) && layers.ValueKind == JsonValueKind.Object)
        {
            table = new LayerTable();
            foreach (var p in layers.EnumerateObject())
            {
                // NumberStyles.None takes digits only, so "+3", " 3" and "-1" are refused. A bad
                // entry costs only its own name, not the table.
                if (int.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index is >= 0 and < LayerTable.Count && p.Value.ValueKind == JsonValueKind.String)
                    table.SetName(index, p.Value.GetString()!);
                else Log.Error($"{LayersFile}: $.layers.{p.Name}: expected a layer number 0..31 with a name");
            }
        }
        else
        {
            // Asked again only to tell a value of the wrong kind from a missing one in the
            // message.
            var found = root.TryGetProperty("layers", out _) ? $"found {BindContext.Describe(layers)}" : "it is missing";
            Log.Error($"{LayersFile}: $.layers: expected an object of layer names by number, {found}; using the default layers ({LayerTable.DefaultNames})");
            table = LayerTable.CreateDefault();
        }
        // Must follow the names, because pairs are looked up by name; it applies to the default
        // table too. A file without this list is accepted and nothing is logged.
        if (root.TryGetProperty("ignoreCollisions", out var pairs))
        {
            if (pairs.ValueKind != JsonValueKind.Array)
                Log.Error($"{LayersFile}: $.ignoreCollisions: expected an array of layer name pairs, found {BindContext.Describe(pairs)}; every layer collides with every other");
            else
            {
                int i = 0;
                foreach (var pair in pairs.EnumerateArray())
                {
                    if (TryLayerPair(table, pair, out var a, out var b)) table.SetCollides(a, b, false);
                    else Log.Error($"{LayersFile}: $.ignoreCollisions[{i}]: expected two layer names of the table");
                    i++;
                }
            }
        }
        return table;
    }

    private static bool TryLayerPair(LayerTable table, JsonElement pair, out int a, out int b)
    {
        a = b = -1;
        if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2) return false;
        if (pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String) return false;
        a = table.NameToLayer(pair[0].GetString()!);
        b = table.NameToLayer(pair[1].GetString()!);
        // Both names must be in the table. The same name twice is accepted and asks for a layer
        // that does not collide with itself.
        return a >= 0 && b >= 0;
    }

    /// <summary>
    /// The scenes of the build list that resolve to a scene file, in order; an entry that does not is logged and
    /// left out. No usable list gives an empty one (logged), and the game says it has no first scene.
    /// </summary>
    internal List<string> LoadBuildList()
    {
        var list = new List<string>();
        var file = FullPath(BuildListFile);
        if (!File.Exists(file))
        {
            Log.Error($"{BuildListFile}: missing; the build list is empty");
            return list;
        }
        using var doc = ParseFile(file);
        if (doc == null)
        {
            Log.Error($"{BuildListFile}: the build list is empty");
            return list;
        }
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
        {
            var at = root.ValueKind == JsonValueKind.Object ? "$.scenes" : "$";
            Log.Error($"{BuildListFile}: {at}: expected {{\"scenes\": [\"SceneName\", ...]}}; the build list is empty");
            return list;
        }
        int i = 0;
        foreach (var s in scenes.EnumerateArray())
        {
            // Counts refused entries too, so the index in a message is the place in the file:
            // after a bad entry 0 the next is still $.scenes[1].
            var path = $"$.scenes[{i++}]";
            // Only the existence of the file is tested; whether it holds a scene document is left
            // to SceneProblem or the load. A name listed twice is kept twice.
            if (s.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(s.GetString()))
                Log.Error($"{BuildListFile}: {path}: expected a scene name, found {BindContext.Describe(s)}; left out");
            else if (!File.Exists(SceneFile(s.GetString()!)))
                Log.Error($"{BuildListFile}: {path}: no scene '{s.GetString()}' ({Relative(SceneFile(s.GetString()!))} does not exist); left out");
            else list.Add(s.GetString()!);
        }
        return list;
    }

    public void Dispose()
    {
        // Failed reads are null and do not match the pattern, so they are only dropped.
        // ReleaseAsset must not load through this library, because adding to the cache during this
        // loop makes the enumeration throw.
        foreach (var asset in cache.Values)
            if (asset is Asset a && !a.IsDestroyed)
            {
                // Caught for each asset, so one failed release does not keep the others from being
                // released.
                try
                {
                    a.ReleaseAsset();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"releasing {a}");
                }
            }
        cache.Clear();
    }
}
