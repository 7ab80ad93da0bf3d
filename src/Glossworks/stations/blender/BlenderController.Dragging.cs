using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

// Dragging a piece or a liquid over the jar, and the container tipped into it.
public partial class BlenderController
{
    private const float RayLength = 100f;
    private const float SnapBackTime = 0.2f;
    private const float GlideInTime = 0.15f;
    // Beyond where the container waits, so it follows the finger from its first move.
    internal const float TipReach = 4f;
    private const float DropRadius = 0.075f;
    // A tipped container's pieces go in a little below the rim.
    private const float PileDepth = -0.5f;
    // Degrees a second.
    private const float TipTurnSpeed = 240f;
    private const float PiecesBelowContainer = 2f;
    private const float DropSoundDelay = 0.3f;
    private const float LidAfterDrop = 1f;
    private const float ContainerLiftTime = 2f;
    private static readonly Vector3 ContainerLift = new(0f, 10f, 0f);
    private static readonly AnimationCurve SnapBackCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    private int rayMask = -2;

    private int RayMask => rayMask != -2 ? rayMask : rayMask = Layers.GetMask(mask.ToArray());

    private static Ray PointerRay()
    {
        var cam = Camera.Main;
        return cam != null ? cam.ScreenPointToRay(Input.PointerPosition) : new Ray(Vector3.Zero, -Vector3.UnitY);
    }

    /// <summary>
    /// What the finger can take: the pieces' layers, and for a liquid, which has no pieces and is poured
    /// itself, its own layer as well (an ingredient lies on "Ingredient", not among the pieces).
    /// </summary>
    private int GrabMask()
    {
        var liquid = ingredientToBlend.OrNull();
        return liquid != null && liquid.substanceType == SubstanceType.Liquid ? RayMask | 1 << liquid.SceneObject.Layer : RayMask;
    }

    public void InputDown()
    {
        if (!Physics3D.RayCast(PointerRay(), out var hit, RayLength, GrabMask())) return;
        var rb = hit.Collider.AttachedBody;
        // Only what is still to go in: a piece already in the jar shares the layer but stays there.
        if (rb == null || !(objsToBlend.Contains(rb) || rb == ingredientToBlend.OrNull()?.GetComponent<RigidBody>())) return;
        if (moveBackRoutines.Remove(rb, out var back)) back.Stop();
        grabbedObj = rb;
        grabbedObjStartPos = ingredientPosition.IsLive() ? ingredientPosition!.Position : rb.Position;
        lastInputPos = GetInputPos();
        // Where the finger took hold: the piece keeps that point under the finger, so it never jumps.
        grabOffset = rb.Position - lastInputPos;
        grabOffset.Z = 0f;
    }

    /// <summary>The pointer's point on the plane through the grabbed object along z; the origin when it misses.</summary>
    public Vector3 GetInputPos()
    {
        float z = grabbedObj.IsLive() ? grabbedObj!.Position.Z : 0f;
        return RayCastUtil.ZPlaneRaycast(PointerRay(), out var hit, z) ? hit : Vector3.Zero;
    }

    public void InputMove()
    {
        var rb = grabbedObj.OrNull();
        if (rb == null) return;
        var input = GetInputPos();
        var p = input + grabOffset;
        p.Z = rb.Position.Z;
        if (ingredientDropInPosition.IsLive())
        {
            // Over the jar the rim is the floor: a piece comes down onto the opening, never through the glass.
            var drop = ingredientDropInPosition!.Position;
            if (MathF.Abs(p.X - drop.X) < openingHalfWidth) p.Y = MathF.Max(p.Y, drop.Y - openingDepth);
        }
        rb.MovePosition(p);
        lastInputPos = input;
    }

    /// <summary>Whether the object, as drawn, is over the jar's opening: within its width, at the rim or above.</summary>
    public bool IsOverOpening(Vector3 position)
    {
        if (!ingredientDropInPosition.IsLive()) return false;
        var drop = ingredientDropInPosition!.Position;
        return MathF.Abs(position.X - drop.X) < openingHalfWidth && position.Y >= drop.Y - openingDepth - 1e-3f;
    }

    public void SnapBackGrabbedObject()
    {
        var rb = grabbedObj.OrNull();
        grabbedObj = null;
        if (rb == null) return;
        var from = rb.Position;
        var to = grabbedObjStartPos;
        if (moveBackRoutines.Remove(rb, out var old)) old.Stop();
        moveBackRoutines[rb] = Lerp(SnapBackTime, SnapBackCurve, t =>
        {
            if (rb.IsLive()) rb.MovePosition(Vector3.Lerp(from, to, t));
        }, () => moveBackRoutines.Remove(rb));
    }

