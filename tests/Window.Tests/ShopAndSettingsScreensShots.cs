/*
 * Takes one harness through the popups and panels in a fixed sequence and checks every captured
 * picture on sampled pixels. Capture is the entry point: it loads a level and opens Main, then
 * calls Show for each screen, which closes the popups, opens the next one, waits in Settle,
 * captures and adds the picture to the caller's list. Live objects are read inside h.Run, which
 * hands back plain rectangles, and the assertions sample the picture with those. PlayerData and
 * the canvas are shared by the whole sequence, so values set for one screen are still there for
 * the next.
 */
using System.Numerics;

namespace Glossworks.Window.Tests;

/// <summary>
/// The sales popup with a card in each state, both unlock popups, the settings, the level select and the four
/// small screens in the real window, each checked on a few pixels; the screens' contact sheet takes them in.
/// </summary>
internal static class ShopAndSettingsScreensShots
{
    private static Rect Bounds(Component c) => ((RectTransform)c.Transform).GetScreenBounds();

    private static Rect Bounds(string path) => ((RectTransform)SceneObject.Find(path)!.Transform).GetScreenBounds();

    /// <summary>
    /// Red must pass 200 and lead green by more than 40, and blue is not looked at. White fails
    /// although its red is 255, because its green is 255 too.
    /// </summary>
    private static bool Pink(Color32 c) => c.R > 200 && c.R > c.G + 40;

    private static Color32 Average(Texture2D shot, float x, float y) => Pixels.Average(shot, (int)x, (int)y);

