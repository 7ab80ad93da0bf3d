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
        get => Flag("online", "GLOSSWORKS_ONLINE", true);
        set => SetFlag("online", value);
    }

    public static bool RewardedReady
    {
        get => Flag("rewardedReady", "GLOSSWORKS_ADS_READY", true);
        set => SetFlag("rewardedReady", value);
    }

    public static bool RewardedFails
    {
        get => Flag("rewardedFails", "GLOSSWORKS_ADS_FAIL", false);
        set => SetFlag("rewardedFails", value);
    }

    /// <summary>The remote fetch never completes, so the start-up waits for its time-out.</summary>
    public static bool HoldRemoteFetch
    {
        get => Flag("holdRemoteFetch", "GLOSSWORKS_REMOTE_HOLD", false);
        set => SetFlag("holdRemoteFetch", value);
    }

    /// <summary>Seconds the rewarded advert's stand-in screen stays up.</summary>
    public static float RewardedSeconds
    {
        get => Number("rewardedSeconds", "GLOSSWORKS_ADS_SECONDS", 1f);
        set => Application.Store.SetFloat(Prefix + "rewardedSeconds", value);
    }

    public static string PrivacyPolicyUrl => Text("privacyPolicyUrl", "GLOSSWORKS_PRIVACY_URL");
    public static string TermsOfUseUrl => Text("termsOfUseUrl", "GLOSSWORKS_TERMS_URL");
    public static string RateUsUrl => Text("rateUsUrl", "GLOSSWORKS_RATE_URL");

    public static void SetUrl(string name, string url) => Application.Store.SetString(Prefix + name, url);

    private static bool Flag(string key, string variable, bool fallback)
    {
        var env = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(env)) return env.Trim() is "1" or "true" or "TRUE" or "True";
        return World.Current == null ? fallback : Application.Store.GetInt(Prefix + key, fallback ? 1 : 0) == 1;
    }

    private static void SetFlag(string key, bool value) => Application.Store.SetInt(Prefix + key, value ? 1 : 0);

    private static float Number(string key, string variable, float fallback)
    {
        var env = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(env) &&
            float.TryParse(env, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v))
            return v;
        return World.Current == null ? fallback : Application.Store.GetFloat(Prefix + key, fallback);
    }

    private static string Text(string key, string variable)
    {
        var env = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(env)) return env.Trim();
        return World.Current == null ? "" : Application.Store.GetString(Prefix + key, "");
    }
}
