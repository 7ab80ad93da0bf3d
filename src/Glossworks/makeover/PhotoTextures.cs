using Glossworks.Engine;

namespace Glossworks;

/// <summary>Ends a photo texture's life: frees the window's copy and the pixels, so a finished photo holds nothing.</summary>
public static class PhotoTextures
{
    public static void Free(RenderTexture? rt)
    {
        if (!rt.IsLive()) return;
        // Destroying frees the window's copy too; a release first would read a GPU-drawn photo back for nothing.
        EngineObject.Destroy(rt);
    }
}
