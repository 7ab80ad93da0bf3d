using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The base of every screen: plays the open animation when shown and the close animation on request, keeps
/// the screen manager's animation counter (and the input blocker) up while one runs, hides the whole group
/// when the close ends and then calls the closer's action.
/// </summary>
public abstract class UI_ElementBase : Component
{
    public string animOpenName = "";
    public string defaultAnimOpenName = "PopupSlideOpen";
    public string animCloseName = "";
    public string defaultAnimCloseName = "PopupSlideClosed";
    public Animator? anim;
    [NonSerialized] public Action? onAnimationComplete;

    // A screen holds at most one count at a time, so the blocker always drops when nothing animates.
    private bool holdsAnimationCount;

    public string aOpen => string.IsNullOrEmpty(animOpenName) ? defaultAnimOpenName : animOpenName;
    public string aClose => string.IsNullOrEmpty(animCloseName) ? defaultAnimCloseName : animCloseName;

    /// <summary>Whether this screen currently holds one count of the animation counter.</summary>
    public bool HoldsAnimationCount => holdsAnimationCount;

    protected override void OnCreate() => anim = GetComponent<Animator>();

    protected override void OnEnable()
    {
        if (!anim.IsLive()) anim = GetComponent<Animator>();
        if (Animates(aOpen, nameof(OpenAnimationComplete)))
        {
            anim!.Play(aOpen, 0, 0f);
            TakeAnimationCount();
        }
        else OpenAnimationComplete();
        SoundManager.PlaySound(SoundNames.PopupOpen, Vector3.Zero);
    }

    protected override void OnDisable() => ReleaseAnimationCount();

    public virtual void Close() => Close(null);

    public virtual void Close(Action? onComplete)
    {
        onAnimationComplete = onComplete;
        // A hidden screen's animator never runs, so its end event would never come to drop the count.
        if (IsActiveAndEnabled && Animates(aClose, nameof(CloseAnimationComplete)))
        {
            anim!.Play(aClose, 0, 0f);
            TakeAnimationCount();
        }
        else CloseAnimationComplete();
        SoundManager.PlaySound(SoundNames.PopupClose, Vector3.Zero);
    }

    public virtual void OpenAnimationComplete()
    {
        if (anim.IsLive()) ReleaseAnimationCount();
    }

    public virtual void CloseAnimationComplete()
    {
        if (anim.IsLive()) ReleaseAnimationCount();
        CloseOtherElements();
        var action = onAnimationComplete;
        onAnimationComplete = null;
        action?.Invoke();
    }

    // A state the animator lacks, or whose clip never calls the end hook, would keep the blocker up for good.
    private bool Animates(string state, string endHook)
    {
        if (!anim.IsLive()) return false;
        if (!anim!.HasState(state))
        {
            Log.Warning($"{SceneObject.Name}: its animator has no state '{state}'; the screen shows without it");
            return false;
        }
        if (ClipCalls(state, endHook)) return true;
        Log.Warning($"{SceneObject.Name}: the clip of its animator state '{state}' has no '{endHook}' event; the screen shows without it");
        return false;
    }

    private bool ClipCalls(string state, string function)
    {
        var controller = anim!.Controller!;
        var clip = controller.layers[0].states[controller.StateIndex(0, state)].clip;
        if (clip == null) return false;
        foreach (var e in clip.events)
            if (e.function == function) return true;
        return false;
    }

    /// <summary>Hides the screen's whole group, this screen included.</summary>
    public abstract void CloseOtherElements();

    /// <summary>The manager zeroed the counter: a count this screen took before that is no longer in it.</summary>
    internal void ForgetAnimationCount() => holdsAnimationCount = false;

    private void TakeAnimationCount()
    {
        // A close during an open still counted replaces it rather than adding a second count.
        if (holdsAnimationCount) return;
        holdsAnimationCount = true;
        CanvasController.AnimationCount += 1;
    }

    private void ReleaseAnimationCount()
    {
        if (!holdsAnimationCount) return;
        holdsAnimationCount = false;
        CanvasController.AnimationCount -= 1;
    }
}
