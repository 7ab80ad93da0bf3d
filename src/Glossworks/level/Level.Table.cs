using System.Collections;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The table while ingredients are added: pick-up, drag (lifted near the bowl), tap or drop, shake and hold over
/// the bowl, and the one completion call every station and handler reports through. Which action or station
/// takes an ingredient is in Level.Stations.cs.
/// The level's timed steps here run as its own routines, so they end with the level.
/// </summary>
public partial class Level
{
    private const float TapMaxTravel = 0.05f;
    private const float TapMaxSeconds = 0.4f;
    private const float ReleaseReportDelay = 0.25f;
    private const float HoldReportDelay = 0.5f;
    private const float ReturnDuration = 0.2f;
    private const float DropDuration = 0.2f;
    private const float DropHeight = 2f;
    private const float RayLength = 999f;
    private const float GlideRate = 5f;
    private const float SwipeHintDelay = 1.5f;
    private const string IngredientLayerName = "Ingredient";
    private const string EaseInOutCurveName = "EaseInOut";

    /// <summary>Where the player last picked up an ingredient.</summary>
    [NonSerialized] public Vector3 ingredientStartPos;

    /// <summary>The pointer's screen position at the previous frame of the press.</summary>
    [NonSerialized] public Vector3 startPos;

    [NonSerialized] public float inputTime;

    /// <summary>The pointer's travel during the press, in screen heights.</summary>
    [NonSerialized] public float dragDist;

    [NonSerialized] public bool playingSteppedAnimation;

    /// <summary>A station works on the touched ingredient: the table takes no input.</summary>
    [NonSerialized] public bool playingOtherAnimation;

    [NonSerialized] private bool bowlIsAside;

    private Vector3 BowlHome => ingredientBowlPosition.IsLive() ? ingredientBowlPosition!.Position
        : bowl.IsLive() ? bowl!.Transform.Position : Vector3.Zero;

    private static AnimationCurve EaseInOutCurve => CurveManager.GetCurve(EaseInOutCurveName) ?? AnimationCurve.EaseInOut(0, 0, 1, 1);

    private static float HorizontalDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>How high a dragged ingredient rides at that horizontal distance from the bowl.</summary>
    public float LiftHeight(float distance)
    {
        var b = bowl.OrNull();
        if (b == null || b.bowlLiftRadius <= 0f) return 0f;
        float near = 1f - MathUtil.Clamp01(distance / b.bowlLiftRadius);
        return (b.bowlLiftCurve?.Evaluate(near) ?? near) * b.bowlLiftHeight;
    }

    private float BowlRadius => bowl.IsLive() ? bowl!.bowlRadius : 1f;

    /// <summary>
    /// The height of the bowl's opening as drawn: the top of its body (the collider on its own layer), else the
    /// top of its fullest content.
    /// </summary>
    private float BowlOpeningHeight
    {
        get
        {
            var b = bowl.OrNull();
            if (b == null) return BowlHome.Y;
            var body = b.GetComponentInChildren<MeshCollider>();
            if (body != null) return body.Bounds.Max.Y;
            var root = b.liquidMr.IsLive() ? b.liquidMr!.Transform.Parent : null;
            return (root?.Position.Y ?? BowlHome.Y) + b.maxLiquidY;
        }
    }

    /// <summary>What is drawn of the ingredient in hand, taken at the pick-up.</summary>
    [NonSerialized] private readonly List<Renderer> heldRenderers = new();

    private bool roomMadeAhead;

    /// <summary>
    /// At the table's first step, after the start and before any touch (the camera settles first): room for the
    /// most a pick-up holds, the drops under way and the container page's labels, out of the level's load and of
    /// the frames of play.
    /// </summary>
    private void MakeRoomAhead()
    {
        roomMadeAhead = true;
        heldRenderers.EnsureCapacity(64);
        drops.EnsureCapacity(4);
        UI_BonusLevelSelect.MakeContainerPageRoom();
    }

    /// <summary>The middle of the ingredient as drawn, lifted over the finger's table point.</summary>
    private Vector3 HeldImageAt(Vector3 tablePoint, Vector3 imageOffset) =>
        new Vector3(tablePoint.X, LiftHeight(HorizontalDistance(tablePoint, BowlHome)), tablePoint.Z) + imageOffset;

    private static Vector3 ImageOffset(Ingredient ingredient)
    {
        var collider = ingredient.GetComponentInChildren<Collider>();
        return collider != null ? collider.Bounds.Center - ingredient.Transform.Position : Vector3.Zero;
    }

