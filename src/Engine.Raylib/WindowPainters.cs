using Glossworks.Engine;

namespace Glossworks.Engine.Raylib;

/// <summary>
/// Drawing passes that run in the window after every camera has drawn, in ascending order (the UI canvas
/// is one). Parts of the window register theirs here so the frame loop needs no list of them.
/// </summary>
public static class WindowPainters
{
    private static readonly List<(int order, string name, Action<World> paint)> Painters = new();

    public static void Add(int order, string name, Action<World> paint)
    {
        lock (Painters)
        {
            Painters.RemoveAll(p => p.name == name);
            Painters.Add((order, name, paint));
            Painters.Sort((a, b) => a.order.CompareTo(b.order));
        }
    }

    /// <summary>Runs every pass; a failing pass is logged and the others still draw.</summary>
    public static void PaintAll(World world)
    {
        (int, string, Action<World>)[] snapshot;
        lock (Painters) snapshot = Painters.ToArray();
        foreach (var (_, name, paint) in snapshot)
        {
            try
            {
                paint(world);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"window pass '{name}'");
            }
        }
    }
}
