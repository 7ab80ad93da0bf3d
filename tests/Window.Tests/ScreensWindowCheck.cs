/*
 * Drives the real game through one WindowHarness session: it loads MainScene, opens one screen
 * after another, captures each and tests a few pixels or rectangles of the picture. Game state is
 * set and read through h.Run and time moves on through h.Frames, with Settle between opening a
 * screen and capturing it. The stages run in a fixed order, because later ones reuse the level,
 * the open panels and the plain HUD capture left by earlier ones. Captures collect in one list,
 * which ContactSheet finally tiles into a single picture.
 */
using System.Numerics;

namespace Glossworks.Window.Tests;

/// <summary>
/// The main panel's four cards, the in-game HUD, the three selection pages, the results and each hand hint over
/// its step in the real window, each checked on a few pixels and gathered on one contact sheet for a person to
/// look at.
/// </summary>
public partial class ScreensWindowCheck
{
    private static Color32 Average(Texture2D shot, Vector2 screen) => Pixels.Average(shot, (int)screen.X, (int)screen.Y);

    /// <summary>
    /// Screen rectangle of the object at a scene path. A path that is not found throws on the cast
    /// or the call instead of giving an empty rectangle, so a renamed object stops the check at
    /// once.
    /// </summary>
    private static Rect Bounds(string path) => ((RectTransform)SceneObject.Find(path)!.Transform).GetScreenBounds();

    private static GameManager Manager => SceneObject.Find("GameManager")!.GetComponent<GameManager>()!;

    /// <summary>
    /// Lets an opened screen come to rest before it is captured: a few frames for animations to
    /// start, up to 120 more while CanvasController still counts some, then two to draw the final
    /// state. If animations outlast the limit it returns anyway, and the pixel checks that follow
    /// decide.
    /// </summary>
    private static void Settle(WindowHarness h)
    {
        // Without these frames the count below could still be zero because nothing has started
        // yet, and the loop would end at once.
        h.Frames(3);
        for (int i = 0; i < 120 && h.Run(() => CanvasController.AnimationCount) > 0; i++) h.Frames(1);
        h.Frames(2);
    }

    /// <summary>
    /// Strong red that also leads green by more than 40. A rose of (235, 107, 140) passes; white
    /// (255, 255, 255) fails, as 255 is not above 295, so an untinted sprite is caught.
    /// </summary>
    private static bool Pink(Color32 c) => c.R > 200 && c.R > c.G + 40;

    // Spread of brightness over a grid of samples: a photo of the result is not one flat colour.
    private static float Spread(Texture2D shot, Rect r)
    {
        // Takes 49 samples, at 1/8 to 7/8 of the width and height, so the rectangle's own edges
        // are left out. The result is the brightest minus the darkest mean of the three channels:
        // 0 for a flat fill, 255 for black beside white.
        var values = new List<float>();
        for (int i = 1; i < 8; i++)
        for (int j = 1; j < 8; j++)
        {
            var c = Pixels.At(shot, (int)(r.X + r.Width * i / 8f), (int)(r.Y + r.Height * j / 8f));
            values.Add((c.R + c.G + c.B) / 3f);
        }
        return values.Max() - values.Min();
    }

    // The screen columns a centred label's widest line covers, scaled as its box is on screen.
    private static (float Left, float Right) TextColumns(Label label)
    {
        var screen = ((RectTransform)label.Transform).GetScreenBounds();
        // Layout widths are in the label's own units, so they are scaled by screen width over
        // local width. A label 300 units wide shown 150 px wide has scale 0.5, and a 200-unit line
        // then covers 100 px, 50 on either side of the centre.
        float scale = screen.Width / label.RectTransform.Rect.Width;
        float widest = label.Layout.Lines.Max(l => l.Width) * scale;
        return (screen.Center.X - widest / 2, screen.Center.X + widest / 2);
    }

