/*
 * Opens the settings popup from the main panel or from a running level and checks what its buttons
 * change: time scale, sound, vibration, privacy links and navigation. Each test builds its scene
 * through Scene, reaches the popup with OpenFromMain or OpenFromALevel, taps a control and reads
 * the static player data, time and sound state. Opening stops time and mutes looping sounds, and
 * the tests follow several ways out to see that both are given back.
 */
using Glossworks.Engine;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.screens.popups;

/// <summary>The settings popup on the real main scene, through its buttons.</summary>
public class SettingsPopupTests
{
    private const string Popup = "Canvas/Popups/Settings";
    private const string Panel = Popup + "/Panel";

    /// <summary>
    /// Starts on level entry 1, then runs the extra setup, so a test can override that default.
    /// Both happen before the scene is up, which is why stored values such as consent or vibration
    /// can be set here.
    /// </summary>
    private static MainSceneFixture Scene(Action? more = null, Platform platform = Platform.Desktop) => new(_ =>
    {
        PlayerData.SelectedLevelIdx = 1;
        more?.Invoke();
    }, platform);

    private static void OpenFromMain(MainSceneFixture g)
    {
        g.Tap("Canvas/Panels/Main/TopBar/SettingsButton");
        g.Settle();
        Assert.True(g.Shown(Popup));
    }

    /// <summary>
    /// Waits up to five seconds for play to begin and the HUD to show, because the settings button
    /// tapped next belongs to the HUD. The final check ensures that no test goes on without the
    /// popup.
    /// </summary>
    private static void OpenFromALevel(MainSceneFixture g)
    {
        g.Tap("Canvas/Panels/Main/StartButton");
        Assert.True(g.Run.RunUntil(() => GameState.isPlaying && g.Shown("Canvas/Panels/Ingame"), 5f));
        g.Settle();
        g.Tap("Canvas/Panels/Ingame/SettingsButton");
        g.Settle();
        Assert.True(g.Shown(Popup));
    }

    /// <summary>
    /// Has to stay public and static for MemberData to find it. The strings must match the switch
    /// labels below; any other text would run the back-key case.
    /// </summary>
    public static TheoryData<string> Hides => new() { "close button", "another popup", "back key" };

    [Theory]
    [MemberData(nameof(Hides))]
    public void PlayStandsStillWhileShownAndEveryHideGivesItBack(string how)
    {
        // The platform is Android for all three cases, which gives the back key its meaning.
        using var g = Scene(platform: Platform.Android);
        OpenFromMain(g);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(SoundManager.MuteLoopingSounds);
        switch (how)
        {
            case "close button": g.Tap(Panel + "/CloseButton"); break;
            case "another popup": CanvasController.Open(CanvasController.Popups.Missions); break;
            // A frame is stepped after the key so that the press is handled before the scene
            // settles.
            default: g.Run.TapKey(Key.Back); g.Run.Step(); break;
        }
        g.Settle();
        Assert.False(g.Shown(Popup));
        // Checked after each way of hiding, since a pause released only by the close button would
        // leave the game frozen after the other two.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(SoundManager.MuteLoopingSounds);
    }

    [Fact]
    public void SoundOffStopsTheMusicAndOnPlaysTheFirstClip()
    {
        using var g = Scene();
        var music = SoundManager.Instance!.musicSource!;
        Assert.True(music.IsPlaying);
        OpenFromMain(g);
        var toggle = g.Find(Panel + "/SoundToggle").GetComponent<ToggleButton>()!;
        Assert.True(toggle.onImg!.ActiveSelf);

        g.Tap(Panel + "/SoundToggle");
        // One toggle drives both stored switches, sound and music, and stops the source that is
        // playing.
        Assert.False(PlayerData.SoundEnabled);
        Assert.False(PlayerData.MusicEnabled);
        Assert.False(music.IsPlaying);
        Assert.True(toggle.offImg!.ActiveSelf && !toggle.onImg.ActiveSelf);

        // With the clip removed, switching on cannot simply resume. The manager has to pick a clip
        // itself, and the first entry of musicData is expected.
        music.Clip = null;
        g.Tap(Panel + "/SoundToggle");
        Assert.True(PlayerData.SoundEnabled && PlayerData.MusicEnabled);
        Assert.True(music.IsPlaying);
        Assert.Same(SoundManager.Instance.musicData[0].clip, music.Clip);
        Assert.True(toggle.onImg.ActiveSelf);
    }

