using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The stepped animation: above the bowl the player completes <see cref="completionSteps"/> steps by taps, swipes
/// (a tool first dragged into place), holds or moves; the step clips drop material bits through the dropper.
/// </summary>
public partial class Ingredient
{
    private const float SwipeIgnoreSeconds = 0.15f;
    private const float DropperPauseSeconds = 0.05f;
    private const float ToolFollow = 0.05f;
    private const float ToolSnapFollow = 0.5f;
    private const float ToolSnapReach = 1f;
    private const float ToolSnapDone = 0.01f;
    private const float MoveFollow = 0.1f;
    private const float ToolMinX = -3f, ToolMaxX = 0f, ToolMinY = -1f, ToolMaxY = 1f;
    private const float ReleasedProgress = 1.0001f;

    /// <summary>The swipe handler is idle from a step's completion until the next step starts.</summary>
    [NonSerialized] public bool swipingIsDone;

    [NonSerialized] public float lastStepCompleteTime = float.NegativeInfinity;

    /// <summary>The point above the bowl; during a move, where the ingredient is heading.</summary>
    [NonSerialized] public Vector3 animStepsMoveToPos;

    [NonSerialized] public Vector3 lastAnimStepsMoveHit;

    [NonSerialized] public Transform? toolParent;
    [NonSerialized] public Vector3 toolLocalPos;
    [NonSerialized] public Quaternion toolLocalRot = Quaternion.Identity;
    [NonSerialized] public Vector3 toolWantedPos;
    [NonSerialized] public Vector3 dragToolOffset;
    [NonSerialized] public bool didMoveTool;
    [NonSerialized] public bool snapToolToPos;

    /// <summary>
    /// From a step's start to its completion. Only then may a release complete it, and only then does a drop mark
    /// it: a finishing clip still dripping during the wait would otherwise hand the next step its material.
    /// </summary>
    [NonSerialized] public bool stepRunning;

    /// <summary>
    /// A swipe or move pressed and let go in the running step before its clip dropped the step's material: the
    /// drop, coming while the finger stays up, completes the step as the release would have. The stroke the hint
    /// shows is quicker than the clip that lifts the tool out and lets the drop fall.
    /// </summary>
    [NonSerialized] public bool releasedBeforeDrop;

    // The finger now down went down while this step ran: not the press that brought the ingredient over the bowl
    // or tapped it into its steps, which may be the very frame the first step began.
    [NonSerialized] private bool pressedInStep;
    [NonSerialized] private int stepBeganFrame;

    private bool StepRanBeforeThisFrame => stepRunning && Time.FrameCount > stepBeganFrame;

    [NonSerialized] private IngredientMaterialDropper? dropper;

    private IngredientMaterialDropper? Dropper => dropper.IsLive() ? dropper : dropper = GetComponent<IngredientMaterialDropper>();

    // The step kinds that wait for dropped material pause the dropper after each step.
    private void CheckStepDropper()
    {
        if (bowlAction != BowlAction.AnimationSteps || animationStepsType == AnimationStepsType.Tap || Dropper != null) return;
        Log.Warning($"{SceneObject.Name}: a {animationStepsType} stepped ingredient without an IngredientMaterialDropper; its steps go on without the pause");
    }

    public void StartSteppedAnimation()
    {
        if (IsSteppingAnimation) return;
        IsSteppingAnimation = true;
        animStepsMoveToPos = AboveBowl();
        BeginStep();
        OnStartedAnimSteps?.Invoke(this, completionSteps);
        OnStartedAnimStep?.Invoke(this, 0);
        UI_Ingame.OnInitAnimSteps(this, completionSteps);
        var tool = toolPivot.OrNull();
        if (animationStepsType == AnimationStepsType.Swipe && tool != null)
        {
            toolParent = tool.Parent;
            toolLocalPos = tool.LocalPosition;
            toolLocalRot = tool.LocalRotation;
            toolWantedPos = animStepsMoveToPos - Vector3.UnitX * 2f + Vector3.UnitY * 4f;
            tool.SetParent(Transform, keepWorldPose: true);
            tool.Position -= Vector3.UnitX * 2f;
        }
        // Once the tool is away, so the hint can show it being brought back.
        ShowStepHint(0f);
        var cameraPos = ingredientSetup?.cameraPos.OrNull();
        if (cameraPos != null) CameraPositionController.SetCameraPosition(cameraPos, 1f, 0f, false);
        // Content without steps would wait forever: it ends as a last step would.
        if (completionSteps <= 0)
        {
            Log.Warning($"{SceneObject.Name}: a stepped ingredient with {completionSteps} steps; it completes at once");
            stepRunning = false;
            EndStep(tapForm: false);
        }
    }