    /// <summary>
    /// Tells a picture or text from a flat fill: it takes 49 points at the inner eighths of the
    /// rectangle and returns the gap between the brightest and darkest channel mean. One even
    /// colour gives 0, and so do two colours with the same mean.
    /// </summary>
    private static float Spread(Texture2D shot, Rect r)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 1; i < 8; i++)
        for (int j = 1; j < 8; j++)
        {
            var c = Pixels.At(shot, (int)(r.X + r.Width * i / 8f), (int)(r.Y + r.Height * j / 8f));
            float v = (c.R + c.G + c.B) / 3f;
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        return hi - lo;
    }

    /// <summary>
    /// Runs three frames before the animation count is first read, so a screen just opened has had
    /// time to begin. The wait stops after 120 frames, so an endless animation cannot hang the run;
    /// the method then returns with it still playing.
    /// </summary>
    private static void Settle(WindowHarness h)
    {
        h.Frames(3);
        for (int i = 0; i < 120 && h.Run(() => CanvasController.AnimationCount) > 0; i++) h.Frames(1);
        h.Frames(2);
    }

    /// <summary>
    /// Closing and opening happen in one h.Run call, so a popup from the previous screen does not
    /// lie over the next. Pictures join the list in call order.
    /// </summary>
    private static Texture2D Show(WindowHarness h, List<Texture2D> shots, string name, Action open)
    {
        h.Run(() =>
        {
            CanvasController.Instance.CloseAllPopups();
            open();
        });
        Settle(h);
        var shot = h.Capture(name);
        shots.Add(shot);
        return shot;
    }

    public static void Capture(WindowHarness h, List<Texture2D> shots)
    {
        h.Run(() =>
        {
            PlayerData.SelectedLevelIdx = 1;
            SceneObject.Find("GameManager")!.GetComponent<GameManager>()!.LoadLevel(null);
            CanvasController.Open(CanvasController.Panels.Main);
        });
        Settle(h);

        // Waiting, half-way through production, done.
        var missions = Show(h, shots, "screens-missions", () =>
        {
            PlayerData.Currency = 1000;
            var record = new AsyncMissions();
            foreach (var id in new[] { "RoseLipBalm", "BerryBlush", "OatMask", "GalaxyShadow", "HoneyGloss", "CucumberMask" })
                record.missions.Add(new AsyncMission(id));
            // Mission 0 stays untouched, 1 is started and set half-way, 2 is started and run out.
            // The checks below rely on these positions, since card i is taken to show mission i.
            record.missions[1].StartProduction();
            // Half the total is taken off: a total of 600 would leave 300, which puts the bar near
            // its middle.
            record.missions[1].countdown.ChangeTime(-record.missions[1].countdown.totalDuration / 2);
            record.missions[2].StartProduction();
            record.missions[2].countdown.ChangeTime(-1e6f);
            PlayerData.AsyncMissions = record;
            CanvasController.Open(CanvasController.Popups.Missions);
        });
        var (produce, speedUp, collect, fill, product, currency) = h.Run(() =>
        {
            var cards = CanvasController.GetPopup<UI_Missions>()!.btns;
            return (Bounds(cards[0].produceButton!), Bounds(cards[1].reduceButton!), Bounds(cards[2].collectButton!),
                Bounds(cards[1].countdownFill!), Bounds(cards[0].makeupApplicationTypeImg!), Bounds(CanvasController.GetPopup<UI_Missions>()!.currency!));
        });
        foreach (var (r, what) in new[] { (produce, "produce"), (speedUp, "speed-up"), (collect, "collect") })
        {
            // Sampled a tenth in from the left edge, away from the middle, where caption letters
            // would pull the average off pink.
            var c = Average(missions, r.X + r.Width * 0.1f, r.Center.Y);
            Assert.True(Pink(c), $"missions: the pink {what} button, found {c}");
            Assert.True(Spread(missions, r) > 30, $"missions: the {what} button's caption shows");
        }
        // The two samples at 20 and 85 percent lie well to either side of the half-way mark, so
        // the little time that passes while the screen settles does not move the fill's edge
        // across them.
        var filled = Average(missions, fill.X + fill.Width * 0.2f, fill.Center.Y - fill.Height * 0.3f);
        var empty = Average(missions, fill.X + fill.Width * 0.85f, fill.Center.Y - fill.Height * 0.3f);
        Assert.True(Math.Abs(filled.R + filled.G + filled.B - empty.R - empty.G - empty.B) > 60,
            $"missions: the running card's bar is filled on its left half only ({filled} against {empty})");
        Assert.True(Spread(missions, product) > 30, "missions: the product picture shows");
        Assert.True(Spread(missions, currency) > 30, "missions: the currency label shows");

        var unlock = Show(h, shots, "screens-unlock-ingredient", () =>
        {
            PlayerData.TotalLevelIdx = 9;
            CanvasController.Open(CanvasController.Popups.UnlockIngredient);
        });
        var (picture, cont) = h.Run(() => (Bounds("Canvas/Popups/UnlockIngredient/Panel/Ingredient"), Bounds("Canvas/Popups/UnlockIngredient/Panel/ContinueButton")));
        Assert.True(Spread(unlock, picture) > 30, "unlock: the new ingredient shows");
        Assert.True(Pink(Average(unlock, cont.X + cont.Width * 0.1f, cont.Center.Y)), "unlock: the pink continue button");

        var list = Show(h, shots, "screens-unlocked-ingredients", () =>
        {
            // At this progress the first element has to be unlocked and the last still locked; the
            // comparison of the two below depends on it.
            PlayerData.TotalLevelIdx = 11;
            CanvasController.Open(CanvasController.Popups.UnlockedIngredients);
        });
        var (first, last, lockedText) = h.Run(() =>
        {
            var e = CanvasController.GetPopup<UI_UnlockedIngredients>()!.elements;
            return (Bounds(e[0].ingredientImg!), Bounds(e[^1].ingredientImg!), Bounds(e[^1].unlocksAtLevelTxt!));
        });
        Assert.True(Spread(list, first) > 30, "unlocked list: the first ingredient shows");
        Assert.True(Spread(list, lockedText) > 20, "unlocked list: the locked one says its level");
        // Compares contrast, not colour: a faded picture has less distance between its light and
        // dark points than one at full strength.
        Assert.True(Spread(list, first) > Spread(list, last), "unlocked list: the locked ingredient is paler than an unlocked one");

        var settings = Show(h, shots, "screens-settings", () => CanvasController.Open(CanvasController.Popups.Settings));
        var (sound, avatar) = h.Run(() => (Bounds("Canvas/Popups/Settings/Panel/SoundToggle/On"), Bounds("Canvas/Popups/Settings/Panel/AvatarButton")));
        Assert.True(Spread(settings, sound) > 30, "settings: the sound-on icon shows");
        Assert.True(Pink(Average(settings, avatar.X + avatar.Width * 0.05f, avatar.Center.Y)), "settings: the pink avatar button");
        h.Run(() => CanvasController.Instance.CloseAllPopups());
        // With the popups closed, time must run at normal speed again; a popup that left the game
        // slowed or paused would fail here.
        Assert.Equal(1f, h.Run(() => Time.TimeScale));

        var levels = Show(h, shots, "screens-level-select", () => CanvasController.Open(CanvasController.Panels.LevelSelect));
        var button = h.Run(() => Bounds(CanvasController.GetPanel<UI_LevelSelect>()!.levels![0]));
        Assert.True(Spread(levels, button) > 30, "level select: the first button shows its number");

        // Each name serves twice, as part of the scene path and, in lower case, of the capture's
        // name. Pause gives Canvas/Popups/Pause and screens-pause, while Skins is a panel and
        // needs the other group.
        foreach (var (name, open) in new (string, Action)[]
        {
            ("Pause", () => CanvasController.Open(CanvasController.Popups.Pause)),
            ("Revive", () => CanvasController.Open(CanvasController.Popups.Revive)),
            ("NoInternet", () => CanvasController.Open(CanvasController.Popups.NoInternet)),
            ("Skins", () => CanvasController.Open(CanvasController.Panels.Skins)),
        })
        {
            var shot = Show(h, shots, "screens-" + name.ToLowerInvariant(), open);
            string group = name == "Skins" ? "Panels" : "Popups";
            var (title, close) = h.Run(() => (Bounds($"Canvas/{group}/{name}/Panel/Title"), Bounds($"Canvas/{group}/{name}/Panel/CloseButton")));
            Assert.True(Spread(shot, title) > 30, $"{name}: the title shows");
            Assert.True(Pink(Average(shot, close.X + close.Width * 0.1f, close.Center.Y)), $"{name}: the pink close button");
        }
        // The loop ends on the Skins panel, so Main is brought back before the alert opens over
        // it.
        h.Run(() => CanvasController.Open(CanvasController.Panels.Main));
        Settle(h);

        var alert = Show(h, shots, "screens-alert", () =>
        {
            UI_GenericAlert.TextTable = new OneAlert();
            CanvasController.GenericAlert!.Open((AlertKind)1, () => { }, () => { }, null, true, true, true);
        });
        var (alertTitle, ok, leave, third) = h.Run(() =>
        {
            var a = CanvasController.GenericAlert!;
            return (Bounds(a.title!), Bounds(a.btn1!), Bounds(a.btn2!), a.btn3!.SceneObject.ActiveSelf);
        });
        Assert.True(Spread(alert, alertTitle) > 30, "alert: the title shows");
        Assert.True(Pink(Average(alert, ok.X + ok.Width * 0.1f, ok.Center.Y)) && Pink(Average(alert, leave.X + leave.Width * 0.1f, leave.Center.Y)),
            "alert: both buttons of its two texts show");
        Assert.False(third, "alert: no third button without a third text");
        h.Run(() => CanvasController.GenericAlert!.CloseAlert());
        Settle(h);
    }

    /// <summary>
    /// With no members, a cast value prints as its number, so (AlertKind)1 becomes the name "1"
    /// that OneAlert answers to.
    /// </summary>
    private enum AlertKind { }

    private sealed class OneAlert : IAlertTextTable
    {
        /// <summary>
        /// Two button texts are given, so btn1 and btn2 show and btn3 has to stay inactive. A name
        /// other than "1" gets null.
        /// </summary>
        public AlertTexts? GetAlert(string name) =>
            name == "1" ? new AlertTexts("Leave the kitchen?", "Your bowl will be waiting.", new[] { "STAY", "LEAVE" }) : null;
    }
}
