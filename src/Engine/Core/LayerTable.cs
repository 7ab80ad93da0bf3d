namespace Glossworks.Engine;

/// <summary>
/// The 32 named layers and which pairs of layers collide. Content defines them in "layers.json"; layer 0 is
/// always "Default".
/// </summary>
public sealed class LayerTable
{
    public const int Count = 32;
    private readonly string[] names = new string[Count];
    private readonly uint[] collides = new uint[Count];

    public LayerTable()
    {
        for (int i = 0; i < Count; i++)
        {
            names[i] = "";
            collides[i] = uint.MaxValue;
        }
        names[0] = "Default";
    }

    // The engine's own layers; they stand in when the content's table cannot be read.
    private static readonly (int layer, string name)[] Defaults =
    {
        (0, "Default"), (1, "TransparentFX"), (2, "IgnoreRaycast"), (4, "Water"), (5, "UI"),
    };

    /// <summary>The default layers for messages: "0 Default, 1 TransparentFX, ...".</summary>
    public static string DefaultNames => string.Join(", ", Defaults.Select(d => $"{d.layer} {d.name}"));

    /// <summary>A table of the engine's own layers, every pair colliding.</summary>
    public static LayerTable CreateDefault()
    {
        var table = new LayerTable();
        foreach (var (layer, name) in Defaults) table.SetName(layer, name);
        return table;
    }

    public string this[int layer] => layer is >= 0 and < Count ? names[layer] : "";

    public void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer));
        names[layer] = name;
    }

    /// <summary>Index of the layer with that name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (names[i] == name && name.Length > 0) return i;
        return -1;
    }

    public string LayerToName(int layer) => this[layer];

    /// <summary>Bit mask of the named layers; unknown names are logged and add nothing. The names are a span: asking in a frame makes no array.</summary>
    public int GetMask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) Log.Warning($"No layer named '{n}'");
            else mask |= 1 << l;
        }
        return mask;
    }

    public bool Collides(int a, int b) => (collides[a & 31] & (1u << (b & 31))) != 0;

    public void SetCollides(int a, int b, bool value)
    {
        a &= 31;
        b &= 31;
        if (value)
        {
            collides[a] |= 1u << b;
            collides[b] |= 1u << a;
        }
        else
        {
            collides[a] &= ~(1u << b);
            collides[b] &= ~(1u << a);
        }
    }

    /// <summary>The layers a layer collides with, as a mask.</summary>
    public int CollisionMask(int layer) => unchecked((int)collides[layer & 31]);
}