    private Vector3 AboveBowl()
    {
        var level = OwningLevel;
        var home = level?.ingredientBowlPosition.OrNull();
        if (home == null) return Transform.Position;
        return home.Position + Vector3.UnitY * (level!.bowl.OrNull()?.bowlLiftHeight ?? 0f);
    }

    private void RunStepHandler()
    {
        switch (animationStepsType)
        {
            case AnimationStepsType.Move:
                MoveStep();
                break;
            case AnimationStepsType.Hold:
                HoldStep();
                break;
            case AnimationStepsType.Swipe:
                SwipeStep();
                break;
            default:
                TapStep();
                break;
        }
    }

    private bool StepsLeft => stepsCompleted < completionSteps;

    // ---- tap -----------------------------------------------------------------------------------------

    private void TapStep()
    {
        if (waitAnimSteps || !StepsLeft || !Input.PointerDown) return;
        completionProgress = 0f;
        stepsCompleted += 1;
        stepRunning = false;
        OnFinishedAnimStep?.Invoke(this, stepsCompleted);
        UI_Ingame.OnCompletedAnimStep(this, stepsCompleted);
        EndStep(tapForm: true);
    }

    // ---- swipe ---------------------------------------------------------------------------------------

    private void SwipeStep()
    {
        if (swipingIsDone || Time.TimeSinceStart - lastStepCompleteTime < SwipeIgnoreSeconds) return;
        var tool = toolPivot.OrNull();
        if (tool != null && !didMoveTool) DragTool(tool);
        else if (tool != null && !snapToolToPos) SnapTool(tool);
        else Swipe();
    }

    private void DragTool(Transform tool)
    {
        if (Input.PointerDown)
        {
            isPressing = true;
            if (PointerOnOwnPlane(out var hit)) dragToolOffset = hit - tool.Position;
        }
        if (isPressing && Input.PointerHeld && PointerOnOwnPlane(out var held)) toolWantedPos = held - dragToolOffset;

        var rest = ToolRest();
        var offset = toolWantedPos - rest;
        var clamped = rest + new Vector3(Math.Clamp(offset.X, ToolMinX, ToolMaxX), Math.Clamp(offset.Y, ToolMinY, ToolMaxY), 0f);
        // The pointer takes the tool back from a limit at once: the offset absorbs what the clamp cut off.
        dragToolOffset.X -= clamped.X - toolWantedPos.X;
        dragToolOffset.Y -= clamped.Y - toolWantedPos.Y;
        toolWantedPos = clamped;
        tool.Position = Vector3.Lerp(tool.Position, toolWantedPos, ToolFollow);
        tool.Rotation = ToolRotation();
        if (Vector3.Distance(tool.Position, rest) < ToolSnapReach)
        {
            didMoveTool = true;
            snapToolToPos = false;
        }
        // Let go short of its place, the tool stays where it was heading: the hint starts from there.
        else RetellToolHint();
    }

    private void SnapTool(Transform tool)
    {
        var rest = ToolRest();
        toolWantedPos = rest;
        tool.Position = Vector3.Lerp(tool.Position, rest, ToolSnapFollow);
        tool.Rotation = ToolRotation();
        if (Vector3.Distance(tool.Position, rest) >= ToolSnapDone) return;
        tool.SetParent(toolParent, keepWorldPose: false);
        tool.LocalPosition = toolLocalPos;
        tool.LocalRotation = toolLocalRot;
        isPressing = false;
        snapToolToPos = true;
        ShowStepHint(0f);
    }

    /// <summary>The tool's place: its authored pose under its template parent.</summary>
    public Vector3 ToolRest() => toolParent.IsLive() ? toolParent!.TransformPoint(toolLocalPos) : toolLocalPos;

