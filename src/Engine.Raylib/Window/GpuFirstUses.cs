namespace Glossworks.Engine.Raylib;

/// <summary>
/// Running totals of the window's first-use work since it opened: shader programs compiled, draws that met a
/// program in a render state (blending, culling, target) for the first time (a software renderer compiles each
/// such pairing at that draw), and mesh and texture uploads. A benchmark subtracts two readings to tell what a
/// slow frame paid for.
/// </summary>
public readonly record struct GpuFirstUses(int ProgramsCompiled, int NewProgramStates, int MeshUploads, int TextureUploads, long TextureBytes)
{
    public static GpuFirstUses operator -(GpuFirstUses a, GpuFirstUses b) => new(
        a.ProgramsCompiled - b.ProgramsCompiled, a.NewProgramStates - b.NewProgramStates,
        a.MeshUploads - b.MeshUploads, a.TextureUploads - b.TextureUploads, a.TextureBytes - b.TextureBytes);
}
