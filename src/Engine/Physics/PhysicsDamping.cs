namespace Glossworks.Engine;

/// <summary>
/// Drag values are authored for the model "velocity *= 1 / (1 + drag · dt)" applied once per physics step.
/// The 3D library instead multiplies velocity by (1 − d) each step, so d = drag · dt / (1 + drag · dt).
/// </summary>
public static class PhysicsDamping
{
    /// <summary>The library's per-step damping factor for a drag value at a step of dt seconds (0 for no drag).</summary>
    public static float PerStep(float drag, float dt)
    {
        if (!(drag > 0) || !(dt > 0) || float.IsInfinity(drag)) return float.IsPositiveInfinity(drag) ? 1f : 0f;
        return drag * dt / (1f + drag * dt);
    }
}