    private Quaternion ToolRotation() => (toolParent.IsLive() ? toolParent!.Rotation : Quaternion.Identity) * toolLocalRot;

    private void Swipe()
    {
        if (Input.PointerDown)
        {
            isPressing = true;
            releasedBeforeDrop = false;
            pressedInStep = StepRanBeforeThisFrame;
        }
        if (StepsLeft && isPressing && Input.PointerHeld && completionProgress < 1f)
        {
            float h = Math.Max(1, Screen.Height);
            var pointer = Input.PointerPosition;
            // Sideways either way and downwards only, in screen heights.
            var v = new Vector2((lastMousePos.X - pointer.X) / h, MathF.Max(0f, lastMousePos.Y - pointer.Y) / h);
            // The cap is per frame, so a frame of no time gains nothing (and never 0 / 0).
            float gain = MathF.Min(v.Length() * completionSpeed, maxSwipeSpeed * Time.DeltaTime);
            completionProgress += MathF.Max(0f, gain);
            OnProgressedAnimStep?.Invoke(this, completionProgress, v.Y * completionSpeed);
            UI_Ingame.OnProgressAnimStep(this, completionProgress);
            if (completionProgress >= 1f) FinishedAnimationStep();
        }
        else if (Input.PointerUp && isPressing && stepRunning)
        {
            if (droppedMaterial) CompleteByRelease();
            // Only a stroke that swiped counts: a still tap is no swipe.
            else if (completionProgress > 0f && pressedInStep) releasedBeforeDrop = true;
        }
        else if (LetGoStrokeDropped) CompleteByRelease();
    }

    private bool LetGoStrokeDropped => releasedBeforeDrop && droppedMaterial && stepRunning && !Input.PointerHeld;

    // ---- hold ----------------------------------------------------------------------------------------

    private void HoldStep()
    {
        if (Input.PointerDown) isPressing = true;
        if (StepsLeft && isPressing && Input.PointerHeld && completionProgress < 1f)
        {
            float delta = Time.DeltaTime * completionSpeed;
            completionProgress += delta;
            OnProgressedAnimStep?.Invoke(this, completionProgress, delta);
            UI_Ingame.OnProgressAnimStep(this, completionProgress);
            if (completionProgress >= 1f) FinishedAnimationStep();
        }
        if (!Input.PointerUp) return;
        if (droppedMaterial && stepRunning) CompleteByRelease();
        isPressing = false;
    }

    // ---- move ----------------------------------------------------------------------------------------

    private void MoveStep()
    {
        if (Input.PointerDown)
        {
            isPressing = true;
            releasedBeforeDrop = false;
            pressedInStep = StepRanBeforeThisFrame;
            if (!PointerOnOwnPlane(out var hit)) return;
            lastAnimStepsMoveHit = hit;
            animStepsMoveToPos = Transform.Position;
        }
        else if (StepsLeft && isPressing && Input.PointerHeld && completionProgress < 1f)
        {
            if (!PointerOnOwnPlane(out var hit)) return;
            var d = hit - lastAnimStepsMoveHit;
            var target = animStepsMoveToPos + (moveAxis == MoveAxis.Z ? new Vector3(d.X, 0f, d.Y) : new Vector3(d.X, d.Y, 0f));
            target.X = ClampToLimit(target.X, animStepMoveXLimit);
            if (moveAxis == MoveAxis.Z) target.Z = ClampToLimit(target.Z, animStepMoveYLimit);
            else target.Y = ClampToLimit(target.Y, animStepMoveYLimit);
            animStepsMoveToPos = target;
            Transform.Position = Vector3.Lerp(Transform.Position, target, MoveFollow);
            lastAnimStepsMoveHit = hit;
        }
        else if (Input.PointerUp)
        {
            if (droppedMaterial && stepRunning) CompleteByRelease();
            else if (isPressing && stepRunning && pressedInStep) releasedBeforeDrop = true;
            isPressing = false;
        }
        else
        {
            if (LetGoStrokeDropped) CompleteByRelease();
            animStepsMoveToPos = Vector3.Lerp(animStepsMoveToPos, AboveBowl(), MoveFollow);
            Transform.Position = Vector3.Lerp(Transform.Position, animStepsMoveToPos, MoveFollow);
        }
    }

