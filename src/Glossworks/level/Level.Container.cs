using System.Collections;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

public partial class Level
{
    public const float PourRatePerSecond = 0.25f;
    public const float BowlFollowRate = 25f;
    public const float ApplyMakeupWinDelay = 4.8f;
    public const float PourHapticInterval = 0.25f;

    /// <summary>The bowl hangs on the container's pivot; the pour input waits for it.</summary>
    [NonSerialized] public bool movedBowlToContainer;

    /// <summary>A press started in the pour stage and has not been released since.</summary>
    [NonSerialized] public bool clickedContainer;

    [NonSerialized] public Vector3 lastContainerInputPos;

    /// <summary>The bowl reached the pour point; the pour then runs every frame without input.</summary>
    [NonSerialized] public bool lockToPourPos;

    [NonSerialized] public float fillOverToContainerProgress;
    private readonly HapticPulse pourHaptic = new(UIFeedbackType.ImpactMedium, PourHapticInterval);

    /// <summary>Whether the pour's beat vibrates.</summary>
    public bool PourHapticOn => pourHaptic.IsRunning;

    [NonSerialized] public AudioSourceCtrl? audioPourIntoApplicationContainer;
    [NonSerialized] public AudioSourceCtrl? audioRumbling;
    [NonSerialized] public AudioSourceCtrl? audioReaction;

    /// <summary>The application has started: the pose runs once per level.</summary>
    [NonSerialized] public bool applyMakeupComplete;

    private float applyMakeupEnteredAt = -1f;

    /// <summary>Where the bowl hung when it reached the container: the drag keeps it from sinking below.</summary>
    private Vector3 bowlRestAtContainer;

    /// <summary>Where the finger has taken the bowl since the press: the bowl glides after it and so ends under it.</summary>
    private Vector3 pourDragTarget;

    // ---- the choice and the way to the container --------------------------------------------------

    public void TryPlayerSelectsContainer()
    {
        if (!playerSelectsContainer)
        {
            GoToContainer();
            return;
        }
        var popup = CanvasController.GetPopup<UI_BonusLevelSelect>();
        if (popup == null)
        {
            Log.Warning($"Level {LevelLabel}: no selection popup to choose the container; the level's own container '{containerName}' is used");
            GoToContainer();
            return;
        }
        popup.SelectContainer();
    }

    /// <summary>After the choice: the camera and the bowl go to the container; input resumes 2 s later.</summary>
    public void GoToContainer()
    {
        if (!container.IsLive() && !string.IsNullOrEmpty(containerName) && ingredientContainerPosition.IsLive()) SetContainer(containerName);
        // Timed as a wait of a routine of its own, stepped by the level's kept trip routine, which runs it before
        // the bowl's arrival in the frame both fall due, as the two routines of their own ran.
        unpauseDue = Time.FrameClock + ContainerTripSeconds;
        unpauseFrame = Time.FrameCount;
        unpausePending = true;
        StartContainerTrips();
        CameraPositionController.SetCameraPosition(CameraPositions.Container, 0f, false);
        MoveBowlToContainer(ContainerTripSeconds);
    }

    private const float ContainerTripSeconds = 2f;

    public void MoveBowlToContainer(float duration)
    {
        movedBowlToContainer = false;
        if (!bowl.IsLive() || !container.IsLive())
        {
            Log.Error($"Level {LevelLabel}: no {(bowl.IsLive() ? "container" : "bowl")} to pour with");
            return;
        }
        container!.RemoveLid();
        // The pour's materials are made on the way there: the pour's frames only write to them.
        container.PrepareFill(bowl!.pourRenderer.IsLive() ? bowl.pourRenderer!.SharedMaterial : null, bowl.PourMaterial);
        bowl.AddStirToolNoStirring();
        bowl.PrepFillContainer();
        var pivot = container.bowlPivot;
        var target = pivot.IsLive() ? new Vector3(pivot!.Position.X, pivot.Position.Y, 0f) : bowl.Transform.Position;
        var from = ingredientBowlPosition.IsLive() ? ingredientBowlPosition!.Position : bowl.Transform.Position;
        // A second trip while one is under way glides on a routine of its own, as every trip did.
        if (tripUnderWay) StartRoutine(GlideBowl(from, target, duration, ArriveAtContainer));
        else StartContainerTrip(from, target, duration);
    }