    /// <summary>
    /// The middle of what is drawn of the ingredient in hand as it is now: where it has got to behind the finger,
    /// tipped as its lifted pose tips it (a jar leans toward the bowl, its lid and content with it).
    /// </summary>
    private Vector3 HeldImageCentre(Ingredient ingredient)
    {
        bool any = false;
        var drawn = default(Bounds);
        foreach (var r in heldRenderers)
        {
            if (!r.IsLive() || !r.IsActiveAndEnabled) continue;
            if (any) drawn.Encapsulate(r.Bounds);
            else drawn = r.Bounds;
            any = true;
        }
        return any ? drawn.Center : ingredient.Transform.Position + ImageOffset(ingredient);
    }

    private void TakeHeldRenderers(Ingredient ingredient)
    {
        ingredient.SceneObject.GetComponentsInChildren(heldRenderers);
        // Streams and lines are what it pours, not the thing itself.
        int kept = 0;
        for (int i = 0; i < heldRenderers.Count; i++)
            if (heldRenderers[i] is not (ParticleRenderer or LineRenderer)) heldRenderers[kept++] = heldRenderers[i];
        heldRenderers.RemoveRange(kept, heldRenderers.Count - kept);
    }

    /// <summary>
    /// Whether something at <paramref name="position"/> is drawn over the bowl's opening: the camera's line of
    /// sight through it meets the opening's plane within the bowl's radius. An ingredient lifted high near the
    /// front of the bowl is seen over it while straight below it lies the table in front.
    /// </summary>
    public bool HeldImageOverBowl(Vector3 position)
    {
        var c = cam.IsLive() ? cam! : Camera.Main;
        var home = BowlHome;
        float opening = BowlOpeningHeight;
        if (c == null) return HorizontalDistance(position, home) < BowlRadius;
        var eye = c.Transform.Position;
        float drop = eye.Y - position.Y;
        // From below the opening or level with the eye there is no line of sight onto it: plain distance.
        if (eye.Y <= opening || MathF.Abs(drop) < 1e-4f) return HorizontalDistance(position, home) < BowlRadius;
        var seen = eye + (position - eye) * ((eye.Y - opening) / drop);
        return HorizontalDistance(seen, home) < BowlRadius;
    }

    /// <summary>
    /// Where on the table the finger holds an ingredient taken at <paramref name="from"/> over the bowl: on the
    /// way to the bowl, in the middle of the stretch where its lifted image is seen over the opening.
    /// </summary>
    public Vector3 HoldPointOnTable(Ingredient ingredient, Vector3 from)
    {
        var offset = ImageOffset(ingredient);
        var home = BowlHome;
        var start = new Vector3(from.X, 0f, from.Z);
        var centre = new Vector3(home.X, 0f, home.Z);
        const int steps = 40;
        int first = -1, last = -1;
        for (int i = 0; i <= steps; i++)
        {
            bool counts = HeldImageOverBowl(HeldImageAt(Vector3.Lerp(start, centre, i / (float)steps), offset));
            if (counts && first < 0) first = i;
            if (counts) last = i;
            else if (first >= 0) break;
        }
        if (first < 0) return centre;
        return Vector3.Lerp(start, centre, (first + last) * 0.5f / steps);
    }

    // ---- frame step ----------------------------------------------------------------------------------

    /// <summary>The table's work for one frame of <see cref="LevelState.AddIngredients"/>.</summary>
    private void AddIngredientsStep()
    {
        if (!roomMadeAhead) MakeRoomAhead();
        if (playingOtherAnimation)
        {
            if (touchedIngredient.OrNull()?.isCompleted == true) playingOtherAnimation = false;
            return;
        }

        if (playingSteppedAnimation)
        {
            GlideSteppedIngredientOverBowl();
            return;
        }

        RenewTableHint();
        if (Input.PointerDown && !PointerOverUI()) PressOnTable();

        var touched = touchedIngredient.OrNull();
        if (touched == null || !Input.PointerHeld || touched.isCompleted)
        {
            EndTouch(touched);
            return;
        }
        Drag(touched);
    }

    private Ray PointerRay()
    {
        var c = cam.IsLive() ? cam! : Camera.Main;
        return c != null ? c.ScreenPointToRay(Input.PointerPosition) : new Ray(Vector3.Zero, -Vector3.UnitY);
    }

