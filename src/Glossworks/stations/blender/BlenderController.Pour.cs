using System.Collections;
using Glossworks.Engine;

namespace Glossworks;

// The pour into the bowl that ends a blended use. Its waits are checked in the station's frame, before the
// animations and particles step (where the routines' waits ended), and its fill is stepped at the end of the
// frame, after the drawing (where the routine's lerp stepped), by one routine kept running with the station.
public partial class BlenderController
{
    private const float PourSoundDelay = 1.5f;
    private const float PourStartDelay = 1.3f;
    private const float PourEndDelay = 2.3f;
    private const float PourTime = 3f;

    private FrameDelay pourSound, pourStart, pourEnd;
    private FrameLerp pourFill;
    private Ingredient? pourIngredient;
    private InsideBlender? pourBody;
    private ParticleSystem? pourStream;
    private readonly List<MeshRenderer> flashLooks = new(8);

    protected override void OnEnable()
    {
        StartRoutine(EndOfFrameSteps());
        StartRoutine(FrameSteps());
        StartRoutine(PhysicsSteps());
    }

    public void CompleteIngredient()
    {
        var ingredient = ingredientToBlend.OrNull();
        var body = insideBlender.OrNull();
        StopBlendHaptic();
        if (ingredient != null) UI_Ingame.OnStopRegular(ingredient);
        CameraPositionController.SetCameraPosition(CameraPositions.AddIngredients, 0f, false);
        if (body != null)
        {
            body.SceneObject.GetComponentsInChildren(flashLooks);
            foreach (var look in flashLooks)
                if (look.Enabled) CollisionFx.AddFlash(look.SceneObject, false);
            flashLooks.Clear();
        }

        PlayState("PourIntoBowl");
        pourSound.Start(PourSoundDelay);
        // A liquid completes while the press's spin-up still runs: left going, it would drive the blades on.
        StopDrive();
        if (body != null) body.mixing = InsideBlender.Stopped;
        var mat = body?.blenderMat;
        var stream = pourFX.OrNull();
        if (stream != null && mat != null) stream.startColor = mat.GetColor(InsideBlender.ResultColorProperty);
        pourIngredient = ingredient;
        pourBody = body;
        pourStream = stream;
        pourStart.Start(PourStartDelay);
        pourEnd.Start(PourEndDelay);
        pourFill.Start(PourTime);
        FillFromPour();
    }

    private void StepPourWaits()
    {
        if (pourSound.Due()) SoundManager.PlaySound(SoundNames.Pour_Short, Transform.Position);
        if (pourStart.Due())
        {
            if (pourStream.IsLive()) { pourStream!.EmissionEnabled = true; pourStream.Play(); }
            if (pourIngredient != null) OwningLevel?.bowl.OrNull()?.BlenderFillAnim(pourIngredient);
        }
        if (pourEnd.Due() && pourStream.IsLive()) pourStream!.EmissionEnabled = false;
    }

    private IEnumerator EndOfFrameSteps()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            StepDrive();
            StepGlides();
            if (!pourFill.Step(out _, out bool done)) continue;
            FillFromPour();
            if (done) Poured();
        }
    }

    private void FillFromPour()
    {
        var body = pourBody;
        if (body == null || !body.IsLive() || body.blenderMat == null) return;
        body.level = MathUtil.Clamp01(MathF.Min(heightDiff, body.blenderMat.GetFloat(InsideBlender.LevelProperty)));
    }

    private void Poured()
    {
        SlideOutBlender(null);
        if (pourBody.IsLive()) pourBody!.result = 0f;
        maxLevelFill = 0f;
        currentBlenderMat = null;
        if (pourIngredient.IsLive()) OwningLevel?.CompleteIngredientAndLerpItBackToStartPos(pourIngredient!);
    }

    private void StopPour()
    {
        pourSound.Stop();
        pourStart.Stop();
        pourEnd.Stop();
        pourFill.Stop();
    }
}