    private void ArriveAtContainer()
    {
        var now = container.IsLive() ? container!.bowlPivot : null;
        if (now.IsLive()) bowl!.Transform.SetParent(now, keepWorldPose: true);
        movedBowlToContainer = true;
        bowlRestAtContainer = bowl!.Transform.Position;
        // Untouched, the bowl first settles inside the container's limits: the hand starts where it comes to
        // rest, once it is there.
        ShowPourHint(SettlePoint(bowl.Transform.Position), PourHintSettleDelay);
    }

    // ---- the trip to the container, stepped by one routine of the level ---------------------------

    private bool unpausePending;
    private double unpauseDue;
    private int unpauseFrame;

    private bool tripUnderWay;
    private Vector3 tripFrom, tripTo;
    private float tripDuration, tripTime;
    private int tripFrame;
    private AnimationCurve? tripCurve;

    private Routine? containerTripSteps;

    /// <summary>Started with the level: the trip to the container then makes nothing in the frame of the choice.</summary>
    private void StartContainerTrips()
    {
        if (containerTripSteps == null || !containerTripSteps.IsRunning) containerTripSteps = RunOwned(StepContainerTrips());
    }

    // The trip's first step is taken at once, as a glide routine's first step was at its start.
    private void StartContainerTrip(Vector3 from, Vector3 to, float duration)
    {
        tripFrom = from;
        tripTo = to;
        tripDuration = duration;
        tripTime = 0f;
        tripFrame = Time.FrameCount;
        tripCurve = CurveManager.GetCurve("EaseInOut");
        tripUnderWay = true;
        StartContainerTrips();
        if (!StepContainerTrip(first: true)) tripUnderWay = false;
    }

    /// <summary>One step of the glide; false once it has ended (arrived, or the bowl is gone).</summary>
    private bool StepContainerTrip(bool first)
    {
        if (!first) tripTime += Time.DeltaTime;
        if (!bowl.IsLive()) return false;
        if (tripTime < tripDuration)
        {
            float k = tripCurve?.Evaluate(tripTime / tripDuration) ?? tripTime / tripDuration;
            bowl!.Transform.Position = Vector3.Lerp(tripFrom, tripTo, k);
            return true;
        }
        bowl!.Transform.Position = tripTo;
        ArriveAtContainer();
        return false;
    }

    private IEnumerator StepContainerTrips()
    {
        while (true)
        {
            yield return null;
            int frame = Time.FrameCount;
            if (unpausePending && frame > unpauseFrame && Time.FrameClock >= unpauseDue - 1e-9)
            {
                unpausePending = false;
                IsGamePaused = false;
            }
            if (tripUnderWay && frame > tripFrame && !StepContainerTrip(first: false)) tripUnderWay = false;
            CopyNextContainerAhead();
        }
    }

    /// <summary>The pointer on the plane z = planeDepth; for a <see cref="MoveAxis.Z"/> container screen-up becomes depth.</summary>
    public bool PlaneRaycast(out Vector3 p, float planeDepth)
    {
        p = default;
        var camera = cam.IsLive() ? cam : Camera.Main;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(new Vector3(Input.PointerPosition, 0f));
        if (!RayCastUtil.ZPlaneRaycast(ray, out var hit, planeDepth)) return false;
        p = container.IsLive() && container!.moveAxis == MoveAxis.Z ? new Vector3(hit.X, 0f, hit.Y) : hit;
        return true;
    }

    // ---- the pour ---------------------------------------------------------------------------------