    // A limit authored the wrong way round still bounds the move instead of throwing.
    private static float ClampToLimit(float value, Vector2 limit) => Math.Clamp(value, MathF.Min(limit.X, limit.Y), MathF.Max(limit.X, limit.Y));

    private bool PointerOnOwnPlane(out Vector3 hit)
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            hit = Vector3.Zero;
            return false;
        }
        return RayCastUtil.ZPlaneRaycast(cam.ScreenPointToRay(Input.PointerPosition), out hit, Transform.Position.Z);
    }

    // ---- completing a step ---------------------------------------------------------------------------

    private void CompleteByRelease()
    {
        OnProgressedAnimStep?.Invoke(this, completionProgress, 1f - completionProgress);
        UI_Ingame.OnProgressAnimStep(this, completionProgress);
        completionProgress = ReleasedProgress;
        FinishedAnimationStep();
    }

    /// <summary>Completes the running step (swipes, holds and moves).</summary>
    public void FinishedAnimationStep()
    {
        lastStepCompleteTime = Time.TimeSinceStart;
        swipingIsDone = true;
        droppedMaterial = false;
        stepRunning = false;
        releasedBeforeDrop = false;
        pressedInStep = false;
        stepsCompleted += 1;
        OnFinishedAnimStep?.Invoke(this, stepsCompleted);
        UI_Ingame.OnCompletedAnimStep(this, stepsCompleted);
        var d = Dropper;
        if (d != null) d.pause = true;
        OnProgressedAnimStep?.Invoke(this, 0f, 0f);
        if (d != null) RoutineHelper.DelayedCallKept(DropperPauseSeconds, StepCalls.resumeDropper);
        EndStep(tapForm: false);
    }

    private void EndStep(bool tapForm)
    {
        if (stepsCompleted >= completionSteps)
        {
            Flash(false);
            OnFinishedAnimStepsPreDelay?.Invoke(this);
            RoutineHelper.DelayedCallKept(animStepsCompleteDelay, StepCalls.finishSteps);
            return;
        }
        OnFinishedAnimStep?.Invoke(this, stepsCompleted);
        // Until the next step starts, input counts for nothing: no hint asks for any.
        UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.None, 0f);
        if (tapForm)
        {
            waitAnimSteps = true;
            RoutineHelper.DelayedCallKept(animStepsCompleteDelay, StepCalls.nextTapStep);
            return;
        }
        if (animationStepsType is AnimationStepsType.Hold or AnimationStepsType.Move) isPressing = false;
        RoutineHelper.DelayedCallKept(animStepsCompleteDelay, StepCalls.nextStep);
    }

    /// <summary>What a step's end calls a moment later, made once with the ingredient: the steps make nothing.</summary>
    private sealed class SteppedCalls
    {
        public readonly Action resumeDropper, finishSteps, nextTapStep, nextStep;

        public SteppedCalls(Ingredient i)
        {
            resumeDropper = () =>
            {
                if (i.dropper.IsLive()) i.dropper!.pause = false;
            };
            finishSteps = () =>
            {
                if (!i.IsLive()) return;
                i.isCompleted = true;
                i.OnFinishedAnimSteps?.Invoke(i);
                UI_Ingame.OnFinishAnimSteps(i);
                UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.None, 0f);
            };
            nextTapStep = () =>
            {
                if (!i.IsLive()) return;
                i.waitAnimSteps = false;
                i.StartNextStep();
            };
            nextStep = () =>
            {
                if (!i.IsLive()) return;
                i.completionProgress = 0f;
                i.swipingIsDone = false;
                i.StartNextStep();
            };
        }
    }

    [NonSerialized] private SteppedCalls? stepCalls;

    private SteppedCalls StepCalls => stepCalls ??= new SteppedCalls(this);

    private void StartNextStep()
    {
        BeginStep();
        OnStartedAnimStep?.Invoke(this, stepsCompleted);
        ShowStepHint(0f);
    }

    // Each step earns its own material: whatever fell before it started does not count for it.
    private void BeginStep()
    {
        droppedMaterial = false;
        releasedBeforeDrop = false;
        pressedInStep = false;
        stepBeganFrame = Time.FrameCount;
        stepRunning = true;
    }
}
