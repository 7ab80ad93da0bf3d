/*
 * Runs an ingredient on a test table and checks its hold and shake actions, its events, its shake
 * haptics, the material it takes from the style catalogue and the effects it leaves behind. A test
 * spawns ingredients through the shared fixture, setting their fields in the spawn callback, then
 * switches an action on or off and advances the engine by frames or seconds. Progress grows with
 * frame time, so the expected values follow from 60 frames a second. Events are written down as
 * text and compared in order. Settings that a spawn reads, such as the catalogue's looks, have to
 * be in place before it.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.Tests.level;

namespace Glossworks.Tests.level.ingredients;

/// <summary>
/// xUnit makes a new instance for each test case, so every case starts with its own table and an
/// empty event list, and Dispose takes the table down afterwards.
/// </summary>
public class IngredientTests : IDisposable
{
    private readonly TableFixture f = new();
    private readonly List<string> events = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Turns the four events into strings in one list, so a single comparison checks their number,
    /// order and stop progress. Two decimals hide float noise: a stop near 0.5 reads "stopped
    /// 0.50".
    /// </summary>
    private Ingredient Watched(Ingredient i)
    {
        i.OnStartedAdding += _ => events.Add("started");
        i.OnStoppedProgressAdding += (_, p) => events.Add($"stopped {p:0.00}");
        i.OnFinishedAdding += _ => events.Add("finished");
        i.OnReturnToIdle += _ => events.Add("idle");
        return i;
    }

    [Theory]
    [InlineData(BowlAction.Hold)]
    [InlineData(BowlAction.Shake)]
    public void ProgressRunsAtItsSpeedResumesWhereItStoppedAndTogglesOnce(BowlAction action)
    {
        var a = Watched(f.Spawn("A", action, 5, 0, i => i.completionSpeed = 2f));
        void Toggle(bool on)
        {
            if (action == BowlAction.Hold) a.ToggleHold(on);
            else a.ToggleShake(on);
        }

        // Each toggle is sent twice on purpose: the repeat must raise no event, or the list
        // compared below would hold a second "started" or "stopped".
        Toggle(true);
        Toggle(true);
        f.Run.Frames(15); // 0.25 s at 2 per second
        Toggle(false);
        Toggle(false);
        // Half a second at rest: progress that kept running would add 1.0 here, so 0.5 shows that
        // it stood still.
        f.Run.Frames(30);
        Assert.Equal(0.5f, a.completionProgress, 3);

        Toggle(true);
        // 14 frames bring 0.5 + 14/60 × 2 = 0.967, just short of done; the next single frame
        // reaches 1.
        f.Run.Frames(14);
        Assert.False(a.isCompleted);
        f.Run.Step();
        Assert.True(a.isCompleted);
        // Completion switches the action off by itself and reports "finished" alone, without a
        // "stopped" before it.
        Assert.False(a.IsHolding || a.IsShaking);
        Assert.Equal(new[] { "started", "stopped 0.50", "started", "finished" }, events);

        // Booking it stops nothing more (the action is already off) and returns it to idle.
        a.AddedIngredient();
        Assert.Equal("idle", events[^1]);
        Assert.Equal(1f, a.completionProgress);
    }

    [Fact]
    public void AShakenLiquidRaisesTheBowlFromTheLevelAtTheLastToggle()
    {
        f.Level.ingredientGroupSettings[0].liquidLevel = 0.8f;
        var a = f.Spawn("A", BowlAction.Shake, 5, 0, i => i.substanceType = SubstanceType.Liquid);
        f.Bowl.LerpLiquidLevelBasedOnT(0.2f, 0.2f, 1f);
        a.ToggleShake(true);
        f.Run.Frames(30);
        // After 30 frames the progress is 0.5, so the level is half way from 0.2 to 0.8, which is
        // 0.5.
        Assert.Equal(0.2f + 0.6f * 0.5f, f.Bowl.LiquidLevel, 0.005f);

        a.ToggleShake(false);
        // The bowl's level changes while nobody shakes. The second toggle must start from this
        // 0.3: 0.3 + 0.5 × 0.75 = 0.675, whereas the old start of 0.2 would give 0.65, outside the
        // tolerance.
        f.Bowl.LerpLiquidLevelBasedOnT(0.3f, 0.3f, 1f);
        a.ToggleShake(true);
        f.Run.Frames(15);
        // From 0.3 at the toggle toward 0.8 by the progress, now 0.75.
        Assert.Equal(0.3f + 0.5f * 0.75f, f.Bowl.LiquidLevel, 0.005f);
    }

    [Fact]
    public void ShakingStartedAgainAndAgainAllocatesNothingForItsBeat()
    {
        int buzzes = 0;
        VynVibrator.Vibrated += _ => buzzes++;
        // So slow that a shake of 20 frames adds only about 0.0003, and the repeated shakes never
        // complete the ingredient.
        var a = f.Spawn("A", BowlAction.Shake, 5, 0, i => i.completionSpeed = 0.001f);
        // The frames of a shake and of the rest after it, the toggles themselves (its sound) left out.
        long ShakeAndRest()
        {
            a.ToggleShake(true);
            long bytes = AllocationMeter.Bytes(() => f.Run.Frames(20));
            a.ToggleShake(false);
            return bytes + AllocationMeter.Bytes(() => f.Run.Frames(5));
        }
        // One unmeasured round first, so that one-time allocations do not count. The buzzes are
        // read after it, so the later check speaks for the measured rounds alone.
        ShakeAndRest();
        int before = buzzes;
        Assert.Equal(0, AllocationMeter.Steady(ShakeAndRest));
        Assert.True(buzzes > before, "the shakes vibrated");
        Assert.False(a.ShakeHapticOn);
    }

    [Fact]
    public void TheShakeHapticRepeatsWhileShakingAndStopsWithTheIngredient()
    {
        int buzzes = 0;
        VynVibrator.Vibrated += _ => buzzes++;
        // At 0.1 per second the shakes here stay far below completion, so the haptic can only end
        // by the disabling or the booking.
        var a = f.Spawn("A", BowlAction.Shake, 5, 0, i => i.completionSpeed = 0.1f);
        a.ToggleShake(true);
        f.Run.RunSeconds(1.05f);
        Assert.InRange(buzzes, 4, 6);

        // Switching the object off must clear the haptic at once, before another frame runs; the
        // second that follows shows that no late buzz comes.
        a.SceneObject.SetActive(false);
        Assert.False(a.ShakeHapticOn);
        int atDisable = buzzes;
        f.Run.RunSeconds(1f);
        Assert.Equal(atDisable, buzzes);

        // A booked ingredient stops it on its next frame.
        var b = f.Spawn("B", BowlAction.Shake, -5, 0, i => i.completionSpeed = 0.1f);
        b.ToggleShake(true);
        f.Run.RunSeconds(0.3f);
        b.AddedIngredient();
        f.Run.Step();
        int atBooking = buzzes;
        f.Run.RunSeconds(1f);
        Assert.Equal(atBooking, buzzes);
    }

    [Fact]
    public void StepProgressCountsStepsAndIgnoresTheActionProgress()
    {
        var a = f.Spawn("A", BowlAction.AnimationSteps, 5, 0);
        a.stepsCompleted = 2;
        // Set to a value that would show if it leaked in: with three steps the total is 2/3, and
        // the next one (2 + 1)/3 = 1.
        a.completionProgress = 0.9f;
        Assert.Equal(2f / 3f, a.totalCompletionProgress, 5);
        Assert.Equal(1f, a.totalNextCompletionProgress, 5);
        // Without steps the total is 0, where a plain division of 2 by 0 would give infinity.
        a.completionSteps = 0;
        Assert.Equal(0f, a.totalCompletionProgress);
    }

    [Fact]
    public void TheContentTakesItsLookFromTheStyleCatalogueAndMissingPartsAreSkipped()
    {
        var look = new ColorStyles.IngredientTextures { name = "Rose", diffuse = new Color(0.9f, 0.4f, 0.5f, 1), smoothness = 0.7f, glitter = true };
        ColorStyles.Instance!.ingredientTextures.Add(look);
        ColorStyles.Instance.ingredientContentMaterial = new Material("Standard", "Content");
        MeshRenderer? content = null;
        var a = f.Spawn("A", BowlAction.Hold, 5, 0, i =>
        {
            var child = new SceneObject("Content");
            child.Transform.SetParent(i.Transform, false);
            content = child.AddComponent<MeshRenderer>();
            i.ingredientContentMrs.Add(content);
            i.textureName = "Rose";
        });
        // The renderer must share the ingredient's own contentMat, so the values read from that
        // material below are the ones it is drawn with.
        Assert.Same(a.contentMat, content!.SharedMaterial);
        Assert.Equal(look.diffuse, a.contentMat!.GetColor("_BaseColor"));
        Assert.Equal(0.7f, a.contentMat.GetFloat("_BaseGlossiness"));
        Assert.Equal(1f, a.contentMat.GetFloat("_UseGlitterBase"));

        // No content list, no animator, no sound service: the ingredient still does all its steps.
        f.Run.ClearLogs();
        // The list is null here, not merely empty, so code that walks it has to check for that
        // first.
        var b = f.Spawn("B", BowlAction.Shake, -5, 0, i => i.ingredientContentMrs = null!);
        b.ToggleShake(true);
        f.Run.Frames(5);
        b.StartMelt();
        b.EnableRigidbodyInBowl(Vector3.One);
        b.HapticEvent((int)UIFeedbackType.ImpactLight);
        Assert.DoesNotContain(f.Run.Logs, l => l.Level == LogLevel.Exception);
    }

    [Fact]
    public void WithoutAContentMaterialTheAuthoredMaterialsStayAndItIsLoggedOnce()
    {
        f.Run.ClearLogs();
        var a = f.Spawn("A", BowlAction.Hold, 5, 0);
        // A second ingredient lacks the material too, so exactly one log entry shows that the
        // message is not repeated per ingredient.
        f.Spawn("B", BowlAction.Hold, -5, 0);
        Assert.Null(a.contentMat);
        Assert.Equal("ABody", a.GetComponent<MeshRenderer>()!.GetSharedMaterial(0)!.Name);
        Assert.Single(f.Run.Logs, l => l.Message.Contains("ingredientContentMaterial"));
    }

    [Fact]
    public void LeftBehindEffectsAreForgottenAtEachLevelLoad()
    {
        var a = f.Spawn("A", BowlAction.Hold, 5, 0, i =>
        {
            var fx = new SceneObject("Sparkles");
            fx.Transform.SetParent(i.Transform, false);
            i.ptToUnparent = fx.AddComponent<ParticleSystem>();
        });
        // The list is static and shared by all ingredients; a spawn enters its effect there, well
        // before the effect is detached.
        Assert.Contains(a.ptToUnparent!, Ingredient.unparentedPTs);

        // The effect stays in the level where the hold completed.
        a.ToggleHold(true);
        // Slightly more than the second a hold takes at the default speed, so it has completed and
        // moved its effect under the level.
        f.Run.RunSeconds(1.1f);
        Assert.Same(f.Level.Transform, a.ptToUnparent!.Transform.Parent);

        Glossworks.Level.ClearEvents();
        Assert.Empty(Ingredient.unparentedPTs);
    }
}
