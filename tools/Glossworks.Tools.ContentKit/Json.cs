/*
 * Turns a tree of values into indented JSON text, with line ends and number format that don't
 * depend on the system's settings. Write starts the recursive WriteValue at indent zero, and Save
 * puts the result on disk. Because equal values in equal order give equal text, ContentSet also
 * uses Write to compare two definitions.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Glossworks.Tools.ContentKit;

/// <summary>
/// A small JSON writer for content files: objects one key a line, lists of plain values on one line, numbers
/// rounded to what a person would type. Values are dictionaries (kept in insertion order), lists, strings,
/// numbers, booleans, vectors and null.
/// </summary>
public static class Json
{
    public sealed class Obj : List<KeyValuePair<string, object?>>
    {
        public object? this[string key]
        {
            set
            {
                // A known key keeps its place and gets the new value; a new one goes to the end.
                int i = FindIndex(p => p.Key == key);
                if (i >= 0) this[i] = new(key, value);
                else Add(new(key, value));
            }
        }

        /// <summary>
        /// Collection initialisers with key and value pairs call this, so a repeated key overwrites
        /// the earlier value instead of appearing twice.
        /// </summary>
        public void Add(string key, object? value) => this[key] = value;
    }

    public static string Write(object? value)
    {
        var sb = new StringBuilder();
        WriteValue(sb, value, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    public static void Save(string path, object? value)
    {
        // The path needs a folder part, since CreateDirectory rejects an empty string.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, Write(value));
    }

    private static bool IsPlain(object? v) => v is null or string or bool or float or double or int or Vector2 or Vector3 or Vector4;

    private static void WriteValue(StringBuilder sb, object? v, int indent)
    {
        switch (v)
        {
            case null: sb.Append("null"); break;
            // Backslashes are doubled first; done after the quotes, it would also double the ones
            // just added in front of them.
            case string s: sb.Append('"').Append(s.Replace("\\", "\\\\").Replace("\"", "\\\"")).Append('"'); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case float f: sb.Append(Num(f)); break;
            case double d: sb.Append(Num((float)d)); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case Vector2 v2: sb.Append('[').Append(Num(v2.X)).Append(", ").Append(Num(v2.Y)).Append(']'); break;
            case Vector3 v3: sb.Append('[').Append(Num(v3.X)).Append(", ").Append(Num(v3.Y)).Append(", ").Append(Num(v3.Z)).Append(']'); break;
            case Vector4 v4: sb.Append('[').Append(Num(v4.X)).Append(", ").Append(Num(v4.Y)).Append(", ").Append(Num(v4.Z)).Append(", ").Append(Num(v4.W)).Append(']'); break;
            case Obj o:
                if (o.Count == 0) { sb.Append("{}"); break; }
                sb.Append("{\n");
                for (int k = 0; k < o.Count; k++)
                {
                    sb.Append(' ', indent + 2).Append('"').Append(o[k].Key).Append("\": ");
                    WriteValue(sb, o[k].Value, indent + 2);
                    if (k < o.Count - 1) sb.Append(',');
                    sb.Append('\n');
                }
                sb.Append(' ', indent).Append('}');
                break;
            // Strings and Obj are enumerable too, so their cases must stand above this one.
            case System.Collections.IEnumerable list:
                var items = list.Cast<object?>().ToList();
                if (items.Count == 0) { sb.Append("[]"); break; }
                // Vectors count as plain, so a lathe profile of 24 points stays on one line, while
                // one of 25 takes a line for each point.
                if (items.All(IsPlain) && items.Count <= 24)
                {
                    sb.Append('[');
                    for (int k = 0; k < items.Count; k++)
                    {
                        if (k > 0) sb.Append(", ");
                        WriteValue(sb, items[k], indent);
                    }
                    sb.Append(']');
                    break;
                }
                sb.Append("[\n");
                for (int k = 0; k < items.Count; k++)
                {
                    sb.Append(' ', indent + 2);
                    WriteValue(sb, items[k], indent + 2);
                    if (k < items.Count - 1) sb.Append(',');
                    sb.Append('\n');
                }
                sb.Append(' ', indent).Append(']');
                break;
            default: throw new ArgumentException($"cannot write {v.GetType()}");
        }
    }

    /// <summary>
    /// Rounds to three decimals and drops trailing zeros: 0.1f gives 0.1, 2f gives 2 and 0.6667f
    /// gives 0.667. Finer differences are lost in the file.
    /// </summary>
    public static string Num(float f)
    {
        if (MathF.Abs(f) < 5e-5f) return "0";
        return Math.Round(f, 3).ToString("0.###", CultureInfo.InvariantCulture);
    }
}