    // Each label's text keeps a share of its button's width clear on either side, off the rounded rim: a label
    // along the bottom edge needs more, as the corners curve in there.
    private static void AssertLabelsInsideTheirButtons(WindowHarness h, Func<IEnumerable<SceneObject>> buttons, string where, float clear = 0.1f)
    {
        // The buttons come in as a function so that the scene is searched inside h.Run, and ToList
        // finishes the query there too. The assertions afterwards work on plain numbers and text.
        var found = h.Run(() => buttons().Select(b =>
        {
            var label = b.GetComponentInChildren<Label>()!;
            var (l, r) = TextColumns(label);
            return (Box: ((RectTransform)b.Transform).GetScreenBounds(), Left: l, Right: r, label.Text);
        }).ToList());
        // An empty list would let the loop below pass without having tested a button.
        Assert.NotEmpty(found);
        foreach (var (box, left, right, text) in found)
        {
            // For a button 200 px wide and a share of 0.1, the text must stay 20 px away from both
            // the left and the right edge.
            float margin = box.Width * clear;
            Assert.True(left >= box.X + margin && right <= box.XMax - margin,
                $"{where}: \"{text}\" covers {left}..{right} in its button {box.X}..{box.XMax}");
        }
    }

    [Fact]
    public void TheScreensShowTheirPartsAndMakeAContactSheet()
    {
        // The player's progress is set before the scene loads, so the scene starts up with these
        // values already in place.
        using var h = WindowHarness.Start(world =>
        {
            PlayerData.TotalLevelIdx = 11; // 11 of the unlock at 12: the widget shows
            PlayerData.FirstPlaythrough = false;
            world.SceneManager.LoadScene("MainScene");
        });
        // Loading takes a while, so each link of the chain may still be null. The wait is bounded
        // at 300 rounds of two frames; when it runs out the check goes on and fails at its first
        // use of the level.
        for (int i = 0; i < 300 && h.Run(() => SceneObject.Find("GameManager")?.GetComponent<GameManager>()?.gameController?.currentLevel) == null; i++)
            h.Frames(2);
        var shots = new List<Texture2D>();

        // Each pair is a level index and the name used for its capture and messages. The name also
        // picks the start button's path below, so the two have to agree.
        foreach (var (entry, name) in new[] { (1, "regular"), (6, "sponsor"), (4, "bonus"), (8, "makeover") })
        {
            h.Run(() =>
            {
                // Set on each pass, ahead of loading and opening, so that the card is built with a
                // rewarded advert reported as ready.
                ServicesSettings.RewardedReady = true;
                PlayerData.SelectedLevelIdx = entry;
                Manager.LoadLevel(null);
                CanvasController.Open(CanvasController.Panels.Main);
            });
            Settle(h);
            var shot = h.Capture("screens-main-" + name);
            shots.Add(shot);
            // Two of the four layouts have a start button of their own; the regular and bonus
            // cards share the last path.
            string start = name switch
            {
                "sponsor" => "Canvas/Panels/Main/Card/SponsorLayout/StartButton",
                "makeover" => "Canvas/Panels/Main/StartButtonMakeOver",
                _ => "Canvas/Panels/Main/StartButton",
            };
            var (button, card, unlock) = h.Run(() => (Bounds(start), Bounds("Canvas/Panels/Main/Card"), SceneObject.Find("Canvas/Panels/Main/Unlock") != null));
            // Sampled 15% in from the left edge at mid height, so that the button's own colour is
            // read and not its middle, where a caption would lie.
            var b = Average(shot, new Vector2(button.X + button.Width * 0.15f, button.Center.Y));
            Assert.True(Pink(b), $"{name}: the pink start button, found {b}");
            // A point near the card's corner, 12% in and 6% along its height. The limits ask for a
            // light colour in all three channels, so a missing card over a darker scene fails.
            var c = Average(shot, new Vector2(card.X + card.Width * 0.12f, card.Y + card.Height * 0.06f));
            Assert.True(c.R > 200 && c.G > 180 && c.B > 190, $"{name}: the pale card, found {c}");
            Assert.True(unlock, $"{name}: the unlock widget shows");
        }

        // A golden balm's card: its lips are drawn in the product's gold, not in a lipstick's stock pink.
        var (balm, promised, icon) = h.Run(() =>
        {
            // Looks the level up by name, so the check does not depend on its place in the list.
            // First throws if no level has that name.
            int idx = Enumerable.Range(0, LevelAssets.GetAmountOfLevels()).First(i => LevelAssets.GetLevel(i)?.Name == "Level20");
            PlayerData.SelectedLevelIdx = idx;
            Manager.LoadLevel(null);
            CanvasController.Open(CanvasController.Panels.Main);
            var level = Manager.gameController!.currentLevel!;
            var main = CanvasController.GetPanel<UI_Main>()!;
            // The expected colour comes from the level's last ingredient group and the icon's
            // rectangle from the open panel, both read in one call so that they belong to the same
            // level.
            return (idx, ColorStyles.GetIngredientTexture(level.ingredientGroupSettings[^1].textureName)!.diffuse, ((RectTransform)main.bodyPartIcon!.Transform).GetScreenBounds());
        });
        Settle(h);
        var balmCard = h.Capture("screens-main-card-Level20");
        shots.Add(balmCard);
        promised.ToHsv(out float promisedHue, out _, out _);
        float drawnHue = Pixels.MedianHue(balmCard, icon);
        // Hue is a circle from 0 to 1, so the shorter way round counts. Hues 0.98 and 0.02 differ
        // by 0.96 directly but by only 0.04 across the wrap, which is within the allowed 30°
        // (about 0.083).
        float gap = MathF.Min(MathF.Abs(drawnHue - promisedHue), 1f - MathF.Abs(drawnHue - promisedHue));
        Assert.True(gap < 30f / 360f, $"Level20: the card's lips are drawn at hue {drawnHue * 360:F0}°, its product is {promisedHue * 360:F0}°");

        // The HUD with a hint and the dots.
        h.Run(() =>
        {
            PlayerData.SelectedLevelIdx = 1;
            Manager.LoadLevel(null);
            Manager.StartLevel(true);
        });
        // The dots are filled in some frames after the level starts, and dots[0] is read further
        // down, so the list must not be empty by then.
        for (int i = 0; i < 300 && h.Run(() => CanvasController.GetPanel<UI_Ingame>()!.GetComponentInChildren<UI_ProgressDots>()!.dots.Count) == 0; i++)
            h.Frames(2);
        // The HUD is captured only once no interstitial is showing and the level has reached its
        // ingredient step; before that the picture could show an advert or an earlier state.
        for (int i = 0; i < 300 && h.Run(() => GameManager.IsShowingInterstitial || Level.levelState != LevelState.AddIngredients); i++) h.Frames(2);
        h.Run(() => UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.Tap, 0f));
        Settle(h);
        // Also the baseline for later: the ingredient and container pages are compared with this
        // picture to prove that they hide the HUD parts behind them.
        var hud = h.Capture("screens-hud");
        shots.Add(hud);
        var (dot, hint) = h.Run(() =>
        {
            var dots = CanvasController.GetPanel<UI_Ingame>()!.GetComponentInChildren<UI_ProgressDots>()!;
            return (((RectTransform)dots.dots[0].Transform).GetScreenBounds(), Bounds("Canvas/Panels/Ingame/Hints/TutorialTap"));
        });
        Assert.True(Spread(hud, dot) > 30, "the first dot shows its icon on its background");
        Assert.True(Spread(hud, hint) > 30, "the tap hint's hand shows");

