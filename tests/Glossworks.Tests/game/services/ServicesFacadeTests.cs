/*
 * Exercises the service facades inside a headless runner and checks what the game gets from them:
 * parsed remote values, the readiness event, music pauses, advert callbacks, analytics lines and
 * opened pages. A test first decides what the services will answer, through ServicesSettings or
 * the remote config file in the runner's data folder. It then builds the facades with MakeFacades,
 * subscribes or calls, and steps the runner so that frames and time pass. Handlers for the static
 * OnRemoteReady are attached before the facades exist, so that no raise is missed.
 */
using System.Globalization;
using System.Text.Json;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.game.services;

public class ServicesFacadeTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each InlineData row gets its own
    /// runner and data folder state, and Dispose ends that runner after the row.
    /// </summary>
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Both components sit on one object, OvraManager first. Tests that read remote values must
    /// step the runner afterwards, because the fetch is only seen to be done once a frame has run.
    /// </summary>
    private OvraManager MakeFacades()
    {
        var obj = new SceneObject("Services");
        var ovra = obj.AddComponent<OvraManager>();
        obj.AddComponent<RemoteConfigHelper>();
        return ovra;
    }

    /// <summary>
    /// Call this before MakeFacades, so that the fetch finds the file. CreateDirectory does nothing
    /// if the folder is there already, while WriteAllText would throw if it were missing.
    /// </summary>
    private void WriteRemote(string json)
    {
        Directory.CreateDirectory(run.DataFolder);
        File.WriteAllText(Path.Combine(run.DataFolder, ServicesLibrary.RemoteConfigFile), json);
    }

    /// <summary>
    /// The values are stored as JSON strings, so turning them into numbers is left to GetInt. "abc"
    /// and the empty text give the caller's default of 1, and the spaces around " 3 " are ignored.
    /// No readable row expects 1, so a fallback can't pass for a successful read.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("2", 2)]
    [InlineData("abc", 1)]
    [InlineData("", 1)]
    [InlineData(" 3 ", 3)]
    public void VipInterIsReadAsAWholeNumberWithItsDefault(string stored, int expected)
    {
        WriteRemote(JsonSerializer.Serialize(new Dictionary<string, string> { ["vip_inter"] = stored }));
        MakeFacades();
        run.Step();
        Assert.Equal(expected, RemoteConfigHelper.GetInt("vip_inter", 1));
    }

    /// <summary>
    /// A null expectation marks text that is no bool. The flag is read with both defaults, so "yes"
    /// must give true and then false, while "0" must give false both times.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("TRUE", true)]
    [InlineData("false", false)]
    [InlineData("0", false)]
    [InlineData("yes", null)]
    public void BoolsTakeTrueFalseAndOneZero(string stored, bool? expected)
    {
        // Here ratio is a bare JSON number and flag a quoted string, so both forms have to be
        // readable from the same file.
        WriteRemote($$"""{ "flag": "{{stored}}", "ratio": 0.25 }""");
        MakeFacades();
        run.Step();
        Assert.Equal(expected ?? true, RemoteConfigHelper.GetBool("flag", true));
        Assert.Equal(expected ?? false, RemoteConfigHelper.GetBool("flag", false));
        // Remote numbers read in the invariant culture whatever the machine's.
        Assert.Equal(0.25f, RemoteConfigHelper.GetFloat("ratio", 1f));
    }

    /// <summary>
    /// "2,5" must give the default 1: neither 2.5, as the comma culture would read it, nor 25, as
    /// the invariant culture would with the comma taken as a group separator.
    /// </summary>
    [Theory]
    [InlineData("0.25", 0.25f)]
    [InlineData("1e-2", 0.01f)]
    [InlineData("2,5", 1f)]
    public void RemoteNumbersReadTheSameUnderACommaDecimalCulture(string stored, float expected)
    {
        // The machine runs in invariant mode, so a comma culture is made from the invariant one.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // The separators can be changed because Clone returns a writable copy; InvariantCulture
        // itself is read-only. With '.' as group separator, a parse that followed the current
        // culture would turn "0.25" into 25.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        try
        {
            Assert.Equal(0.5f, float.Parse("0,5")); // the culture is in force
            WriteRemote(JsonSerializer.Serialize(new Dictionary<string, string> { ["ratio"] = stored }));
            MakeFacades();
            run.Step();
            Assert.Equal(expected, RemoteConfigHelper.GetFloat("ratio", 1f), 5);
        }
        finally
        {
            // Restored even when an assertion throws, or later code on this thread would go on
            // parsing with commas.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void ReadinessComesWithTheFetchOnce()
    {
        int raised = 0;
        RemoteConfigHelper.OnRemoteReady += ok => { Assert.True(ok); raised++; };
        MakeFacades();
        run.Step();
        Assert.True(RemoteConfigHelper.isRemoteReady);
        // Seven seconds runs well past the fetch time-out of about five, so a time-out still
        // pending after the successful fetch would show up as a second raise.
        run.RunSeconds(7f, 0.1f);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void AHeldFetchIsGivenUpAfterTheTimeOut()
    {
        ServicesSettings.HoldRemoteFetch = true;
        int raised = 0;
        RemoteConfigHelper.OnRemoteReady += _ => raised++;
        MakeFacades();
        // The time-out is bracketed: nothing is raised by 4.9 s, and one raise has come by 5.2 s.
        // Readiness then reads true although no fetch arrived, so whoever waits for it can go on.
        run.RunSeconds(4.9f, 0.1f);
        Assert.Equal(0, raised);
        run.RunSeconds(0.3f, 0.1f);
        Assert.Equal(1, raised);
        Assert.True(RemoteConfigHelper.isRemoteReady);
        ServicesLibrary.Current.ReleaseHeldFetch(); // arriving late changes nothing
        run.RunSeconds(2f, 0.1f);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void AFetchAtTwoSecondsRaisesThenAndNotAgain()
    {
        ServicesSettings.HoldRemoteFetch = true;
        // Times are kept instead of a count, to show that the event follows the release at 2 s,
        // within one 0.1 s frame. The six further seconds pass the time-out, which must stay
        // silent.
        var times = new List<float>();
        RemoteConfigHelper.OnRemoteReady += _ => times.Add(Time.TimeSinceStart);
        MakeFacades();
        run.RunSeconds(2f, 0.1f);
        ServicesLibrary.Current.ReleaseHeldFetch();
        run.RunSeconds(6f, 0.1f);
        Assert.Single(times);
        Assert.InRange(times[0], 1.9f, 2.1f);
    }

    /// <summary>
    /// Each pause is passed on, even a repeated one, but only the first resume after them is. The
    /// calls false, true, true, false, false therefore reach the listener as true, true, false.
    /// </summary>
    [Fact]
    public void PauseRelayOwesOneResumePerPauseRun()
    {
        var ovra = MakeFacades();
        var seen = new List<bool>();
        ovra.OnPauseGameMusic += p => seen.Add(p);
        ovra.HandlePauseGameMusic(false); // a resume with no pause before it is dropped
        ovra.HandlePauseGameMusic(true);
        ovra.HandlePauseGameMusic(true);
        ovra.HandlePauseGameMusic(false);
        ovra.HandlePauseGameMusic(false);
        Assert.Equal(new[] { true, true, false }, seen);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void PrivacySettingsShowOnlyForAnAnsweredConsent(int consent, bool shown)
    {
        var ovra = MakeFacades();
        // Consent is set after the facades are made and no frame runs in between, so the answer
        // has to follow the library's value at the time of the call.
        ServicesLibrary.Current.ConsentValue = consent;
        Assert.Equal(shown, ovra.ShouldShowPrivacySettings());
    }

    [Fact]
    public void ExceptionsBecomeBreadcrumbsAndWarningsDoNot()
    {
        MakeFacades();
        run.Step();
        var crumbs = ServicesLibrary.Current.Breadcrumbs;
        // Start-up may leave breadcrumbs of its own, so the test compares against this count
        // instead of zero. The list is fetched once and read again after each log, which relies on
        // it being the library's live list.
        int before = crumbs.Count;
        Log.Warning("just a warning");
        Assert.Equal(before, crumbs.Count);
        Log.Exception(new InvalidOperationException("kaput"));
        Assert.Equal(before + 1, crumbs.Count);
        // Only the two ends of the text are compared, which leaves the stack trace between them
        // free to vary.
        Assert.StartsWith("Ovra_Breadcrumb:: HandleException:: Exception = InvalidOperationException: kaput, stackTrace = ", crumbs[^1]);
        Assert.EndsWith(", type = Exception", crumbs[^1]);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void InterstitialsAlwaysCallBackAndPauseOnlyWhenShown(bool online, bool pauses)
    {
        ServicesSettings.Online = online;
        var ovra = MakeFacades();
        var pauses_ = new List<bool>();
        ovra.OnPauseGameMusic += p => pauses_.Add(p);
        bool continued = false;
        ovra.ShowInterstitialAd("level_start", () => continued = true);
        // RunUntil stops once the callback has come, so the resume must have been relayed by then
        // for the list to hold true, false. Offline, the callback still comes but the music is
        // never paused.
        run.RunUntil(() => continued, 2f);
        Assert.True(continued);
        Assert.Equal(pauses ? new[] { true, false } : Array.Empty<bool>(), pauses_);
    }

    /// <summary>
    /// Readiness needs both online and ready, yet doesn't promise a reward: the last row is ready
    /// and still reports false. The nullable result tells a reported false from a callback that
    /// never came, so offline adverts must answer too.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(true, true, true, false)]
    public void RewardedAdvertsReportTheirResult(bool online, bool ready, bool fails, bool expected)
    {
        ServicesSettings.Online = online;
        ServicesSettings.RewardedReady = ready;
        ServicesSettings.RewardedFails = fails;
        var ovra = MakeFacades();
        Assert.Equal(online && ready, ovra.IsRewardAdReady());
        bool? result = null;
        Time.TimeScale = 0; // the stand-in's screen runs in real time, also while the game is frozen
        ovra.ShowRewardingAd("rank_up", r => result = r);
        run.RunUntil(() => result.HasValue, 3f);
        Assert.Equal(expected, result);
    }

    [Fact]
    public void AnalyticsGoToAJsonLineFileWithParametersInOrder()
    {
        MakeFacades();
        OvraAnalyticsService.MissionStarted(3, new Dictionary<string, object> { ["missionType"] = "regular" });
        OvraAnalyticsService.LogCustomEvent("rvClicked", new Dictionary<string, object>
        {
            ["adReady"] = true, ["lastMissionID"] = 2, ["missionID"] = 9, ["awardType"] = "coins",
        });
        Assert.True(OvraAnalyticsService.isMissionActive);
        OvraAnalyticsService.MissionCompleted(3, null);
        Assert.False(OvraAnalyticsService.isMissionActive);
        OvraAnalyticsService.LogCustomEvent("optionalMissionStarted", null);

        // The file is read without stepping the runner, so each event must be on disk when its
        // call returns. Four calls give four lines in call order, null parameters included, which
        // makes lines[1] the rvClicked event.
        var lines = File.ReadAllLines(Path.Combine(run.DataFolder, AnalyticsLog.FileName));
        Assert.Equal(4, lines.Length);
        using var clicked = JsonDocument.Parse(lines[1]);
        Assert.Equal("rvClicked", clicked.RootElement.GetProperty("name").GetString());
        // "missionID" is dropped while a mission is open; the rest keep their order and kinds.
        var ps = clicked.RootElement.GetProperty("parameters").EnumerateObject().ToList();
        Assert.Equal(new[] { "adReady", "lastMissionID", "awardType" }, ps.Select(p => p.Name));
        Assert.Equal(JsonValueKind.True, ps[0].Value.ValueKind);
        Assert.Equal(2, ps[1].Value.GetInt32());
    }

    [Fact]
    public void PagesOpenOnlyConfiguredWebAddresses()
    {
        var ovra = MakeFacades();
        ovra.ShowPrivacyPolicy(); // none configured: logged, nothing opened
        Assert.Empty(run.OpenedUrls);
        // Being configured is not enough for an address to open: the file: scheme is refused, and
        // the https one set below goes through.
        ServicesSettings.SetUrl("rateUsUrl", "file:///etc/passwd");
        ovra.ClickRateUsButton();
        Assert.Empty(run.OpenedUrls);
        ServicesSettings.SetUrl("rateUsUrl", "https://example.org/rate");
        ovra.ClickRateUsButton();
        Assert.Equal(new[] { "https://example.org/rate" }, run.OpenedUrls);
        Assert.False(ovra.OnBackPressed());
    }

    [Fact]
    public void ASecondFacadeRemovesItselfAndKeepsItsObject()
    {
        var first = MakeFacades();
        var other = new SceneObject("Again");
        var second = other.AddComponent<OvraManager>();
        // The removal is checked after a frame has run. Only the duplicate component goes; its
        // object stays alive with whatever else it carries.
        run.Step();
        Assert.Same(first, OvraManager.Instance);
        Assert.False(second.IsAlive);
        Assert.True(other.IsAlive);
    }
}