    [Fact]
    public void TheHapticToggleSwitchesVibrationAndShowsIt()
    {
        // Vibration starts off, so the toggle must first draw its stored state and then flip it.
        using var g = Scene(() => PlayerData.VibrateEnabled = false);
        OpenFromMain(g);
        var toggle = g.Find(Panel + "/HapticToggle").GetComponent<ToggleButton>()!;
        Assert.True(toggle.offImg!.ActiveSelf);
        g.Tap(Panel + "/HapticToggle");
        Assert.True(PlayerData.VibrateEnabled);
        Assert.True(toggle.onImg!.ActiveSelf && !toggle.offImg.ActiveSelf);
        Assert.True(PlayerData.SoundEnabled); // the other switch stays
    }

    /// <summary>
    /// Stored consent values 1 and 2 offer the privacy settings, 0 and 3 do not. The policy and
    /// terms buttons are the exact opposite, so one of the two sets is always on screen.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void ThePrivacyButtonsFollowWhetherPrivacySettingsAreOffered(int consent, bool offered)
    {
        using var g = Scene(() => Application.Store.SetInt(ServicesSettings.Prefix + "consent", consent));
        OpenFromMain(g);
        Assert.Equal(offered, g.Shown(Panel + "/PrivacySettingsButton"));
        Assert.Equal(!offered, g.Shown(Panel + "/PolicyButton"));
        Assert.Equal(!offered, g.Shown(Panel + "/TermsButton"));
        // Taps whichever button the case leaves visible; the log line then tells which service
        // call it reached.
        g.Tap(Panel + (offered ? "/PrivacySettingsButton" : "/TermsButton"));
        string said = offered ? "privacy settings screen" : "terms-of-use page";
        Assert.Contains(g.Run.Logs, l => l.Message.StartsWith("services:") && l.Message.Contains(said));
        g.Tap(Panel + "/RateUsButton");
        Assert.Contains(g.Run.Logs, l => l.Message == "services: no address is set for the rate-us page");
    }

    /// <summary>
    /// Leaving by this button hides both the popup and the main panel, and it must also release the
    /// pause, or the avatar screen would open with time standing still.
    /// </summary>
    [Fact]
    public void TheAvatarButtonLeavesForTheAvatarChoice()
    {
        using var g = Scene();
        OpenFromMain(g);
        g.Tap(Panel + "/AvatarButton");
        g.Settle();
        Assert.False(g.Shown(Popup));
        Assert.False(g.Shown("Canvas/Panels/Main"));
        Assert.True(g.Shown("Canvas/Panels/AvatarSelect"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void OpenedFromTheHudItPausesTheLevelAndClosingResumesIt()
    {
        using var g = Scene();
        OpenFromALevel(g);
        // TimeSinceStart follows the time scale, so thirty frames at scale 0 must leave it exactly
        // equal. After closing, the frames run by Settle are enough to move it on.
        float played = Time.TimeSinceStart;
        g.Run.Frames(30);
        Assert.Equal(played, Time.TimeSinceStart);
        Assert.True(g.Shown("Canvas/Panels/Ingame"));

        g.Tap(Panel + "/CloseButton");
        g.Settle();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Time.TimeSinceStart > played);
        Assert.True(GameState.isPlaying);
        Assert.True(g.Shown("Canvas/Panels/Ingame"));
    }

    // The avatar choice leads back to the main panel: offered over a level in play, it dropped the player on the
    // main panel with the level still running behind it.
    [Fact]
    public void OverALevelInPlayTheSettingsOfferNoAvatarChoice()
    {
        using var g = Scene();
        // The avatar button is first seen from the main panel. Without that step, a button that
        // was missing everywhere would pass the last check too.
        OpenFromMain(g);
        Assert.True(g.Shown(Panel + "/AvatarButton"));
        g.Tap(Panel + "/CloseButton");
        g.Settle();
        OpenFromALevel(g);
        Assert.False(g.Shown(Panel + "/AvatarButton"));
    }
}
