using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Glossworks.Engine.Raylib;

/// <summary>How a uniform of a shader is fed.</summary>
internal enum UniformKind { Float, Int, Vec2, Vec3, Vec4, Sampler, Matrix }

/// <summary>One uniform a shader declares: its name, kind, location and the default written in the file.</summary>
internal sealed class ShaderUniform
{
    public ShaderUniform(string name, UniformKind kind, int location, Vector4 fallback)
    {
        Name = name;
        Kind = kind;
        Location = location;
        Fallback = fallback;
    }

    public string Name { get; }
    public UniformKind Kind { get; }
    public int Location { get; }

    /// <summary>The value used when a material does not set the property.</summary>
    public Vector4 Fallback { get; }

    /// <summary>For a sampler: the uniform "&lt;name&gt;_ST" (scale xy, offset zw), if declared.</summary>
    public ShaderUniform? ScaleOffset { get; set; }

    /// <summary>True for the uniforms the renderer sets itself (matrices, light, camera, time).</summary>
    public bool IsBuiltIn { get; set; }

    // The value last sent: a program keeps its uniforms, and re-sending an unchanged one is not free.
    private Vector4 last;
    private bool sent;

    /// <summary>True when the value differs from what the program holds (and records it as sent).</summary>
    public bool Changes(Vector4 value)
    {
        if (sent && last == value) return false;
        last = value;
        sent = true;
        return true;
    }
}

/// <summary>A compiled GLSL program and the uniforms it declares.</summary>
internal sealed class GpuShader
{
    public GpuShader(string name, uint id, ShaderUniform[] uniforms, ShaderSwitch? shaderSwitch = null, string? source = null)
    {
        Name = name;
        Switch = shaderSwitch;
        Source = source;
        Id = id;
        Uniforms = uniforms;
        Mvp = Location("mvp");
        Model = Location("matModel");
        NormalMatrix = Location("matNormal");
        LightDirection = Find("_LightDirection");
        LightColor = Find("_LightColor");
        AmbientColor = Find("_AmbientColor");
        CameraPosition = Find("_CameraPosition");
        Time = Find("_Time");
        Opaque = Find("_Opaque");
    }

    public string Name { get; }
    public uint Id { get; }
    public ShaderUniform[] Uniforms { get; }

    /// <summary>The block this program leaves out, when its file has one; see <see cref="ShaderSwitch"/>.</summary>
    public ShaderSwitch? Switch { get; }

    /// <summary>The expanded source, kept while a switched-on program may still be compiled from it.</summary>
    internal string? Source { get; set; }

    /// <summary>The program with the switch's block, once compiled (itself when that failed).</summary>
    internal GpuShader? SwitchedOn { get; set; }
    public int Mvp { get; }
    public int Model { get; }
    public int NormalMatrix { get; }
    public ShaderUniform? LightDirection { get; }
    public ShaderUniform? LightColor { get; }
    public ShaderUniform? AmbientColor { get; }
    public ShaderUniform? CameraPosition { get; }
    public ShaderUniform? Time { get; }
    public ShaderUniform? Opaque { get; }

    private ShaderUniform? Find(string name)
    {
        foreach (var u in Uniforms)
            if (u.Name == name) return u;
        return null;
    }

    private int Location(string name) => Find(name)?.Location ?? -1;
}

