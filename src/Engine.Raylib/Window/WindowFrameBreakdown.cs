namespace Glossworks.Engine.Raylib;

/// <summary>
/// Where one window frame went, in milliseconds: the world's step without its drawing, the cameras' draw lists
/// collected (culling and sorting), the draw calls issued for them, the window passes (the UI), and the present
/// (the swap, and the wait for the target frame rate when one is set).
/// </summary>
public readonly record struct WindowFrameBreakdown(
    double StepMs,
    double PrepareMs,
    double DrawMs,
    int DrawCalls,
    long Triangles,
    double UiMs,
    double PresentMs)
{
    public double TotalMs => StepMs + PrepareMs + DrawMs + UiMs + PresentMs;
}