    private void PressOnTable()
    {
        inputTime = 0f;
        dragDist = 0f;
        var pointer = Input.PointerPosition;
        startPos = new Vector3(pointer.X, pointer.Y, 0f);
        touchedIngredient = RaycastIngredient(PointerRay());
        if (touchedIngredient == null) return;
        ingredientStartPos = touchedIngredient.Transform.Position;
        TakeHeldRenderers(touchedIngredient);
        touchedIngredient.homePosition = ingredientStartPos;
        touchedIngredient.PickedUp();
    }

    private void EndTouch(Ingredient? touched)
    {
        if (touched == null) return;
        bool tapAction = touched.bowlAction != BowlAction.Shake && touched.bowlAction != BowlAction.Hold;
        if (dragDist < TapMaxTravel && tapAction && inputTime < TapMaxSeconds && !touched.isCompleted)
        {
            IngredientInBowlStarted();
            return;
        }
        touched.ToggleHold(false);
        touched.ToggleShake(false);
        if (touched.isCompleted) ReportLater(touched, ReleaseReportDelay);
        else LerpIngredientToStartPosition(touched);
        touchedIngredient = null;
        // A try that did not bring it in shows the way again once the ingredient is home.
        if (!touched.isCompleted) ShowTableHint(touched, 0f);
    }

    private void Drag(Ingredient touched)
    {
        inputTime += Time.DeltaTime;
        var pointer = Input.PointerPosition;
        var now = new Vector3(pointer.X, pointer.Y, 0f);
        dragDist += Vector3.Distance(now, startPos) / Math.Max(1, Screen.Height);
        startPos = now;

        if (!RayCastUtil.YPlaneRaycast(PointerRay(), out var hit, 0f)) return;
        float reach = touched.bowlAction == BowlAction.Shake ? 2f * BowlRadius : BowlRadius;
        // A held ingredient rides high over the finger, tipped as its lifted pose tips it: what counts is where
        // it is seen standing there, not the finger's point on the table. Its image as drawn now, taken over to
        // the finger, so the glide behind the finger neither delays the hold nor ends it.
        bool over = touched.bowlAction == BowlAction.Hold
            ? HeldImageOverBowl(HeldImageAt(hit, HeldImageCentre(touched) - touched.Transform.Position))
            : HorizontalDistance(hit, BowlHome) < reach;
        if (over)
        {
            IngredientInBowlStarted();
            return;
        }
        if (tableHintFor != touched) ShowTableHint(touched, 0f);
        else UI_Ingame.SetTutorialGesture(tableGesture, 0f);
        touched.ToggleHold(false);
        touched.ToggleShake(false);
        MoveTouchedIngredient(hit);
    }

    private void GlideSteppedIngredientOverBowl()
    {
        var ingredient = touchedIngredient.OrNull();
        if (ingredient == null)
        {
            playingSteppedAnimation = false;
            return;
        }
        if (ingredient.animationStepsType != AnimationStepsType.Move)
        {
            var position = ingredient.Transform.Position;
            var home = BowlHome;
            var target = new Vector3(home.X, position.Y, home.Z);
            float d = HorizontalDistance(position, home);
            var moved = Vector3.Lerp(position, target, StepFraction());
            ingredient.Transform.Position = new Vector3(moved.X, LiftHeight(d), moved.Z);
        }
        if (!ingredient.isCompleted) return;
        playingSteppedAnimation = false;
        CompleteIngredientAndLerpItBackToStartPos(ingredient);
    }

    // "Rate × frame time" glides never pass their target, however long the frame.
    private static float StepFraction() => MathF.Min(1f, GlideRate * Time.DeltaTime);

    /// <summary>The incomplete, not homing ingredient under the ray, on the layer "Ingredient".</summary>
    public Ingredient? RaycastIngredient(Ray ray)
    {
        int mask = Layers.GetMask(IngredientLayerName);
        if (!Physics3D.RayCast(ray, out var hit, RayLength, mask)) return null;
        var ingredient = hit.Collider?.GetComponentInParent<Ingredient>();
        if (ingredient == null || ingredient.isCompleted || ingredient.isReturningToStartPos) return null;
        return ingredient;
    }

    /// <summary>A tenth of the way toward the point, at the lift height there.</summary>
    public void MoveTouchedIngredient(Vector3 mouseWorldPos)
    {
        var ingredient = touchedIngredient.OrNull();
        if (ingredient == null) return;
        float d = HorizontalDistance(mouseWorldPos, BowlHome);
        var target = new Vector3(mouseWorldPos.X, LiftHeight(d), mouseWorldPos.Z);
        var position = ingredient.Transform.Position;
        ingredient.Transform.Position = position + (target - position) * 0.1f;
    }