    public void TipContainerIntoBlender()
    {
        var box = container.OrNull();
        var drop = ingredientDropInPositionGroup.OrNull();
        if (box == null || drop == null) return;
        // A press over the HUD neither grabs nor tips.
        if (Input.PointerDown && !PointerOverUI())
        {
            mDown = true;
            // The container keeps its offset from the finger and moves with it, as far as the clamps below let it.
            tipContainerInputPos = new Vector3(Input.PointerPosition, 0f);
            tipGrabOffset = box.Position - PointerOnPlane(box.Position);
        }
        if (mDown && Input.PointerHeld)
        {
            var d = drop.Position;
            var p = PointerOnPlane(box.Position) + tipGrabOffset;
            p.X = MathF.Min(p.X, d.X);
            p.Y = MathF.Max(p.Y, d.Y);
            float m = Vector3.Distance(p, d);
            if (m > TipReach)
            {
                p = d + (p - d) * (TipReach / m);
                m = TipReach;
            }
            var ease = CurveManager.GetCurve("EaseOut");
            float k = MathUtil.Clamp01(m);
            float a = MathUtil.Lerp(0f, -GameSettings.InGame.bowlRoationAmount, 1f - (ease != null ? ease.Evaluate(k) : k));
            // The tip turns at a pour's pace: a kinematic container snapped over in a frame or two throws the
            // pieces it carries clear of the jar.
            tipAngle = MathUtil.MoveTowards(tipAngle, a, TipTurnSpeed * Time.DeltaTime);
            box.MovePosition(p);
            box.MoveRotation(QuaternionUtil.Euler(0f, 0f, tipAngle));

            if (!isDropped && (PiecesBelow(box.Position.Y - PiecesBelowContainer) || m < DropRadius))
            {
                DropPiecesIntoBlender();
                isDropped = true;
            }
            if (!notBlinking) LetPiecesLoose(box);
        }
        if (Input.PointerUp) mDown = false;
    }

    // The pointer's point on the plane along z through the object; the object's own place when the ray misses.
    private Vector3 PointerOnPlane(Vector3 at) =>
        RayCastUtil.ZPlaneRaycast(PointerRay(), out var hit, at.Z) && float.IsFinite(hit.X) && float.IsFinite(hit.Y) ? hit : at - tipGrabOffset;

    /// <summary>
    /// The n-th place of a pile four to a layer, a little below the rim, each a piece's width from the next
    /// (its bounds as drawn) so that none starts inside another.
    /// </summary>
    private static Vector3 PilePlace(int n, RigidBody piece)
    {
        float width = 1f;
        if (piece.GetComponent<Collider>() is { } c) width = MathF.Max(c.Bounds.Size.X, c.Bounds.Size.Z) * 1.1f;
        float half = 0.5f * width;
        int corner = n % 4;
        return new Vector3(corner % 2 == 0 ? -half : half, PileDepth + (n / 4) * width, corner < 2 ? -half : half);
    }

    private bool PiecesBelow(float height)
    {
        foreach (var piece in pieces)
            if (piece.IsLive() && piece.Position.Y > height) return false;
        return true;
    }

    private void LetPiecesLoose(RigidBody box)
    {
        foreach (var piece in pieces)
        {
            if (!piece.IsLive()) continue;
            CollisionFx.StopBlink(piece.SceneObject);
            piece.Transform.SetParent(Transform, true);
            piece.Velocity = Vector3.Zero;
            piece.AngularVelocity = Vector3.Zero;
            piece.IsKinematic = false;
        }
        CollisionFx.StopBlink(box.SceneObject);
        notBlinking = true;
    }

    public void DropPiecesIntoBlender()
    {
        var ingredient = ingredientToBlend.OrNull();
        releasedBeforeBlending = false;
        int placed = 0;
        foreach (var piece in pieces)
        {
            if (!piece.IsLive()) continue;
            piece.Transform.SetParent(Transform, true);
            // Readied switched off with the container: on now, with the size it goes in at, as one added here.
            var bit = piece.GetComponent<BlenderIngredient>() ?? piece.AddComponent<BlenderIngredient>();
            bit.scale = piece.Transform.LocalScale;
            bit.Enabled = true;
            bit.blenderDebris = ingredient?.blendingDebris;
            (piece.GetComponent<ObjectSoundController>() ?? piece.AddComponent<ObjectSoundController>()).isCollisionObject = true;
            // However the tip threw them, the pieces are seen to go in: each glides to its own place in a loose
            // pile in the opening (pieces laid into each other would burst apart), then falls.
            if (ingredientDropInPosition.IsLive())
            {
                piece.IsKinematic = true;
                GlideIn(piece, ingredientDropInPosition!.Position + PilePlace(placed++, piece));
            }
            else piece.IsKinematic = false;
            allObjs.Add(piece.SceneObject);
        }
        var box = container.OrNull();
        // Tipped over the opening, the container would catch its own pieces and carry them off as it lifts away.
        if (box != null)
        {
            box.SceneObject.GetComponentsInChildren(containerWalls);
            foreach (var wall in containerWalls) wall.Enabled = false;
            containerWalls.Clear();
        }
        AfterDrop(box);
    }
}
