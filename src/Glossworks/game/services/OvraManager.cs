/*
 * Passes the game's service calls on to the library and relays the library's advert pauses back to
 * the game. One live instance is kept across scene loads; its first enabling subscribes the
 * handlers, sets the library up and asks for banners, in that order. Logged exceptions and
 * low-memory signals become breadcrumbs. Destroying the component removes the handlers and frees
 * the instance for a successor.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The facade over the services library for adverts, connectivity, the back button, privacy, rate-us, the
/// advert pause and crash breadcrumbs. Everything in the game calls this, never the library.
/// </summary>
public sealed class OvraManager : Component
{
    private static OvraManager? instance;
    private bool subscribed;
    /// <summary>
    /// Never cleared, so disabling and enabling the component again does not repeat the set-up.
    /// </summary>
    private bool wasEnabledOnce;

    /// <summary>
    /// Gives null, despite the non-null type, while no live manager exists, so callers have to
    /// allow for that.
    /// </summary>
    public static OvraManager Instance => instance.IsLive() ? instance! : null!;

    /// <summary>True: an advert is on screen and the game should pause; false: resume.</summary>
    public event Action<bool>? OnPauseGameMusic;

#pragma warning disable CS0067 // the stand-in library never raises these; nothing in the game listens
    public event Action<bool>? OnGDPRConsentFormReadyEvent;
    public event Action? OnMoreAppsReadyEvent;
    public event Action? OnNativeCampaignActualShow;
    public event Action? OnNativeCampaignActualHide;
#pragma warning restore CS0067

    /// <summary>A pause was relayed and its resume is still owed.</summary>
    public bool shoulHandlePauseGameMusic;

    public string PrivacyPolicyLink = "";
    public string TermsOfUseLink = "";

    private static ServicesLibrary Library => ServicesLibrary.Current;

    protected override void OnCreate()
    {
        if (instance.IsLive() && instance != this)
        {
            // A second manager removes itself and returns before it touches the instance, so the
            // first one stays in charge.
            Destroy(this);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossLoads();
        // Both links are read once here, so a later change of the settings does not reach the page
        // methods; the rate-us address is read at each call.
        PrivacyPolicyLink = ServicesSettings.PrivacyPolicyUrl;
        TermsOfUseLink = ServicesSettings.TermsOfUseUrl;
    }

    protected override void OnEnable()
    {
        if (instance != this || wasEnabledOnce) return;
        wasEnabledOnce = true;
        // Handlers go on first because Setup raises NewStart and ShowBanners raises
        // BannerStatusChanged during the call itself.
        Subscribe();
        Library.Setup();
        Library.ShowBanners();
    }

    protected override void OnDestroy()
    {
        // Also runs for a rejected duplicate, which never subscribed; the subscribed flag makes it
        // do nothing there.
        Unsubscribe();
        if (instance == this) instance = null;
    }

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        var lib = Library;
        lib.PauseGameMusic += HandlePauseGameMusic;
        lib.BannerStatusChanged += IgnoreBanner;
        lib.RewardedAdEvent += IgnorePlacement;
        lib.InterstitialAdEvent += IgnorePlacement;
        lib.NewStart += IgnoreNewStart;
        lib.ConsentModeChanged += IgnoreConsent;
        // This event and the log's are static, so a handler left on them would keep a destroyed
        // manager reachable. Each line here needs its match in Unsubscribe.
        Application.LowMemory += HandleLowMemory;
        Log.MessageLogged += HandleLog;
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        var lib = Library;
        lib.PauseGameMusic -= HandlePauseGameMusic;
        lib.BannerStatusChanged -= IgnoreBanner;
        lib.RewardedAdEvent -= IgnorePlacement;
        lib.InterstitialAdEvent -= IgnorePlacement;
        lib.NewStart -= IgnoreNewStart;
        lib.ConsentModeChanged -= IgnoreConsent;
        Application.LowMemory -= HandleLowMemory;
        Log.MessageLogged -= HandleLog;
    }

    // These library events change nothing in the game; the facade only listens.
    private static void IgnoreBanner(int height) { }
    private static void IgnorePlacement(string placement) { }
    private static void IgnoreNewStart() { }
    private static void IgnoreConsent(int value) { }

    /// <summary>Relays the library's pause; a resume is only passed on when a pause is owed.</summary>
    internal void HandlePauseGameMusic(bool pauseMusic)
    {
        // The flag is a mark and not a counter: the calls true, true, false, false reach listeners
        // as true, true, false.
        if (pauseMusic)
        {
            shoulHandlePauseGameMusic = true;
            OnPauseGameMusic?.Invoke(true);
        }
        else if (shoulHandlePauseGameMusic)
        {
            OnPauseGameMusic?.Invoke(false);
            // Cleared after the listeners have run, so one that reads the flag during the resume
            // still sees true.
            shoulHandlePauseGameMusic = false;
        }
    }

    private void HandleLog(LogEntry entry)
    {
        // The library writes a debug line for each breadcrumb, so this test also stops such a line
        // from producing another breadcrumb.
        if (entry.Level != LogLevel.Exception) return;
        AddBreadCrumb($"HandleException:: Exception = {entry.Message}, stackTrace = {entry.StackTrace}, type = {entry.Level}");
    }

    private void HandleLowMemory() => AddBreadCrumb("OnApplicationLowMemory...");

    // ---- adverts ----------------------------------------------------------------------------------

    public bool ShowInterstitialAd(string location, Action? onContinueAction) =>
        Library.ShowInterstitial(location, () => onContinueAction?.Invoke());

    /// <summary>
    /// False means no advert will show, yet onComplete is still called, with false, on a later
    /// frame. Otherwise it is called after the advert closes, and the result depends on whether the
    /// advert failed.
    /// </summary>
    public bool ShowRewardingAd(string location, Action<bool> onComplete) =>
        Library.ShowRewarded(location, onComplete);

    public bool IsRewardAdReady() => Library.IsRewardedReady;

    public bool IsConnectedToTheInternet() => Library.IsConnected;

    // ---- the rest ---------------------------------------------------------------------------------

    public bool OnBackPressed() => Library.OnBackPressed();

    public void ShowRateUsPopup() => Library.OpenPage("rate-us", ServicesSettings.RateUsUrl);

    public void ClickRateUsButton() => Library.OpenPage("rate-us", ServicesSettings.RateUsUrl);

    public void ShowPrivacySettings(Action? PrivacySettingsClosedAction) => Library.ShowPrivacySettings(PrivacySettingsClosedAction);

    /// <summary>
    /// Only a stored answer of 1 or 2 counts; unanswered (0), not applicable (3) and undetermined
    /// (4) all give false.
    /// </summary>
    public bool ShouldShowPrivacySettings() => Library.ConsentValue is 1 or 2;

    public void ShowPrivacyPolicy() => Library.OpenPage("privacy-policy", PrivacyPolicyLink);

    public void ShowTermsOfUse() => Library.OpenPage("terms-of-use", TermsOfUseLink);

    public void AddBreadCrumb(string text) => Library.AddBreadcrumb("Ovra_Breadcrumb:: " + text);

    public void HideBanners() => Library.HideBanners();

    public void LogAttributionEvent(string eventName, Dictionary<string, object>? parameters) => Library.LogAttribution(eventName, parameters);

    /// <summary>
    /// Setting the value also raises the library's ConsentModeChanged. ForgetUser goes back to 0,
    /// after which ShouldShowPrivacySettings gives false again.
    /// </summary>
    public void SetPrivacyConsent(bool gaveConsent) => Library.ConsentValue = gaveConsent ? 2 : 1;

    public bool ArePersonalizedAdsAccepted() => Library.ConsentValue == 2;

    public void ForgetUser() => Library.ConsentValue = 0;

    public bool ShouldShowAgeGate() => false;

    /// <summary>
    /// The number is stored as given and checked on reading: 200 is kept but reads back as 0,
    /// because it lies outside 0 to 150.
    /// </summary>
    public void SetAge(int age) => Library.Age = age;
}
