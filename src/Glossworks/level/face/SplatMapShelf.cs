using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Splat maps an owner left behind when it went, for the next owner of the same size and stamping shader:
/// every level start makes a new bowl, and a new pair of float maps is megabytes in one frame. Holds a few
/// sets at most and releases them with the world.
/// </summary>
public sealed class SplatMapShelf : WorldSystem
{
    private const int Capacity = 2;

    private readonly List<Set> sets = new(Capacity);
    private bool closed;

    /// <summary>A set the shelf holds for this size and shader, taken off it; false when it holds none.</summary>
    public bool TryTake(int width, int height, string shader, out RenderTexture map, out RenderTexture temp, out Material draw)
    {
        for (int i = sets.Count - 1; i >= 0; i--)
        {
            var s = sets[i];
            if (!s.Live)
            {
                s.Release();
                sets.RemoveAt(i);
                continue;
            }
            if (s.Map.Width != width || s.Map.Height != height || s.Draw.Shader != shader) continue;
            sets.RemoveAt(i);
            (map, temp, draw) = (s.Map, s.Temp, s.Draw);
            return true;
        }
        map = temp = null!;
        draw = null!;
        return false;
    }

    /// <summary>Keeps a set for a later owner; past the capacity (or once the world has ended) the oldest goes.</summary>
    public void Put(RenderTexture map, RenderTexture temp, Material draw)
    {
        var set = new Set(map, temp, draw);
        if (closed)
        {
            set.Release();
            return;
        }
        if (sets.Count == Capacity)
        {
            sets[0].Release();
            sets.RemoveAt(0);
        }
        sets.Add(set);
    }

    public override void Dispose()
    {
        closed = true;
        foreach (var s in sets) s.Release();
        sets.Clear();
    }

    private readonly record struct Set(RenderTexture Map, RenderTexture Temp, Material Draw)
    {
        public bool Live => Map.IsLive() && Temp.IsLive() && Draw.IsLive();

        public void Release()
        {
            foreach (var t in new[] { Map, Temp })
                if (t.IsLive())
                {
                    t.Release();
                    EngineObject.DestroyNow(t);
                }
            if (Draw.IsLive()) EngineObject.DestroyNow(Draw);
        }
    }
}
