using System.Collections;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

// The frame step: the drag, the melt over the flame, the pour over the bowl and the spoon's movement.
public partial class MeltController
{
    public const float MeltSeconds = 3f;
    public const float PourRate = 0.7f;
    public const float PourTilt = -25f;
    public const float SpoonReachX = 3.5f;
    private const float MeltZoneHalfWidth = 1f;
    private const float PourBandHalfHeight = 1f;
    private const float FloorAboveMinimum = 0.3f;
    private const float FloorWhilePouring = -0.38f;
    private const float FloorDropWhenMelted = 1f;
    private const float Follow = 0.1f;

    /// <summary>The middle of the pour band, 1 above the flame's melt position.</summary>
    public float PourBandMiddle => (meltPosition.IsLive() ? meltPosition!.Position.Y : 0f) + 1f;

    protected override void OnFrame()
    {
        meltHaptic.Tick();
        if (meltPrep.Due() && movingIn.IsLive()) movingIn!.StartMelt();
        if (!isMelting || !meltingObjPivot.IsLive() || !meltPosition.IsLive() || !spoonLiquid.IsLive()) return;
        var spoon = meltingObjPivot!;
        var s = spoon.Position;
        var m = meltPosition!.Position;
        float dt = Time.DeltaTime;
        var liquid = spoonLiquid!;

        Drag(s);

        float bandOffset = MathF.Abs(s.Y - (m.Y + 1f));
        bool melted = liquid.level >= 1f;
        if (!isPouring && !melted && MathF.Abs(s.X - m.X) < MeltZoneHalfWidth && MathF.Abs(s.Y - m.Y) < DropHeight)
            MeltStep(s, dt);
        else if (bandOffset < PourBandHalfHeight && (melted || isPouring))
        {
            HideSpoonHint();
            isPouring = true;
            DynamicPouring(bandOffset);
            if (!isMelting) return;
        }
        else
        {
            if (pourVfx.IsLive()) pourVfx!.emissionEnabled = false;
            StopMeltHaptic();
            if (melted)
            {
                if (!isFlameOut) MoveFlameOut();
                isFlameOut = true;
                // Taken out of the band before it was empty, it is shown the way back.
                ShowSpoonHint(SpoonHint.Pour, 1f);
            }
            else
            {
                StopMeltLoop();
                // Taken off the flame before the melt was done, it is shown the way back.
                ShowSpoonHint(SpoonHint.Melt, 1f);
            }
        }

        if (!soundStopped && bandOffset >= PourBandHalfHeight)
        {
            Log.Error("Stopping");
            StopPourLoop();
        }

        MoveSpoon(spoon, dt);
    }

    private void Drag(Vector3 spoonPosition)
    {
        if (Input.PointerDown && !PointerOverUI())
        {
            if (PointerOnDragPlane(out var hit))
            {
                dragOffset = spoonPosition - hit;
                moveToPos = spoonPosition;
                isDragging = true;
            }
        }
        else if (isDragging && Input.PointerHeld)
        {
            if (PointerOnDragPlane(out var hit)) moveToPos = hit + dragOffset;
        }
        if (Input.PointerUp || !Input.PointerHeld) isDragging = false;
    }

    private bool PointerOnDragPlane(out Vector3 hit)
    {
        hit = default;
        var cam = Camera.Main;
        if (cam == null) return false;
        float z = ingredientToMelt.IsLive() ? ingredientToMelt!.Transform.Position.Z : meltingObjPivot!.Position.Z;
        return RayCastUtil.ZPlaneRaycast(cam.ScreenPointToRay(Input.PointerPosition), out hit, z);
    }

    private static bool PointerOverUI() => EventSystem.Current?.IsPointerOverUI() == true;

    private void MeltStep(Vector3 spoonPosition, float dt)
    {
        var liquid = spoonLiquid!;
        if (!meltHaptic.IsRunning) StartMeltHaptic();
        HideSpoonHint();
        liquid.level = MathF.Min(1f, liquid.level + dt / MeltSeconds);
        var ingredient = ingredientToMelt.OrNull();
        if (ingredient != null)
        {
            float sink = ingredient.meltCurve?.Evaluate(liquid.level * ingredient.meltAmount) ?? 0f;
            ingredient.Transform.LocalPosition = new Vector3(0f, -sink, 0f);
        }
        meltingMat?.SetFloat("_Amount", liquid.level * 2.5f);
        if (!audioIsPlaying)
        {
            meltAudio = SoundManager.PlayLooping(SoundNames.Melting, 1f, 0f);
            audioIsPlaying = true;
        }
        if (liquid.level >= 1f) moveToPos = spoonPosition;
    }

    private void MoveSpoon(Transform spoon, float dt)
    {
        float floor = SpoonFloor(melted: spoonLiquid!.level >= 1f);
        var p = Vector3.Lerp(spoon.Position, moveToPos, Follow);
        spoon.Position = new Vector3(Math.Clamp(p.X, -SpoonReachX, SpoonReachX), MathF.Max(p.Y, floor), p.Z);
        var local = spoon.LocalPosition;
        var toward = new Vector3(local.X, local.Y, isPouring ? 1f : 0f);
        spoon.LocalPosition = Vector3.Lerp(local, toward, 2f * dt);
    }

