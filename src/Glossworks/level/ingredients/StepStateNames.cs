namespace Glossworks;

/// <summary>State names with a step number appended, made once per name and number so stepping allocates nothing.</summary>
internal static class StepStateNames
{
    private static readonly Dictionary<string, string[]> names = new(StringComparer.Ordinal);

    public static string Get(string baseName, int step)
    {
        if (step < 0) return baseName + step;
        if (!names.TryGetValue(baseName, out var list) || list.Length <= step)
        {
            var grown = new string[Math.Max(step + 1, 8)];
            if (list != null) Array.Copy(list, grown, list.Length);
            names[baseName] = list = grown;
        }
        return list[step] ??= baseName + step;
    }
}