        // The progress bar half filled, as after half the groups: the fill is the skin's pink, not white.
        var bar = h.Run(() =>
        {
            // Sets the fill directly instead of playing half a level. The sample below sits at 25%
            // of the bar's width, the middle of the filled half when it fills from the left.
            CanvasController.GetPanel<UI_Ingame>()!.GetComponentInChildren<UI_ProgressDots>()!.progressbarFill!.FillAmount = 0.5f;
            return Bounds("Canvas/Panels/Ingame/ProgressDots/Bar");
        });
        h.Frames(2);
        var filled = h.Capture("screens-hud-progress");
        shots.Add(filled);
        var fill = Average(filled, new Vector2(bar.X + bar.Width * 0.25f, bar.Center.Y));
        Assert.True(Pink(fill), $"the progress bar's fill is pink, found {fill}");
        // Puts the bar back to empty, so that the half fill made up for this check does not show
        // in the captures that follow.
        h.Run(() => CanvasController.GetPanel<UI_Ingame>()!.GetComponentInChildren<UI_ProgressDots>()!.progressbarFill!.FillAmount = 0f);

        // The selection pages; the glitter page last, on the bonus lipstick level where a player meets it.
        foreach (var page in new[] { "kind", "ingredient", "container", "glitter" })
        {
            h.Run(() =>
            {
                var popup = CanvasController.GetPopup<UI_BonusLevelSelect>()!;
                if (page == "kind") popup.SelectApplicationAndFirstIngredient();
                else if (page == "ingredient")
                {
                    var level = Manager.gameController!.currentLevel!;
                    // Gives the current level's first setup the named group, so that
                    // SelectIngredient(0) has that group's choices to offer.
                    level.ingredientSetups[0].selectionGroupName = "LipColours";
                    popup.SelectIngredient(0);
                }
                else if (page == "glitter")
                {
                    GameController.overrideLevel = LevelAssets.Instance!.lipstickLevel;
                    Manager.LoadLevel(null);
                    popup.SelectIngredient(UI_BonusLevelSelect.GlitterSetupIdx);
                }
                else popup.SelectContainer();
            });
            Settle(h);
            // The popup may open later than Settle waits, so it gets up to 200 more frames. The
            // assertion after it adds the last five warnings to its message, which often tell why
            // a page stayed closed.
            for (int i = 0; i < 200 && !h.Run(() => CanvasController.GetPopup<UI_BonusLevelSelect>()!.IsActiveAndEnabled); i++) h.Frames(1);
            Assert.True(h.Run(() => CanvasController.GetPopup<UI_BonusLevelSelect>()!.IsActiveAndEnabled), $"{page}: the selection popup shows; {string.Join(" | ", h.Runner.LogsAtLeast(LogLevel.Warning).TakeLast(5).Select(l => l.Message))}");
            var shot = h.Capture("screens-select-" + page);
            shots.Add(shot);
            var header = h.Run(() => ((RectTransform)CanvasController.GetPopup<UI_BonusLevelSelect>()!.topUIBG!.Transform).GetScreenBounds());
            Assert.True(Spread(shot, header) > 30, $"{page}: the header's caption shows");
            // Sampled 6% in from the banner's left edge, clear of the centred title. The limits
            // (245, 238, 235) are so close to white that a scene showing through a see-through
            // banner would pull a channel below them.
            var paper = Average(shot, new Vector2(header.X + header.Width * 0.06f, header.Center.Y));
            Assert.True(paper.R > 245 && paper.G > 238 && paper.B > 235, $"{page}: the banner is opaque behind its title, found {paper}");
            var (pill, gear) = h.Run(() => (Bounds("Canvas/Panels/Ingame/LevelBadge"), Bounds("Canvas/Panels/Ingame/SettingsButton")));
            var (left, right) = h.Run(() => TextColumns(CanvasController.GetPopup<UI_BonusLevelSelect>()!.header!));
            // The title is measured by its text and not by its box, since a wide box may reach
            // under the pill or the gear while the words stay clear of both.
            Assert.True(left > pill.XMax && right < gear.X, $"{page}: the title ({left}..{right}) stays between the LEVEL pill (to {pill.XMax}) and the gear (from {gear.X})");
            // Where the popup draws nothing over them, the HUD's pill (under the transparent banner) and dots would show.
            if (page == "kind")
                AssertLabelsInsideTheirButtons(h, () => new[] { "Lipstick", "Eyeshadow", "Blush", "FaceMask" }
                    .Select(k => SceneObject.Find("Canvas/Popups/BonusLevelSelect/KindPage/" + k)!), "kind");
            // Compares the same rectangle in the plain HUD capture and in this one. A pill still
            // showing would leave the two nearly equal, so a difference above 25 means something
            // covers it.
            if (page == "ingredient") Assert.True(Pixels.Difference(hud, shot, pill) > 25, "ingredient: the LEVEL pill is hidden under the popup");
            if (page == "glitter")
            {
                // The no-thanks button stands inside the panel with room around it, not on its rim.
                var (noThanks, panel) = h.Run(() => (CanvasController.GetPopup<UI_BonusLevelSelect>()!.selectIngredient!.GetComponentsInChildren<Button>()
                    .Single(b => b.SceneObject.ActiveInHierarchy && b.GetComponentInChildren<Label>()?.Text == "No thanks").Transform,
                    Bounds("Canvas/Popups/BonusLevelSelect/IngredientPage/Panel")));
                var box = h.Run(() => ((RectTransform)noThanks).GetScreenBounds());
                // One margin serves both directions and is taken from the height: a panel 1000 px
                // high asks for 30 px on all four sides.
                float room = 0.03f * panel.Height;
                Assert.True(box.X > panel.X + room && box.XMax < panel.XMax - room && box.Y > panel.Y + room && box.YMax < panel.YMax - room,
                    $"glitter: the no-thanks button {box} keeps {room:F0} px inside the panel {panel}");
                AssertLabelsInsideTheirButtons(h, () => new[] { noThanks.SceneObject }, "glitter");
                // Beside it, the sparkles the lipstick offers, each drawn with its picture.
                var options = h.Run(() => CanvasController.GetPopup<UI_BonusLevelSelect>()!.selectIngredient!.btns
                    .Where(b => b.SceneObject.ActiveInHierarchy && b.GetComponentInChildren<Label>()?.Text != "No thanks")
                    .Select(b => ((RectTransform)b.Transform).GetScreenBounds()).ToList());
                Assert.True(options.Count >= 2, $"glitter: the page offers {options.Count} sparkles");
                foreach (var option in options)
                    Assert.True(Spread(shot, option) > 30 && option.Y > panel.Y && option.YMax < panel.YMax, $"glitter: the option {option} is drawn inside the panel {panel}");
            }
            if (page == "container") Assert.True(Pixels.Difference(hud, shot, dot) > 25, "container: the progress dots are hidden under the popup");
            h.Run(() => CanvasController.Instance.CloseAllPopups());
        }

