using System.Collections;
using System.Text.Json;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A stand-in for the publisher's services library, which is not on this machine. It behaves as the facades
/// expect: adverts pause the game and always call back, analytics are logged, remote values come from an
/// optional "remote_config.json" in the data folder. <see cref="ServicesSettings"/> switches its branches.
/// One library exists per running world.
/// </summary>
public sealed class ServicesLibrary
{
    public const string RemoteConfigFile = "remote_config.json";

    // Kept by the world, not in a static: the library holds the world's host object and its listeners'
    // components, so a static would keep the ended world alive until another library is asked for.
    private sealed class Slot : WorldSystem
    {
        public readonly ServicesLibrary Library = new();

        // The analytics file stays open for the world's events.
        public override void Dispose() => Library.Analytics.Dispose();
    }

    // Asked with no world running (no host can be made then): holds nothing of a world.
    private static ServicesLibrary? worldless;

    private readonly Dictionary<string, string> remoteValues = new(StringComparer.Ordinal);
    private ServicesHost? host;

    private ServicesLibrary() { }

    /// <summary>The library of the running world, made on first use.</summary>
    public static ServicesLibrary Current =>
        World.Current is { } world ? world.GetSystem<Slot>().Library : worldless ??= new ServicesLibrary();

    public event Action<bool>? PauseGameMusic;
    public event Action<int>? BannerStatusChanged;
    public event Action<bool>? RemoteFetchCompleted;
    public event Action<string>? RewardedAdEvent;
    public event Action<string>? InterstitialAdEvent;
    public event Action? NewStart;
    public event Action<int>? ConsentModeChanged;

    public AnalyticsLog Analytics { get; } = new();

    public List<string> Breadcrumbs { get; } = new();

    public bool IsSetUp { get; private set; }

    public bool IsRemoteFetchComplete { get; private set; }

    /// <summary>True while an advert's stand-in screen is up.</summary>
    public bool IsShowingAdvert { get; private set; }

    /// <summary>The placement of the advert on screen, for the stand-in screen's text.</summary>
    public string ShowingPlacement { get; private set; } = "";

    public bool IsConnected => ServicesSettings.Online;

    public bool IsRewardedReady => ServicesSettings.Online && ServicesSettings.RewardedReady;

    public void Setup()
    {
        if (IsSetUp) return;
        IsSetUp = true;
        Log.Debug("services: set up");
        _ = StandIn;
        Host.StartRoutine(FetchRemote());
        NewStart?.Invoke();
    }

    private ServicesHost Host
    {
        get
        {
            if (host.IsLive()) return host!;
            var obj = new SceneObject("ServicesLibrary");
            obj.KeepAcrossLoads();
            host = obj.AddComponent<ServicesHost>();
            return host;
        }
    }

    // ---- remote configuration -------------------------------------------------------------------

    /// <summary>Lets a held-back fetch complete now, as a slow network finally would.</summary>
    public void ReleaseHeldFetch()
    {
        if (IsRemoteFetchComplete) return;
        ReadRemoteFile();
        IsRemoteFetchComplete = true;
        RemoteFetchCompleted?.Invoke(true);
    }

    private IEnumerator FetchRemote()
    {
        yield return null;
        if (ServicesSettings.HoldRemoteFetch)
        {
            Log.Debug("services: remote fetch held back by the settings");
            yield break;
        }
        ReadRemoteFile();
        IsRemoteFetchComplete = true;
        RemoteFetchCompleted?.Invoke(true);
    }

