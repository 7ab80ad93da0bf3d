using System.Collections;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The crush station: the ingredient is set into the mortar and each tap strikes it with the pestle, flattening
/// it a step and raising the bowl; after the last stroke the mortar flashes and the ingredient is reported once.
/// </summary>
public class CrushController : Component
{
    public const int DefaultCrushStrokes = 5;
    public const float MoveInDuration = 0.5f;
    public const float StrokeDuration = 0.25f;
    public const float StrokeHintDelay = 1f;

    /// <summary>Where the ingredient rests in the mortar.</summary>
    public Transform? crushPosition;

    /// <summary>The pestle's pivot: it strikes down and comes back up during a stroke.</summary>
    public Transform? pestle;

    /// <summary>How far the pestle travels down to the ingredient.</summary>
    public float strokeDepth = 1.2f;

    /// <summary>The mesh that flashes when the crushing is done.</summary>
    public MeshRenderer? mortarRenderer;

    public int crushStrokes = DefaultCrushStrokes;

    /// <summary>How flat the ingredient is after the last stroke, as a share of its height.</summary>
    public float crushedHeight = 0.35f;

    [NonSerialized] public bool isCrushing;
    [NonSerialized] public Ingredient? ingredientToCrush;
    [NonSerialized] public int strokes;
    [NonSerialized] public bool isStriking;

    // Taps are taken once the ingredient has settled in the mortar.
    [NonSerialized] public bool acceptsTaps;

    [NonSerialized] private Vector3 ingredientScale;
    [NonSerialized] private Vector3 pestleRest;
    [NonSerialized] private bool crushStrokesLogged;

    private Level? level;

    // A stroke at every tap: stepped at the end of each frame (where a routine's lerp steps, after the drawing)
    // by one routine kept running, not a routine and closures made at each tap.
    private FrameLerp stroke;
    private Ingredient? struck;
    private bool strokeHit;

    // The glide into the mortar, stepped by the same routine: a crush begun makes nothing.
    private FrameLerp moveIn;
    private Ingredient? movingIn;
    private Vector3 moveFrom, moveTo;
    private Routine? steps;

    protected override void OnCreate()
    {
        level = GetComponentInParent<Level>(true);
        if (pestle.IsLive()) pestleRest = pestle!.LocalPosition;
    }

    protected override void OnEnable() => steps = StartRoutine(StrokeSteps());

    protected override void OnDisable()
    {
        StopAllRoutines();
        stroke.Stop();
        moveIn.Stop();
        isStriking = false;
        if (pestle.IsLive()) pestle!.LocalPosition = pestleRest;
    }

    private int Strokes
    {
        get
        {
            if (crushStrokes > 0) return crushStrokes;
            if (!crushStrokesLogged) Log.Warning($"{SceneObject.Name}: crushStrokes {crushStrokes} is not above 0; {DefaultCrushStrokes} are used");
            crushStrokesLogged = true;
            return DefaultCrushStrokes;
        }
    }

    public void StartCrush(Ingredient ingredient)
    {
        stroke.Stop();
        moveIn.Stop();
        if (steps is not { IsRunning: true }) steps = StartRoutine(StrokeSteps());
        isCrushing = true;
        ingredientToCrush = ingredient;
        strokes = 0;
        isStriking = false;
        acceptsTaps = false;
        if (pestle.IsLive()) pestle!.LocalPosition = pestleRest;
        level?.bowl.OrNull()?.SetStartLiquidLevel();
        ingredientScale = ingredient.Transform.LocalScale;
        movingIn = ingredient;
        moveFrom = ingredient.Transform.Position;
        moveTo = crushPosition.IsLive() ? crushPosition!.Position : Transform.Position;
        moveIn.Start(MoveInDuration);
        MoveInAt(0f);
    }

    private void StepMoveIn()
    {
        if (!moveIn.Step(out float r, out bool done)) return;
        MoveInAt(MathUtil.Clamp01(r));
        if (!done) return;
        acceptsTaps = true;
        ShowTapHint(movingIn!, 0f);
    }

