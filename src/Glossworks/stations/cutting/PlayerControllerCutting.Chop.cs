using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

// Input, the chop and the knife following the pointer.
public partial class PlayerControllerCutting
{
    private readonly List<Collider> underBlade = new();
    private int cutAreaMask;

    // "Cut5" is never played.
    private static readonly string[] ChopSounds = { SoundNames.Cut1, SoundNames.Cut2, SoundNames.Cut3, SoundNames.Cut4 };

    private const float MaxFramesPerStep = 4f;

    /// <summary>Cuts after which the board goes to the blender.</summary>
    public const int CutsToComplete = 10;

    private bool TakesInput => GameState.isPlaying && canCut && !moveBoard;

    // The pieces' room is made while the fruit comes to the board, a few pieces a frame.
    private const int PiecesRoomedPerFrame = 4;

    protected override void OnFrame()
    {
        if (halfPool is { AwaitsRoom: true }) halfPool.MakeRoom(PiecesRoomedPerFrame);
        if (!TakesInput) return;
        if (Input.PointerDown && !PointerOverUI()) mDown = true;
        if (Input.PointerUp) mDown = false;
        if (controlType == ControlType.Free && mDown) Chop();
    }

    protected override void OnPhysicsStep()
    {
        if (!TakesInput) return;
        if (controlType == ControlType.Fixed)
        {
            FixedStep();
            return;
        }
        if (mDown) FollowPointer();
        if (knife.IsLive() && knife.cutObjects.Count >= CutsToComplete) CompleteCutting();
    }

    private static bool PointerOverUI() => EventSystem.Current?.IsPointerOverUI() == true;

    /// <summary>One frame of the stroke: down by <see cref="speed"/>, a cut at the bottom, back up, and the knife's roll.</summary>
    private void Chop()
    {
        if (knifeY <= knifeEndPosition.Y)
        {
            SoundManager.PlaySound(ChopSounds[RandomSource.Shared.Range(0, ChopSounds.Length)], Vector3.Zero);
            if (!knifeDown)
            {
                CutSmallestUnderBlade();
                knifeDown = true;
                if (knifeCollider.IsLive()) knifeCollider.Enabled = false;
            }
        }
        if (knifeY >= knifeStartPosition.Y)
        {
            knifeDown = false;
            if (knifeCollider.IsLive()) knifeCollider.Enabled = true;
        }
        // The stroke keeps its pace in time: speed is a step of a 1/60 s frame (a slow frame takes at most four),
        // and no frame carries the blade further past either end than one such step, where a piece is still under it.
        float step = (knifeDown ? speed : -speed) * Math.Clamp(Time.DeltaTime * 60f, 0f, MaxFramesPerStep);
        float was = knifeY;
        knifeY = Math.Clamp(knifeY + step, knifeEndPosition.Y - speed, knifeStartPosition.Y + speed);
        normalizedZRotPos += knifeY - was;
        knifeZRot = MathUtil.Lerp(upRot, downRot, aniCurve.Evaluate(normalizedZRotPos / 3f + 1f));
        if (knifeVisual.IsLive()) knifeVisual.Rotation = QuaternionUtil.Euler(0f, rotY - 90f, knifeZRot);
    }

    private void CutSmallestUnderBlade()
    {
        if (!knifeCollider.IsLive() || !knife.IsLive() || layerIdx < 0) return;
        var box = knifeCollider.Transform;
        // The blade as it came down the whole stroke, not only where it stops: a fruit narrow at the board (a
        // strawberry's tip) is cut when the blade is seen passing through it.
        float rise = Math.Max(0f, knifeStartPosition.Y - knifeEndPosition.Y) / 2f;
        var centre = box.TransformPoint(knifeCollider.Center) + box.Up * rise;
        var half = box.LocalScale / 2f + new Vector3(0f, rise, 0f);
        Physics3D.OverlapBox(centre, half, box.Rotation, underBlade, 1 << layerIdx, TriggerQuery.Ignore);
        if (underBlade.Count == 0) return;
        HapticFeedback.Generate(UIFeedbackType.ImpactMedium);
        Collider? smallest = null;
        float least = float.PositiveInfinity;
        foreach (var c in underBlade)
        {
            // A piece the blade only grazes would not split and would hold every later chop there.
            if (!knife.Crosses(c)) continue;
            float size = SizeProxy(c);
            if (size < least)
            {
                least = size;
                smallest = c;
            }
        }
        underBlade.Clear();
        if (smallest != null) knife.CutObject(smallest);
    }

    // Extents x · y · z of the collider's mesh in mesh units; pieces that fell back to a box use the box.
    private static float SizeProxy(Collider c)
    {
        var e = c is MeshCollider { Mesh: { } mesh } ? mesh.Bounds.Extents : c.LocalBounds.Extents;
        return e.X * e.Y * e.Z;
    }

    private void FollowPointer()
    {
        var body = knifeRb.OrNull();
        var camera = OwningLevel?.cam.OrNull() ?? Camera.Main;
        if (body == null || camera == null) return;
        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        // The working area says whether the finger is over the board; the blade goes where the finger is.
        if (!Physics3D.RayCast(ray, out _, 999f, cutAreaMask, TriggerQuery.Include)) return;
        if (!BladeUnder(ray, out var aim)) return;

        var position = body.Position;
        rotY = (knifeStartPosition.X - position.X) * rotationMultiplier;
        // The current rotation's z component read as degrees, as the stroke has always done.
        var goal = QuaternionUtil.Euler(rotX, rotY - 90f, body.Rotation.Z);
        body.MoveRotation(Quaternion.Slerp(body.Rotation, goal, 0.1f));
        body.MovePosition(new Vector3(MathUtil.Lerp(position.X, aim.X, 0.9f), knifeY, MathUtil.Lerp(position.Z, aim.Z, 0.9f)));
    }

    /// <summary>
    /// Where the pointer's ray meets the plane the finger is read on (<see cref="aimFront"/>): a finger on the
    /// fruit as drawn brings the blade down through it. Taken at the board, the ray would meet it behind the
    /// fruit, and with the far view a finger's breadth would move the blade past the whole fruit.
    /// </summary>
    public bool BladeUnder(Ray ray, out Vector3 point)
    {
        point = default;
        var d = ray.Direction;
        float across = d.Y - aimSlope * d.Z;
        if (MathF.Abs(across) < 1e-6f) return false;
        float t = (aimFront.Y + aimSlope * (ray.Origin.Z - aimFront.Z) - ray.Origin.Y) / across;
        point = ray.Origin + t * d;
        return t > 0f && float.IsFinite(point.X) && float.IsFinite(point.Z);
    }

    /// <summary>The point of the plane the finger is read on over a table point: a finger there brings the blade down at (x, z).</summary>
    public Vector3 AimPoint(float x, float z) => new(x, aimFront.Y + aimSlope * (z - aimFront.Z), z);
}
