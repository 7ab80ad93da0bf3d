using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The blender station. So far it takes the cutting board's pieces: it carries the board over to itself,
/// opens, takes the pieces in and closes ready to blend. Its body, slides, blend step and pour come with
/// the blender itself.
/// </summary>
public class BlenderController : Component
{
    private const float FallSoundDelay = 0.75f;
    private const float CloseAfterTilt = 1.5f;
    private const float BowlReturnTime = 2f;

    public Animator? blenderAnim;
    public Transform? containerPosition;

    [NonSerialized] public bool isBlending;
    [NonSerialized] public Ingredient? ingredientToBlend;
    [NonSerialized] public bool doBlendStep = true;
    [NonSerialized] public bool noLastBlend;
    [NonSerialized] public bool hasPoured;
    [NonSerialized] public List<RigidBody> objsToBlend = new();
    [NonSerialized] public List<RigidBody> addedObjs = new();
    [NonSerialized] public List<SceneObject> allObjs = new();

    private Level? OwningLevel => GetComponentInParent<Level>(true);

    /// <summary>
    /// The cutting board's pieces: the board travels to <see cref="containerPosition"/> over
    /// <paramref name="moveTime"/>; when its tilt of <paramref name="rotateTime"/> ends the pieces are the
    /// blender's, and 1.5 s later the lid closes.
    /// </summary>
    public void AddFromCutting(Ingredient ingredient, RigidBody ingredientContainer, List<SceneObject> ingredients, float moveTime, float rotateTime)
    {
        var level = OwningLevel;
        doBlendStep = level?.currentIngredientSetup?.blendAndPutInBowl ?? true;
        ingredientToBlend = ingredient;
        hasPoured = false;
        isBlending = false;
        objsToBlend = new List<RigidBody>();

        if (containerPosition.IsLive())
        {
            var from = ingredientContainer.Position;
            var to = containerPosition.Position;
            RoutineHelper.Lerp(from, to, moveTime, Vector3.Lerp, p =>
            {
                if (ingredientContainer.IsLive()) ingredientContainer.MovePosition(p);
            }, (Action?)null, false, true);
        }
        else
        {
            Log.Warning($"{SceneObject.Name}: the blender has no containerPosition; the cutting board tips where it is");
        }

        addedObjs = new List<RigidBody>();
        PlayState("RemoveLid");

        RoutineHelper.DelayedCall(rotateTime, () =>
        {
            RoutineHelper.DelayedCall(FallSoundDelay, () => SoundManager.PlaySound(SoundNames.FallIntoBlender, Vector3.Zero));
            foreach (var piece in ingredients)
            {
                if (!piece.IsLive() || !this.IsLive()) continue;
                piece.Transform.SetParent(Transform, true);
                var bit = piece.GetComponent<BlenderIngredient>() ?? piece.AddComponent<BlenderIngredient>();
                bit.blenderDebris = ingredient.OrNull()?.blendingDebris;
                allObjs.Add(piece);
            }
        });

        RoutineHelper.DelayedCall(rotateTime + CloseAfterTilt, () =>
        {
            if (!this.IsLive()) return;
            var bowl = level?.bowl.OrNull();
            var home = level?.ingredientBowlPosition.OrNull();
            if (level != null && bowl != null && home != null && !VectorUtil.NearlyEqual(bowl.Transform.Position, home.Position))
                level.MoveBowlToStartPosition(BowlReturnTime);
            PlayState("AddLid");
            isBlending = true;
            if (!doBlendStep) return;
            UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.Tap, 0f);
            CameraPositionController.SetCameraPosition(CameraPositions.Blender_Blending, 0f, false);
        });
    }

    private void PlayState(string state)
    {
        if (blenderAnim.IsLive()) blenderAnim.Play(state);
    }
}
