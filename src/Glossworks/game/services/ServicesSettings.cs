using System.Globalization;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// How the stand-in services behave: online or not, whether a rewarded advert is ready or fails, whether
/// the remote fetch is held back. Read from the store ("Services:" keys) with environment variables on top,
/// so every branch of the game can be played and tested.
/// </summary>
public static class ServicesSettings
{
    public const string Prefix = "Services:";

    public static bool Online
    {
        get => Flag(Prefix + "online", "GLOSSWORKS_ONLINE", true);
        set => SetFlag(Prefix + "online", value);
    }

    public static bool RewardedReady
    {
        get => Flag(Prefix + "rewardedReady", "GLOSSWORKS_ADS_READY", true);
        set => SetFlag(Prefix + "rewardedReady", value);
    }

    public static bool RewardedFails
    {
        get => Flag(Prefix + "rewardedFails", "GLOSSWORKS_ADS_FAIL", false);
        set => SetFlag(Prefix + "rewardedFails", value);
    }

    /// <summary>The remote fetch never completes, so the start-up waits for its time-out.</summary>
    public static bool HoldRemoteFetch
    {
        get => Flag(Prefix + "holdRemoteFetch", "GLOSSWORKS_REMOTE_HOLD", false);
        set => SetFlag(Prefix + "holdRemoteFetch", value);
    }

    /// <summary>The longest the rewarded advert's stand-in may stay up; a longer setting is bad data.</summary>
    public const float MaxRewardedSeconds = 60f;

    /// <summary>Seconds the rewarded advert's stand-in screen stays up (0 to <see cref="MaxRewardedSeconds"/>).</summary>
    public static float RewardedSeconds
    {
        get => Seconds("rewardedSeconds", "GLOSSWORKS_ADS_SECONDS", 1f, MaxRewardedSeconds);
        set => Application.Store.SetFloat(Prefix + "rewardedSeconds", value);
    }

    public static string PrivacyPolicyUrl => Text("privacyPolicyUrl", "GLOSSWORKS_PRIVACY_URL");
    public static string TermsOfUseUrl => Text("termsOfUseUrl", "GLOSSWORKS_TERMS_URL");
    public static string RateUsUrl => Text("rateUsUrl", "GLOSSWORKS_RATE_URL");

    public static void SetUrl(string name, string url) => Application.Store.SetString(Prefix + name, url);

    private static bool Flag(string key, string variable, bool fallback)
    {
        var env = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            switch (env.Trim().ToLowerInvariant())
            {
                case "1" or "true" or "yes" or "on": return true;
                case "0" or "false" or "no" or "off": return false;
            }
            // Read on many frames: said once per run.
            if (ReportedVariables.Add(variable))
                Log.Error($"${variable}: '{env.Trim()}' is not a switch (1/0, true/false, yes/no, on/off); using {(fallback ? "true" : "false")}");
            return fallback;
        }
        // The key comes whole (a constant), so a read each frame makes no string.
        return World.Current == null ? fallback : Application.Store.GetInt(key, fallback ? 1 : 0) == 1;
    }

    private static readonly HashSet<string> ReportedVariables = new(StringComparer.Ordinal);

    static ServicesSettings() => RunReset.Register(ReportedVariables.Clear);

    private static void SetFlag(string key, bool value) => Application.Store.SetInt(key, value ? 1 : 0);

    /// <summary>
    /// A duration from the environment or the store. One that is not a number, not finite, negative or past max
    /// could hold an advert for ever: it falls back to the default, logged.
    /// </summary>
    private static float Seconds(string key, string variable, float fallback, float max)
    {
        var env = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            if (float.TryParse(env, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && InRange(v, max)) return v;
            LogOutOfRange($"${variable}", env.Trim(), fallback, max);
            return fallback;
        }
        if (World.Current == null) return fallback;
        float stored = Application.Store.GetFloat(Prefix + key, fallback);
        if (InRange(stored, max)) return stored;
        LogOutOfRange($"{Application.Store.FilePath}: {Prefix}{key}", stored.ToString(CultureInfo.InvariantCulture), fallback, max);
        return fallback;
    }

    /// <summary>A stored whole number of the services (consent, age); one outside min..max reads as the default, logged.</summary>
    internal static int StoredInt(string key, int fallback, int min, int max)
    {
        int stored = Application.Store.GetInt(Prefix + key, fallback);
        if (stored >= min && stored <= max) return stored;
        Log.Error($"{Application.Store.FilePath}: {Prefix}{key}: {stored} is outside {min}..{max}; using {fallback}");
        return fallback;
    }

    private static bool InRange(float seconds, float max) => float.IsFinite(seconds) && seconds >= 0f && seconds <= max;

    private static void LogOutOfRange(string where, string value, float fallback, float max) =>
        Log.Error($"{where}: '{value}' is not a duration from 0 to {max.ToString(CultureInfo.InvariantCulture)} seconds; using {fallback.ToString(CultureInfo.InvariantCulture)}");

    private static string Text(string key, string variable)
    {
        var env = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(env)) return env.Trim();
        return World.Current == null ? "" : Application.Store.GetString(Prefix + key, "");
    }
}
