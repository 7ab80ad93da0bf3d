/*
 * Tests the Animator by stepping a headless engine in fixed frames of 1/8 s and checking poses,
 * state names, event calls and logged messages. Slide, State and Controller build clips and state
 * machines in code, and Rig puts them on a small object tree whose child "Panel" is what most
 * curves move. Some tests load the same things from JSON written to a temporary content root
 * instead, and the last ones measure allocated bytes. The first step after a state starts shows
 * time 0, so n steps reach (n − 1) / 8 s; most expected values rest on that.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Animation;

/// <summary>
/// xUnit makes a new instance for each test case, so each one gets its own content root and runner.
/// </summary>
public class AnimatorTests : IDisposable
{
    // 1/8 s frames keep every time exact in binary.
    private const float Frame = 0.125f;

    /// <summary>
    /// Field initialisers run before the constructor body, so the root exists when the runner is
    /// given it.
    /// </summary>
    private readonly TestContent content = new();
    private readonly HeadlessRunner run;

    public AnimatorTests()
    {
        run = new HeadlessRunner(content.Root) { FrameTime = Frame };
    }

    /// <summary>
    /// The time scale is static and some tests freeze it, so it is put back to 1 here even when an
    /// assertion has failed. The runner goes before the content it was built on.
    /// </summary>
    public void Dispose()
    {
        Time.TimeScale = 1f;
        run.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Moves the child "Panel" along x in a straight line. No clip length is set, so it follows
    /// from the curve's last key. With equal from and to, the panel stands at a fixed x that tells
    /// which state, or what blend of states, is being shown.
    /// </summary>
    private static AnimationClip Slide(string name, float from, float to, float length, bool loop = false, params ClipEvent[] events)
    {
        var clip = new AnimationClip(name) { loop = loop };
        clip.curves.Add(new ClipCurve("Panel", "position.x", AnimationCurve.Linear(0, from, length, to)));
        clip.events.AddRange(events);
        return clip;
    }

    /// <summary>
    /// Names no entry state: the tests rely on the first state given being the one that starts.
    /// </summary>
    private static AnimatorController Controller(params AnimatorState[] states)
    {
        var c = new AnimatorController("Test");
        c.states.AddRange(states);
        return c;
    }

    /// <summary>
    /// A state without a clip moves nothing, which makes it a neutral place to start from or end
    /// in.
    /// </summary>
    private static AnimatorState State(string name, AnimationClip? clip) => new() { name = name, clip = clip };

    /// <summary>
    /// The clip path "Panel" is resolved from the object holding the Animator, so the child must
    /// carry just that name. The EventTaker sits beside the Animator, where clip events look for
    /// their methods, and records the calls it gets.
    /// </summary>
    private (Animator anim, Transform panel, EventTaker events) Rig(AnimatorController controller)
    {
        var root = new SceneObject("Screen");
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(root.Transform, false);
        var events = root.AddComponent<EventTaker>();
        var anim = root.AddComponent<Animator>();
        anim.Controller = controller;
        return (anim, panel.Transform, events);
    }

    [Fact]
    public void AClipMovesAChildAndFiresItsEndEventOnceAtTheEndFrame()
    {
        var open = Slide("Open", 0, 10, 0.5f, false, new ClipEvent(0.5f, "OnEnd"));
        var (anim, panel, events) = Rig(Controller(State("Idle", null), State("PopupSlideOpen", open)));
        // Read before the first step, so that the event's frame can be given relative to it.
        int start = Time.FrameCount;
        anim.Play("PopupSlideOpen");

        var xs = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            run.Step();
            xs.Add(panel.LocalPosition.X);
        }
        // The first update shows the start pose, then the clip runs 1/8 s per frame and holds at its end.
        Assert.Equal(new[] { 0f, 2.5f, 5f, 7.5f, 10f, 10f, 10f, 10f }, xs);
        // The fifth step is the first to reach 0.5 s: step 1 shows 0 and four more add 1/8 s each.
        // The three steps after it would reveal a second call.
        Assert.Equal(new[] { $"OnEnd@{start + 5}" }, events.calls);
        Assert.Equal("PopupSlideOpen", anim.CurrentStateName);
        // Time runs on while the pose is held; a clock stopped at the end would read exactly 1.
        Assert.True(anim.NormalizedTime > 1f);
    }

    /// <summary>
    /// "Pose" names the state, its clip and the trigger alike. The transition has no duration, so
    /// one step both switches the state and shows the new pose at x = 5.
    /// </summary>
    [Fact]
    public void ATriggerTakesItsTransitionAndIsUsedUp()
    {
        var controller = Controller(State("Idle", Slide("Idle", 0, 0, 1, loop: true)), State("Pose", Slide("Pose", 5, 5, 1)));
        controller.parameters.Add(new AnimatorParameter { name = "Pose", type = AnimatorParameterType.Trigger });
        controller.transitions.Add(new AnimatorTransition
        {
            from = "Idle", to = "Pose", conditions = { new TransitionCondition { parameter = "Pose" } },
        });
        var (anim, panel, _) = Rig(controller);
        run.Frames(3);
        Assert.Equal("Idle", anim.CurrentStateName);

        anim.SetTrigger("Pose");
        Assert.True(anim.GetTrigger("Pose"));
        run.Step();
        Assert.Equal("Pose", anim.CurrentStateName);
        Assert.False(anim.GetTrigger("Pose"));
        Assert.Equal(5f, panel.LocalPosition.X);

        // No transition from Pose listens: the trigger waits until it is reset.
        anim.SetTrigger("Pose");
        // Gives the controller a chance to use up the trigger; without this step the next check
        // would prove nothing.
        run.Step();
        Assert.True(anim.GetTrigger("Pose"));
        anim.ResetTrigger("Pose");
        Assert.False(anim.GetTrigger("Pose"));
    }

    /// <summary>
    /// With the threshold at 0.5, Greater lets 0.75 through and holds 0.25 back, while Less lets
    /// 0.25 through. A value equal to the threshold is not covered.
    /// </summary>
    [Theory]
    [InlineData(ConditionMode.Greater, 0.5f, 0.75f, true)]
    [InlineData(ConditionMode.Greater, 0.5f, 0.25f, false)]
    [InlineData(ConditionMode.Less, 0.5f, 0.25f, true)]
    public void FloatConditionsGateATransition(ConditionMode mode, float threshold, float value, bool taken)
    {
        var controller = Controller(State("A", null), State("B", null));
        controller.parameters.Add(new AnimatorParameter { name = "Speed", type = AnimatorParameterType.Float });
        controller.transitions.Add(new AnimatorTransition
        {
            from = "A", to = "B",
            conditions = { new TransitionCondition { parameter = "Speed", mode = mode, value = threshold } },
        });
        var (anim, _, _) = Rig(controller);
        anim.SetFloat("Speed", value);
        run.Frames(2);
        Assert.Equal(taken ? "B" : "A", anim.CurrentStateName);
    }

    /// <summary>
    /// An exit time of 1 stands for the end of the clip, as a fraction of its length. Both
    /// requirements must hold: after 8 steps the clock is at 7/8 s, well past the 0.5 s clip, yet
    /// the state stays until the bool is set.
    /// </summary>
    [Fact]
    public void AnExitTimeTransitionWaitsForTheClipsEndAndItsCondition()
    {
        var controller = Controller(State("Open", Slide("Open", 0, 10, 0.5f)), State("Shown", Slide("Shown", 10, 10, 1, loop: true)));
        controller.parameters.Add(new AnimatorParameter { name = "Ready", type = AnimatorParameterType.Bool });
        controller.transitions.Add(new AnimatorTransition
        {
            from = "Open", to = "Shown", exitTime = 1f, conditions = { new TransitionCondition { parameter = "Ready" } },
        });
        var (anim, _, _) = Rig(controller);
        run.Frames(8);
        Assert.Equal("Open", anim.CurrentStateName); // past its end, but not ready
        anim.SetBool("Ready", true);
        // The exit time was passed several frames ago and still counts, so a single step is
        // enough.
        run.Step();
        Assert.Equal("Shown", anim.CurrentStateName);
        Assert.True(anim.GetBool("Ready")); // a bool is not used up
    }

    [Fact]
    public void AnUnscaledAnimatorFinishesWhileTimeIsFrozen()
    {
        var open = Slide("Open", 0, 10, 0.5f, false, new ClipEvent(0.5f, "OnEnd"));
        var (screen, screenPanel, screenEvents) = Rig(Controller(State("Open", open)));
        screen.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // Both rigs share one clip object, so the differing results also show that playback time
        // belongs to the Animator and not to the clip.
        var (scene, scenePanel, _) = Rig(Controller(State("Open", open)));

        Time.TimeScale = 0f;
        // Six steps reach 5/8 s of unscaled time, past the end of the 0.5 s clip.
        run.Frames(6);
        Assert.Equal(10f, screenPanel.LocalPosition.X);
        Assert.Single(screenEvents.calls);
        Assert.Equal(0f, scenePanel.LocalPosition.X); // scaled animators stand still
        Assert.Equal(0f, scene.NormalizedTime);
    }

    /// <summary>
    /// CrossFade takes its duration as a fraction of the current state's length, while
    /// CrossFadeInFixedTime, used in the next test, takes seconds. Here 0.5 of 1 s is four frames.
    /// Left stands at 0 and Right at 10, so x / 10 is the weight of Right: 0, 0.25, 0.5, 0.75, then
    /// 1.
    /// </summary>
    [Fact]
    public void ACrossFadeBlendsFromOneStateToTheOther()
    {
        var (anim, panel, _) = Rig(Controller(State("Left", Slide("Left", 0, 0, 1, loop: true)), State("Right", Slide("Right", 10, 10, 1, loop: true))));
        run.Step();
        anim.CrossFade("Right", 0.5f); // half of Left's 1 s
        var xs = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            run.Step();
            xs.Add(panel.LocalPosition.X);
            // Checked at a weight of 0.25, when both states still take part.
            if (i == 1) Assert.True(anim.IsInTransition());
        }
        Assert.Equal(new[] { 0f, 2.5f, 5f, 7.5f, 10f, 10f }, xs);
        Assert.Equal("Right", anim.CurrentStateName);
        Assert.False(anim.IsInTransition());
    }

    /// <summary>
    /// A fade that interrupts another must blend from the mixed pose on screen, not from the pure
    /// pose of A or B, or the panel would jump from 5 to 0 or 10.
    /// </summary>
    [Fact]
    public void AnInterruptedCrossFadeStartsFromThePoseItReached()
    {
        var controller = Controller(
            State("A", Slide("A", 0, 0, 1, loop: true)),
            State("B", Slide("B", 10, 10, 1, loop: true)),
            State("C", Slide("C", -10, -10, 1, loop: true)));
        var (anim, panel, _) = Rig(controller);
        run.Step();
        anim.CrossFadeInFixedTime("B", 0.5f);
        run.Frames(3); // weight 0, .25, .5: at 5
        Assert.Equal(5f, panel.LocalPosition.X, 4);
        anim.CrossFadeInFixedTime("C", 0.5f);
        run.Step();
        Assert.Equal(5f, panel.LocalPosition.X, 4); // no jump
        run.Step();
        // One frame into the 0.5 s fade the weight is 0.25, so x is 5 − 15 × 0.25 = 1.25.
        Assert.Equal(5f + (-10f - 5f) * 0.25f, panel.LocalPosition.X, 4);
        // The first three of these frames bring the weight to 0.5, 0.75 and 1; the fourth shows
        // that the pose then holds.
        run.Frames(4);
        Assert.Equal(-10f, panel.LocalPosition.X, 4);
        Assert.Equal("C", anim.CurrentStateName);
    }

    [Fact]
    public void EventsCallMethodsWithTheirArgumentsAndAMissingOneIsReportedOnce()
    {
        // The length is set by hand because the clip has no curve to take one from.
        var clip = new AnimationClip("Beats") { loop = true, length = 0.5f };
        clip.events.Add(new ClipEvent(0f, "Count") { intArg = 3 });
        clip.events.Add(new ClipEvent(0.25f, "Scale") { floatArg = 1.5f });
        clip.events.Add(new ClipEvent(0.25f, "Say") { stringArg = "hi" });
        clip.events.Add(new ClipEvent(0.25f, "Nobody"));
        var (anim, _, events) = Rig(Controller(State("Beat", clip)));
        // The event at time 0 fires on the very first frame and again when the loop wraps, so
        // Count appears twice. Those at 0.25 share a time and run in the order they were added.
        run.Frames(5); // times 0, .125, .25, .375, .5 (the second loop's start)
        Assert.Equal(new[] { "Count 3", "Scale 1.5", "Say hi", "Count 3" }, events.calls);
        // Goes on to 1 s, which passes 0.25 of the second loop: "Nobody" has now come up twice but
        // may be reported only once, as a warning that names the clip.
        run.Frames(4);
        var warnings = run.LogsAtLeast(LogLevel.Warning).Where(l => l.Message.Contains("Nobody")).ToList();
        Assert.Single(warnings);
        Assert.Contains("'Beats'", warnings[0].Message);
        Assert.Empty(run.LogsAtLeast(LogLevel.Error));
    }

    /// <summary>
    /// HideSelf switches off the very object being updated, and OnEnd is due at the same time right
    /// after it. Three steps reach 0.25 s, where both fall.
    /// </summary>
    [Fact]
    public void AnEventThatHidesItsObjectEndsTheUpdateCleanly()
    {
        var close = new AnimationClip("Close");
        close.curves.Add(new ClipCurve("Panel", "position.x", AnimationCurve.Linear(0, 0, 0.25f, -5)));
        close.events.Add(new ClipEvent(0.25f, "HideSelf"));
        close.events.Add(new ClipEvent(0.25f, "OnEnd"));
        var (anim, panel, events) = Rig(Controller(State("Idle", null), State("Close", close)));
        anim.Play("Close");
        run.Frames(3);
        Assert.False(anim.SceneObject.ActiveSelf);
        Assert.Equal(-5f, panel.LocalPosition.X); // the last pose was written before the event
        Assert.Empty(events.calls);                 // the object went away: the next event did not run

        // Shown again, it starts from its entry state.
        anim.SceneObject.SetActive(true);
        run.Step();
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Empty(run.LogsAtLeast(LogLevel.Error));
    }

    /// <summary>
    /// Counterpart to the test above: showing an object again normally returns it to its entry
    /// state, but a Play asked for while it was hidden must win. The start time is a fraction, so
    /// 0.5 of the 0.5 s clip is 0.25 s, and the first update shows x = 5 without advancing.
    /// </summary>
    [Fact]
    public void APlayMadeWhileHiddenAppliesWhenShown()
    {
        var (anim, panel, _) = Rig(Controller(State("Idle", null), State("Open", Slide("Open", 0, 10, 0.5f))));
        run.Step();
        anim.SceneObject.SetActive(false);
        anim.Play("Open", 0, 0.5f);
        anim.SceneObject.SetActive(true);
        run.Step();
        Assert.Equal("Open", anim.CurrentStateName);
        Assert.Equal(5f, panel.LocalPosition.X);
    }

    /// <summary>
    /// On/off properties cannot take values between their keys, so they must keep the last key's
    /// value until the next key is reached.
    /// </summary>
    [Fact]
    public void FlagsAndEnabledStatesJumpRatherThanGlide()
    {
        var clip = new AnimationClip("Blink") { length = 1f };
        clip.curves.Add(new ClipCurve("Panel", "active", new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.5f, 0))));
        // The empty path means the Animator's own object; the component name picks which of its
        // components to switch.
        clip.curves.Add(new ClipCurve("", "enabled", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.25f, 1)), component: "EventTaker"));
        var (anim, panel, events) = Rig(Controller(State("Blink", clip)));
        run.Step(); // t = 0
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.False(events.Enabled);
        run.Step(); // .125
        // Halfway between the keys at 0 and 0.25: a rounded in-between value might already have
        // switched it on.
        Assert.False(events.Enabled);
        run.Step(); // .25
        Assert.True(events.Enabled);
        run.Frames(2); // .5
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Three steps reach 0.25 s and a fourth reaches 0.375 s, so x = 0.375 × 8 = 3. A restart
    /// caused by the cross-fade would show a lower value.
    /// </summary>
    [Fact]
    public void CrossFadingToTheStatePlayingChangesNothing()
    {
        var (anim, panel, _) = Rig(Controller(State("Idle", Slide("Idle", 0, 8, 1, loop: true))));
        run.Frames(3);
        anim.CrossFade("Idle", 0.25f);
        Assert.False(anim.IsInTransition());
        run.Step();
        Assert.Equal(3 * Frame * 8, panel.LocalPosition.X, 4);
    }

    [Fact]
    public void UnknownStatesAndParametersAreWarnedAboutOnceAndChangeNothing()
    {
        var (anim, panel, _) = Rig(Controller(State("Idle", Slide("Idle", 1, 1, 1))));
        anim.Play("Missing");
        // Repeated on purpose: the log must hold a single warning for both calls.
        anim.Play("Missing");
        anim.SetBool("Nope", true);
        run.Step();
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.False(anim.HasState("Missing"));
        Assert.True(anim.HasState(0, "Idle"));
        Assert.Equal(1f, panel.LocalPosition.X);
        Assert.Single(run.Logs, l => l.Message.Contains("no state 'Missing'"));
        Assert.Single(run.Logs, l => l.Message.Contains("no parameter 'Nope'"));
    }

    /// <summary>
    /// Both layers move the same property: the base says 0 and the upper one 8, so a weight of 0.25
    /// gives 0 + (8 − 0) × 0.25 = 2. The layers are filled in directly, since the Controller helper
    /// adds its states without naming a layer.
    /// </summary>
    [Fact]
    public void ASecondLayerOverridesByItsWeight()
    {
        var controller = new AnimatorController("Layers");
        controller.layers.Add(new AnimatorLayer { states = { State("Base", Slide("Base", 0, 0, 1, loop: true)) } });
        controller.layers.Add(new AnimatorLayer { weight = 0.25f, states = { State("Over", Slide("Over", 8, 8, 1, loop: true)) } });
        var (anim, panel, _) = Rig(controller);
        run.Step();
        Assert.Equal(2f, panel.LocalPosition.X, 4);
        Assert.Equal("Over", anim.GetCurrentStateInfo(1).Name);
    }

    // ---- content ----------------------------------------------------------------------------------------

    public class Glow : Component
    {
        public Color tint = Color.White;
        public Material material = new("Glow");
    }

    [Fact]
    public void RegisteredPropertiesOfOtherComponentsAndMaterialsAnimate()
    {
        // Registration gives the property a name, a getter and a setter. A curve then addresses
        // one channel with a suffix such as "tint.a".
        AnimatableProperties.RegisterColor<Glow>("tint", g => g.tint, (g, c) => g.tint = c);
        AnimatableProperties.RegisterMaterialProperties<Glow>("material", g => g.material);
        var clip = new AnimationClip("Glow") { length = 1 };
        clip.curves.Add(new ClipCurve("Panel", "tint.a", AnimationCurve.Linear(0, 1, 1, 0)));
        clip.curves.Add(new ClipCurve("Panel", "material._Level", AnimationCurve.Linear(0, 0, 1, 2), component: "Glow"));
        clip.curves.Add(new ClipCurve("Panel", "material._BaseColor.g", AnimationCurve.Linear(0, 1, 1, 0), component: "Glow"));
        var (_, panel, _) = Rig(Controller(State("Glow", clip)));
        // Added after the controller was assigned but before the first frame, and the curves still
        // find it.
        var glow = panel.SceneObject.AddComponent<Glow>();
        run.Frames(5); // t = .5
        // Halfway through the clip each animated value is at its midpoint: alpha 0.5, level 1 of 2
        // and green 0.5. The other channels stay at 1, so a channel curve must leave the rest of
        // the colour alone.
        Assert.Equal(new Color(1, 1, 1, 0.5f), glow.tint);
        Assert.Equal(1f, glow.material.GetFloat("_Level"), 4);
        Assert.Equal(new Color(1, 0.5f, 1, 1), glow.material.GetColor("_BaseColor"));
    }

    /// <summary>
    /// Follows a popup from files to finish: the clip is named by the controller, the controller by
    /// the template, each by its path without the file's ending.
    /// </summary>
    [Fact]
    public void ControllersAndClipsLoadFromContent()
    {
        content.Write("Animations/Popup/Open.clip.json", """
            {
              "curves": [ { "path": "Panel", "property": "position.y", "curve": { "keys": [[0, -100], [0.5, 0]], "tangents": "Linear" } } ],
              "events": [ { "time": 0.5, "function": "OnEnd" } ]
            }
            """);
        content.Write("Animations/Popup/Popup.controller.json", """
            {
              "parameters": [ { "name": "Close", "type": "Trigger" } ],
              "entry": "PopupSlideOpen",
              "states": [
                { "name": "PopupSlideOpen", "clip": "Animations/Popup/Open" },
                { "name": "PopupSlideClosed", "speed": 2 }
              ],
              "transitions": [ { "from": "Any", "to": "PopupSlideClosed", "conditions": [ { "parameter": "Close" } ], "duration": 0.25 } ]
            }
            """);
        content.Write("Popup.template.json", """
            {
              "name": "Popup",
              "components": [
                { "type": "EventTaker" },
                { "type": "Animator", "controller": "Animations/Popup/Popup", "updateMode": "UnscaledTime" }
              ],
              "children": [ { "name": "Panel" } ]
            }
            """);
        // The loaded object is a template; the test animates a copy of it.
        var popup = EngineObject.Instantiate(Resources.Load<SceneObject>("Popup")!);
        var anim = popup.GetComponent<Animator>()!;
        // The template asks for unscaled time, so the popup must open even while the game is
        // frozen.
        Time.TimeScale = 0f;
        run.Frames(3);
        // Three steps reach 0.25 s, halfway through the slide from −100 to 0.
        Assert.Equal(-50f, popup.Transform.Find("Panel")!.LocalPosition.Y, 3);
        // Goes on to 0.625 s, past the end event at 0.5 s.
        run.Frames(3);
        Assert.Single(popup.GetComponent<EventTaker>()!.calls);
        anim.SetTrigger("Close");
        // Starts the fade at weight 0, so the closed state is still only the next one.
        run.Step();
        Assert.Equal("PopupSlideClosed", anim.GetNextStateInfo().Name);
        run.Step(); // a quarter of the open clip's 0.5 s: done
        Assert.Equal("PopupSlideClosed", anim.CurrentStateName);
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
    }

    [Fact]
    public void BrokenControllerAndClipPartsAreLoggedAndLeftOut()
    {
        // The first curve names an unknown component and the event lacks its function; the second
        // curve is sound and must survive.
        content.Write("Bad.clip.json", """
            { "curves": [ { "path": "", "component": "NoSuchThing", "property": "x" }, { "path": "", "property": "position.x", "curve": [[0, 1]] } ],
              "events": [ { "time": 0.1 } ] }
            """);
        // Holds a repeated state name, a missing clip and four transitions that are each wrong in
        // a different way: an unknown target, an unknown parameter, a comparison on a trigger, and
        // no condition or exit time at all. Only the last transition is usable.
        content.Write("Bad.controller.json", """
            {
              "parameters": [ { "name": "Go", "type": "Trigger" } ],
              "states": [ { "name": "A", "clip": "Bad" }, { "name": "A" }, { "name": "B", "clip": "Missing" } ],
              "transitions": [
                { "from": "A", "to": "Nowhere", "conditions": [ { "parameter": "Go" } ] },
                { "from": "A", "to": "B", "conditions": [ { "parameter": "Stop" } ] },
                { "from": "A", "to": "B", "conditions": [ { "parameter": "Go", "mode": "Greater" } ] },
                { "from": "A", "to": "B" },
                { "from": "A", "to": "B", "exitTime": 1 }
              ]
            }
            """);
        var controller = Resources.Load<AnimatorController>("Bad")!;
        var errors = run.LogsAtLeast(LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Contains(errors, m => m.StartsWith("Bad.clip.json: $.curves[0].component") && m.Contains("NoSuchThing"));
        Assert.Contains(errors, m => m.StartsWith("Bad.clip.json: $.events[0]"));
        Assert.Contains(errors, m => m.StartsWith("Bad.controller.json") && m.Contains("no AnimationClip named 'Missing'"));
        Assert.Contains(errors, m => m.Contains("state 1 ('A')") && m.Contains("taken"));
        Assert.Contains(errors, m => m.Contains("no state 'Nowhere'"));
        Assert.Contains(errors, m => m.Contains("no parameter 'Stop'"));
        Assert.Contains(errors, m => m.Contains("'Greater' does not apply"));
        Assert.Contains(errors, m => m.Contains("neither a condition nor an exit time"));
        // One error for each broken part: two from the clip and six from the controller. An exact
        // count also catches repeated reports and follow-on errors.
        Assert.Equal(8, errors.Count);
        // What is sound still works: the exit-time transition and the good curve.
        var obj = new SceneObject("Thing");
        var anim = obj.AddComponent<Animator>();
        anim.Controller = controller;
        run.Frames(3);
        Assert.Equal("B", anim.CurrentStateName);
        // B has no clip to move the object, so the 1 comes from A's surviving curve and stays
        // after the switch.
        Assert.Equal(1f, obj.Transform.LocalPosition.X);
    }

    /// <summary>
    /// The two transitions lead back and forth as Go changes, so the measured frames include
    /// cross-fades as well as plain looping.
    /// </summary>
    [Fact]
    public void SteadyAnimationAllocatesNothing()
    {
        var controller = Controller(State("Spin", Slide("Spin", 0, 360, 1, loop: true)), State("Other", Slide("Other", 0, 0, 1, loop: true)));
        controller.parameters.Add(new AnimatorParameter { name = "Go", type = AnimatorParameterType.Bool });
        controller.transitions.Add(new AnimatorTransition { from = "Spin", to = "Other", duration = 0.5f, conditions = { new TransitionCondition { parameter = "Go" } } });
        controller.transitions.Add(new AnimatorTransition { from = "Other", to = "Spin", duration = 0.5f, conditions = { new TransitionCondition { parameter = "Go", mode = ConditionMode.False } } });
        var anims = new List<Animator>();
        for (int i = 0; i < 50; i++) anims.Add(Rig(controller).anim);
        // Warm-up: whatever is set up once on first use is done before measuring.
        run.Frames(10);
        long allocated = AllocationMeter.Steady(() =>
        {
            for (int f = 0; f < 200; f++)
            {
                // Go turns true at frames 0, 40, 80 and so on, and false at 20, 60 and so on. Each
                // fade takes half of a 1 s clip, 4 frames, and so finishes well before the next
                // change.
                if (f % 20 == 0) foreach (var a in anims) a.SetBool("Go", f % 40 == 0);
                run.Step();
            }
        });
        // 50 animators over 200 frames are 10,000 updates, so the limit is under half a byte for
        // each: one small object per update would far exceed it.
        Assert.True(allocated < 4096, $"200 frames of 50 animators allocated {allocated} bytes");
    }

    [Fact]
    public void AScreenShownAgainBindsAnewWithoutAllocating()
    {
        var open = Slide("Open", 0, 10, 0.5f);
        // A curve naming its component binds through the type look-up, as a screen's do.
        open.curves.Add(new ClipCurve("Panel", "position.y", AnimationCurve.Linear(0, 0, 0.5f, 4), component: "Transform"));
        var (anim, panel, _) = Rig(Controller(State("Idle", null), State("PopupSlideOpen", open)));
        var screen = anim.SceneObject;
        void ShowAgain()
        {
            // Hiding and showing makes the Animator bind its curves again, which is the work being
            // measured.
            screen.SetActive(false);
            screen.SetActive(true);
            anim.Play("PopupSlideOpen", 0, 0f);
            run.Frames(3);
        }
        // The first round runs unmeasured, so that one-time work does not count.
        ShowAgain();
        Assert.Equal(0, AllocationMeter.Steady(ShowAgain));
        // Bound anew, the clip still drives the child from its start.
        Assert.Equal(2f * Frame / 0.5f * 10f, panel.LocalPosition.X, 3);
        // Three steps reach 0.25 s, half of the clip, so x is 5 and y is 2.
        Assert.Equal(2f * Frame / 0.5f * 4f, panel.LocalPosition.Y, 3);
    }

    public sealed class BeatTaker : Component
    {
        /// <summary>
        /// Counted in plain fields, so that taking an event allocates nothing itself.
        /// </summary>
        public int beats, counted;

        public void Beat() => beats++;
        public void Add(int n) => counted += n;
    }

    /// <summary>
    /// The events lie at 0.1 and 0.3 s, between frame times, so each fires on the first frame that
    /// passes it.
    /// </summary>
    [Fact]
    public void ClipEventsAllocateNothingOnceTheirMethodsAreFound()
    {
        var loop = Slide("Loop", 0, 1, 0.5f, loop: true, new ClipEvent(0.1f, "Beat"), new ClipEvent(0.3f, "Add") { intArg = 2 });
        var (anim, _, _) = Rig(Controller(State("Loop", loop)));
        var taker = anim.SceneObject.AddComponent<BeatTaker>();
        run.Frames(8); // two loops: the methods are found and their calls made
        int before = taker.beats;
        Assert.Equal(0, AllocationMeter.Steady(() => run.Frames(40)));
        // Forty frames are 5 s, or ten loops of one beat each, so 20 beats need the measured
        // action to have run at least twice. This guards against a zero measured while no events
        // fired.
        Assert.True(taker.beats - before >= 20, $"{taker.beats - before} beats");
        // Each loop adds 2 through the event's argument. Every batch of frames ends 0.375 s into a
        // loop, after both events, so the two counts always match up.
        Assert.Equal(2 * taker.beats, taker.counted);
    }

    /// <summary>
    /// B and C share the time 0.25 and must keep the order they were added in, which an unstable
    /// sort could swap.
    /// </summary>
    [Fact]
    public void AClipsEventsAreSortedOnFirstUseStablyAndWithoutACopy()
    {
        string[] order = [];
        long Measure()
        {
            // A new clip for each measurement, because the sorting happens on the first read only;
            // it is built outside the measured part.
            var clip = Slide("Jumbled", 0, 1, 1f, false,
                new ClipEvent(0.75f, "D"), new ClipEvent(0.25f, "B"), new ClipEvent(0f, "A"), new ClipEvent(0.25f, "C"), new ClipEvent(1f, "E"));
            long bytes = AllocationMeter.Bytes(() => _ = clip.SortedEvents);
            // This second read finds the events already sorted, and the copying done here is not
            // measured.
            order = clip.SortedEvents.Select(e => e.function).ToArray();
            return bytes;
        }
        Assert.Equal(0, AllocationMeter.Steady(Measure));
        Assert.Equal(["A", "B", "C", "D", "E"], order);
    }
}
