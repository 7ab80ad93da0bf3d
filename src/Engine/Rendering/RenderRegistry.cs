namespace Glossworks.Engine;

/// <summary>
/// The world's cameras, renderers and lights, kept as they come and go so drawing never walks the hierarchy.
/// Cameras are listed from creation to destruction (a disabled camera can still render on demand); renderers
/// and lights only while enabled and active.
/// </summary>
public sealed class RenderRegistry : WorldSystem
{
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<DirectionalLight> lights = new();
    private readonly List<Camera> drawOrder = new();
    private bool drawOrderDirty = true;

    /// <summary>Lights the scene where no directional light reaches; display colour, not HDR.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.40f, 0.44f, 1f);

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<DirectionalLight> Lights => lights;

    /// <summary>The light used for shading: the brightest enabled directional light, or null.</summary>
    public DirectionalLight? MainLight
    {
        get
        {
            DirectionalLight? best = null;
            foreach (var l in lights)
                if (best == null || l.Intensity > best.Intensity) best = l;
            return best;
        }
    }

    /// <summary>Enabled cameras by ascending depth (creation order among equal depths).</summary>
    public IReadOnlyList<Camera> CamerasInDrawOrder()
    {
        if (drawOrderDirty)
        {
            drawOrder.Clear();
            foreach (var c in cameras)
                if (c.IsActiveAndEnabled) drawOrder.Add(c);
            // Insertion sort keeps equal depths in creation order and never allocates.
            for (int i = 1; i < drawOrder.Count; i++)
            {
                var c = drawOrder[i];
                int j = i - 1;
                while (j >= 0 && drawOrder[j].Depth > c.Depth)
                {
                    drawOrder[j + 1] = drawOrder[j];
                    j--;
                }
                drawOrder[j + 1] = c;
            }
            drawOrderDirty = false;
        }
        return drawOrder;
    }

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.IsActiveAndEnabled && c.SceneObject.Tag == Camera.MainCameraTag) return c;
            return null;
        }
    }

    internal void AddCamera(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
        drawOrderDirty = true;
    }

    internal void RemoveCamera(Camera c)
    {
        cameras.Remove(c);
        drawOrderDirty = true;
    }

    internal void CamerasChanged() => drawOrderDirty = true;

    internal void AddRenderer(Renderer r)
    {
        if (r.registrySlot >= 0) return;
        r.registrySlot = renderers.Count;
        renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        int slot = r.registrySlot;
        if (slot < 0) return;
        // Swap with the last: order among renderers does not matter, drawing sorts.
        int last = renderers.Count - 1;
        if (slot != last)
        {
            renderers[slot] = renderers[last];
            renderers[slot].registrySlot = slot;
        }
        renderers.RemoveAt(last);
        r.registrySlot = -1;
    }

    internal void AddLight(DirectionalLight l)
    {
        if (!lights.Contains(l)) lights.Add(l);
    }

    internal void RemoveLight(DirectionalLight l) => lights.Remove(l);

    public override void Dispose()
    {
        cameras.Clear();
        foreach (var r in renderers) r.registrySlot = -1;
        renderers.Clear();
        lights.Clear();
        drawOrder.Clear();
    }
}
