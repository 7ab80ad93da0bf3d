using System.Collections;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

// The moves of a drop, each stepped where the routine it stands for stepped, by routines kept running with the
// station: the pieces' glides into the opening at the end of the frame; the sound and the lid after a tipped
// container's drop, and an unblended use's report, after the frame hooks; the container's lift away after each
// physics step. A drop makes nothing.
public partial class BlenderController
{
    private struct PieceGlide
    {
        public RigidBody piece;
        public Vector3 from, to;
        public FrameLerp lerp;
    }

    // Room for a container's pieces, all gliding at once.
    private PieceGlide[] glides = new PieceGlide[16];
    private int glideCount;

    private FrameDelay dropSound, lidAfterDrop, standingReport;
    private Ingredient? standingIngredient;
    private RigidBody? droppedBox;
    private Vector3 droppedBoxFrom;

    private bool lifting;
    private RigidBody? liftBox;
    private Vector3 liftFrom, liftTo;
    private float liftStart;

    private readonly List<Collider> containerWalls = new(8);
    private readonly List<MeshRenderer> containerLooks = new(8);

    /// <summary>Glides the piece to a place, then lets it fall (no longer kinematic).</summary>
    private void GlideIn(RigidBody piece, Vector3 to)
    {
        if (glideCount == glides.Length) Array.Resize(ref glides, glides.Length * 2);
        ref var g = ref glides[glideCount++];
        g.piece = piece;
        g.from = piece.Position;
        g.to = to;
        g.lerp.Start(GlideInTime);
        piece.MovePosition(Vector3.Lerp(g.from, to, SnapBackCurve.Evaluate(0f)));
    }

    private void StepGlides()
    {
        for (int i = 0; i < glideCount; i++)
        {
            ref var g = ref glides[i];
            if (!g.lerp.Step(out float r, out bool done)) continue;
            var piece = g.piece;
            if (piece.IsLive()) piece.MovePosition(Vector3.Lerp(g.from, g.to, SnapBackCurve.Evaluate(r)));
            if (!done) continue;
            if (piece.IsLive()) piece.IsKinematic = false;
            g = glides[--glideCount];
            glides[glideCount] = default;
            i--;
        }
    }

    /// <summary>The sound of the pieces falling in, then the lid and the container's lift away.</summary>
    private void AfterDrop(RigidBody? box)
    {
        droppedBox = box;
        droppedBoxFrom = box != null ? box.Position : Vector3.Zero;
        dropSound.Start(DropSoundDelay);
        lidAfterDrop.Start(LidAfterDrop);
    }

    private void StepDropWaits()
    {
        if (dropSound.Due()) SoundManager.PlaySound(SoundNames.FallIntoBlender, Vector3.Zero);
        if (!lidAfterDrop.Due()) return;
        PlayState("AddLid");
        canRotateContainer = false;
        var box = droppedBox;
        droppedBox = null;
        if (box.IsLive()) Lift(box!, droppedBoxFrom + ContainerLift);
        if (doBlendStep) CameraPositionController.SetCameraPosition(CameraPositions.Blender_Blending, 0f, false);
    }

    /// <summary>An unblended use reported after its wait: the jar stands with its content for the next use.</summary>
    private void ReportStanding()
    {
        var ingredient = standingIngredient;
        standingIngredient = null;
        noLastBlend = true;
        if (ingredient != null) OwningLevel?.CompleteIngredientAndLerpItBackToStartPos(ingredient);
    }

    private void Lift(RigidBody box, Vector3 to)
    {
        liftBox = box;
        liftFrom = box.Position;
        liftTo = to;
        liftStart = Time.PhysicsTime;
        lifting = true;
        box.MovePosition(liftFrom);
    }

    private IEnumerator FrameSteps()
    {
        while (true)
        {
            yield return null;
            StepDropWaits();
            if (standingReport.Due()) ReportStanding();
        }
    }

    private IEnumerator PhysicsSteps()
    {
        while (true)
        {
            yield return Wait.PhysicsStep;
            if (lifting) StepLift();
        }
    }

    private void StepLift()
    {
        float r = (Time.PhysicsTime - liftStart) / ContainerLiftTime;
        var box = liftBox;
        if (box.IsLive()) box!.MovePosition(Vector3.Lerp(liftFrom, liftTo, MathUtil.Clamp01(r)));
        if (r < 1f) return;
        lifting = false;
        liftBox = null;
        if (!box.IsLive()) return;
        box!.SceneObject.GetComponentsInChildren(containerLooks);
        foreach (var look in containerLooks) look.Enabled = false;
        containerLooks.Clear();
    }

    private void StopMoves()
    {
        for (int i = 0; i < glideCount; i++) glides[i] = default;
        glideCount = 0;
        dropSound.Stop();
        lidAfterDrop.Stop();
        standingReport.Stop();
        standingIngredient = null;
        droppedBox = null;
        lifting = false;
        liftBox = null;
    }
}