        // A bonus level's first ingredient, then a container choice after it: the banner is the panel's cream behind
        // PICK STARTING INGREDIENT and again behind CHOOSE CONTAINER.
        h.Run(() =>
        {
            PlayerData.SelectedLevelIdx = 4;
            Manager.LoadLevel(null);
            CanvasController.GetPopup<UI_BonusLevelSelect>()!.SelectApplicationAndFirstIngredient();
        });
        Settle(h);
        // Confirms the choice on the open page, so the container page further down opens after a
        // pick has been made, as it would in play.
        h.Run(() => CanvasController.GetPopup<UI_BonusLevelSelect>()!.ClickedChoose());
        Settle(h);
        var bonusStart = h.Capture("screens-select-bonus-start");
        shots.Add(bonusStart);
        var (pill2, gear2) = h.Run(() => (Bounds("Canvas/Panels/Ingame/LevelBadge"), Bounds("Canvas/Panels/Ingame/SettingsButton")));
        var (l2, r2) = h.Run(() => TextColumns(CanvasController.GetPopup<UI_BonusLevelSelect>()!.header!));
        Assert.True(l2 > pill2.XMax && r2 < gear2.X, $"bonus start: the title ({l2}..{r2}) stays between the LEVEL pill and the gear");
        var startBanner = h.Run(() => ((RectTransform)CanvasController.GetPopup<UI_BonusLevelSelect>()!.topUIBG!.Transform).GetScreenBounds());
        var startCream = Average(bonusStart, new Vector2(startBanner.X + startBanner.Width * 0.06f, startBanner.Center.Y));
        Assert.True(startCream.R > 245 && startCream.G > 238 && startCream.B > 235, $"the bonus start's banner is opaque over the set, found {startCream}");
        h.Run(() => CanvasController.Instance.CloseAllPopups());
        // Lets the closing animation end first; otherwise the container page could open while the
        // old page is still moving.
        Settle(h);
        h.Run(() => CanvasController.GetPopup<UI_BonusLevelSelect>()!.SelectContainer());
        Settle(h);
        var afterBonus = h.Capture("screens-select-container-after-bonus");
        shots.Add(afterBonus);
        var banner = h.Run(() => ((RectTransform)CanvasController.GetPopup<UI_BonusLevelSelect>()!.topUIBG!.Transform).GetScreenBounds());
        var cream = Average(afterBonus, new Vector2(banner.X + banner.Width * 0.06f, banner.Center.Y));
        Assert.True(cream.R > 245 && cream.G > 238 && cream.B > 235, $"after a bonus start the container page's banner is opaque, found {cream}");
        h.Run(() => CanvasController.Instance.CloseAllPopups());

