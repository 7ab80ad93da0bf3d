/*
 * Settles the remote values once per run and reads them as typed values. OnCreate listens for the
 * end of the fetch and starts a time-out routine; whichever comes first reaches RaiseReady, and
 * the later one is ignored. The getters do not wait for this: a key the library does not hold yet
 * gives the caller's default. Readiness, the event and the instance are static, and ResetForNewRun
 * clears them together.
 */
using System.Collections;
using System.Globalization;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>Typed remote values with the caller's defaults, and the one-time ready event of the start-up.</summary>
public sealed class RemoteConfigHelper : Component
{
    private static RemoteConfigHelper? instance;

    public static RemoteConfigHelper Instance => instance.IsLive() ? instance! : null!;

    /// <summary>The remote values are settled: fetched, or given up waiting.</summary>
    public static bool isRemoteReady;

    /// <summary>Raised once when the values are settled, always with true.</summary>
    public static event Action<bool>? OnRemoteReady;

    /// <summary>The longest the start-up waits for the fetch, in seconds.</summary>
    public float RemoteTimeOut = 5f;

    private static bool raised;

    static RemoteConfigHelper() => RunReset.Register(ResetForNewRun);

    /// <summary>Forgets the readiness of an earlier run (a new world starts unsettled).</summary>
    internal static void ResetForNewRun()
    {
        isRemoteReady = false;
        raised = false;
        // Drops the listeners of the earlier run, so code that needs the event has to subscribe
        // again in each run.
        OnRemoteReady = null;
        instance = null;
    }

    protected override void OnCreate()
    {
        if (instance.IsLive() && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossLoads();
        ServicesLibrary.Current.RemoteFetchCompleted += HandleFetchCompleted;
        // The routine also catches a fetch that completed before the handler above was added. The
        // limit is passed by value, so changing RemoteTimeOut afterwards has no effect on this
        // wait.
        StartRoutine(TimeOut(RemoteTimeOut));
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate never subscribed and must not clear the live instance.
        if (instance != this) return;
        ServicesLibrary.Current.RemoteFetchCompleted -= HandleFetchCompleted;
        instance = null;
    }

    private static void HandleFetchCompleted(bool _) => RaiseReady();

    private static void RaiseReady()
    {
        if (raised) return;
        // Both flags are set before the event, so a listener that asks IsRemoteReady gets true.
        // Code that subscribes later gets no call and has to check the flag itself.
        raised = true;
        isRemoteReady = true;
        OnRemoteReady?.Invoke(true);
    }

    private IEnumerator TimeOut(float remaining)
    {
        while (true)
        {
            if (raised) yield break;
            // Checked once a second: a limit of 5 gives up after five waits, and 2.5 after three,
            // when remaining reaches -0.5.
            if (ServicesLibrary.Current.IsRemoteFetchComplete || remaining <= 0f)
            {
                RaiseReady();
                yield break;
            }
            yield return Wait.Seconds(1f);
            remaining -= 1f;
        }
    }

    public static bool IsRemoteReady() => isRemoteReady;

    public static int GetInt(string key, int defaultVal)
    {
        var text = ServicesLibrary.Current.GetRemoteValue(key);
        if (string.IsNullOrEmpty(text)) return defaultVal;
        // Text such as "12.5" or a number too large for an int gives the default, while " 7 "
        // gives 7.
        return int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultVal;
    }

    public static float GetFloat(string key, float defaultVal)
    {
        var text = ServicesLibrary.Current.GetRemoteValue(key);
        if (string.IsNullOrEmpty(text)) return defaultVal;
        if (!float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return defaultVal;
        // The parse accepts "NaN" and "Infinity", so this test keeps them from reaching game
        // arithmetic.
        if (float.IsFinite(v)) return v;
        Log.Error($"{ServicesLibrary.RemoteConfigFile}: {key}: '{text}' is not a finite number; using {defaultVal.ToString(CultureInfo.InvariantCulture)}");
        return defaultVal;
    }

    public static bool GetBool(string key, bool defaultVal)
    {
        var text = ServicesLibrary.Current.GetRemoteValue(key);
        if (string.IsNullOrEmpty(text)) return defaultVal;
        // Accepts true and false in any letter case; the switch below adds 1 and 0, and other text
        // such as "yes" gives the default.
        if (bool.TryParse(text.Trim(), out var b)) return b;
        return text.Trim() switch
        {
            "1" => true,
            "0" => false,
            _ => defaultVal,
        };
    }

    public static string GetString(string key, string defaultVal)
    {
        var text = ServicesLibrary.Current.GetRemoteValue(key);
        // Unlike the other getters, this one does not trim, so spaces around the text reach the
        // caller.
        return string.IsNullOrEmpty(text) ? defaultVal : text;
    }
}