    /// <summary>Back to the ingredient's own home in 0.2 s, landing on the table.</summary>
    public void LerpIngredientToStartPosition(Ingredient tIngredient)
    {
        if (!tIngredient.IsLive()) return;
        tIngredient.ReturnToIdle();
        tIngredient.isReturningToStartPos = true;
        var glide = new HomeGlide
        {
            ingredient = tIngredient,
            from = tIngredient.Transform.Position,
            home = tIngredient.homePosition,
            curve = EaseInOutCurve,
            start = RoutineHelper.GetCurrentTime(false, false),
        };
        homeGlides.Add(glide);
        PlaceOnGlideHome(glide, glide.curve.Evaluate(0f));
        StartHomeGlides();
    }

    private struct HomeGlide
    {
        public Ingredient ingredient;
        public Vector3 from, home;
        public AnimationCurve curve;
        public float start;
    }

    /// <summary>The glides home under way, stepped at every end of frame by one routine of the level (the drops' too).</summary>
    private readonly List<HomeGlide> homeGlides = new(4);

    private Routine? homeGlideSteps;

    /// <summary>Started with the level: a glide home then makes nothing, where a routine each would be made.</summary>
    private void StartHomeGlides()
    {
        if (homeGlideSteps == null || !homeGlideSteps.IsRunning) homeGlideSteps = RunOwned(StepHomeGlides());
    }

