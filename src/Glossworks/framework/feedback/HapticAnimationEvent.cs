/*
 * Passes vibration requests on to HapticFeedback, which applies the player's vibration setting
 * itself; the impact methods go straight there, while Notification also holds back during pauses
 * and open pop-ups, using the flag kept current by OvraManager's music-pause event.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>Vibrations fired by animation events.</summary>
public sealed class HapticAnimationEvent : Component
{
    /// <summary>True while an advert pause is on.</summary>
    public bool isInterOpen;

    private bool subscribed;

    protected override void OnStart()
    {
        if (OvraManager.Instance.IsLive())
        {
            OvraManager.Instance.OnPauseGameMusic += SetInterstate;
            subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        // Detaches only what OnStart attached, and only while the manager is still live, since it
        // may be gone before this component.
        if (subscribed && OvraManager.Instance.IsLive()) OvraManager.Instance.OnPauseGameMusic -= SetInterstate;
    }

    public void SetInterstate(bool ispaused) => isInterOpen = ispaused;

    public void HeavyHaptic() => HapticFeedback.Generate(UIFeedbackType.ImpactHeavy);
    public void MediumHaptic() => HapticFeedback.Generate(UIFeedbackType.ImpactMedium);
    public void LightHaptic() => HapticFeedback.Generate(UIFeedbackType.ImpactLight);

    public void Notification()
    {
        if (Time.TimeScale <= 0f) return;
        if (CanvasController.Instance.IsPopUpOpen()) return;
        if (isInterOpen) return;
        HapticFeedback.Generate(UIFeedbackType.ImpactMedium);
    }
}
