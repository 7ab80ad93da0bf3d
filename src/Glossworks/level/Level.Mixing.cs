using System.Collections;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

public partial class Level
{
    /// <summary>Height of the plane the stirring pointer is read on.</summary>
    public const float StirPlaneHeight = 3f;

    public const float MicrowaveGlideSeconds = 2f;

    /// <summary>Angle (degrees) around the bowl of the pointer at the previous stirring step.</summary>
    [NonSerialized] public float mixRotation;

    /// <summary>A stirring stroke is under way.</summary>
    [NonSerialized] public bool isMixing;

    /// <summary>Stirring: minus the full turns travelled; tapping: the taps. Reset on entering <see cref="LevelState.Mix"/>.</summary>
    [NonSerialized] public float mixedValue;

    private bool reportedNoMicrowave;

    /// <summary>The group whose mixing hint has been shown (−1: none yet).</summary>
    private int mixHintGroup = -1;

    private const float MixHintDelay = 1.5f;
    private const float StirHintRadius = 2.5f;

    // ---- the hint ---------------------------------------------------------------------------------

    /// <summary>
    /// Once a group: circles around the middle of the bowl for stirring, taps on the pestle for the mortar,
    /// shown if the player has not started a moment later.
    /// </summary>
    private void ShowMixHintOnce()
    {
        if (mixHintGroup == currentIngredientSetupGroupIdx || mixingCompleted || MixStepCount <= 0 || !bowl.IsLive()) return;
        mixHintGroup = currentIngredientSetupGroupIdx;
        var home = ingredientBowlPosition.IsLive() ? ingredientBowlPosition!.Position : bowl!.Transform.Position;
        if (bowl!.mixType == IngredientBowl.MixType.Tap)
        {
            // On the pestle itself, which is still coming in and strikes at every tap: the hand goes with it.
            if (Pestle(bowl) is { } tool)
            {
                var middle = tool.Item2;
                UI_Ingame.SetTutorialGesture(new HintGesture(UI_Ingame.TutorialMode.Tap, HintPath.Tap, middle, middle, tool.Item1), MixHintDelay);
                return;
            }
            var over = home + new Vector3(0f, StirPlaneHeight, 0f);
            UI_Ingame.SetTutorialGesture(new HintGesture(UI_Ingame.TutorialMode.Tap, HintPath.Tap, over, over), MixHintDelay);
            return;
        }
        var centre = new Vector3(home.X, StirPlaneHeight, home.Z);
        UI_Ingame.SetTutorialGesture(new HintGesture(UI_Ingame.TutorialMode.Stir, HintPath.Circle, centre,
            centre + new Vector3(StirHintRadius, 0f, 0f)), MixHintDelay);
    }

    /// <summary>The pestle (the bowl's stir tool) and the middle of what is drawn of it in its own space.</summary>
    private static (Transform, Vector3)? Pestle(IngredientBowl b)
    {
        var t = FirstNamed(b.Transform, "StirTool");
        if (t == null) return null;
        var r = t.GetComponentInChildren<Renderer>(includeInactive: true);
        return (t, r != null ? t.InverseTransformPoint(r.Bounds.Center) : Vector3.Zero);
    }

