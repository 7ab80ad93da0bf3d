using Glossworks.Engine;

namespace Glossworks;

/// <summary>Named animation curves ("EaseOut", "Flash", "EaseInOut"); a name not found yields the first curve.</summary>
public sealed class CurveManager : SingletonAsset<CurveManager>
{
    public List<CurveData> curves = new();

    public sealed class CurveData
    {
        public string name = "";
        public AnimationCurve curve = new();
    }

    public override void Init() { }

    /// <summary>The curve named so, ignoring letter case; else the first; null when there are none.</summary>
    public static AnimationCurve? GetCurve(string curveName)
    {
        var list = Instance?.curves;
        if (list == null || list.Count == 0) return null;
        foreach (var c in list)
            if (c != null && string.Equals(c.name, curveName, StringComparison.OrdinalIgnoreCase)) return c.curve;
        return list[0]?.curve;
    }

    public static List<string> GetCurveNames() => (Instance?.curves ?? new()).Select(c => c?.name ?? "").ToList();
}
