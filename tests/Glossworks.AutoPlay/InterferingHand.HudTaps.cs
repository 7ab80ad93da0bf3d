using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.AutoPlay;

public sealed partial class InterferingHand
{
    // ---- taps on the HUD and the panels -------------------------------------------------------------

    private const string Settings = "Canvas/Popups/Settings";
    private const string SettingsClose = Settings + "/Panel/CloseButton";
    private const string AvatarSelect = "Canvas/Panels/AvatarSelect";
    private const string AvatarBack = AvatarSelect + "/BackButton";

    /// <summary>A control a curious player taps, the screen it brings up and the control that leads back.</summary>
    private sealed record HudVisit(string Control, string Opens, string Back);

    // Only what leads back where the player was: the level select's levels, the sales' products and the like
    // would change the play on purpose.
    private static readonly HudVisit[] Visits =
    {
        new("Canvas/Panels/Ingame/SettingsButton", Settings, SettingsClose),
        new("Canvas/Panels/Main/TopBar/SettingsButton", Settings, SettingsClose),
        new("Canvas/Panels/Main/TopBar/AvatarButton", AvatarSelect, AvatarBack),
        new("Canvas/Panels/Main/LevelSelectButton", "Canvas/Panels/LevelSelect", "Canvas/Panels/LevelSelect/TopBar/CloseButton"),
        new("Canvas/Panels/Main/UnlockedButton", "Canvas/Popups/UnlockedIngredients", "Canvas/Popups/UnlockedIngredients/Panel/CloseButton"),
        new("Canvas/Panels/Main/SalesButton", "Canvas/Popups/Missions", "Canvas/Popups/Missions/Panel/CloseButton"),
    };

    /// <summary>The first visit that did not find its way back; null while every one did.</summary>
    public string? Fault { get; private set; }

    /// <summary>
    /// Taps one of the live controls (shown, taking input, on top, with the screens at rest and the pointer
    /// free), then leads back from what it opened: the settings are also left by the back key, their toggles
    /// flipped twice, and their avatar button, wherever it shows, taken to the avatar choice and back.
    /// </summary>
    private void TapHud(HeadlessRunner run, ScriptedPointer pointer)
    {
        // A release not stepped yet belongs to the player's own tap: the hand waits for a frame with the pointer up.
        if (pointer.Held || heldLastFrame || CanvasController.AnimationCount != 0) return;
        var live = Visits.Where(v => Tappable(SceneObject.Find(v.Control))).ToList();
        if (live.Count == 0) return;
        var visit = live[random.Next(live.Count)];
        var rest = pointer.Position;
        Note(InterferenceKind.HudTap);
        string? fault = Visit(run, pointer, visit);
        // A popup the game opens closes the others (the container page, the win's results): the visit ends
        // there, as the game meant.
        if (fault != null && !AutoPlayer.Shown(SceneObject.Find(visit.Opens)) && AnotherPopupShows(visit.Opens)) fault = null;
        pointer.MoveTo(rest);
        if (fault != null) Fault ??= $"{visit.Control}: {fault} (level state {Level.levelState})";
    }

    private string? Visit(HeadlessRunner run, ScriptedPointer pointer, HudVisit visit)
    {
        if (!Tap(run, pointer, visit.Control)) return "it could not be tapped";
        if (!run.RunUntil(() => AutoPlayer.Shown(SceneObject.Find(visit.Opens)) && CanvasController.AnimationCount == 0, 5f, Frame))
            return $"{visit.Opens} did not come up";
        if (visit.Opens != Settings) return Leave(run, pointer, visit.Back, visit.Opens);
        if (random.Next(2) == 0)
            foreach (var toggle in new[] { "SoundToggle", "HapticToggle", "SoundToggle", "HapticToggle" })
                if (!Tap(run, pointer, $"{Settings}/Panel/{toggle}")) return $"its {toggle} could not be tapped";
        string avatarButton = $"{Settings}/Panel/AvatarButton";
        string? from = ShownPanels();
        switch (random.Next(3))
        {
            case 0 when AutoPlayer.Shown(SceneObject.Find(avatarButton)):
                if (!Tap(run, pointer, avatarButton)) return "its avatar button could not be tapped";
                if (!run.RunUntil(() => AutoPlayer.Shown(SceneObject.Find(AvatarSelect)) && CanvasController.AnimationCount == 0, 5f, Frame))
                    return "its avatar button did not bring up the avatar choice";
                return Leave(run, pointer, AvatarBack, AvatarSelect) ?? BackOn(run, from);
            case 1 when Application.Platform == Platform.Android:
                Note(InterferenceKind.BackKey);
                run.TapKey(Key.Back);
                run.Step(Frame);
                return Closed(run, Settings) ? null : "the back key did not close the settings";
            default:
                return Leave(run, pointer, visit.Back, visit.Opens);
        }
    }

    private static string? Leave(HeadlessRunner run, ScriptedPointer pointer, string back, string opened)
    {
        if (!Tap(run, pointer, back)) return $"{back} could not be tapped";
        return Closed(run, opened) ? null : $"{back} did not close {opened}";
    }

    // The panels that show, by name: the avatar choice must lead back to those it was reached from.
    private static string? ShownPanels() =>
        SceneObject.Find("Canvas/Panels") is { } panels
            ? string.Join(", ", panels.Transform.Children.Where(c => c.SceneObject.ActiveInHierarchy).Select(c => c.SceneObject.Name))
            : null;

    private static string? BackOn(HeadlessRunner run, string? from) =>
        run.RunUntil(() => ShownPanels() == from && CanvasController.AnimationCount == 0, 5f, Frame)
            ? null : $"the avatar choice led back to [{ShownPanels()}], not to [{from}] where it was reached from";

    private static bool AnotherPopupShows(string screen) =>
        SceneObject.Find("Canvas/Popups") is { } popups
        && popups.Transform.Children.Any(c => c.SceneObject.ActiveInHierarchy && c.GetPath() != screen);

    private static bool Closed(HeadlessRunner run, string screen) =>
        run.RunUntil(() => !AutoPlayer.Shown(SceneObject.Find(screen)) && CanvasController.AnimationCount == 0, 5f, Frame);

    /// <summary>A press and a release a frame apart on the middle of a control, once it is at rest and takes input.</summary>
    private static bool Tap(HeadlessRunner run, ScriptedPointer pointer, string path)
    {
        if (!run.RunUntil(() => Tappable(SceneObject.Find(path)), 5f, Frame)) return false;
        var at = ((RectTransform)SceneObject.Find(path)!.Transform).GetScreenBounds().Center;
        pointer.Press(at);
        run.Step(Frame);
        pointer.Release();
        run.Step(Frame);
        return true;
    }

    private static bool Tappable(SceneObject? control) =>
        AutoPlayer.Shown(control) && CanvasController.AnimationCount == 0 && AutoPlayer.TakesInput(control!)
        && AutoPlayer.OnTop(control!, ((RectTransform)control!.Transform).GetScreenBounds().Center);
}
