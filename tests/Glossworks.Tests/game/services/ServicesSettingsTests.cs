/*
 * Feeds unusable values to the service settings through environment variables, the application's
 * store and the remote config file, and checks that each reads as its default. Every fallback must
 * also leave an error naming the source and the value's key, which the tests look up in the
 * runner's log. Sound values must pass through unchanged and without an error.
 */
using System.Text.Json;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.game.services;

/// <summary>The stand-in's settings as the store or the environment give them, sound or not.</summary>
public class ServicesSettingsTests : IDisposable
{
    private const string SecondsVariable = "GLOSSWORKS_ADS_SECONDS";
    private readonly HeadlessRunner run = new();

    public void Dispose()
    {
        // Environment variables belong to the process and outlive the runner, so one left set
        // would reach later tests. Setting null deletes it.
        Environment.SetEnvironmentVariable(SecondsVariable, null);
        run.Dispose();
    }

    /// <summary>
    /// Looks at errors and above only, so a fallback reported as a mere warning would not count.
    /// </summary>
    private bool Logged(string fragment) => run.LogsAtLeast(LogLevel.Error).Any(l => l.Message.Contains(fragment));

    /// <summary>Where the advert's duration comes from, what it says, and the seconds the advert lasts.</summary>
    public static TheoryData<string, string, float, bool> AdvertDurations => new()
    {
        { "env", "2.5", 2.5f, false },
        { "env", "0", 0f, false },
        { "env", "NaN", 1f, true },
        { "env", "Infinity", 1f, true },
        { "env", "1e39", 1f, true },
        { "env", "-3", 1f, true },
        { "env", "86400", 1f, true },
        { "env", "soon", 1f, true },
        { "store", "2", 2f, false },
        { "store", "NaN", 1f, true },
        { "store", "-Infinity", 1f, true },
        { "store", "-0.5", 1f, true },
        { "store", "1000000", 1f, true },
    };

    [Theory]
    [MemberData(nameof(AdvertDurations))]
    public void AnAbsurdAdvertDurationFallsBackToItsDefaultSoTheAdvertEnds(string source, string value, float seconds, bool logged)
    {
        // The environment carries the raw text, while the store takes a float, so NaN and
        // -Infinity reach it as real float values. "1e39" is beyond the float range of about
        // 3.4e38 and parses to Infinity.
        if (source == "env") Environment.SetEnvironmentVariable(SecondsVariable, value);
        else Application.Store.SetFloat("Services:rewardedSeconds", float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(seconds, ServicesSettings.RewardedSeconds);
        Assert.Equal(logged, Logged(source == "env" ? $"${SecondsVariable}: '{value}'" : "Services:rewardedSeconds"));

        // Playing the advert proves that the duration works as well as reads: a rejected "86400"
        // must end within 1.5 s. A NaN let through would make every comparison with elapsed time
        // false.
        var facades = new SceneObject("Services").AddComponent<OvraManager>();
        bool? result = null;
        facades.ShowRewardingAd("rank_up", r => result = r);
        Assert.True(run.RunUntil(() => result.HasValue, seconds + 0.5f), $"the advert outlasted {seconds} s");
    }

    [Theory]
    [InlineData("off", false, false)]
    [InlineData("Yes", true, false)]
    [InlineData("0", false, false)]
    [InlineData("maybe", true, true)]
    [InlineData("2", true, true)]
    public void ASwitchFromTheEnvironmentThatIsNoSwitchFallsBackToItsDefault(string value, bool online, bool logged)
    {
        Environment.SetEnvironmentVariable("GLOSSWORKS_ONLINE", value);
        try
        {
            Assert.Equal(online, ServicesSettings.Online);
            // The second read must give the same answer without logging again: for "maybe" the
            // count below is 1, not 2.
            Assert.Equal(online, ServicesSettings.Online);
        }
        finally
        {
            Environment.SetEnvironmentVariable("GLOSSWORKS_ONLINE", null);
        }
        Assert.Equal(logged ? 1 : 0, run.LogsAtLeast(LogLevel.Error).Count(l => l.Message.StartsWith($"$GLOSSWORKS_ONLINE: '{value}' is not a switch")));
    }

    [Theory]
    [InlineData("consent", 9, 0)]
    [InlineData("consent", -1, 0)]
    [InlineData("consent", 2, 2)]
    [InlineData("age", -4, 0)]
    [InlineData("age", 4000, 0)]
    [InlineData("age", 12, 12)]
    public void StoredServiceAnswersOutsideTheirRangeReadAsUnanswered(string key, int stored, int read)
    {
        Application.Store.SetInt("Services:" + key, stored);
        var library = ServicesLibrary.Current;
        Assert.Equal(read, key == "consent" ? library.ConsentValue : library.Age);
        // An error is expected exactly when the value was replaced: consent 9 reads as 0 and is
        // logged, consent 2 stays 2 and is not.
        Assert.Equal(read != stored, Logged($"Services:{key}: {stored} is outside"));
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1e39")]
    public void ANonFiniteRemoteNumberReadsAsTheCallersDefault(string text)
    {
        Directory.CreateDirectory(run.DataFolder);
        File.WriteAllText(Path.Combine(run.DataFolder, ServicesLibrary.RemoteConfigFile),
            JsonSerializer.Serialize(new Dictionary<string, string> { ["ratio"] = text }));
        var obj = new SceneObject("Services");
        obj.AddComponent<OvraManager>();
        obj.AddComponent<RemoteConfigHelper>();
        run.Step();
        // The fallback is the caller's own 0.5, not a fixed number. "1e39" is valid number text
        // but overflows to Infinity as a float, so it is refused like the other two.
        Assert.Equal(0.5f, RemoteConfigHelper.GetFloat("ratio", 0.5f));
        Assert.True(Logged($"remote_config.json: ratio: '{text}' is not a finite number"));
    }
}
