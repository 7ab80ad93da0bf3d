/*
 * Checks IngredientAnimator, which answers an ingredient's events by running a callback list and
 * then driving an Animator. Rig builds a stepped ingredient with both components and records each
 * callback as text, together with the state the animator was heading for at that moment. An entry
 * naming the old state, followed by a Target that is the new one, therefore proves that callbacks
 * come first. Tests either act through the ingredient or call the layer's handlers directly, and
 * step the run where time has to pass.
 */
using Glossworks.Engine;
using static Glossworks.IngredientAnimator;

namespace Glossworks.Tests.level.ingredients;

public class IngredientAnimatorTests
{
    /// <summary>
    /// The states the controller knows. "FinishAnimStep3" is there for the test that appends a step
    /// number, and "Missing" is left out because a test needs an unknown state.
    /// </summary>
    private static readonly string[] States =
    {
        "Idle", "AnimateIn", "AnimateOut", "PickedUp", "DroppedIn", "AddStart", "AddStop", "AddFinish", "InitAnimSteps",
        "StartAnimStep", "ProgressAnimStep", "StopAnimStep", "FinishAnimStep", "FinishAnimStep3", "FinishAnimStepsPreDelay", "FinishAnimSteps",
    };

    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Ingredient");
        // Each clip lasts one second, so normalized time can be read as seconds played.
        foreach (var s in States) c.states.Add(new AnimatorState { name = s, clip = new AnimationClip(s) { length = 1f } });
        c.entry = "Idle";
        c.parameters.Add(new AnimatorParameter { name = "AddProgress", type = AnimatorParameterType.Float });
        c.parameters.Add(new AnimatorParameter { name = "CurrentAnimStepProgress", type = AnimatorParameterType.Float });
        c.parameters.Add(new AnimatorParameter { name = "CurrentAnimStepIdx", type = AnimatorParameterType.Int });
        return c;
    }

    /// <summary>A stepped ingredient with an animator and its animation layer; each callback list notes the animator's target then.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly SteppedFixture F;
        public readonly IngredientAnimator Layer;
        public readonly Animator Anim;
        public readonly List<string> Calls = new();

        public Rig(BowlAction action = BowlAction.AnimationSteps, bool controller = true)
        {
            // Filled inside the callback below, since the ingredient exists only once the fixture
            // is building it. The null-forgiving reads afterwards rely on that callback having
            // run.
            Animator? anim = null;
            IngredientAnimator? layer = null;
            F = new SteppedFixture(AnimationStepsType.Tap, i =>
            {
                i.bowlAction = action;
                anim = i.SceneObject.AddComponent<Animator>();
                // The controller is in place before the animation layer is added; without one, the
                // animator has no states to go to.
                if (controller) anim.Controller = Controller();
                layer = i.SceneObject.AddComponent<IngredientAnimator>();
            });
            Anim = anim!;
            Layer = layer!;
            // The listeners are attached after the fixture is built, so callbacks fired during
            // construction are not in Calls.
            foreach (var (name, list) in new[] { ("idle", Layer.OnIdle), ("picked", Layer.OnPickedUp), ("add start", Layer.OnAddStart),
                         ("finish step", Layer.OnFinishAnimStep), ("start step", Layer.OnStartAnimStep) })
                list.AddListener(() => Calls.Add($"{name} ({Target})"));
            // Notes the new progress and, in brackets, the animator's parameter at that moment,
            // which shows whether the animator has been told yet.
            Layer.OnAddProgress.AddListener(p => Calls.Add($"progress {p:0.00} ({Anim.GetFloat("AddProgress"):0.00})"));
            Layer.OnAddProgressDelta.AddListener(d => Calls.Add($"delta {d:0.000}"));
        }

        /// <summary>The state being blended to, else the current one.</summary>
        public string Target => Anim.IsInTransition() ? Anim.GetNextStateInfo().Name : Anim.CurrentStateName;

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void EachHandlerRunsItsCallbackListThenDrivesTheAnimator()
    {
        // Hold makes ToggleHold an act of adding, so the adding handlers are valid here.
        using var r = new Rig(BowlAction.Hold);
        var i = r.F.Ingredient;
        r.F.Run.Step();
        Assert.Equal("AnimateIn", r.Target);

        i.PickedUp();
        // The bracket holds the state from before the pick-up, while Target has already moved on
        // in the next assert.
        Assert.Equal("picked (AnimateIn)", r.Calls[^1]);
        Assert.Equal("PickedUp", r.Target);

        i.ToggleHold(true);
        Assert.Equal("add start (PickedUp)", r.Calls[^1]);
        Assert.Equal("AddStart", r.Target);
        r.F.Run.Step();
        // One frame at 60 per second adds 0.0167, printed as 0.02 and as 0.017. The bracketed 0.00
        // shows that the callback ran before the parameter was set.
        Assert.Equal(new[] { "progress 0.02 (0.00)", "delta 0.017" }, r.Calls.TakeLast(2));
        Assert.Equal(1f / 60f, r.Anim.GetFloat("AddProgress"), 4);

        i.ReturnToIdle();
        Assert.Equal("Idle", r.Target);
        // ReturnToIdle first stops the adding, so the idle callback already finds AddStop as the
        // target before Idle takes over.
        Assert.Contains("idle (AddStop)", r.Calls);
    }

    [Fact]
    public void AFinishedStepSetsTheIndexAndCrossFadesAndTheStepNumberNamesTheState()
    {
        using var r = new Rig();
        var i = r.F.Ingredient;
        i.stepsCompleted = 2;
        r.Layer.FinishedAnimStep(i, 2);
        Assert.Equal(2, r.Anim.GetInteger("CurrentAnimStepIdx"));
        Assert.Equal("FinishAnimStep", r.Target);
        Assert.Equal("finish step (AnimateIn)", r.Calls[^1]);

        r.Layer.animationSettings.animStepsFinishStep.addStepIdxToName = true;
        r.Layer.FinishedAnimStep(i, 2);
        // The index counts from zero and the suffix from one, so index 2 leads to
        // "FinishAnimStep3".
        Assert.Equal("FinishAnimStep3", r.Target);
    }

    [Fact]
    public void TheFirstStepBlendsInWhereLaterStepsRestartFromTheirStart()
    {
        using var r = new Rig();
        var i = r.F.Ingredient;
        // Step 0 blends in despite this setting; step 1 obeys it.
        r.Layer.animationSettings.animStepsStartStep.animationType = AnimationType.PlayFromStart;
        r.F.Run.Step();
        r.Layer.StartedAnimStep(i, 0);
        Assert.True(r.Anim.IsInTransition());
        Assert.Equal("StartAnimStep", r.Target);
        // Lets the blend finish and the clip play on to about its middle, so that the jump back to
        // the start for step 1 can be seen.
        r.F.Run.RunSeconds(0.5f);

        r.Layer.StartedAnimStep(i, 1);
        Assert.False(r.Anim.IsInTransition());
        Assert.Equal(1, r.Anim.GetInteger("CurrentAnimStepIdx"));
        Assert.Equal(0f, r.Anim.GetFloat("CurrentAnimStepProgress"));
        r.F.Run.Step();
        // A restarted one-second clip stands at about 0.017 after one frame. Had it played on, it
        // would be near 0.5.
        Assert.InRange(r.Anim.NormalizedTime, 0f, 0.05f);
    }

    [Fact]
    public void AnAddingHandlerOnADropInLogsAfterItsLists()
    {
        using var r = new Rig(BowlAction.DropIn);
        var i = r.F.Ingredient;
        r.F.Run.Step();
        // A drop-in has no adding phase. The callbacks still run, but the animator keeps its
        // target and an error names the action.
        r.Layer.StartedAdding(i);
        Assert.Equal("add start (AnimateIn)", r.Calls[^1]);
        Assert.Equal("AnimateIn", r.Target);
        Assert.Contains(r.F.Run.Logs, l => l.Level == LogLevel.Error && l.Message == "Invalid adding use, does not match bowlAction: DropIn");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAControllerOrAStateACallDoesNothing(bool controller)
    {
        using var r = new Rig(controller: controller);
        r.F.Run.Step();
        // Holds whatever the animator is heading for, which without a controller is the same empty
        // name expected at the end.
        string before = r.Target;
        r.Layer.Animate(new AnimationSetting("Missing", 0.25f, AnimationType.CrossFade));
        r.Layer.Animate(new AnimationSetting("Missing", 0.25f, AnimationType.Play));
        r.Layer.Animate(new AnimationSetting("", 0.25f, AnimationType.SetFloat), 1f);
        // The callback list must run even when there is no controller to drive.
        r.F.Ingredient.PickedUp();
        Assert.Contains($"picked ({before})", r.Calls);
        Assert.Equal(controller ? "PickedUp" : "", r.Target);
        Assert.DoesNotContain(r.F.Run.Logs, l => l.Message.Contains("'Missing'"));
    }

    [Fact]
    public void StepObjectsAndEffectsFollowTheirIndicesAndBadOnesAreSafe()
    {
        using var r = new Rig();
        var objects = Enumerable.Range(0, 3).Select(n => new SceneObject("Step" + n)).ToArray();
        r.Layer.stepObjects = objects;
        r.Layer.SetStepAnimMeshObject(1);
        Assert.Equal(new[] { false, true, false }, objects.Select(o => o.ActiveSelf));
        // An index past the end switches every object off instead of throwing.
        r.Layer.SetStepAnimMeshObject(5);
        Assert.All(objects, o => Assert.False(o.ActiveSelf));

        var fx = new SceneObject("Fx");
        var ps = fx.AddComponent<ParticleSystem>();
        ps.playOnEnable = false;
        r.Layer.customVFX.Add(fx.AddComponent<ParticleController>());
        r.Layer.PlayCustomVFX(0);
        Assert.True(ps.IsPlaying);
        r.Layer.SetCustomVFXIdx(0);
        r.Layer.ToggleEmissionCustomVFX(0);
        Assert.False(ps.EmissionEnabled);
        r.Layer.PlayCustomVFX(3);
        r.Layer.SetCustomVFXIdx(-1);
        r.Layer.ToggleEmissionCustomVFX(1);
        // The three calls with bad indices give two messages in all, one of them naming index 3.
        Assert.Equal(2, r.F.Run.Logs.Count(l => l.Message.Contains("Stepped: no custom effect")));
        Assert.Contains(r.F.Run.Logs, l => l.Message.Contains("no custom effect 3"));
    }
}
