using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

// The per-frame step: pouring, loading pieces, tipping a container, then the blend itself.
public partial class BlenderController
{
    private const float DropInReach = 0.5f;
    private const float LidAfterPour = 1f;
    private const float RunningDrive = 0.75f;
    private const float SolidBlendSeconds = 3f;
    private const float UnblendedReportDelay = 2f;
    private const float PourTipBlend = 0.1f;
    public const string PourInBlenderState = "PourInBlender", PourInBlenderEndState = "PourInBlenderEnd";

    /// <summary>Whether the poured liquid's stream runs (and its vessel is tipped) now.</summary>
    [NonSerialized] private bool isPouring;

    private static bool PointerOverUI() => EventSystem.Current?.IsPointerOverUI() == true;

    private static bool Pressed => Input.PointerDown && !PointerOverUI();

    protected override void OnFrame()
    {
        StepPourWaits();
        if (!GameState.isPlaying || !isBlending) return;
        bool wasOnBlendingStep = isOnBlendingStep;
        isOnBlendingStep = false;
        var ingredient = ingredientToBlend.OrNull();
        if (ingredient == null) return;

        if (ingredient.substanceType == SubstanceType.Liquid && !hasPoured) PourStep(ingredient);
        else if (objsToBlend.Count > 0) LoadStep(ingredient);
        else if (canRotateContainer) TipContainerIntoBlender();
        else BlendStep(ingredient, wasOnBlendingStep);
    }

    private void PourStep(Ingredient ingredient)
    {
        if (Pressed)
        {
            InputDown();
        }
        else if (grabbedObj.IsLive() && Input.PointerHeld)
        {
            InputMove();
            if (IsOverOpening(grabbedObj!.Position))
            {
                ShowPouring(ingredient, true);
                ingredient.completionProgress += Time.DeltaTime / ingredient.completionSpeed;
                SetLevel(startLiquidLevel + (1f - startLiquidLevel) * MathUtil.Clamp01(ingredient.completionProgress));
                if (ingredient.completionProgress > 1f)
                {
                    ShowPouring(ingredient, false);
                    releasedBeforeBlending = false;
                    hasPoured = true;
                    // Poured, the liquid reads complete, and the HUD shows no hint for a complete ingredient: it
                    // lets go of it here, so the hold for the blades still shows.
                    UI_Ingame.OnStopRegular(ingredient);
                    After(LidAfterPour, CloseAfterPour);
                }
            }
            else
            {
                ShowPouring(ingredient, false);
            }
        }
        else if (grabbedObj.IsLive() && Input.PointerUp)
        {
            ShowPouring(ingredient, false);
            SnapBackGrabbedObject();
        }
    }

    /// <summary>
    /// The stream runs while the liquid is over the opening; its vessel tips to pour while it runs and stands
    /// again when it stops, where its animator has the states for it.
    /// </summary>
    private void ShowPouring(Ingredient ingredient, bool on)
    {
        var stream = ingredient.pourInBlenderParticles.OrNull();
        if (stream != null) stream.EmissionEnabled = on;
        if (on == isPouring) return;
        isPouring = on;
        var vessel = ingredient.GetComponent<Animator>();
        string state = on ? PourInBlenderState : PourInBlenderEndState;
        if (vessel != null && vessel.HasState(state)) vessel.CrossFadeInFixedTime(state, PourTipBlend);
    }

    private void CloseAfterPour()
    {
        PlayState("AddLid");
        SnapBackGrabbedObject();
        if (doBlendStep) CameraPositionController.SetCameraPosition(CameraPositions.Blender_Blending, 0f, false);
    }

    private void LoadStep(Ingredient ingredient)
    {
        if (Pressed)
        {
            InputDown();
            return;
        }
        var grabbed = grabbedObj.OrNull();
        if (grabbed == null) return;
        if (Input.PointerHeld)
        {
            InputMove();
            var d = grabbed.Position - ingredientDropInPosition!.Position;
            if (new Vector2(d.X, d.Y).Length() < DropInReach) DropIn(ingredient, grabbed);
        }
        else if (Input.PointerUp)
        {
            // Let go anywhere over the opening as drawn, it goes in: it glides over the middle, then falls.
            if (IsOverOpening(grabbed.Position)) DropIn(ingredient, grabbed, glide: true);
            else SnapBackGrabbedObject();
        }
    }

