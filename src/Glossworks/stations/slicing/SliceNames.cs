namespace Glossworks;

/// <summary>
/// The names a cut gives its pieces and their meshes ("name_positive", "name_negative"), each made once. A piece
/// cut again names its own pieces after itself, so a fruit's names are made ahead a few cuts deep.
/// </summary>
public sealed class SliceNames
{
    public const string PositiveSuffix = "_positive";
    public const string NegativeSuffix = "_negative";

    /// <summary>Cuts deep the names made ahead reach: the station's ten chops rarely cut one line of pieces further.</summary>
    public const int DepthAhead = 7;

    private readonly Dictionary<string, (string Positive, string Negative)> made = new();

    public int Count => made.Count;

    /// <summary>The name of a piece of <paramref name="name"/> on that side, made at its first use.</summary>
    public string Of(string name, MeshSide side)
    {
        var pair = PairOf(name);
        return side == MeshSide.Positive ? pair.Positive : pair.Negative;
    }

    /// <summary>Makes the names of the pieces of <paramref name="name"/> and of theirs, down to <paramref name="depth"/> cuts.</summary>
    public void Prepare(string name, int depth = DepthAhead)
    {
        if (depth <= 0) return;
        var pair = PairOf(name);
        Prepare(pair.Positive, depth - 1);
        Prepare(pair.Negative, depth - 1);
    }

    private (string Positive, string Negative) PairOf(string name)
    {
        if (made.TryGetValue(name, out var pair)) return pair;
        pair = (name + PositiveSuffix, name + NegativeSuffix);
        made[name] = pair;
        return pair;
    }
}