        // The results, mid-count and at rest, in both layouts: the sponsor's first, so that the regular one's filter
        // page shows what a sponsor result leaves behind.
        foreach (var (entry, name) in new[] { (6, "sponsor"), (1, "regular") })
        {
            h.Run(() =>
            {
                PlayerData.SelectedLevelIdx = entry;
                Manager.LoadLevel(null);
                var request = Manager.gameController!.currentLevel!.clientRequestInfo;
                // A fixed reward gives the count a known end: the wait further down looks for
                // exactly \"$200\".
                request.currencyRewardAmount = 200;
                Manager.PlayerWon();
            });
            // With adverts ready the photo goes through the filter first: taken unfiltered, the count goes on.
            for (int i = 0; i < 400 && !h.Run(() => CanvasController.GetOverlay<UI_PhotoFilter>()!.SceneObject.ActiveSelf); i++)
                h.Frames(1);
            Settle(h);
            if (h.Run(() => CanvasController.GetOverlay<UI_PhotoFilter>()!.SceneObject.ActiveSelf))
            {
                var filterShot = h.Capture($"screens-results-{name}-filter");
                shots.Add(filterShot);
                // Only the dim lies where the results' retry will stand (the other way-on buttons lie under DONE).
                var under = h.Run(() => ((RectTransform)CanvasController.GetPopup<UI_GameOver>()!.retryBtn!.Transform).GetScreenBounds());
                // A flat dim gives nearly equal samples, while a button's rim and icon would give
                // a wide range. Unlike the other uses of Spread, a low value is the pass here.
                Assert.True(Spread(filterShot, under) < 6, $"{name}: the results' retry shows through the filter (spread {Spread(filterShot, under):F0})");
                AssertLabelsInsideTheirButtons(h, () => CanvasController.GetOverlay<UI_PhotoFilter>()!.GetComponentsInChildren<FilterButton>()
                    .Where(b => b.SceneObject.ActiveInHierarchy).Select(b => b.SceneObject), "filter", clear: 0.15f);
            }
            h.Run(() =>
            {
                // Asks again whether the filter is up, since closing is only wanted when it
                // showed; the count on the results waits behind it.
                var filter = CanvasController.GetOverlay<UI_PhotoFilter>()!;
                if (filter.SceneObject.ActiveSelf) filter.Close();
            });
            // Catches the count on its way: the text must exist, start with a dollar sign and have
            // left \"$0\". A null counter or text simply counts as not yet.
            for (int i = 0; i < 400 && !h.Run(() => CanvasController.GetPopup<UI_GameOver>()!.currencyCounter?.Text is { } t && t.StartsWith('$') && t != "$0"); i++)
                h.Frames(1);
            var mid = h.Capture($"screens-results-{name}-counting");
            shots.Add(mid);
            // Each result type has its own layout under Win, and the photo, counter and comment
            // paths below are built from this name.
            string layout = name == "sponsor" ? "SponsorLayout" : "RegularLayout";
            // The resting picture is taken only after the final sum shows, because the counter's
            // text can go on changing after the animations have ended.
            for (int i = 0; i < 400 && h.Run(() => CanvasController.GetPopup<UI_GameOver>()!.currencyCounter!.Text) != "$200"; i++) h.Frames(1);
            Settle(h);
            var rest = h.Capture($"screens-results-{name}");
            shots.Add(rest);
            var photo = h.Run(() => Bounds($"Canvas/Popups/GameOver/Win/{layout}/Photo"));
            Assert.True(Spread(rest, photo) > 30, $"{name}: the photo is a picture, not the plain background");
            var counter = h.Run(() => Bounds($"Canvas/Popups/GameOver/Win/{layout}/Counters/{(name == "sponsor" ? "Sponsor" : "Regular")}Currency"));
            Assert.True(Spread(rest, counter) > 30, $"{name}: the currency counter shows");
            // The client's words stay inside their bubble, however long a sponsor's are.
            var (words, bubble, tall, wide) = h.Run(() =>
            {
                var label = SceneObject.Find($"Canvas/Popups/GameOver/Win/{layout}/Comment/Text")!.GetComponent<Label>()!;
                float scale = ((RectTransform)label.Transform).GetScreenBounds().Width / label.RectTransform.Rect.Width;
                // Line heights are summed and the widest line is taken, both scaled to screen
                // pixels. Three lines of 40 units at scale 0.5 are 60 px tall, which fits a bubble
                // higher than about 67 px.
                return (label.Text, ((RectTransform)label.Transform.Parent!).GetScreenBounds(), label.Layout.Lines.Sum(l => l.Height) * scale, label.Layout.Lines.Max(l => l.Width) * scale);
            });
            Assert.True(tall < bubble.Height * 0.9f && wide < bubble.Width * 0.92f, $"{name}: '{words}' takes {wide:F0} × {tall:F0} px of its {bubble.Width:F0} × {bubble.Height:F0} bubble");
            // Retry is round, drawn inside its box, and its rim curves in above and below the middle.
            AssertLabelsInsideTheirButtons(h, () => new[] { CanvasController.GetPopup<UI_GameOver>()!.retryBtn!.SceneObject }, $"{name} results", clear: 0.18f);
            h.Run(() => CanvasController.Instance.CloseAllPopups());
        }