    private void DropIn(Ingredient ingredient, RigidBody piece, bool glide = false)
    {
        releasedBeforeBlending = false;
        if (glide) GlideIn(piece);
        else piece.IsKinematic = false;
        objsToBlend.Remove(piece);
        addedObjs.Add(piece);
        var bit = piece.GetComponent<BlenderIngredient>() ?? piece.AddComponent<BlenderIngredient>();
        // The blades shrink the piece from its size as it drops, not as it was when the pieces were readied.
        bit.scale = piece.Transform.LocalScale;
        bit.Enabled = true;
        bit.blenderDebris = ingredient.blendingDebris;
        piece.Transform.SetParent(Transform, true);
        allObjs.Add(piece.SceneObject);
        grabbedObj = null;
        if (objsToBlend.Count > 0)
        {
            HintLoad();
            return;
        }
        PlayState("AddLid");
        if (doBlendStep) CameraPositionController.SetCameraPosition(CameraPositions.Blender_Blending, 0f, false);
    }

    // A piece let go near the rim would land on it: it first glides over the middle of the opening.
    // Off until the piece drops in: it hears no contacts and takes no steps before, as when it was added then.
    private static void ReadyBit(RigidBody piece)
    {
        if (piece.GetComponent<BlenderIngredient>() != null) return;
        piece.AddComponent<BlenderIngredient>().Enabled = false;
    }

    private void GlideIn(RigidBody piece)
    {
        var to = ingredientDropInPosition!.Position;
        to.Z = piece.Position.Z;
        GlideIn(piece, to);
    }

    private void BlendStep(Ingredient ingredient, bool wasOnBlendingStep)
    {
        if (!wasOnBlendingStep && doBlendStep) HintBlades();
        isOnBlendingStep = true;

        if (!doBlendStep)
        {
            LeaveStanding(ingredient);
            return;
        }

        var body = insideBlender.OrNull();
        if (body == null)
        {
            // Without its body the jar can never fill: the level goes on.
            Log.Error($"{SceneObject.Name}: the blender template has no insideBlender; '{ingredient.SceneObject.Name}' is reported done unblended");
            ReportNow(ingredient);
            return;
        }
        if (Pressed)
        {
            if (releasedBeforeBlending) ToggleBlending(true);
            StartBlendSound();
        }
        else if (!Input.PointerHeld)
        {
            if (Input.PointerUp)
            {
                EndBlendSound();
                if (releasedBeforeBlending) ToggleBlending(false);
            }
            releasedBeforeBlending = true;
        }
        else if (releasedBeforeBlending && body.mixing > RunningDrive)
        {
            float dt = Time.DeltaTime;
            if (ingredient.substanceType == SubstanceType.Solid)
            {
                blenderLiquidLevel += dt / SolidBlendSeconds;
                SetLevel(startLiquidLevel + blenderLiquidLevel * (1f - startLiquidLevel));
            }
            body.level += dt;
            if (body.level >= 1f)
            {
                body.level = 1f;
                UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.None, 0f);
                isBlending = false;
                foreach (var obj in allObjs)
                    if (obj.IsLive()) obj.SetActive(false);
                EndBlendSound();
                CompleteIngredient();
            }
        }
    }

    // The report comes from the kept frame routine, where a delayed call's routine would have made it.
    private void LeaveStanding(Ingredient ingredient)
    {
        UI_Ingame.OnStopRegular(ingredient);
        isBlending = false;
        standingIngredient = ingredient;
        standingReport.Start(UnblendedReportDelay);
    }

    private void SetLevel(float level)
    {
        var body = insideBlender.OrNull();
        if (body == null) return;
        body.level = level;
        SetBlendProgressInsideMaterial(level);
    }
}
