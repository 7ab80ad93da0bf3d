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

    /// <summary>Words every kind's vibration now, so that none is worded in the frame that first asks for it.</summary>
    public static void Prepare()
    {
        // The setting's first read words its stored key.
        _ = PlayerData.VibrateEnabled;
        foreach (var type in Enum.GetValues<UIFeedbackType>())
            if (type != UIFeedbackType.None) VynVibrator.Prepare(DurationOf(type));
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
