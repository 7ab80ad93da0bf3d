using System.Text.RegularExpressions;

namespace Glossworks.Engine.Raylib;

/// <summary>
/// A block of a shader that only some materials need, named by a <c>#switch MACRO _Prop1 _Prop2</c> line: the
/// shader is compiled without MACRO for materials whose listed floats are all 0, and with it defined for the
/// others. The software renderer runs both sides of a branch for every pixel, so a glitter block a material
/// never shows still cost every pixel it drew; its code stays inside <c>#ifdef MACRO</c> with its own test, so
/// the two programs draw the same picture. One switch per shader; a second line is reported and left out.
/// </summary>
internal sealed class ShaderSwitch
{
    private static readonly Regex SwitchLine = new(@"^[ \t]*#[ \t]*switch\b([^\r\n]*)$",
        RegexOptions.Multiline | RegexOptions.CultureInvariant);

    private static readonly Regex Word = new(@"^[A-Za-z_]\w*$", RegexOptions.CultureInvariant);

    private readonly float[] defaults;

    private ShaderSwitch(string macro, string[] properties)
    {
        Macro = macro;
        Properties = properties;
        defaults = new float[properties.Length];
    }

    public string Macro { get; }
    public string[] Properties { get; }

    /// <summary>The value a material without the property draws with (the uniform's initialiser in the file).</summary>
    public void SetDefault(string property, float value)
    {
        int i = Array.IndexOf(Properties, property);
        if (i >= 0) defaults[i] = value;
    }

    /// <summary>Whether the material needs the block: any listed float not 0, a property it lacks at the file's default.</summary>
    public bool IsOn(Material material)
    {
        var floats = material.Floats;
        for (int i = 0; i < Properties.Length; i++)
            if ((floats.TryGetValue(Properties[i], out var f) ? f : defaults[i]) != 0f) return true;
        return false;
    }

    /// <summary>
    /// The source with its switch lines turned into comments (line numbers kept) and the switch they name, or
    /// none; a line that names no macro and property, or a second switch, is told in <paramref name="problem"/>.
    /// </summary>
    public static string Take(string source, out ShaderSwitch? found, out string? problem)
    {
        found = null;
        problem = null;
        var matches = SwitchLine.Matches(source);
        if (matches.Count == 0) return source;
        foreach (Match m in matches)
        {
            var words = m.Groups[1].Value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 2 || !words.All(Word.IsMatch))
                problem ??= $"'#switch{m.Groups[1].Value}' wants a macro and the float properties that turn it on; left out";
            else if (found != null)
                problem ??= $"a second '#switch {words[0]}' (one switch a shader); left out";
            else found = new ShaderSwitch(words[0], words[1..]);
        }
        return SwitchLine.Replace(source, "//$0");
    }
}
