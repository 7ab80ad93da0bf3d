/*
 * Shows and changes the stored sound and vibration settings, and leads to the legal pages, the
 * rating and the avatar choice. OnEnable loads the toggles from PlayerData, stops time and mutes
 * looping sounds; OnDisable undoes the last two. The toggle handlers write PlayerData first and
 * then redraw the toggle from it. The link buttons go through Services, which is null without a
 * live OvraManager, so a press then does nothing.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The settings popup. Play stands still (time scale 0) and looping sounds are silent while it shows; hiding it
/// by any means (its close, another popup, the back key) gives both back.
/// </summary>
public class UI_Settings : UI_Popup
{
    public ToggleButton? soundToggle;
    public ToggleButton? hapticToggle;
    public Button? btnTermsOfUse;
    public Button? btnPrivacyPolicy;
    public Button? btnPrivacySettings;
    public Button? btnAvatar;

    private static OvraManager? Services => OvraManager.Instance.IsLive() ? OvraManager.Instance : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (soundToggle != null)
        {
            soundToggle.SetToggle(PlayerData.SoundEnabled);
            // Assigned rather than added, so opening the popup again does not stack a second
            // handler.
            soundToggle.onClick = ToggleSoundAction;
        }
        if (hapticToggle != null)
        {
            hapticToggle.SetToggle(PlayerData.VibrateEnabled);
            hapticToggle.onClick = ToggleHapticAction;
        }
        Time.TimeScale = 0f;
        SoundManager.MuteLoopingSounds = true;
        // Without services the null compares as false, so the terms and policy buttons show. The
        // privacy settings button replaces those two and never joins them.
        bool privacy = Services?.ShouldShowPrivacySettings() == true;
        btnPrivacySettings?.SceneObject.SetActive(privacy);
        btnTermsOfUse?.SceneObject.SetActive(!privacy);
        btnPrivacyPolicy?.SceneObject.SetActive(!privacy);
        // The avatar choice leaves for the main panel: over a level in play it would strand the level behind it.
        btnAvatar?.SceneObject.SetActive(CanvasController.GetPanel<UI_Main>() is { IsActiveAndEnabled: true });
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SoundManager.MuteLoopingSounds = false;
        // Sets the fixed value 1, not the scale found on opening.
        Time.TimeScale = 1f;
    }

    private void ToggleSoundAction()
    {
        bool on = !PlayerData.SoundEnabled;
        PlayerData.SoundEnabled = on;
        // Music follows the sound toggle, so one press changes both stored settings.
        PlayerData.MusicEnabled = on;
        if (on)
        {
            var first = SoundManager.Instance?.musicData.FirstOrDefault();
            if (first != null) SoundManager.PlayMusic(first.clipName);
            else Log.Warning("SoundManager: no music to play");
        }
        else SoundManager.StopMusic();
        soundToggle?.SetToggle(PlayerData.SoundEnabled);
    }

    private void ToggleHapticAction()
    {
        PlayerData.VibrateEnabled = !PlayerData.VibrateEnabled;
        hapticToggle?.SetToggle(PlayerData.VibrateEnabled);
    }

    public void ClickedRateUs() => Services?.ClickRateUsButton();

    public void ClickedPrivacyPolicy() => Services?.ShowPrivacyPolicy();

    public void ClickedTermsOfUse() => Services?.ShowTermsOfUse();

    public void ClickedPrivacySettings() => Services?.ShowPrivacySettings(null);

    public void ClickedSelecAvatar()
    {
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        // The panel change is passed to Close as a callback instead of running here; in it, Main
        // is closed before AvatarSelect opens.
        Close(() =>
        {
            CanvasController.ClosePanel(CanvasController.Panels.Main, null);
            CanvasController.Open(CanvasController.Panels.AvatarSelect);
        });
    }

    public void ClickedClose()
    {
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        Close();
    }

    public void ToggleSound() { }

    public void ToggleMusic() { }

    public void ToggleVibrate() { }

    public void ClickedAppsLikeThis() { }
}
