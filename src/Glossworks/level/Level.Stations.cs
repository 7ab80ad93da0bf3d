using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The dispatch from an ingredient to what takes it: its bowl action once it reaches the bowl, or the grater,
/// blender or cutting board that takes the first ingredient of a group at once; the start of each station, and
/// the glides that make room for one (the cutting board over the bowl's place, the bowl aside and back).
/// </summary>
public partial class Level
{
    private const float CutBowlAsideDuration = 2f;

    /// <summary>The touched ingredient reached the bowl: its action takes over.</summary>
    public void IngredientInBowlStarted()
    {
        var ingredient = touchedIngredient.OrNull();
        if (ingredient == null) return;
        if (!RayCastUtil.YPlaneRaycast(PointerRay(), out var point, 0f)) point = Vector3.Zero;
        // A shaker kept over the bowl comes here every frame; its shake clears the way's hint once, as it begins.
        if (ingredient.bowlAction != BowlAction.Shake) UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.None, 0f);
        switch (ingredient.bowlAction)
        {
            case BowlAction.Shake:
                ShakeOverBowl(ingredient, point);
                break;
            case BowlAction.Hold:
                HoldIngredientOverBowl(ingredient);
                break;
            case BowlAction.Cutting:
                CutIngredient(ingredient);
                break;
            case BowlAction.AnimationSteps:
                ingredient.StartSteppedAnimation();
                playingSteppedAnimation = true;
                break;
            case BowlAction.Blend:
                BlendIngredient(ingredient);
                break;
            case BowlAction.Crush:
                CrushIngredient(ingredient);
                break;
            case BowlAction.Melt:
                MeltIngredient(ingredient);
                break;
            case BowlAction.Grate:
                GrateIngredient(ingredient);
                break;
            default:
                DropInIngredient(ingredient);
                break;
        }
    }

    /// <summary>The first ingredient of a spawned group: a grater, blender or cutting board takes it at once.</summary>
    public void PlaceCorrectTool(Ingredient currentIngredient)
    {
        snappedToControllerOnStart = false;
        switch (currentIngredient.bowlAction)
        {
            case BowlAction.Grate:
            case BowlAction.Blend:
                touchedIngredient = currentIngredient;
                if (currentIngredient.bowlAction == BowlAction.Grate) GrateIngredient(currentIngredient);
                else BlendIngredient(currentIngredient);
                // The station's own start may have moved the panel on: it shows this ingredient, its hint at once.
                UI_Ingame.OnStartRegular(currentIngredient);
                UI_Ingame.OnNoCooldownForTutorial();
                break;
            case BowlAction.Cutting:
                touchedIngredient = currentIngredient;
                CutIngredient(currentIngredient);
                break;
            default:
                ShowTableHint(currentIngredient, SwipeHintDelay);
                return;
        }
        snappedToControllerOnStart = true;
    }

    public void BlendIngredient(Ingredient ingredient)
    {
        StartStation(ingredient);
        var blender = blenderController.OrNull();
        if (blender == null) LogMissingStation(nameof(blenderController));
        else if (ingredient.ingredientIsGroup) blender.StartBlendMultiObject(ingredient);
        else blender.StartBlending(ingredient);
        CameraPositionController.SetCameraPosition(CameraPositions.Blender, 0f, false);
    }

    public void GrateIngredient(Ingredient ingredient)
    {
        StartStation(ingredient);
        var grater = gratingController.OrNull();
        if (grater == null) LogMissingStation(nameof(gratingController));
        else grater.StartGrating(ingredient);
        CameraPositionController.SetCameraPosition(CameraPositions.Grating, 0f, false);
    }

    public void CrushIngredient(Ingredient ingredient)
    {
        StartStation(ingredient);
        var crusher = crushController.OrNull();
        if (crusher == null)
        {
            // Nothing else could ever report it: the level would wait for good.
            Log.Warning($"Level {LevelLabel}: no crushController; {ingredient.SceneObject.Name} is counted as crushed");
            CompleteIngredientAndLerpItBackToStartPos(ingredient);
            return;
        }
        crusher.StartCrush(ingredient);
        CameraPositionController.SetCameraPosition(CameraPositions.Blender, 0f, false);
    }

    public void MeltIngredient(Ingredient ingredient)
    {
        StartStation(ingredient);
        var melter = meltController.OrNull();
        if (melter == null) LogMissingStation(nameof(meltController));
        else melter.StartMelt(ingredient);
        CameraPositionController.SetCameraPosition(CameraPositions.AddIngredients, 0f, false);
    }

    public void CutIngredient(Ingredient ingredient)
    {
        StartStation(ingredient);
        MoveBowlAsideUnlessThere();
        MoveCutBoardInPlaceAndStartCut(ingredient);
    }

    private void StartStation(Ingredient ingredient)
    {
        UI_Ingame.OnStartRegular(ingredient);
        playingOtherAnimation = true;
    }

    private void LogMissingStation(string field) =>
        Log.Warning($"{SceneObject.Name}: no {field}; the ingredient waits for a station that is not there");

    /// <summary>The cutting board glides over the bowl's place, then the cut starts on it.</summary>
    public void MoveCutBoardInPlaceAndStartCut(Ingredient ingredient)
    {
        var cutter = cutController.OrNull();
        if (cutter == null)
        {
            LogMissingStation(nameof(cutController));
            return;
        }
        var body = cutter.GetComponent<RigidBody>() ?? cutter.AddComponent<RigidBody>();
        body.IsKinematic = true;
        RunOwned(RoutineHelper.Delayed(0.4f, () =>
        {
            if (!body.IsLive() || !cutter.IsLive()) return;
            var from = body.Position;
            var home = BowlHome;
            var to = new Vector3(home.X, home.Y + cutter.Transform.Position.Y, home.Z);
            RunOwned(RoutineHelper.LerpSteps(0.8f, null, t =>
            {
                if (body.IsLive()) body.MovePosition(Vector3.Lerp(from, to, t));
            }, () =>
            {
                if (body.IsLive()) EngineObject.Destroy(body);
            }, false, true));
            RunOwned(RoutineHelper.Delayed(0.2f, () =>
            {
                if (!cutter.IsLive() || !ingredient.IsLive()) return;
                cutter.Setup(ingredient);
                cutter.StartCut(ingredient, bowl!);
            }, false));
        }, false));
    }

    // Each cutting ingredient needs the bowl's place; a bowl already aside stays where it is.
    private void MoveBowlAsideUnlessThere()
    {
        if (bowlIsAside) return;
        MoveBowlToTheSide(CutBowlAsideDuration);
    }

    public void MoveBowlToTheSide(float duration)
    {
        if (!ingredientBowlPosition.IsLive() || !ingredientBowlOffsidePosition.IsLive()) return;
        bowlIsAside = true;
        RunOwned(GlideBowl(ingredientBowlPosition!.Position, ingredientBowlOffsidePosition!.Position, duration, () => { }));
    }

    public void MoveBowlToStartPosition(float duration)
    {
        if (!ingredientBowlPosition.IsLive() || !ingredientBowlOffsidePosition.IsLive()) return;
        bowlIsAside = false;
        RunOwned(GlideBowl(ingredientBowlOffsidePosition!.Position, ingredientBowlPosition!.Position, duration, () => { }));
    }

    public void MoveBowlBackFromCutting(Vector3 startPosition, float duration, Action? onComplete)
    {
        if (!ingredientBowlPosition.IsLive()) return;
        bowlIsAside = false;
        RunOwned(GlideBowl(startPosition, ingredientBowlPosition!.Position, duration, () =>
        {
            if (bowl.IsLive()) bowl!.Transform.SetParent(ingredientBowlPosition, true);
            onComplete?.Invoke();
        }));
    }
}
