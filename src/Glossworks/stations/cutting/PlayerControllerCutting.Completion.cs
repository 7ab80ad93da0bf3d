/*
 * Plays the end of a cut as a chain of timed steps: the pieces are hung under the board, handed to
 * the blender and tipped with it, then let fall as bodies of their own while the board rises and
 * later glides home. The tilt's completion callback starts the release, a delayed call starts the
 * return, and the return ends in Reset. Objects may die between steps, so the callbacks check that
 * a body is live before moving it. Until Reset lowers it, moveBoard keeps input and physics steps
 * out.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

// After the tenth cut: the pieces onto the board, the board into the blender, and back to rest.
public partial class PlayerControllerCutting
{
    private const float KnifeSlideTime = 0.75f;
    private static readonly Vector3 KnifeSlide = new(0f, 0f, -10f);
    private static readonly Vector3 BoardRise = new(-1f, 5f, 0f);
    private const float ReleaseConstraintsAfter = 0.35f;
    /// <summary>
    /// Counted from the release, as is the board's rise, which lasts moveBoardUpTime (2 by
    /// default). With a longer rise, both movements would drive the board at once.
    /// </summary>
    private const float ReturnAfter = 2f;
    private const float ReturnTime = 1f;

    private void CompleteCutting()
    {
        var board = cuttingBoardTransform.OrNull();
        // Both callers have already found the knife live, so it is used here without a test.
        var blade = knife!;
        // Dead entries must go first, since the loop below reaches through every entry to its
        // Transform.
        blade.cutOffObjects.RemoveAll(b => !b.IsLive());
        blade.cutObjects.RemoveAll(b => !b.IsLive());
        if (board != null)
            foreach (var list in new[] { blade.cutOffObjects, blade.cutObjects })
                foreach (var piece in list)
                {
                    piece.Transform.SetParent(board, true);
                    DestroyNow(piece);
                }
        moveBoard = true;

        // The camera cuts to the blender at once, and the knife's way out runs towards that camera: it leaves
        // unseen, out of the tipping board's way.
        ShowKnife(false);
        var body = knifeRb.OrNull();
        if (body != null)
        {
            var from = body.Position;
            RoutineHelper.Lerp(from, from + KnifeSlide, KnifeSlideTime, Vector3.Lerp, p =>
            {
                if (body.IsLive()) body.MovePosition(p);
            }, (Action?)null, false, true);
        }
        UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.None, 0f);

        boardPieces.Clear();
        // The search comes after the reparenting, so that it covers the pieces just hung under the
        // board; without a board the list stays empty.
        if (board != null) boardPieces.AddRange(board.SceneObject.GetComponentsInChildren<Sliceable>());
        var pieces = new List<SceneObject>(boardPieces.Count);
        foreach (var piece in boardPieces)
        {
            pieces.Add(piece.SceneObject);
            (piece.GetComponent<ObjectSoundController>() ?? piece.AddComponent<ObjectSoundController>()).isCollisionObject = true;
        }
        CameraPositionController.SetCameraPosition(CameraPositions.Blender, 0f, false);
        BoardEndAnimation(pieces);
        canCut = false;
        onBoard = true;
        if (board != null)
            foreach (var piece in board.SceneObject.GetComponentsInChildren<Sliceable>())
                CollisionFx.AddFlash(piece.SceneObject, false);
    }

    private void BoardEndAnimation(List<SceneObject> pieces)
    {
        var board = cuttingBoard.OrNull();
        var blender = OwningLevel?.blenderController.OrNull();
        if (blender != null && ingredient.IsLive() && board != null)
            blender.AddFromCutting(ingredient, board, pieces, moveToblenderTime, rotateToBlenderTime);
        else
            Log.Error($"{SceneObject.Name}: no blender in the level to take the cut pieces of '{ingredient?.SceneObject.Name}'");
        if (board == null) return;

        // Without an end marker the goal is the present rotation: the board stays level with
        // itself, but the tween still takes its full time and its callback still releases the
        // pieces.
        var tilt = cuttingboardEndPosition.IsLive() ? cuttingboardEndPosition.Rotation : board.Rotation;
        RoutineHelper.Lerp(board.Rotation, tilt, rotateToBlenderTime, Quaternion.Slerp, q =>
        {
            if (board.IsLive()) board.MoveRotation(q);
        }, () => ReleasePieces(board, pieces, blender), false, true);
    }

    private void ReleasePieces(RigidBody board, List<SceneObject> pieces, BlenderController? blender)
    {
        if (!board.IsLive()) return;
        var from = board.Position;
        RoutineHelper.Lerp(from, from + BoardRise, moveBoardUpTime, Vector3.Lerp, p =>
        {
            if (board.IsLive()) board.MovePosition(p);
        }, (Action?)null, false, true);

        var bodies = new List<RigidBody>();
        foreach (var piece in pieces)
        {
            if (!piece.IsLive() || !piece.ActiveInHierarchy) continue;
            var body = piece.GetComponent<RigidBody>() ?? piece.AddComponent<RigidBody>();
            // Locked in Z, the pieces first fall only in the X-Y plane. The list of bodies lets
            // the delayed call below lift the lock from just these, ReleaseConstraintsAfter later.
            body.Freeze = FrozenAxes.PositionZ;
            body.IsKinematic = false;
            body.Interpolate = true;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            bodies.Add(body);
            blender?.addedObjs?.Add(body);
        }
        cuttingActive = false;
        // The whole fruit is in the jar now: its top (sepals, stem) is a part the knife never cut, and must go too.
        var fruit = ingredient.OrNull();
        if (fruit != null)
            foreach (var part in fruit.GetComponentsInChildren<MeshRenderer>(true)) part.Enabled = false;
        RoutineHelper.DelayedCall(ReleaseConstraintsAfter, () =>
        {
            foreach (var body in bodies)
                if (body.IsLive()) body.Freeze = FrozenAxes.None;
        });
        RoutineHelper.DelayedCall(ReturnAfter, () => ReturnBoard(board));
    }

    private void ReturnBoard(RigidBody board)
    {
        var home = cutControllerStartPosition.OrNull();
        // With nothing to glide, or nowhere to glide to, the station goes to rest at once.
        if (!board.IsLive() || home == null)
        {
            Reset();
            return;
        }
        var from = board.Position;
        var fromRotation = board.Rotation;
        RoutineHelper.Lerp(from, home.Position, ReturnTime, Vector3.Lerp, p =>
        {
            if (board.IsLive()) board.MovePosition(p);
        }, () => Reset(), false, true);
        // Runs beside the position tween for the same time but has no callback of its own, so
        // Reset is called once. Reset destroys the board's body, hence the live check here.
        RoutineHelper.Lerp(fromRotation, home.Rotation, ReturnTime, Quaternion.Slerp, q =>
        {
            if (board.IsLive()) board.MoveRotation(q);
        }, (Action?)null, false, true);
    }
}