    private void ContainerStep()
    {
        if (!movedBowlToContainer || !bowl.IsLive() || !container.IsLive()) return;
        if (Input.PointerDown)
        {
            clickedContainer = true;
            if (PlaneRaycast(out var at, 0f)) lastContainerInputPos = at;
            pourDragTarget = bowl!.Transform.Position;
            return;
        }
        var c = ingredientContainerPosition.IsLive() ? ingredientContainerPosition!.Position : container!.Transform.Position;
        var bowlTransform = bowl!.Transform;
        float follow = MathF.Min(1f, BowlFollowRate * Time.DeltaTime);
        if ((clickedContainer && Input.PointerHeld) || lockToPourPos)
        {
            if (!PlaneRaycast(out var p, 0f)) return;
            bool zAxis = container!.moveAxis == MoveAxis.Z;
            var delta = p - lastContainerInputPos;
            if (zAxis)
            {
                delta.Y = 0f;
                delta.Z *= 2f;
            }
            else delta.Z = 0f;

            if (delta.Length() > 0.001f || lockToPourPos) StartBowlPourHapticOnce();
            else StopBowlPourHaptic();
            lastContainerInputPos = p;

            var b = bowlTransform.Position;
            // The finger's travel adds up in the target, so the bowl, which glides after it, goes all the way.
            var free = pourDragTarget + delta;
            // The bowl arrives left of the slot; it may stay there rather than jump to within one of the slot.
            float left = MathF.Min(-1f, bowlRestAtContainer.X - c.X);
            free.X = c.X + Math.Clamp(free.X - c.X, left, 1f);
            // Dragged down towards the container as drawn, it rests on the table rather than sinking through it.
            free.Y = MathF.Max(free.Y, bowlRestAtContainer.Y);
            pourDragTarget = free;
            var pourPoint = PourPoint(c);

            var target = lockToPourPos ? c : free;
            bowlTransform.Position = Vector3.Lerp(b, target, follow);

            if (OverThePourPoint(b, pourPoint, zAxis, bowl.pourMaxDistance))
            {
                fillOverToContainerProgress += PourRatePerSecond * Time.DeltaTime;
                if (lockToPourPos) UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.None, 0f);
                lockToPourPos = true;
                if (!audioPourIntoApplicationContainer.IsLive())
                    audioPourIntoApplicationContainer = SoundManager.PlayLooping(SoundNames.SlimePourLong, 1f, 0f);
            }
            if (fillOverToContainerProgress > 1f)
            {
                StopLoop(ref audioPourIntoApplicationContainer);
                UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.None, 0f);
                FillContainerComplete();
                MoveContainerToFace(2f);
            }
            fillOverToContainerProgress = Math.Clamp(fillOverToContainerProgress, 0f, 1f);
            container.FillOverMaterial(bowl.pourRenderer.IsLive() ? bowl.pourRenderer!.SharedMaterial : null, fillOverToContainerProgress);
            bowl.SetFillContainerProgress(fillOverToContainerProgress);
            return;
        }

        // Released before the lock: the bowl settles back inside the container's limits.
        StopBowlPourHaptic();
        var at2 = bowlTransform.Position;
        var settle = SettlePoint(at2);
        bowlTransform.Position = Vector3.Lerp(at2, settle, follow);
        // The hint starts again from where the bowl comes to rest, once the release's pause is over.
        if (clickedContainer) ShowPourHint(settle, 1f);
        clickedContainer = false;
        StopLoop(ref audioPourIntoApplicationContainer);
    }

    /// <summary>
    /// Where a bowl let go at <paramref name="at"/> comes to rest: inside the container's limits, at the height it
    /// came to the container at, so a lift that did not pour leaves it hanging nowhere.
    /// </summary>
    private Vector3 SettlePoint(Vector3 at)
    {
        var c = ingredientContainerPosition.IsLive() ? ingredientContainerPosition!.Position : container!.Transform.Position;
        return new Vector3(
            c.X + Math.Clamp(at.X - c.X, container!.xMoveLimits.X, container.xMoveLimits.Y),
            movedBowlToContainer ? bowlRestAtContainer.Y : at.Y,
            c.Z + Math.Clamp(at.Z - c.Z, container.zMoveLimits.X, container.zMoveLimits.Y));
    }

    private Vector3 PourPoint(Vector3 slot) => container!.moveAxis == MoveAxis.Z
        ? slot + new Vector3(container.pourPos.X, 0f, container.pourPos.Y)
        : slot + new Vector3(container.pourPos.X, container.pourPos.Y, 0f);

    /// <summary>
    /// The bowl is over the container: within reach of the pour point (in the plane it moves in), or level with
    /// it across and past it on the side the hint goes to (above it for an upright container, nearer the camera
    /// for one poured in depth), so a bowl brought onto the container as drawn, or beyond, pours.
    /// </summary>
    public static bool OverThePourPoint(Vector3 bowlAt, Vector3 pourPoint, bool zAxis, float reach)
    {
        var gap = bowlAt - pourPoint;
        if (zAxis) gap.Y = 0f;
        else gap.Z = 0f;
        if (gap.Length() < reach) return true;
        if (MathF.Abs(gap.X) >= reach) return false;
        return zAxis ? gap.Z <= 0f : gap.Y >= 0f;
    }

    /// <summary>
    /// The hand from the bowl as drawn to where the finger brings it over the pour point. The finger moves on
    /// the plane z = 0, which the bowl follows one to one, except that depth goes twice the finger's way up.
    /// </summary>
    private void ShowPourHint(Vector3 bowlAt, float delay)
    {
        if (!container.IsLive() || !bowl.IsLive()) return;
        var c = ingredientContainerPosition.IsLive() ? ingredientContainerPosition!.Position : container!.Transform.Position;
        var gap = PourPoint(c) - bowlAt;
        bool zAxis = container!.moveAxis == MoveAxis.Z;
        var onPlane = zAxis ? new Vector3(gap.X, gap.Z * 0.5f, 0f) : new Vector3(gap.X, gap.Y, 0f);
        var from = new Vector3(bowlAt.X, bowlAt.Y + DrawnMiddleHeight(), 0f);
        UI_Ingame.SetTutorialGesture(new HintGesture(UI_Ingame.TutorialMode.Drag, HintPath.Drag, from, from + onPlane), delay);
    }

    /// <summary>Long enough for the bowl to settle at the container after its glide there.</summary>
    private const float PourHintSettleDelay = 0.5f;

    /// <summary>The hand's height over the bowl's foot without a content to go by.</summary>
    private const float PourHintHeight = 2.5f;

    /// <summary>
    /// How far above its foot the bowl's content is drawn, where a finger takes it: its pose at the container
    /// lifts the bowl well above its foot.
    /// </summary>
    private float DrawnMiddleHeight() =>
        bowl!.liquidMr.IsLive() ? bowl.liquidMr!.Bounds.Center.Y - bowl.Transform.Position.Y : PourHintHeight;

    /// <summary>
    /// A medium impact now and every 0.25 s until stopped; beaten by the level's frame, so it ends with the level
    /// and a pour started again allocates nothing.
    /// </summary>
    public void StartBowlPourHaptic()
    {
        StopBowlPourHaptic();
        pourHaptic.Start();
    }

    private void StartBowlPourHapticOnce()
    {
        if (!pourHaptic.IsRunning) StartBowlPourHaptic();
    }

    public void StopBowlPourHaptic() => pourHaptic.Stop();

    // ---- full, to the face, the pose --------------------------------------------------------------

    public void FillContainerComplete()
    {
        int groups = ingredientGroupSettings.Count;
        TrackingEndToolNew("container", groups);
        ProgressDots?.OnCompletedIngredientGroup(groups);
        StopBowlPourHaptic();
        if (bowl.IsLive()) bowl!.FinishFillOver();
        levelState = LevelState.ApplyMakeup;
        applyMakeupEnteredAt = Time.TimeSinceStart;
        CameraPositionController.SetCameraPosition(CameraPositions.ApplyMakeup, 0f, false);
        if (!audioRumbling.IsLive()) audioRumbling = SoundManager.PlayLooping(SoundNames.Rumbling, 1f, 0f);
        if (!audioReaction.IsLive()) audioReaction = SoundManager.PlayLooping(SoundNames.Reactions, 1f, 0f);
    }

    public void SkipToApplyMakeup()
    {
        FillContainerComplete();
        MoveContainerToFace(2f);
    }

    public void MoveContainerToFace(float duration)
    {
        var liquid = bowl.IsLive() && bowl!.liquidMr.IsLive() ? bowl.liquidMr!.SharedMaterial : null;
        if (liquid != null && face.IsLive())
        {
            bool glitter = liquid.GetFloat("_UseGlitterResult") > 0.5f;
            if (isBonusLevel) face!.SetBonusLevel(liquid.GetColor("_ResultColor"), glitter);
            else FirstFaceRenderer?.Material.SetFloat("_UseGlitter", liquid.GetFloat("_UseGlitterResult"));
        }
        if (!container.IsLive()) return;
        container!.LeaveLid();
        var target = face.IsLive() ? face!.containerPosition : null;
        if (!target.IsLive())
        {
            Log.Warning($"Level {LevelLabel}: the face has no containerPosition; the container stays at its slot");
            return;
        }
        var start = ingredientContainerPosition.IsLive() ? ingredientContainerPosition! : container.Transform;
        StartRoutine(GlideContainer(start.Position, start.Rotation, target!, duration));
    }

    private IEnumerator GlideContainer(Vector3 fromPos, Quaternion fromRot, Transform target, float duration)
    {
        var curve = CurveManager.GetCurve("EaseInOut");
        float t = 0f;
        while (t < duration)
        {
            if (!container.IsLive() || !target.IsLive()) yield break;
            float k = curve?.Evaluate(t / duration) ?? t / duration;
            container!.Transform.SetPositionAndRotation(Vector3.Lerp(fromPos, target.Position, k), Quaternion.Slerp(fromRot, target.Rotation, k));
            yield return null;
            t += Time.DeltaTime;
        }
        if (!container.IsLive() || !target.IsLive()) yield break;
        container!.Transform.SetPositionAndRotation(target.Position, target.Rotation);
        container.Transform.SetParent(target, keepWorldPose: true);
    }

    /// <summary>Once the camera frames the face (or its glide has had its time and a second more): pose, colour, and the win 4.8 s on.</summary>
    private void ApplyMakeupStep()
    {
        if (applyMakeupComplete) return;
        var camera = CameraPositionController.Instance?.CameraTransform;
        bool framed = camera != null && CameraPositionController.IsCameraOnPosition(camera.Position, CameraPositions.ApplyMakeup);
        if (!framed)
        {
            if (applyMakeupEnteredAt < 0f) applyMakeupEnteredAt = Time.TimeSinceStart;
            float limit = GameSettings.InGame.GetCamSetting(CameraPositions.ApplyMakeup).transitionDuration + 1f;
            if (Time.TimeSinceStart - applyMakeupEnteredAt < limit) return;
            Log.Warning($"Level {LevelLabel}: the camera did not reach the ApplyMakeup marker in {limit:0.##} s; the face poses anyway");
        }
        applyMakeupComplete = true;
        if (face.IsLive()) face!.PoseForCamera();
        else Log.Warning($"Level {LevelLabel}: no face to pose");
        var liquid = bowl.IsLive() && bowl!.liquidMr.IsLive() ? bowl.liquidMr!.SharedMaterial : null;
        if (liquid != null) FirstFaceRenderer?.Material.SetColor("_AfterColor", liquid.GetColor("_ResultColor"));
        After(ApplyMakeupWinDelay, ApplyMakeupComplete);
    }

    private Renderer? FirstFaceRenderer
    {
        get
        {
            if (!face.IsLive() || face!.faceRenderers.Count == 0) return null;
            return face.faceRenderers[0].OrNull();
        }
    }

    private void StopFullContainerLoops()
    {
        StopLoop(ref audioRumbling);
        StopLoop(ref audioReaction);
    }

    private static void StopLoop(ref AudioSourceCtrl? loop)
    {
        if (loop.IsLive()) loop!.StopSound();
        loop = null;
    }
}