    /// <summary>One frame of pouring; <paramref name="tiltAmount"/> is 0 at the band's middle and 1 at its edges.</summary>
    public void DynamicPouring(float tiltAmount)
    {
        var liquid = spoonLiquid!;
        var spoon = meltingObjPivot!;
        if (soundStopped)
        {
            Log.Error(slimeSound == null ? "Playing wrong sound" : "Playing wrong sound2");
            if (slimeSound.IsLive()) slimeSound!.StopSound();
            slimeSound = SoundManager.PlayLooping(SoundNames.SlimePour, 1f, 0f);
            soundStopped = false;
        }

        float pour = 1f - MathUtil.Clamp01(tiltAmount);
        liquid.level -= PourRate * pour * Time.DeltaTime;

        liquid.Enabled = true;
        HideIngredient();
        if (pourVfx.IsLive())
        {
            pourVfx!.emissionEnabled = true;
            if (!pourVfx.IsPlaying) pourVfx.Play();
        }

        // The bowl follows what has left the spoon, so it is full exactly when the spoon is empty.
        pouringProgress = 1f - MathUtil.Clamp01(liquid.level);
        Bowl?.SetLiquidLevel(pouringProgress);

        spoon.Rotation = Quaternion.Slerp(Quaternion.Identity, QuaternionUtil.Euler(PourTilt, 0f, 0f), pour);
        liquid.KeepLevel();

        if (liquid.level < 0f) SpoonEmpty();
    }

    private void SpoonEmpty()
    {
        StopPourLoop();
        if (pourVfx.IsLive()) pourVfx!.emissionEnabled = false;
        var spoon = meltingObjPivot!;
        tippedSpoon = spoon;
        tippedRotation = spoon.Rotation;
        emptiedAt = spoon.Position;
        isMelting = false;
        emptied = ingredientToMelt;
        uprightCurve = EaseInOut;
        upright.Start(UprightSeconds);
        UprightAt(uprightCurve.Evaluate(0f));
    }

    // At the end of each frame, as a routine's lerp would: the flame leaving once the melt is done, and the
    // emptied spoon standing up again, then sliding away.
    private IEnumerator EndOfFrameSteps()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            StepMoveIn();
            if (flameOut.Step(out float f, out bool gone))
            {
                FlameOutAt(MathUtil.Clamp01(f));
                if (gone && flameVfx.IsLive()) flameVfx!.emissionEnabled = false;
            }
            if (!upright.Step(out float r, out bool done)) continue;
            UprightAt(uprightCurve!.Evaluate(r));
            if (done) SlideAwayAndReport(tippedSpoon!, emptiedAt, emptied);
        }
    }

    private void UprightAt(float t)
    {
        if (tippedSpoon.IsLive()) tippedSpoon!.Rotation = Quaternion.Slerp(tippedRotation, Quaternion.Identity, t);
    }

    private void SlideAwayAndReport(Transform spoon, Vector3 from, Ingredient? ingredient)
    {
        var to = from - new Vector3(10f, 0f, 0f);
        RunOnce(RoutineHelper.LerpSteps(1f, null, t =>
        {
            if (spoon.IsLive()) spoon.Position = Vector3.Lerp(from, to, t);
        }, null, false, false));
        HideIngredient();
        spoon.SceneObject.SetActive(false);
        Report(ingredient);
    }

    /// <summary>
    /// The ingredient leaves the hidden spoon for its own place and is reported, once. The burner, pushed aside
    /// into the saucepan for the pour, goes on to its rest out of view: the later steps' views have it nowhere.
    /// </summary>
    private void Report(Ingredient? ingredient)
    {
        SendFlameToRest();
        if (!ingredient.IsLive()) return;
        if (ingredientHome.IsLive() && ingredient!.Transform.Parent != ingredientHome)
            ingredient.Transform.SetParent(ingredientHome, keepWorldPose: true);
        ingredientToMelt = null;
        OwningLevel?.CompleteIngredientAndLerpItBackToStartPos(ingredient!);
    }

    /// <summary>The melt is done and the spoon has left both zones: the flame goes and the hint asks for the pour.</summary>
    public void MoveFlameOut()
    {
        ShowSpoonHint(SpoonHint.Pour, 0f);
        StopMeltLoop();
        StopMeltHaptic();
        var first = meltingObjPivot.IsLive() ? meltingObjPivot!.GetComponentInChildren<MeshRenderer>() : null;
        if (first != null) CollisionFx.AddFlash(first.SceneObject, false);
        if (ingredientToMelt.IsLive()) UI_Ingame.OnStopRegular(ingredientToMelt!);
        leavingFlame = flameObjPivot!;
        flameLeftFrom = leavingFlame.Position;
        flameOut.Start(FlameOutSeconds);
        FlameOutAt(0f);
    }

    private void FlameOutAt(float t)
    {
        if (leavingFlame.IsLive()) leavingFlame!.Position = Vector3.Lerp(flameLeftFrom, flameLeftFrom + new Vector3(10f, 0f, 0f), t);
    }

    private void SendFlameToRest()
    {
        if (!flameObjPivot.IsLive()) return;
        var flame = flameObjPivot!;
        var from = flame.LocalPosition;
        var to = flameRestLocal;
        RunOnce(RoutineHelper.LerpSteps(1f, null, t =>
        {
            if (flame.IsLive()) flame.LocalPosition = Vector3.Lerp(from, to, t);
        }, null, false, false));
    }

    private static AnimationCurve EaseInOut => CurveManager.GetCurve("EaseInOut") ?? AnimationCurve.EaseInOut(0, 0, 1, 1);
}
