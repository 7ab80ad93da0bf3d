/*
 * Turns an animation setting into a call on the ingredient's animator. A setting pairs a state or
 * parameter name with an operation, and Animate picks the method by that operation. The state
 * operations build their name through StateName and start it on layer 0 if the controller has it;
 * the parameter operations write the name as given. They share the anim field, which OnCreate
 * fills, and do nothing while it is null.
 */
using Glossworks.Engine;

namespace Glossworks;

public partial class IngredientAnimator
{
    public sealed class FloatEvent : CallbackList<float> { }

    public sealed class IntEvent : CallbackList<int> { }

    /// <summary>
    /// Decides what the value handed to Animate means: CrossFade and PlayFromStart ignore it, Play
    /// takes it as the normalized start time, and SetFloat and SetInt write it to a parameter.
    /// </summary>
    public enum AnimationType
    {
        CrossFade = 0,
        Play = 1,
        PlayFromStart = 2,
        SetFloat = 3,
        SetInt = 4,
    }

    /// <summary>How one event drives the animator: a state or parameter name and what to do with it.</summary>
    public sealed class AnimationSetting
    {
        /// <summary>
        /// A state name for the first three types, a parameter name for SetFloat and SetInt. Left
        /// empty, the animator is not touched, though the event's callback list still runs.
        /// </summary>
        public string animName = "";

        /// <summary>Cross-fade length in the animator's normalized time.</summary>
        public float transitionToDuration = 0.25f;

        public AnimationType animationType;

        /// <summary>Appends the running step's number (steps completed + 1) to the state name.</summary>
        public bool addStepIdxToName;

        /// <summary>
        /// Leaves the name empty, so the setting has no effect on the animator until a name is
        /// given.
        /// </summary>
        public AnimationSetting() { }

        public AnimationSetting(string n, float tDur, AnimationType at)
        {
            animName = n;
            transitionToDuration = tDur;
            animationType = at;
        }
    }

    /// <summary>
    /// The defaults name one state or parameter per event. A controller may lack some of the
    /// states, since a missing one is skipped when its event comes.
    /// </summary>
    public sealed class AnimationSettings
    {
        public AnimationSetting idle = new("Idle", 0.25f, AnimationType.CrossFade);
        public AnimationSetting animateIn = new("AnimateIn", 0.25f, AnimationType.CrossFade);
        public AnimationSetting animateOut = new("AnimateOut", 0.25f, AnimationType.CrossFade);
        public AnimationSetting pickedUp = new("PickedUp", 0.25f, AnimationType.CrossFade);
        public AnimationSetting droppedIn = new("DroppedIn", 0.25f, AnimationType.CrossFade);
        public AnimationSetting addStart = new("AddStart", 0.25f, AnimationType.CrossFade);
        public AnimationSetting addStop = new("AddStop", 0.25f, AnimationType.CrossFade);
        public AnimationSetting addProgress = new("AddProgress", 0.25f, AnimationType.SetFloat);
        public AnimationSetting addFinish = new("AddFinish", 0.25f, AnimationType.CrossFade);
        public AnimationSetting animStepsInit = new("InitAnimSteps", 0.25f, AnimationType.CrossFade);
        public AnimationSetting animStepsStartStep = new("StartAnimStep", 0.25f, AnimationType.CrossFade);
        public AnimationSetting animStepsSetCurrentStepIdx = new("CurrentAnimStepIdx", 0.25f, AnimationType.SetInt);
        public AnimationSetting animStepsSetProgress = new("CurrentAnimStepProgress", 0.25f, AnimationType.SetFloat);
        public AnimationSetting animStepsProgressStep = new("ProgressAnimStep", 0.25f, AnimationType.CrossFade);
        public AnimationSetting animStepsStopStep = new("StopAnimStep", 0.25f, AnimationType.CrossFade);
        public AnimationSetting animStepsFinishStep = new("FinishAnimStep", 0.25f, AnimationType.CrossFade);
        public AnimationSetting animStepsFinishStepsPreDelay = new("FinishAnimStepsPreDelay", 0.25f, AnimationType.CrossFade);
        public AnimationSetting animStepsFinishSteps = new("FinishAnimSteps", 0.25f, AnimationType.CrossFade);
    }

    // ---- animator operations -------------------------------------------------------------------------

    public void Animate(AnimationSetting? setting) => Animate(setting, 0f);

    /// <summary>
    /// The int travels as a float and is rounded back for SetInt, so a step index arrives
    /// unchanged.
    /// </summary>
    public void Animate(AnimationSetting? setting, int value) => Animate(setting, (float)value);

    public void Animate(AnimationSetting? setting, float value)
    {
        if (setting == null) return;
        switch (setting.animationType)
        {
            case AnimationType.CrossFade:
                CrossFade(setting);
                break;
            case AnimationType.Play:
                PlayAnim(setting, value);
                break;
            case AnimationType.PlayFromStart:
                // Starts at 0 whatever value came in, so a progress value cannot shift the start.
                PlayAnim(setting, 0f);
                break;
            case AnimationType.SetFloat:
                SetFloat(setting.animName, value);
                break;
            case AnimationType.SetInt:
                // Rounds instead of cutting off: 2.6 is written as 3. A tie goes to the even
                // number, so 2.5 gives 2.
                SetInt(setting.animName, (int)MathF.Round(value));
                break;
            default:
                Log.Error("Invalid animationSetting for animate! " + setting.animationType);
                break;
        }
    }

    /// <summary>Whatever the setting's type: the first step of a stepped animation blends in this way.</summary>
    public void CrossFade(AnimationSetting setting)
    {
        if (anim == null || string.IsNullOrEmpty(setting.animName) || !anim.HasController) return;
        string name = StateName(setting);
        // A state missing on layer 0 is passed over silently, and the animator keeps playing what
        // it was.
        if (anim.HasState(0, name)) anim.CrossFade(name, setting.transitionToDuration, 0);
    }

    /// <summary>
    /// A normalizedTime of 0 is the state's beginning and 0.5 its middle, so repeated calls with a
    /// rising value scrub through the clip.
    /// </summary>
    public void PlayAnim(AnimationSetting setting, float normalizedTime)
    {
        if (anim == null || string.IsNullOrEmpty(setting.animName)) return;
        string name = StateName(setting);
        if (anim.HasState(0, name)) anim.Play(name, 0, normalizedTime);
    }

    /// <summary>
    /// The step number is not appended here: addStepIdxToName affects states, not parameters.
    /// </summary>
    public void SetFloat(string name, float value)
    {
        if (anim == null || string.IsNullOrEmpty(name)) return;
        anim.SetFloat(name, value);
    }

    public void SetInt(string name, int value)
    {
        if (anim == null || string.IsNullOrEmpty(name)) return;
        anim.SetInteger(name, value);
    }

    /// <summary>
    /// Reads stepsCompleted at the moment of the call. With 0 steps completed the number is 1, with
    /// 2 it is 3; without an ingredient it is 1.
    /// </summary>
    private string StateName(AnimationSetting setting) =>
        setting.addStepIdxToName ? StepStateNames.Get(setting.animName, (ingredient?.stepsCompleted ?? 0) + 1) : setting.animName;
}
