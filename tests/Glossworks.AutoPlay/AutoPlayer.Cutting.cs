using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.AutoPlay;

public sealed partial class AutoPlayer
{
    // ---- chopping -------------------------------------------------------------------------------------

    /// <summary>Holds the pointer and sweeps the knife over the board in a slow figure until the board tips its pieces away.</summary>
    private bool Chop(PlayerControllerCutting cutter)
    {
        var cam = Camera.Main;
        var knife = cutter.knife.OrNull();
        var board = cutter.cuttingBoardTransform.OrNull()?.GetComponent<Collider>();
        if (cam == null || knife == null || board == null) return Fail("chopping without a camera, a knife or a board");
        Phase = PlayPhase.Chopping;
        var area = board.Bounds;
        // Over the middle of the board, where the pieces lie; the phases vary the figure from hand to hand.
        float reachX = area.Extents.X * 0.45f, reachZ = area.Extents.Z * 0.45f;
        float phaseX = Variation.Angle(), phaseZ = Variation.Angle();
        float start = PlayedSeconds, end = start + 90f;
        Vector2 Aim()
        {
            float t = PlayedSeconds - start;
            // The blade comes down where the finger points, read on the plane across the fruit.
            var p = cutter.AimPoint(area.Center.X + reachX * MathF.Sin(0.9f * t + phaseX), area.Center.Z + reachZ * MathF.Sin(0.37f * t + phaseZ));
            return WorldToScreen(cam, p);
        }
        pointer.Press(Aim());
        Frame();
        while (cutter.canCut && !cutter.moveBoard)
        {
            if (PlayedSeconds >= end) return Fail($"chopping made {knife.cutObjects.Count} cuts in 90 s");
            pointer.MoveTo(Aim());
            Frame();
        }
        pointer.Release();
        Frame();
        Phase = PlayPhase.Waiting;
        return true;
    }

    /// <summary>Start, then the first group until the cutting board has tipped its pieces towards the blender.</summary>
    public bool PlayToTheBlender(float maxSeconds = 120f)
    {
        bool HandedOver() => CurrentLevel?.cutController.OrNull() is { onBoard: true, moveBoard: true };
        return PressStart() && PlayCurrentGroup(maxSeconds, HandedOver) && (HandedOver() || Fail("the group ended without a cut"));
    }
}
