/*
 * Checks which haptic calls on a HapticAnimationEvent reach VynVibrator, and when the component's
 * own advert flag keeps it quiet. Build hands a test a fresh game fixture, the component and a
 * list that records vibration lengths. The test then calls the component directly, or drives the
 * advert pause through OvraManager, and compares the list or the flag.
 */
using Glossworks.Engine;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.framework.feedback;

public class HapticAnimationEventTests
{
    private static (GameFixture g, HapticAnimationEvent events, List<long> vibrations) Build()
    {
        var g = new GameFixture();
        var events = new SceneObject("Animated").AddComponent<HapticAnimationEvent>();
        g.Run.Step();
        // Recording starts after the step, so the list holds nothing that happened during startup.
        var vibrations = new List<long>();
        VynVibrator.Vibrated += vibrations.Add;
        return (g, events, vibrations);
    }

    [Fact]
    public void TheThreeImpactsVibrateTheirLengths()
    {
        var (g, events, vibrations) = Build();
        using var _ = g;
        events.HeavyHaptic();
        events.MediumHaptic();
        events.LightHaptic();
        Assert.Equal(new long[] { 100, 50, 25 }, vibrations);
    }

    [Theory]
    [InlineData("none", true)]
    [InlineData("time frozen", false)]
    [InlineData("popup open", false)]
    [InlineData("advert flag", false)]
    public void NotificationIsSilentWhileTimeIsFrozenAPopupIsOpenOrAnAdvertShows(string gate, bool vibrates)
    {
        var (g, events, vibrations) = Build();
        using var _ = g;
        switch (gate)
        {
            case "time frozen": Time.TimeScale = 0f; break;
            case "popup open": CanvasController.Open(CanvasController.Popups.Settings); break;
            // Only the component's own flag: the manager's advert flag would silence every vibration anyway.
            case "advert flag": events.SetInterstate(true); break;
        }
        // With no gate the list gets one entry of 50. Under the other gates it must stay empty.
        events.Notification();
        Assert.Equal(vibrates ? new long[] { 50 } : Array.Empty<long>(), vibrations);
    }

    [Fact]
    public void TheFlagFollowsTheAdvertPauseUntilTheComponentIsDestroyed()
    {
        var (g, events, _) = Build();
        using var __ = g;
        OvraManager.Instance.HandlePauseGameMusic(true);
        Assert.True(events.isInterOpen);
        OvraManager.Instance.HandlePauseGameMusic(false);
        Assert.False(events.isInterOpen);
        // DestroyNow takes effect at once, so the next pause comes after the component is gone.
        // The flag must keep the false left by the resume.
        EngineObject.DestroyNow(events.SceneObject);
        OvraManager.Instance.HandlePauseGameMusic(true);
        Assert.False(events.isInterOpen);
    }
}