    private void ReadRemoteFile()
    {
        var path = Path.Combine(Application.DataFolder, RemoteConfigFile);
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{RemoteConfigFile}: expected an object of remote values; using the defaults");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                remoteValues[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => p.Value.GetRawText(),
                };
            }
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error($"{RemoteConfigFile}: cannot be read ({e.Message}); using the defaults");
        }
    }

    /// <summary>The remote text of a key, or null when the library holds none.</summary>
    public string? GetRemoteValue(string key) => remoteValues.TryGetValue(key, out var v) ? v : null;

    // ---- adverts ----------------------------------------------------------------------------------

    public bool ShowInterstitial(string location, Action onFinished)
    {
        InterstitialAdEvent?.Invoke(location);
        Host.StartRoutine(Interstitial(location, onFinished));
        return ServicesSettings.Online;
    }

    private IEnumerator Interstitial(string location, Action onFinished)
    {
        if (ServicesSettings.Online)
        {
            Log.Debug($"services: interstitial '{location}'");
            PauseGameMusic?.Invoke(true);
            IsShowingAdvert = true;
            ShowingPlacement = location;
            yield return Wait.RealSeconds(0.25f);
            IsShowingAdvert = false;
            PauseGameMusic?.Invoke(false);
        }
        else
        {
            yield return null;
        }
        onFinished();
    }

    private AdvertStandInScreen? standIn;

    /// <summary>The rewarded advert's stand-in screen, built hidden at the set-up (or at the first advert).</summary>
    private AdvertStandInScreen StandIn => standIn.IsLive() ? standIn! : standIn = AdvertStandInScreen.Build();

    public bool ShowRewarded(string location, Action<bool> onResult)
    {
        RewardedAdEvent?.Invoke(location);
        bool ready = IsRewardedReady;
        Host.StartRoutine(Rewarded(location, ready, onResult));
        return ready;
    }

    private IEnumerator Rewarded(string location, bool ready, Action<bool> onResult)
    {
        if (!ready)
        {
            yield return null;
            onResult(false);
            yield break;
        }
        Log.Debug($"services: rewarded advert '{location}'");
        PauseGameMusic?.Invoke(true);
        IsShowingAdvert = true;
        ShowingPlacement = location;
        var screen = StandIn;
        screen.Show(location);
        yield return Wait.RealSeconds(ServicesSettings.RewardedSeconds);
        if (screen.IsLive()) screen.Hide();
        IsShowingAdvert = false;
        PauseGameMusic?.Invoke(false);
        onResult(!ServicesSettings.RewardedFails);
    }

    // ---- banners, back button, crash tool ---------------------------------------------------------

    /// <summary>The desktop shows no banner: the status reports a height of 0.</summary>
    public void ShowBanners() => BannerStatusChanged?.Invoke(0);

    public void HideBanners() => BannerStatusChanged?.Invoke(0);

    /// <summary>The library has no screens of its own that take the back key.</summary>
    public bool OnBackPressed() => false;

    public void AddBreadcrumb(string text)
    {
        Breadcrumbs.Add(text);
        Log.Debug($"services breadcrumb: {text}");
    }

    // ---- privacy, rate-us, pages ------------------------------------------------------------------

    /// <summary>0 unanswered, 1 non-personalised accepted, 2 personalised accepted, 3 not applicable, 4 undetermined.</summary>
    public int ConsentValue
    {
        get => ServicesSettings.StoredInt("consent", 0, 0, 4);
        set
        {
            Application.Store.SetInt(ServicesSettings.Prefix + "consent", value);
            ConsentModeChanged?.Invoke(value);
        }
    }

    public int Age
    {
        get => ServicesSettings.StoredInt("age", 0, 0, 150);
        set => Application.Store.SetInt(ServicesSettings.Prefix + "age", value);
    }

    /// <summary>The stand-in has no consent screen: it keeps the answer given so far and closes at once.</summary>
    public void ShowPrivacySettings(Action? onClosed)
    {
        Log.Info("services: the privacy settings screen is not part of this build");
        Host.StartRoutine(CallNextFrame(onClosed));
    }

    private static IEnumerator CallNextFrame(Action? action)
    {
        yield return null;
        action?.Invoke();
    }

    public void OpenPage(string what, string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Info($"services: no address is set for the {what} page");
            return;
        }
        Application.OpenUrl(url);
    }

    public void LogAttribution(string name, Dictionary<string, object>? parameters) =>
        Analytics.Write("attribution", name, parameters);
}
