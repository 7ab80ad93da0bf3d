/*
 * Moves the knife down and up on timers while the player holds, and slides one half of a cut pair
 * along X when the knife has one. FixedStep runs on each physics step that takes input; the
 * stroke's timers report back to it through isStarted and cutObjectShouldMove.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

// The scripted stroke of the Fixed mode. Nothing asks the knife to cut in it, so it never completes.
public partial class PlayerControllerCutting
{
    private void FixedStep()
    {
        var body = knifeRb.OrNull();
        if (body == null) return;
        if (mDown && !isStarted) StartFixedStroke(body);
        if (!knife.IsLive()) return;
        var moved = flip ? knife.cutObject.OrNull() : knife.cutOffObject.OrNull();
        if (knife.cutObject.OrNull() == null || moved == null) return;
        if (cutObjectShouldMove && body.Position.Y == knifeStartPosition.Y)
        {
            var p = moved.Position;
            // For a fruit 2 wide, PlaceOnBoard gives an offset of 0.25 and an objectSize of 1.75,
            // so each step adds 0.0125 and the full slide takes about 140 steps.
            unclampedX = p.X + offset / 20f;
            p.X = Math.Clamp(unclampedX, cutObjectStartPosition.X, cutObjectStartPosition.X + objectSize);
            moved.Position = p;
            moved.SceneObject.Layer = layerIdx;
        }
        if (!onBoard && unclampedX >= cutObjectStartPosition.X + objectSize) CompleteCutting();
    }

    private void StartFixedStroke(RigidBody body)
    {
        // Blocks a second stroke until this one is back up, 2 · cutTime later (0.4 by default); if
        // the player still holds then, the next step starts another.
        isStarted = true;
        cutObjectShouldMove = false;
        if (knifeCollider.IsLive()) knifeCollider.Enabled = true;
        knifeEndPosition.Y = knifeStartPosition.Y - cutDepth;
        var top = knifeStartPosition;
        var bottom = knifeEndPosition;
        RoutineHelper.Lerp(top, bottom, cutTime, Vector3.Lerp, p =>
        {
            if (body.IsLive()) body.MovePosition(p);
        }, (Action?)null, false, true);
        RoutineHelper.DelayedCall(cutTime, () =>
        {
            if (knifeCollider.IsLive()) knifeCollider.Enabled = false;
            RoutineHelper.Lerp(bottom, top, cutTime, Vector3.Lerp, p =>
            {
                if (body.IsLive()) body.MovePosition(p);
            }, (Action?)null, false, true);
            RoutineHelper.DelayedCall(cutTime, () =>
            {
                isStarted = false;
                cutObjectShouldMove = true;
                Log.Error("shouldMove: " + cutObjectShouldMove);
            });
        });
    }
}
