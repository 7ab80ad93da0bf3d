using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The grater station: brings the grater from its rest pose over the bowl, sets a grate ingredient on it and arms
/// the ingredient's <see cref="Grating"/>; once that is done, carries the ingredient back with the grater and
/// reports it to the level. Serves any number of grate ingredients, one at a time.
/// </summary>
public class GratingController : Component
{
    private const float GraterInSeconds = 1f, IngredientInSeconds = 0.3f, GraterBackSeconds = 2f;
    private const float DefaultLevelStop = 0.8f;
    // The rub hint stops this far inside the grater's ends.
    private const float RubMargin = 0.3f;
    private const string ColorProperty = "_Color";

    public RigidBody? graterRb;
    public Transform? graterStartPosition;
    public Transform? ingredientStartPosition;
    public ParticleSystem? gratedParticles;
    public Material? grateMaterial;
    public float particlesScale = 0.375f;
    public float levelStop = DefaultLevelStop;

    [NonSerialized] public Ingredient? ingredient;
    [NonSerialized] public Grating? grating;
    [NonSerialized] public RigidBody? ingredientRb;
    [NonSerialized] public Color crayonColor;
    [NonSerialized] public Vector3 graterReturnPosition;
    [NonSerialized] public Quaternion graterReturnRotation;

    // Every move of a use, so that a level torn down mid-use leaves none running.
    private Routine? move;

    // Looked up once: the rubbing asks for the bowl every frame.
    private Level? owningLevel;

    private Level? OwningLevel => owningLevel.IsLive() ? owningLevel : owningLevel = GetComponentInParent<Level>(true);

    // The teeth take the grated ingredient's colour: on the catalogue's shared material one level's beetroot
    // would tint every later level's grater. Each station wears its own copy, which goes with it.
    private Material? ownTeeth;

