namespace Glossworks;

/// <summary>
/// An enumeration's member names, read without boxing the value: a table made once, when its owner prepares it.
/// A value's first ToString builds the runtime's own table of names and every ToString boxes the value, in
/// whatever frame asks; a name sent or looked up in play is read from here instead.
/// </summary>
public static class EnumNames<T> where T : struct, Enum
{
    private static readonly Dictionary<T, string> Names = Make();

    private static Dictionary<T, string> Make()
    {
        var names = new Dictionary<T, string>();
        foreach (var v in Enum.GetValues<T>()) names.TryAdd(v, v.ToString());
        // Filling compares no keys; the first lookup's match makes the key's equality comparer: here, not in play.
        foreach (var v in names.Keys) names.TryGetValue(v, out _);
        return names;
    }

    /// <summary>Makes the table now (its owner's creation), if it is not made yet; the count of names.</summary>
    public static int Prepare() => Names.Count;

    /// <summary>The member's name; a value no member has is named as ToString names it.</summary>
    public static string Of(T value) => Names.TryGetValue(value, out var name) ? name : value.ToString();
}
