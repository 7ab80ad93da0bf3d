using System.Text;
using System.Text.RegularExpressions;

namespace Glossworks.Engine.Raylib;

/// <summary>
/// Expands <c>#include "Folder/Name.glsl"</c> lines of a shader file with the named file of the shader folder,
/// so blocks that several shaders share (the scene's light) live once. Included files may include others;
/// a file already being expanded is not expanded again. <c>#line</c> marks keep the compiler's messages
/// pointing at the right line: source 0 is the shader's own file, 1 and up the included ones in order.
/// </summary>
public static class ShaderIncludes
{
    private const int MaxDepth = 8;

    private static readonly Regex IncludeLine = new(@"^[ \t]*#[ \t]*include[ \t]+""([^""]*)""[ \t]*$",
        RegexOptions.Multiline | RegexOptions.CultureInvariant);

    /// <summary>
    /// The source with every include replaced, or null when one cannot be found or read, with the reason in
    /// <paramref name="problem"/>. <paramref name="read"/> gives a file's text by its path under the shader
    /// folder, or null when there is none.
    /// </summary>
    public static string? Expand(string shaderName, string source, Func<string, string?> read, out string? problem)
    {
        problem = null;
        if (!source.Contains("include", StringComparison.Ordinal)) return source;
        var sources = new List<string>();
        var open = new Stack<string>();
        open.Push(shaderName + ".glsl");
        var result = Expand(source, 0, read, sources, open, ref problem);
        return problem == null ? result : null;
    }

    private static string? Expand(string source, int sourceNumber, Func<string, string?> read, List<string> sources, Stack<string> open, ref string? problem)
    {
        var matches = IncludeLine.Matches(source);
        if (matches.Count == 0) return source;
        var sb = new StringBuilder(source.Length + 256);
        int last = 0;
        foreach (Match m in matches)
        {
            sb.Append(source, last, m.Index - last);
            last = m.Index + m.Length;
            var path = m.Groups[1].Value;
            int line = LineOf(source, m.Index);
            if (open.Contains(path, StringComparer.Ordinal)) continue; // included higher up: its text is already in
            if (open.Count > MaxDepth || !IsSafe(path))
            {
                problem = $"{open.Peek()} line {line}: cannot include \"{path}\"";
                return null;
            }
            var text = read(path);
            if (text == null)
            {
                problem = $"{open.Peek()} line {line}: the included file shaders/{path} is missing";
                return null;
            }
            sources.Add(path);
            int number = sources.Count;
            open.Push(path);
            var inner = Expand(text, number, read, sources, open, ref problem);
            open.Pop();
            if (inner == null) return null;
            sb.Append("#line 1 ").Append(number).Append('\n').Append(inner);
            if (!inner.EndsWith('\n')) sb.Append('\n');
            sb.Append("#line ").Append(line + 1).Append(' ').Append(sourceNumber);
        }
        sb.Append(source, last, source.Length - last);
        return sb.ToString();
    }

    private static int LineOf(string text, int index)
    {
        int line = 1;
        for (int i = 0; i < index; i++)
            if (text[i] == '\n') line++;
        return line;
    }

    /// <summary>Paths stay inside the shader folder: relative, forward slashes, no way up.</summary>
    private static bool IsSafe(string path) =>
        path.Length > 0 && !path.Contains("..", StringComparison.Ordinal) && !Path.IsPathRooted(path)
        && path.IndexOfAny(Path.GetInvalidPathChars()) < 0 && !path.StartsWith('/') && !path.Contains('\\');
}