    protected override void OnCreate()
    {
        var shared = grateMaterial;
        if (shared == null) return;
        var own = new Material(shared);
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            var materials = r.SharedMaterials;
            bool wears = false;
            for (int i = 0; i < materials.Length; i++)
                if (ReferenceEquals(materials[i], shared))
                {
                    materials[i] = own;
                    wears = true;
                }
            if (wears) r.SharedMaterials = materials;
        }
        grateMaterial = ownTeeth = own;
    }

    protected override void OnDestroy()
    {
        if (ownTeeth != null) DestroyNow(ownTeeth);
        ownTeeth = null;
    }

    /// <summary>The level's bowl, which the rubbing fills.</summary>
    public IngredientBowl? Bowl => OwningLevel?.bowl.OrNull();

    // The level may start the station in the frame it is built, before its first step.
    private float CheckedLevelStop()
    {
        if (levelStop > 0f) return levelStop;
        Log.Warning($"{SceneObject.Name}: levelStop {levelStop} is not above 0; {DefaultLevelStop} is used");
        return levelStop = DefaultLevelStop;
    }

    private string? MissingPart()
    {
        if (!graterRb.IsLive()) return nameof(graterRb);
        if (!graterStartPosition.IsLive()) return nameof(graterStartPosition);
        return ingredientStartPosition.IsLive() ? null : nameof(ingredientStartPosition);
    }

    public void StartGrating(Ingredient tIngredient)
    {
        if (!tIngredient.IsLive()) return;
        var rubbing = tIngredient.GetComponent<Grating>();
        string? missing = MissingPart();
        if (rubbing == null || missing != null)
        {
            Log.Error($"{SceneObject.Name}: '{tIngredient.SceneObject.Name}' cannot be grated: " +
                      (rubbing == null ? "the ingredient has no Grating" : $"the station has no {missing}") + "; it is reported complete");
            ReportNow(tIngredient);
            return;
        }
        StopMove();
        ingredient = tIngredient;
        grating = rubbing;
        ingredientRb = tIngredient.GetComponent<RigidBody>() ?? tIngredient.AddComponent<RigidBody>();
        ingredientRb.IsKinematic = true;
        rubbing.ongratingComplete -= CompleteGrating;
        rubbing.ongratingComplete += CompleteGrating;

        var look = BodyRenderer(tIngredient);
        if (look != null) rubbing.gratMat = look.Material;
        rubbing.station = this;

        if (rubbing.gratPs.IsLive()) Destroy(rubbing.gratPs!.SceneObject);
        rubbing.gratPs = null;
        if (gratedParticles != null)
        {
            var ps = Instantiate(gratedParticles, tIngredient.Transform.Position, QuaternionUtil.Euler(-90f, 0f, 0f), tIngredient.Transform);
            ps.Transform.LocalScale = new Vector3(particlesScale);
            rubbing.gratPs = ps;
            rubbing.SetParticlesColor();
            ps.SceneObject.SetActive(false);
        }

        rubbing.levelStop = CheckedLevelStop();
        rubbing.grateSpeed = GrateSpeedOf(tIngredient);

        var bowl = Bowl;
        bowl?.SetStartLiquidLevel();

        crayonColor = rubbing.gratMat?.GetColor(ColorProperty) ?? Color.White;
        SetupColor(crayonColor);

        var body = graterRb!;
        graterReturnPosition = body.Position;
        graterReturnRotation = body.Rotation;
        var toPosition = graterStartPosition!.Position;
        var toRotation = graterStartPosition.Rotation;
        move = Glide(body, graterReturnPosition, graterReturnRotation, toPosition, toRotation, GraterInSeconds,
            () => MoveIngredientInPlace(ingredientRb, ingredientStartPosition!));
    }

    public void SetupColor(Color color)
    {
        grateMaterial?.SetColor(ColorProperty, color);
        ingredient.OrNull()?.contentMat?.SetColor(ColorProperty, color);
    }

    public void MoveIngredientInPlace(RigidBody? body, Transform place)
    {
        if (!body.IsLive() || !place.IsLive()) return;
        move = Glide(body!, body!.Position, body.Rotation, place.Position, place.Rotation, IngredientInSeconds, Arm);
    }

    private void Arm()
    {
        var rubbing = grating.OrNull();
        if (rubbing == null) return;
        HintRub(rubbing);
        if (rubbing.gratPs.IsLive()) rubbing.gratPs!.SceneObject.SetActive(true);
        rubbing.RateShavings();
        rubbing.startGrating = true;
    }

    // From the ingredient, where the finger takes it, across the grater and back.
    private static void HintRub(Grating rubbing)
    {
        var from = rubbing.Transform.Position;
        var to = from;
        to.X = from.X > 0f ? Grating.MinX + RubMargin : Grating.MaxX - RubMargin;
        UI_Ingame.SetTutorialGesture(new HintGesture(UI_Ingame.TutorialMode.Swipe_Horizontal, HintPath.Rub, from, to), 0f);
    }

    public void CompleteGrating()
    {
        var done = ingredient.OrNull();
        if (grating.IsLive()) grating!.ongratingComplete -= CompleteGrating;
        if (done == null) return;
        UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.None, 0f);
        UI_Ingame.OnStopRegular(done);
        if (!graterRb.IsLive())
        {
            ReportNow(done);
            return;
        }
        var body = graterRb!;
        foreach (var mr in body.GetComponentsInChildren<MeshRenderer>())
            CollisionFx.AddFlash(mr.SceneObject, false);
        done.Transform.SetParent(body.Transform, true);
        move = StartRoutine(RoutineHelper.LerpSteps(GraterBackSeconds, null, RideBack(body, done), () => Report(done), false, true));
    }

    // The ingredient's own kinematic body would hold it where it was: it is moved with the grater, keeping its place on it.
    private Action<float> RideBack(RigidBody grater, Ingredient rider)
    {
        var fromPosition = grater.Position;
        var fromRotation = grater.Rotation;
        var inverse = Quaternion.Inverse(fromRotation);
        var riderBody = rider.GetComponent<RigidBody>();
        var localPosition = Vector3.Transform(rider.Transform.Position - fromPosition, inverse);
        var localRotation = inverse * rider.Transform.Rotation;
        return t =>
        {
            if (!grater.IsLive()) return;
            var p = Vector3.Lerp(fromPosition, graterReturnPosition, t);
            var q = Quaternion.Slerp(fromRotation, graterReturnRotation, t);
            grater.MovePosition(p);
            grater.MoveRotation(q);
            if (!riderBody.IsLive()) return;
            riderBody!.MovePosition(p + Vector3.Transform(localPosition, q));
            riderBody.MoveRotation(q * localRotation);
        };
    }

    private void Report(Ingredient done)
    {
        if (!done.IsLive()) return;
        done.Transform.SetParent(Transform.Parent, true);
        // Grated down, the whole ingredient is gone from sight, leaves and all.
        foreach (var mr in done.GetComponentsInChildren<MeshRenderer>(true)) mr.Enabled = false;
        ReportNow(done);
    }

    private void ReportNow(Ingredient done)
    {
        if (ingredient == done)
        {
            ingredient = null;
            grating = null;
            ingredientRb = null;
        }
        var level = OwningLevel;
        if (level == null) Log.Error($"{SceneObject.Name}: no level to report '{done.SceneObject.Name}' to");
        else level.CompleteIngredientAndLerpItBackToStartPos(done);
    }

    /// <summary>The renderer the grating wears down: the ingredient's own, else its first.</summary>
    private static MeshRenderer? BodyRenderer(Ingredient tIngredient) =>
        tIngredient.GetComponent<MeshRenderer>() ?? tIngredient.GetComponentInChildren<MeshRenderer>();

    private static float GrateSpeedOf(Ingredient tIngredient)
    {
        if (tIngredient.grateSpeed > 0f) return tIngredient.grateSpeed;
        float fallback = GameSettings.InGame.grateSpeed > 0f ? GameSettings.InGame.grateSpeed : 4f;
        Log.Warning($"{tIngredient.SceneObject.Name}: grateSpeed {tIngredient.grateSpeed} is not above 0; {fallback} is used");
        return fallback;
    }

    // Physics-step moves: a kinematic body travels to its target in the step after it is set.
    private Routine Glide(RigidBody body, Vector3 fromPosition, Quaternion fromRotation, Vector3 toPosition, Quaternion toRotation,
        float seconds, Action done) =>
        StartRoutine(RoutineHelper.LerpSteps(seconds, null, t =>
        {
            if (!body.IsLive()) return;
            body.MovePosition(Vector3.Lerp(fromPosition, toPosition, t));
            body.MoveRotation(Quaternion.Slerp(fromRotation, toRotation, t));
        }, done, false, true));

    private void StopMove()
    {
        if (move != null) StopRoutine(move);
        move = null;
    }

    // A retry mid-use: no move goes on and no loop keeps playing.
    protected override void OnDisable()
    {
        StopMove();
        grating.OrNull()?.StopLoop();
    }
}