    // Each glide reads the clock at every end of frame from the frame it began in, as a lerp routine of its own would.
    private IEnumerator StepHomeGlides()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            float now = RoutineHelper.GetCurrentTime(false, false);
            StepDrops(now);
            for (int i = 0; i < homeGlides.Count; i++)
            {
                var g = homeGlides[i];
                float r = (now - g.start) / ReturnDuration;
                PlaceOnGlideHome(g, g.curve.Evaluate(r));
                if (r < 1f) continue;
                homeGlides.RemoveAt(i--);
                g.ingredient.isReturningToStartPos = false;
            }
            RemoveOldIngredientsOnceHome();
        }
    }

    private void PlaceOnGlideHome(in HomeGlide g, float t)
    {
        if (!g.ingredient.IsLive()) return;
        var flat = Vector3.Lerp(g.from, g.home, t);
        float d = HorizontalDistance(flat, BowlHome);
        g.ingredient.Transform.Position = new Vector3(flat.X, (1f - t) * LiftHeight(d), flat.Z);
    }

    public void DropInIngredient(Ingredient ingredient)
    {
        ingredient.DroppedIn();
        var from = ingredient.Transform.Position;
        var drop = new Drop
        {
            ingredient = ingredient,
            from = from,
            target = BowlHome + new Vector3(0f, DropHeight, 0f),
            last = from,
            curve = EaseInOutCurve,
            start = RoutineHelper.GetCurrentTime(false, false),
        };
        // Its first step at once, the next at this frame's end, as a lerp routine of its own took them.
        StepDrop(ref drop, drop.curve.Evaluate(0f));
        drops.Add(drop);
        StartHomeGlides();
        CompletedAIngredient(ingredient);
    }

    /// <summary>An ingredient dropped in: it glides over the bowl, then falls in with the speed it had.</summary>
    private struct Drop
    {
        public Ingredient ingredient;
        public Vector3 from, target, last, velocity;
        public AnimationCurve curve;
        public float start;
    }

    /// <summary>The drops under way, stepped by the home glides' routine before the glides.</summary>
    private readonly List<Drop> drops = new();

    private static void StepDrop(ref Drop d, float t)
    {
        if (!d.ingredient.IsLive()) return;
        var position = Vector3.Lerp(d.from, d.target, t);
        float dt = Time.DeltaTime;
        if (dt > 0f) d.velocity = (position - d.last) / dt;
        d.last = position;
        d.ingredient.Transform.Position = position;
    }

    private void StepDrops(float now)
    {
        for (int i = 0; i < drops.Count; i++)
        {
            var d = drops[i];
            float r = (now - d.start) / DropDuration;
            StepDrop(ref d, d.curve.Evaluate(r));
            drops[i] = d;
            if (r < 1f) continue;
            drops.RemoveAt(i--);
            if (d.ingredient.IsLive()) d.ingredient.EnableRigidbodyInBowl(d.velocity);
        }
    }

    public void ShakeOverBowl(Ingredient ingredient, Vector3 point)
    {
        MoveTouchedIngredient(point);
        ingredient.ToggleShake(true);
        UI_Ingame.OnProgressRegular(ingredient, ingredient.completionProgress);
        if (ingredient.isCompleted) CompleteIngredientAndLerpItBackToStartPos(ingredient);
    }

    public void HoldIngredientOverBowl(Ingredient ingredient)
    {
        var position = ingredient.Transform.Position;
        var home = BowlHome;
        // It keeps its own height, but rises to the lift height over the middle: a drag that reached the bowl
        // quickly leaves it low, and tipped there it would pour from inside the mixture.
        var target = new Vector3(home.X, MathF.Max(position.Y, LiftHeight(0f)), home.Z);
        ingredient.Transform.Position = Vector3.Lerp(position, target, StepFraction());
        // Once brought over, it stays held while seen over the bowl or, as it glides in, while above it.
        if (HeldImageOverBowl(HeldImageCentre(ingredient)) || HorizontalDistance(position, home) < BowlRadius)
        {
            ingredient.ToggleHold(true);
            if (!ingredient.isCompleted) return;
            touchedIngredient = null;
            ReportLater(ingredient, HoldReportDelay);
        }
        else
        {
            ingredient.ToggleHold(false);
        }
    }

    /// <summary>A stepped liquid's pour event: the bowl rises toward the group's level by the group's progress.</summary>
    public void PourIngredientInBowl(float pourDuration)
    {
        var ingredient = touchedIngredient.OrNull();
        var b = bowl.OrNull();
        var group = currentIngredientGroupSetting;
        if (ingredient == null || b == null || group == null || currentIngredients.Count == 0) return;
        if (ingredient.bowlAction != BowlAction.AnimationSteps || ingredient.animationStepsType == AnimationStepsType.Move) return;
        float sum = 0f;
        foreach (var i in currentIngredients)
            if (i.IsLive()) sum += i.totalCompletionProgress;
        float level = MathUtil.Lerp(b.LiquidLevel, group.liquidLevel, sum / currentIngredients.Count);
        b.LerpLiquidLevel(level, pourDuration, ingredient.SplatMapColorIdx);
    }

    // ---- completion ----------------------------------------------------------------------------------

    /// <summary>
    /// The one report that an ingredient is done: it glides home and counts as added. Each ingredient is
    /// booked once; a later report is logged and ignored, and a report for an ingredient no longer in hand
    /// leaves the one that is in hand alone.
    /// </summary>
    public void CompleteIngredientAndLerpItBackToStartPos(Ingredient tIngredient)
    {
        if (!tIngredient.IsLive()) return;
        if (tIngredient.isBooked)
        {
            Log.Warning($"{SceneObject.Name}: {tIngredient.SceneObject.Name} was reported complete again; it is booked once");
            return;
        }
        tIngredient.SceneObject.SetActive(true);
        var inHand = touchedIngredient.OrNull();
        bool ownsTable = inHand == null || inHand == tIngredient;
        if (ownsTable) playingOtherAnimation = false;
        if (!toDisableOnNewIngredients.Contains(tIngredient)) toDisableOnNewIngredients.Add(tIngredient);
        LerpIngredientToStartPosition(tIngredient);
        // Before the booking, whose next hint (the table's or the mixing's) keeps its own wait.
        UI_Ingame.OnIngredientReported(tIngredient);
        CompletedAIngredient(tIngredient);
        if (!ownsTable && inHand.IsLive() && !inHand!.isCompleted) touchedIngredient = inHand;
    }

    private Routine RunOwned(IEnumerator steps) => StartRoutine(steps);

    /// <summary>Ingredients let go done, each reported once its time is due.</summary>
    private readonly List<(Ingredient ingredient, double due)> laterReports = new(4);

    private Routine? laterReportSteps;

    // One routine of the level steps every report due later, where a routine each would be made at every report;
    // it waits as a timed wait of the routine would, and it ends with the level.
    private void ReportLater(Ingredient ingredient, float delay)
    {
        laterReports.Add((ingredient, Time.FrameClock + delay));
        StartLaterReports();
    }

    /// <summary>Started with the level, so its first report makes nothing.</summary>
    private void StartLaterReports()
    {
        if (laterReportSteps == null || !laterReportSteps.IsRunning) laterReportSteps = RunOwned(StepLaterReports());
    }

    private IEnumerator StepLaterReports()
    {
        while (true)
        {
            yield return null;
            double now = Time.FrameClock;
            for (int i = 0; i < laterReports.Count; i++)
            {
                var (ingredient, due) = laterReports[i];
                if (now < due - 1e-9) continue;
                laterReports.RemoveAt(i--);
                CompleteIngredientAndLerpItBackToStartPos(ingredient);
            }
        }
    }
}
