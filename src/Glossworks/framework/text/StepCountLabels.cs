using System.Globalization;

namespace Glossworks;

/// <summary>
/// The "done / total" words of a step counter, made once for each total when its owner prepares it, so that a
/// step's frame reads a kept string instead of formatting one. A count never prepared is formatted as asked.
/// </summary>
public sealed class StepCountLabels
{
    private readonly Dictionary<int, string[]> byTotal = new();

    /// <summary>Words every count from 0 to <paramref name="total"/>, unless they are worded already.</summary>
    public void Prepare(int total)
    {
        if (total < 0 || byTotal.ContainsKey(total)) return;
        var words = new string[total + 1];
        for (int done = 0; done <= total; done++) words[done] = Format(done, total);
        byTotal[total] = words;
    }

    public string Of(int done, int total) =>
        byTotal.TryGetValue(total, out var words) && (uint)done < (uint)words.Length ? words[done] : Format(done, total);

    private static string Format(int done, int total) =>
        done.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);
}