    private void MoveInAt(float t)
    {
        if (movingIn.IsLive()) movingIn!.Transform.Position = Vector3.Lerp(moveFrom, moveTo, t);
    }

    // On the ingredient as it lies in the mortar, where a person looks for what to tap.
    private static void ShowTapHint(Ingredient ingredient, float delayBeforeShow)
    {
        if (!ingredient.IsLive()) return;
        var look = ingredient.GetComponentInChildren<MeshRenderer>();
        var at = look != null ? look.Bounds.Center : ingredient.Transform.Position;
        UI_Ingame.SetTutorialGesture(new HintGesture(UI_Ingame.TutorialMode.Tap, HintPath.Tap, at, at), delayBeforeShow);
    }

    protected override void OnFrame()
    {
        if (!isCrushing || !acceptsTaps || isStriking || !ingredientToCrush.IsLive()) return;
        if (!Input.PointerDown || EventSystem.Current?.IsPointerOverUI() == true) return;
        Strike();
    }

    private void Strike()
    {
        isStriking = true;
        UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.None, 0f);
        struck = ingredientToCrush!;
        strokeHit = false;
        stroke.Start(StrokeDuration);
        StrokeAt(0f);
    }

    private IEnumerator StrokeSteps()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            StepStroke();
            StepMoveIn();
        }
    }

    private void StepStroke()
    {
        if (!stroke.Step(out float r, out bool done)) return;
        StrokeAt(MathUtil.Clamp01(r));
        if (!done) return;
        if (pestle.IsLive()) pestle!.LocalPosition = pestleRest;
        isStriking = false;
        if (strokes >= Strokes) Finish(struck!);
        // Left alone between strokes, the finger is shown the next one.
        else ShowTapHint(struck!, StrokeHintDelay);
    }

    // Down in the first half, back up in the second; the blow lands at the bottom.
    private void StrokeAt(float t)
    {
        var down = pestleRest - new Vector3(0f, strokeDepth, 0f);
        if (pestle.IsLive()) pestle!.LocalPosition = Vector3.Lerp(pestleRest, down, 1f - MathF.Abs(2f * t - 1f));
        if (!strokeHit && t >= 0.5f)
        {
            strokeHit = true;
            Crunch(struck!);
        }
    }

    private void Crunch(Ingredient ingredient)
    {
        strokes++;
        int total = Strokes;
        SoundManager.PlaySound(SoundNames.Crunch, Transform.Position);
        HapticFeedback.Generate(UIFeedbackType.ImpactMedium);
        float done = Math.Min(1f, strokes / (float)total);
        if (ingredient.IsLive())
        {
            float flat = 1f - (1f - crushedHeight) * done;
            ingredient.Transform.LocalScale = new Vector3(ingredientScale.X * (1f + 0.3f * done), ingredientScale.Y * flat, ingredientScale.Z * (1f + 0.3f * done));
        }
        level?.bowl.OrNull()?.SetLiquidLevel(done);
    }

    private void Finish(Ingredient ingredient)
    {
        isCrushing = false;
        acceptsTaps = false;
        ingredientToCrush = null;
        if (mortarRenderer.IsLive()) CollisionFx.AddFlash(mortarRenderer!.SceneObject, false);
        if (!ingredient.IsLive()) return;
        ingredient.SceneObject.SetActive(false);
        ingredient.Transform.LocalScale = ingredientScale;
        if (level == null) level = GetComponentInParent<Level>(true);
        level?.CompleteIngredientAndLerpItBackToStartPos(ingredient);
        // The rest of the group is on the table.
        CameraPositionController.SetCameraPosition(CameraPositions.AddIngredients, 0f, false);
        // Reported: the level shows it again to glide it home, but it was crushed into the bowl.
        foreach (var r in ingredient.GetComponentsInChildren<Renderer>()) r.Enabled = false;
    }
}
