using Glossworks.Engine;

namespace Glossworks.Engine.Raylib;

/// <summary>
/// Drawing passes that run in the window after every camera has drawn, in ascending order (the UI canvas
/// is one). Parts of the window register theirs here so the frame loop needs no list of them. Each pass gets
/// the world and the window's GPU cache, so textures (render textures too) have one upload on the GPU.
/// </summary>
public static class WindowPainters
{
    private static readonly List<(int order, string name, Action<World, GpuResources> paint)> Painters = new();

    // Rebuilt only when a pass is added, so painting a frame allocates nothing.
    private static (int order, string name, Action<World, GpuResources> paint)[] snapshot = Array.Empty<(int, string, Action<World, GpuResources>)>();

    public static void Add(int order, string name, Action<World, GpuResources> paint)
    {
        lock (Painters)
        {
            Painters.RemoveAll(p => p.name == name);
            Painters.Add((order, name, paint));
            Painters.Sort((a, b) => a.order.CompareTo(b.order));
            snapshot = Painters.ToArray();
        }
    }

    /// <summary>Runs every pass; a failing pass is logged and the others still draw.</summary>
    public static void PaintAll(World world, GpuResources gpu)
    {
        var passes = Volatile.Read(ref snapshot);
        foreach (var (_, name, paint) in passes)
        {
            try
            {
                paint(world, gpu);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"window pass '{name}'");
            }
        }
    }
}
