using Glossworks.Engine;

namespace Glossworks;

/// <summary>Kinds of vibration; each maps to a fixed length.</summary>
public enum UIFeedbackType
{
    None = -1,
    Selection = 0,
    ImpactLight = 1,
    ImpactMedium = 2,
    ImpactHeavy = 3,
    Success = 4,
    Warning = 5,
    Error = 6,
}

/// <summary>The game's one entry for vibration.</summary>
public static class HapticFeedback
{
    public static void Generate(UIFeedbackType type)
    {
        if (!PlayerData.VibrateEnabled || type == UIFeedbackType.None) return;
        if (GameManager.IsShowingInterstitial) return;
        VynVibrator.Vibrate(DurationOf(type));
    }

    public static long DurationOf(UIFeedbackType type) => type switch
    {
        UIFeedbackType.None => 0,
        UIFeedbackType.Selection => 150,
        UIFeedbackType.ImpactLight => 25,
        UIFeedbackType.ImpactMedium => 50,
        UIFeedbackType.ImpactHeavy => 100,
        UIFeedbackType.Success => 300,
        UIFeedbackType.Warning => 200,
        UIFeedbackType.Error => 400,
        _ => 100,
    };
}

/// <summary>
/// The phone's vibrator. Desktops have none: a vibration is recorded and logged at debug level only, so the
/// game's feedback can still be followed and tested.
/// </summary>
public static class VynVibrator
{
    /// <summary>Raised with the length in milliseconds of every vibration asked for.</summary>
    public static event Action<long>? Vibrated;

    static VynVibrator() => RunReset.Register(() => Vibrated = null);

    public static bool HasVibrator => Application.Platform == Platform.Android;

    public static void Vibrate(long milliseconds)
    {
        Vibrated?.Invoke(milliseconds);
        if (!HasVibrator) Log.Debug($"vibrate {milliseconds} ms (no vibrator on this platform)");
    }

    public static void Vibrate(long[] pattern, int repeat)
    {
        long total = 0;
        foreach (var p in pattern) total += p;
        Vibrated?.Invoke(total);
        if (!HasVibrator) Log.Debug($"vibrate a pattern of {pattern.Length} steps, repeat from {repeat} (no vibrator on this platform)");
    }
}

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
