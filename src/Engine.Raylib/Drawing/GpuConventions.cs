using System.Numerics;
using Raylib_cs;

namespace Glossworks.Engine.Raylib;

/// <summary>
/// The one place where the engine's frame meets the GPU's. The engine is left-handed (x right, y up, z away
/// from the camera) with row-vector matrices, and its cameras' projection already yields GL clip space
/// (depth −w..w) with y up, so screen, render textures and CPU pixels all keep their bottom row first. Two
/// things remain: matrices go to GLSL transposed (GLSL multiplies column vectors), and the engine's front
/// faces are the ones that turn clockwise on screen, so culling removes GL's counter-clockwise "front".
/// </summary>
internal static class GpuConventions
{
    private const int CullGlFront = 0, CullGlBack = 1;

    /// <summary>A row-vector matrix as a GLSL uniform (v · M becomes M' * v).</summary>
    public static Matrix4x4 ToGpu(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Culling for world drawing: 0 draws both sides, 1 culls front faces, 2 (the default) back faces.</summary>
    public static void SetCulling(int cullProperty)
    {
        switch (cullProperty)
        {
            case 0:
                Rlgl.DisableBackfaceCulling();
                break;
            case 1:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullGlBack);
                break;
            default:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullGlFront);
                break;
        }
    }

    /// <summary>Back to the window toolkit's own state, for the drawing passes after the cameras.</summary>
    public static void RestoreToolkitCulling()
    {
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlBack);
    }
}
