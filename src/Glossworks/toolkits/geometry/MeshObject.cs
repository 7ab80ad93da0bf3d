using Glossworks.Engine;

namespace Glossworks;

/// <summary>How a renderer takes part in shadows; kept for content, as the renderer draws no shadows yet.</summary>
public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}

/// <summary>
/// One mesh with its filter and renderer. A stencil value and render queue once set survive a change of
/// material, so masked pieces stay masked when their material is swapped.
/// </summary>
public sealed class MeshObject : Component
{
    private MeshRenderer? _mr;
    private MeshFilter? _mf;
    public bool hasStencil;
    public int stencilValue;
    public int renderQueueValue;
    public ShadowCastingMode shadowMode = ShadowCastingMode.On;

    // The object carries both; a holder made in code gets them with its first use.
    public MeshRenderer? mr => _mr.IsLive() ? _mr : _mr = GetComponent<MeshRenderer>() ?? (IsOnTemplate ? null : AddComponent<MeshRenderer>());

    public MeshFilter? mf => _mf.IsLive() ? _mf : _mf = GetComponent<MeshFilter>() ?? (IsOnTemplate ? null : AddComponent<MeshFilter>());

    public MeshRenderer? GetMr() => mr;

    public MeshFilter? GetMf() => mf;

    public Bounds boundingBox => mr?.Bounds ?? default;

    public void SetMesh(Mesh? m)
    {
        if (mf != null) mf.SharedMesh = m;
    }

    public void SetMaterial(Material? mat)
    {
        if (mr == null) return;
        mr.SharedMaterial = mat;
        if (hasStencil) SetStencilAndRenderQueue(stencilValue, renderQueueValue);
    }

    public void SetStencilAndRenderQueue(int stencil, int renderQueue)
    {
        stencilValue = stencil;
        renderQueueValue = renderQueue;
        hasStencil = true;
        if (mr == null) return;
        var own = mr.Material;
        own.RenderQueue = renderQueue;
        own.SetFloat("_Stencil", stencil);
    }

    public void SetShadowMode(ShadowCastingMode mode) => shadowMode = mode;
}