    /// <summary>The first of that name in the hierarchy, itself first then depth first, walked without a list.</summary>
    private static Transform? FirstNamed(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (FirstNamed(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    // ---- input ------------------------------------------------------------------------------------

    /// <summary>Every degree the pointer travels around the bowl counts, either way; a press starts a stroke without counting the jump.</summary>
    public void MixingStir()
    {
        if (mixingCompleted) return;
        if (Input.PointerDown && !PointerOverUI())
        {
            if (!StirAngle(out float start)) return;
            mixRotation = start;
            isMixing = true;
        }
        else if (Input.PointerHeld && isMixing)
        {
            if (!StirAngle(out float a)) return;
            mixedValue += MathF.Abs(MathUtil.DeltaAngle(mixRotation, a)) / -360f;
            int steps = MixStepCount;
            OnMixingProgress?.Invoke(mixedValue, MixProgress(mixedValue, steps));
            mixRotation = a;
            if (MathF.Abs(mixedValue) > steps)
            {
                isMixing = false;
                MixingComplete();
            }
        }
        else isMixing = false;
    }

    public void MixingTap()
    {
        if (mixingCompleted) return;
        if (!Input.PointerDown || PointerOverUI()) return;
        mixedValue += 1f;
        int steps = MixStepCount;
        OnMixingProgress?.Invoke(mixedValue, MixProgress(mixedValue, steps));
        if (MathF.Abs(mixedValue) >= steps) MixingComplete();
    }

    /// <summary>|value| / steps; 1 when the group has no steps, so no ∞ or NaN reaches the bowl's "_Progress".</summary>
    public static float MixProgress(float value, int steps) => steps <= 0 ? 1f : MathF.Abs(value) / steps;

    private int MixStepCount => currentIngredientGroupSetting?.mixStepCount ?? 0;

    /// <summary>The pointer's angle around the bowl on the stirring plane, counter-clockwise from +z.</summary>
    private bool StirAngle(out float degrees)
    {
        degrees = 0f;
        var camera = cam.IsLive() ? cam : Camera.Main;
        if (camera == null || !ingredientBowlPosition.IsLive()) return false;
        var ray = camera.ScreenPointToRay(new Vector3(Input.PointerPosition, 0f));
        if (!RayCastUtil.YPlaneRaycast(ray, out var hit, StirPlaneHeight)) return false;
        var v = hit - ingredientBowlPosition!.Position;
        v.Y = 0f;
        v = VectorUtil.SafeNormalize(v);
        degrees = SignedAngle(Vector2.UnitY, new Vector2(v.X, v.Z));
        return true;
    }

    /// <summary>Signed angle in degrees from a to b, counter-clockwise positive.</summary>
    private static float SignedAngle(Vector2 a, Vector2 b) =>
        MathF.Atan2(a.X * b.Y - a.Y * b.X, a.X * b.X + a.Y * b.Y) * (180f / MathF.PI);

    private static bool PointerOverUI() => EventSystem.Current?.IsPointerOverUI() ?? false;

    // ---- the end of mixing ------------------------------------------------------------------------

    /// <summary>The group is mixed: on to the next group, the container, or the microwave first.</summary>
    public void MixingComplete()
    {
        UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.None, 0f);
        PrepMixingComplete();
        var after = currentMixingGroupSetting?.afterMixAction ?? AfterMixAction.None;
        if (CompletedCurrentIngredientGroup(after != AfterMixAction.None ? 6f : 0f))
        {
            // The last group goes to the container straight away: no trip after it.
            CompletedPutIngredientInBowl();
            return;
        }
        if (bowl.IsLive()) bowl!.RemoveStirTool();
        if (after == AfterMixAction.None)
        {
            levelState = LevelState.AddIngredients;
            CameraPositionController.SetCameraPosition(CameraPositions.AddIngredients, 0f, false);
            return;
        }
        IsGamePaused = true;
        After(1f, () =>
        {
            CameraPositionController.SetCameraPosition(CameraPositions.Process, 0f, false);
            MoveBowlToMicroWave(MicrowaveGlideSeconds, null);
        });
        After(5f, () =>
        {
            CameraPositionController.SetCameraPosition(CameraPositions.AddIngredients, 0f, false);
            MoveBowlBackFromMicrowave(MicrowaveGlideSeconds, null);
        });
        After(7f, () =>
        {
            IsGamePaused = false;
            levelState = LevelState.AddIngredients;
        });
    }

    /// <summary>The trip before stirring, 1 s after the group completed; the player stirs when it ends.</summary>
    private void MicrowaveBeforeMixing()
    {
        float d = GameSettings.InGame.GetCamSetting(CameraPositions.AddIngredients).transitionDuration;
        After(d + 4f, () =>
        {
            IsGamePaused = false;
            if (MixStepCount <= 0) MixingComplete();
        });
        CameraPositionController.SetCameraPosition(CameraPositions.Process, 0f, false);
        MoveBowlToMicroWave(MicrowaveGlideSeconds, null);
        After(4f, () =>
        {
            Action? addTool = MixStepCount > 0 && bowl.IsLive() ? bowl!.AddStirTool : null;
            MoveBowlBackFromMicrowave(MicrowaveGlideSeconds, addTool);
            CameraPositionController.SetCameraPosition(CameraPositions.AddIngredients, 0f, false);
        });
    }

    // ---- the microwave ----------------------------------------------------------------------------

    // The turntable turns the bowl with it; it comes back facing as it went in, or it would pour sideways.
    private Quaternion bowlTurnBeforeMicrowave = Quaternion.Identity;

    public void MoveBowlToMicroWave(float duration, Action? onComplete)
    {
        if (!bowl.IsLive()) return;
        bowl!.RemoveStirObjectForMicrowave();
        bowlTurnBeforeMicrowave = bowl.Transform.Rotation;
        var inside = MicrowaveBowlPos;
        var from = ingredientBowlPosition.IsLive() ? ingredientBowlPosition!.Position : bowl.Transform.Position;
        var to = inside?.Position ?? from;
        StartRoutine(GlideBowl(from, to, duration, () =>
        {
            if (inside != null) bowl.Transform.SetParent(inside, keepWorldPose: true);
            var microwave = GameManager.Instance?.microwave;
            if (microwave.IsLive()) microwave!.Play("PutIn");
            After(1f, () =>
            {
                if (bowl.IsLive()) bowl.MicrowaveContent();
            });
            onComplete?.Invoke();
        }));
    }

    public void MoveBowlBackFromMicrowave(float duration, Action? onComplete)
    {
        if (!bowl.IsLive()) return;
        var home = ingredientBowlPosition;
        var from = MicrowaveBowlPos?.Position ?? bowl!.Transform.Position;
        var to = home.IsLive() ? home!.Position : from;
        StartRoutine(GlideBowl(from, to, duration, () =>
        {
            if (home.IsLive() && bowl.IsLive()) bowl!.Transform.SetParent(home, keepWorldPose: true);
            onComplete?.Invoke();
        }, bowlTurnBeforeMicrowave));
    }

    /// <summary>The marker inside the microwave; without one the trips run in place, logged once a level.</summary>
    private Transform? MicrowaveBowlPos
    {
        get
        {
            var manager = GameManager.Instance;
            var inside = manager?.microwaveBowlPos.OrNull();
            if ((inside == null || !manager!.microwave.IsLive()) && !reportedNoMicrowave)
            {
                reportedNoMicrowave = true;
                Log.Warning($"Level {LevelLabel}: the scene has no microwave (or no MicrowaveBowlPos); the trips run without it");
            }
            return inside;
        }
    }

    /// <summary>
    /// Glides the bowl with the ease-in-out curve, turning it to <paramref name="turnTo"/> on the way when given;
    /// a routine of the level, so it ends with it.
    /// </summary>
    private IEnumerator GlideBowl(Vector3 from, Vector3 to, float duration, Action atEnd, Quaternion? turnTo = null)
    {
        var curve = CurveManager.GetCurve("EaseInOut");
        var turnFrom = bowl.IsLive() ? bowl!.Transform.Rotation : Quaternion.Identity;
        float t = 0f;
        while (t < duration)
        {
            if (!bowl.IsLive()) yield break;
            float k = curve?.Evaluate(t / duration) ?? t / duration;
            bowl!.Transform.Position = Vector3.Lerp(from, to, k);
            if (turnTo is { } facing) bowl.Transform.Rotation = Quaternion.Slerp(turnFrom, facing, k);
            yield return null;
            t += Time.DeltaTime;
        }
        if (!bowl.IsLive()) yield break;
        bowl!.Transform.Position = to;
        if (turnTo is { } end) bowl.Transform.Rotation = end;
        atEnd();
    }
}