        // These steps get the same window and the same list, so their captures land on the contact
        // sheet after the ones above, in the order of the calls.
        ShopAndSettingsScreensShots.Capture(h, shots);
        CaptureTopBarAndRankUp(h, shots);
        HintScreensShots.Capture(h, shots);

        var sheet = h.Run(() => ContactSheet(shots, 4));
        Assert.True(PngCodec.TryWriteFile(sheet, Path.Combine(WindowHarness.CaptureFolder, "screens-contact-sheet.png")));
    }

    // Each shot at half size, four to a row.
    internal static Texture2D ContactSheet(List<Texture2D> shots, int columns)
    {
        // The cell size comes from the first shot, so the list must not be empty and the others
        // need at least its size: a larger one is cropped, a smaller one would be read past its
        // rows.
        int w = shots[0].Width / 2, hgt = shots[0].Height / 2;
        // Rounds up, so a last row that is only partly filled still gets its space: 9 shots in 4
        // columns give (9 + 3) / 4 = 3 rows.
        int rows = (shots.Count + columns - 1) / columns;
        var sheet = new Texture2D(w * columns, hgt * rows, name: "ContactSheet");
        // Cells left over in the last row stay white.
        sheet.Fill(Color.White);
        var into = sheet.Pixels32;
        for (int k = 0; k < shots.Count; k++)
        {
            var from = shots[k].Pixels32;
            // Pixel rows count from the bottom, so the row is turned round to put the first shot
            // at the top left. With 3 rows of 4, shot 0 starts at row 2 × hgt, and shot 5 goes to
            // column 1 at 1 × hgt.
            int ox = (k % columns) * w, oy = (rows - 1 - k / columns) * hgt;
            for (int y = 0; y < hgt; y++)
            for (int x = 0; x < w; x++)
                into[(oy + y) * sheet.Width + ox + x] = from[(y * 2) * shots[k].Width + x * 2];
        }
        sheet.SetPixels32(into);
        sheet.Apply();
        return sheet;
    }
}
