using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.AutoPlay;

public sealed partial class AutoPlayer
{
    // ---- melting --------------------------------------------------------------------------------------

    /// <summary>Drags the solid onto the bowl, then holds the spoon over the flame until it has melted and tips it over the bowl until it is empty.</summary>
    private bool PlayMelt(Level level, Ingredient ingredient, Vector2 grip, Vector3 bowlHome, float radius)
    {
        var melter = level.meltController.OrNull();
        if (melter == null) return Fail("a melting ingredient in a level without a melting station");
        if (!HandOverBowl(ingredient, grip, bowlHome, radius)) return false;
        if (!FramesUntil(() => melter.isMelting, 5f)) return Fail($"the spoon never took '{ingredient.Name}'");
        if (HandAfterStart != null) return HandAfterStart(ingredient);

        var spoon = melter.meltingObjPivot!;
        var m = melter.meltPosition!.Position;
        var cam = Camera.Main!;
        float depth = ingredient.Transform.Position.Z;
        var press = WorldToScreen(cam, spoon.Position);
        pointer.Press(press);
        Frame();
        var offset = spoon.Position - OnPlane(cam, press, depth);

        // Over the flame, somewhere in the melt zone's reach above the floor; then into the band, near its middle.
        Phase = PlayPhase.Melting;
        var overFlame = new Vector3(m.X + Variation.Range(-0.5f, 0.5f), m.Y + Variation.Range(2.1f, 3.0f), spoon.Position.Z);
        if (!MoveSpoonTo(cam, overFlame, offset, depth, () => melter.spoonLiquid!.level >= 1f, 10f))
            return Fail($"the spoon over the flame did not melt '{ingredient.Name}' (level {melter.spoonLiquid!.level:0.00})");
        var overBowl = new Vector3(m.X + Variation.Range(-0.5f, 0.5f), melter.PourBandMiddle + Variation.Range(-0.3f, 0.3f), spoon.Position.Z);
        if (!MoveSpoonTo(cam, overBowl, offset, depth, () => !melter.isMelting, 15f))
            return Fail($"the spoon over the bowl did not pour out (level {melter.spoonLiquid!.level:0.00})");
        pointer.Release();
        Frame();
        Phase = PlayPhase.Waiting;
        return true;
    }

    /// <summary>Moves the held pointer so that the spoon's drag target walks to <paramref name="target"/>, then holds it there until done.</summary>
    private bool MoveSpoonTo(Camera cam, Vector3 target, Vector3 offset, float depth, Func<bool> done, float maxSeconds)
    {
        float speed = Variation.DragSpeed() * 8f;
        float end = PlayedSeconds + maxSeconds;
        while (!done())
        {
            if (PlayedSeconds >= end) return false;
            var now = OnPlane(cam, pointer.Position, depth) + offset;
            var gap = target - now;
            gap.Z = 0f;
            float step = speed * lastFrameTime;
            if (gap.Length() > step) gap *= step / gap.Length();
            pointer.MoveTo(WorldToScreen(cam, now + gap - offset));
            Frame();
        }
        return true;
    }

    private static Vector3 OnPlane(Camera cam, Vector2 screen, float z) =>
        RayCastUtil.ZPlaneRaycast(cam.ScreenPointToRay(screen), out var hit, z) ? hit : new Vector3(0f, 0f, z);
}