/// <summary>
/// GLSL shaders from content/shaders, one file per shader name ("Standard" is content/shaders/Standard.glsl,
/// "Unlit/SplatMap" content/shaders/Unlit/SplatMap.glsl). A file holds both stages, the vertex stage inside
/// <c>#ifdef VERTEX</c> and the fragment stage inside <c>#ifdef FRAGMENT</c>; the library puts the version line
/// and the define in front. A material's properties reach the uniforms of the same name. A shader that is
/// missing or does not compile draws as "Standard", logged once. <c>#include "Include/Lighting.glsl"</c> lines
/// bring in shared blocks first (<see cref="ShaderIncludes"/>); a missing include is logged the same way.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    public const string GlslVersion = "#version 330";

    private static readonly HashSet<string> BuiltIns = new(StringComparer.Ordinal)
    {
        "mvp", "matModel", "matNormal", "_LightDirection", "_LightColor", "_AmbientColor", "_CameraPosition", "_Time", "_Opaque",
    };

    private static readonly Regex UniformPattern = new(
        @"^\s*uniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(\w+)\s*(?:=\s*([^;]+))?;",
        RegexOptions.Multiline | RegexOptions.CultureInvariant);

    private readonly Dictionary<string, GpuShader?> shaders = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Func<string> contentRoot;
    private string? loadedFrom;

    public ShaderLibrary(Func<string> contentRoot) { this.contentRoot = contentRoot; }

    /// <summary>Programs compiled since the library was made (each shader, and each switched-on variant, once).</summary>
    public int ProgramsCompiled { get; private set; }

    /// <summary>
    /// Drops every program when the content root is no longer the one they were read from. A world over other
    /// content (a check's own shader folder without "Standard") would otherwise leave its programs, or its
    /// missing ones, to every world after it on the same window.
    /// </summary>
    public void FollowContentRoot()
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot()));
        if (root == loadedFrom) return;
        Dispose();
        reported.Clear();
        loadedFrom = root;
    }

    /// <summary>
    /// Compiles every shader of the content's shader folder (the included files aside), and the switched-on
    /// program of each that has a switch, so that none is compiled in the middle of play when its first
    /// material comes on screen. Returns the programs compiled.
    /// </summary>
    public int CompileAll()
    {
        int before = ProgramsCompiled;
        var folder = Path.GetFullPath(Path.Combine(contentRoot(), "shaders"));
        if (!Directory.Exists(folder)) return 0;
        var include = Path.Combine(folder, "Include") + Path.DirectorySeparatorChar;
        foreach (var file in Directory.EnumerateFiles(folder, "*.glsl", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (file.StartsWith(include, StringComparison.Ordinal)) continue;
            var name = Path.GetRelativePath(folder, file)[..^".glsl".Length].Replace(Path.DirectorySeparatorChar, '/');
            var shader = GetOwn(name);
            if (shader?.Switch is { } sw) shader.SwitchedOn ??= CompileSwitchedOn(shader, sw);
        }
        return ProgramsCompiled - before;
    }

    /// <summary>The shader for a name, falling back to the standard one (and to nothing if that too is missing).</summary>
    public GpuShader? Get(string name)
    {
        var shader = Load(name);
        if (shader != null || name == Material.DefaultShader) return shader;
        return Load(Material.DefaultShader);
    }

    /// <summary>
    /// The shader for a name as a material draws with it: the program with the switch's block for a material
    /// that turns it on (compiled on first need), else the one without.
    /// </summary>
    public GpuShader? Get(string name, Material material)
    {
        var shader = Get(name);
        if (shader?.Switch is not { } sw || !sw.IsOn(material)) return shader;
        return shader.SwitchedOn ??= CompileSwitchedOn(shader, sw);
    }

    private GpuShader CompileSwitchedOn(GpuShader off, ShaderSwitch sw)
    {
        var on = off.Source == null ? null : Compile(off.Name, off.Source, sw.Macro);
        off.Source = null;
        if (on != null) return on;
        Report(off.Name + "#" + sw.Macro, $"shaders/{off.Name}.glsl does not compile with {sw.Macro} defined; drawing without it");
        return off;
    }

    /// <summary>The shader of that name when content has a file for it (nothing stands in for a missing one).</summary>
    public GpuShader? GetOwn(string name)
    {
        if (shaders.TryGetValue(name, out var cached)) return cached;
        return FileFor(name) == null ? null : Load(name);
    }

    private GpuShader? Load(string name)
    {
        if (shaders.TryGetValue(name, out var cached)) return cached;
        loadedFrom ??= Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot()));
        GpuShader? shader = null;
        var file = FileFor(name);
        if (file == null)
            Report(name, $"No shader file for '{name}' (looked for shaders/{name}.glsl); drawing with {Material.DefaultShader}");
        else
        {
            try
            {
                var source = ShaderIncludes.Expand(name, File.ReadAllText(file), ReadInclude, out var problem);
                if (source == null) Report(name, $"shaders/{name}.glsl: {problem}; drawing with {Material.DefaultShader}");
                else
                {
                    source = ShaderSwitch.Take(source, out var sw, out var switchProblem);
                    if (switchProblem != null) Report(name + "#switch", $"shaders/{name}.glsl: {switchProblem}");
                    shader = Compile(name, source, null, sw);
                }
            }
            catch (IOException e)
            {
                Report(name, $"shaders/{name}.glsl cannot be read ({e.Message}); drawing with {Material.DefaultShader}");
            }
        }
        shaders[name] = shader;
        return shader;
    }

    private string? FileFor(string name)
    {
        // Shader names come from content: keep them inside the shader folder.
        if (name.Length == 0 || name.Contains("..") || Path.IsPathRooted(name) || name.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            return null;
        var folder = Path.GetFullPath(Path.Combine(contentRoot(), "shaders"));
        var path = Path.GetFullPath(Path.Combine(folder, name + ".glsl"));
        if (!path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(path) ? path : null;
    }

    /// <summary>A file included by a shader, by its path under the shader folder; null when missing or outside it.</summary>
    private string? ReadInclude(string path)
    {
        var folder = Path.GetFullPath(Path.Combine(contentRoot(), "shaders"));
        var full = Path.GetFullPath(Path.Combine(folder, path));
        if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) return null;
        return File.ReadAllText(full);
    }

    private GpuShader? Compile(string name, string source, string? define, ShaderSwitch? sw = null)
    {
        var defines = define == null ? "" : $"#define {define}\n";
        var vs = $"{GlslVersion}\n#define VERTEX\n{defines}#line 1\n{source}";
        var fs = $"{GlslVersion}\n#define FRAGMENT\n{defines}#line 1\n{source}";
        uint id;
        ProgramsCompiled++;
        unsafe
        {
            using var vsText = vs.ToUtf8Buffer();
            using var fsText = fs.ToUtf8Buffer();
            id = Rlgl.LoadShaderCode(vsText.AsPointer(), fsText.AsPointer());
        }
        if (id == 0 || id == Rlgl.GetShaderIdDefault())
        {
            Report(name, $"shaders/{name}.glsl does not compile (see the GL messages above); drawing with {Material.DefaultShader}");
            return null;
        }
        var uniforms = new List<ShaderUniform>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in UniformPattern.Matches(source))
        {
            var type = m.Groups[1].Value;
            var uname = m.Groups[2].Value;
            if (!seen.Add(uname)) continue;
            if (sw != null && type == "float" && Array.IndexOf(sw.Properties, uname) >= 0)
                sw.SetDefault(uname, ParseDefault(m.Groups[3].Success ? m.Groups[3].Value : null, UniformKind.Float, uname).X);
            var kind = type switch
            {
                "float" => UniformKind.Float,
                "int" or "bool" => UniformKind.Int,
                "vec2" => UniformKind.Vec2,
                "vec3" => UniformKind.Vec3,
                "vec4" => UniformKind.Vec4,
                "sampler2D" => UniformKind.Sampler,
                "mat4" => UniformKind.Matrix,
                _ => (UniformKind?)null,
            };
            if (kind == null) continue;
            int loc;
            unsafe
            {
                using var text = uname.ToUtf8Buffer();
                loc = Rlgl.GetLocationUniform(id, text.AsPointer());
            }
            if (loc < 0) continue; // declared but optimised away
            var fallback = ParseDefault(m.Groups[3].Success ? m.Groups[3].Value : null, kind.Value, uname);
            uniforms.Add(new ShaderUniform(uname, kind.Value, loc, fallback) { IsBuiltIn = BuiltIns.Contains(uname) });
        }
        // "_X_ST" feeds the texture "_X"'s scale and offset.
        foreach (var u in uniforms)
        {
            if (u.Kind != UniformKind.Sampler) continue;
            var st = uniforms.FirstOrDefault(x => x.Name == u.Name + "_ST");
            if (st != null)
            {
                u.ScaleOffset = st;
                st.IsBuiltIn = true;
            }
        }
        return new GpuShader(name, id, uniforms.ToArray(), sw, sw == null ? null : source);
    }

    /// <summary>The initialiser written in the file ("= 0.5", "= vec4(1.0)"); white for colours, zero otherwise.</summary>
    private static Vector4 ParseDefault(string? text, UniformKind kind, string name)
    {
        if (text != null)
        {
            var t = text.Trim();
            int open = t.IndexOf('(');
            var inner = open >= 0 && t.EndsWith(')') ? t[(open + 1)..^1] : t;
            var parts = inner.Split(',', StringSplitOptions.TrimEntries);
            var values = new float[parts.Length];
            bool ok = parts.Length is >= 1 and <= 4;
            for (int i = 0; ok && i < parts.Length; i++)
            {
                var p = parts[i].TrimEnd('f', 'F');
                if (p is "true") values[i] = 1;
                else if (p is "false") values[i] = 0;
                else ok = float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]);
            }
            if (ok)
            {
                if (values.Length == 1) return new Vector4(values[0]);
                var v = new Vector4(0, 0, 0, kind == UniformKind.Vec4 ? 1 : 0);
                for (int i = 0; i < values.Length; i++) v = WithComponent(v, i, values[i]);
                return v;
            }
        }
        return kind == UniformKind.Vec4 && name.Contains("Color", StringComparison.Ordinal) ? Vector4.One : Vector4.Zero;
    }

    private static Vector4 WithComponent(Vector4 v, int i, float value) => i switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        2 => v with { Z = value },
        _ => v with { W = value },
    };

    private void Report(string name, string message)
    {
        if (reported.Add(name)) Log.Warning(message);
    }

    public void Dispose()
    {
        foreach (var s in shaders.Values)
        {
            if (s == null) continue;
            Rlgl.UnloadShaderProgram(s.Id);
            if (s.SwitchedOn is { } on && on != s) Rlgl.UnloadShaderProgram(on.Id);
        }
        shaders.Clear();
    }
}
