using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.AutoPlay;

public sealed partial class AutoPlayer
{
    // ---- grating --------------------------------------------------------------------------------------

    /// <summary>The level's grater once it has an ingredient ready to be rubbed.</summary>
    private static GratingController? GraterArmed(Level level) =>
        level.gratingController.OrNull() is { grating: { startGrating: true } } grater ? grater : null;

    /// <summary>
    /// Presses on the ingredient and rubs it left and right across the grater's face, with a little wobble
    /// front to back, until it is grated; the reach, pace and wobble vary from hand to hand.
    /// </summary>
    private bool Grate(GratingController grater)
    {
        var cam = Camera.Main;
        var rubbing = grater.grating.OrNull();
        var face = grater.graterRb.OrNull();
        if (cam == null || rubbing == null || face == null) return Fail("grating without a camera, an ingredient or a grater");
        Phase = PlayPhase.Grating;
        float y = face.Transform.Position.Y;
        float middleZ = (Grating.MinZ + Grating.MaxZ) / 2f;
        float reach = Variation.Vary ? Variation.Range(0.9f, 1.6f) : 1.3f;
        float strokes = Variation.Vary ? Variation.Range(1.5f, 3f) : 2.2f;
        float phase = Variation.Angle();
        float start = PlayedSeconds, end = start + 40f;
        Vector2 Aim()
        {
            float t = PlayedSeconds - start;
            var p = new Vector3(reach * MathF.Sin(strokes * MathF.Tau * t + phase), y, middleZ + 0.5f * MathF.Sin(0.7f * t));
            return WorldToScreen(cam, p);
        }
        pointer.Press(WorldToScreen(cam, rubbing.Transform.Position));
        Frame();
        while (!rubbing.isComplete)
        {
            if (PlayedSeconds >= end) return Fail($"rubbing '{rubbing.Name}' grated {rubbing.holder:0.00} of {rubbing.levelStop:0.00} in 40 s");
            pointer.MoveTo(Aim());
            Frame();
        }
        pointer.Release();
        Frame();
        Phase = PlayPhase.Waiting;
        var ingredient = rubbing.GetComponent<Ingredient>();
        return FramesUntil(() => ingredient == null || ingredient.isBooked, 5f) || Fail($"'{rubbing.Name}' was grated but not reported");
    }
}
