using System.Numerics;

namespace Glossworks.Window.Tests;

/// <summary>
/// The makeover in the real window: the overlay over the dressed character in both modes, the background
/// page, the photo filter on a real photo (one capture per filter, each judged against the plain photo), and
/// the avatar choice.
/// </summary>
public class MakeoverWindowCheck
{
    private static Color32 Average(Texture2D shot, Vector2 screen) => Pixels.Average(shot, (int)screen.X, (int)screen.Y);

    private static int Distance(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static void WaitForMainScene(WindowHarness h)
    {
        Assert.True(h.RunUntil(() => h.World.SceneManager.Active.Name == "MainScene", WindowHarness.MainSceneFrames), "the main scene never loaded");
        h.Frames(30);
    }

    private static bool WaitFor(WindowHarness h, Func<bool> condition, float seconds = 10f) =>
        h.RunUntil(condition, (int)MathF.Ceiling(seconds / h.Runner.FrameTime));

    private static bool OnMarker(CameraPositions position) =>
        CameraPositionController.IsCameraOnPosition(Camera.Main!.Transform.Position, position) && !CameraPositionController.IsAnimating;

    /// <summary>The character's head and an eye on screen, and whether hiding the character changes the picture there.</summary>
    private static void AssertCharacterDrawn(WindowHarness h, SceneObject client, string name)
    {
        var shot = h.Capture(name);
        var points = h.Run(() => new[]
        {
            Camera.Main!.WorldToScreenPoint(client.Transform.Find("Head")!.Position),
            // An eye: the character faces the camera, turned about the vertical.
            Camera.Main!.WorldToScreenPoint(client.Transform.Find("Head/FaceRegions/EyeLeft")!.Position),
        });
        foreach (var p in points) Assert.True(p.X is > 20 and < 520 && p.Y is > 20 and < 940, $"{name}: {p} off screen");
        var dressed = points.Select(p => Average(shot, new Vector2(p.X, p.Y))).ToArray();
        h.Run(() => client.SetActive(false));
        var bareShot = h.Capture();
        var bare = points.Select(p => Average(bareShot, new Vector2(p.X, p.Y))).ToArray();
        h.Run(() => client.SetActive(true));
        int most = dressed.Zip(bare, Distance).Max();
        Assert.True(most > 30, $"{name}: the character at {string.Join(", ", points)}: {string.Join(", ", dressed)} against {string.Join(", ", bare)} without it");
    }

    /// <summary>The corners of the live renderers' world boxes under each part.</summary>
    private static List<Vector3> Corners(IEnumerable<SceneObject> parts)
    {
        var corners = new List<Vector3>();
        foreach (var part in parts)
            foreach (var r in part.GetComponentsInChildren<MeshRenderer>())
            {
                var b = r.Bounds;
                for (int i = 0; i < 8; i++)
                    corners.Add(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z));
            }
        return corners;
    }

    private static int PixelsChanged(Texture2D a, Texture2D b)
    {
        int n = 0;
        var pa = a.Pixels32;
        var pb = b.Pixels32;
        for (int i = 0; i < pa.Length; i++)
            if (Distance(pa[i], pb[i]) > 30) n++;
        return n;
    }

    /// <summary>
    /// What a page's pick changes is seen whole: the world box of those points lies on screen above the option
    /// panel, and undoing the pick changes the picture.
    /// </summary>
    private static void AssertPickSeen(WindowHarness h, string name, Func<List<Vector3>> changed, Action undo, Action redo)
    {
        var shot = h.Capture(name);
        var (box, panelTop, height) = h.Run(() =>
        {
            var screen = changed().Select(p => Camera.Main!.WorldToScreenPoint(p)).ToList();
            var panel = (RectTransform)CanvasController.GetOverlay<UI_MakeOver>()!.Transform.Find("BottomPanel")!;
            var box = new Rect(screen.Min(p => p.X), screen.Min(p => p.Y), screen.Max(p => p.X) - screen.Min(p => p.X), screen.Max(p => p.Y) - screen.Min(p => p.Y));
            return (box, panel.GetScreenBounds().YMax, Screen.Height);
        });
        Assert.True(box.X >= 0 && box.XMax <= shot.Width && box.Y >= panelTop && box.YMax <= height,
            $"{name}: what the pick changes spans {box}, the view above the option panel is y {panelTop}..{height}");
        h.Run(undo);
        var undone = h.Capture();
        h.Run(redo);
        int n = PixelsChanged(shot, undone);
        Assert.True(n > 300, $"{name}: undoing the pick changes {n} pixels");
    }

    /// <summary>
    /// The studio's sign in the set is whole on screen or not drawn: where the screen's edge cuts it, the view is as
    /// it would be without the sign.
    /// </summary>
    private static void AssertSignWholeOrAbsent(WindowHarness h, string name)
    {
        // Held still, so that the two frames differ only by the sign.
        float scale = h.Run(() => Time.TimeScale);
        h.Run(() => Time.TimeScale = 0f);
        h.Frames(1);
        var shot = h.Capture();
        var (cut, drawn) = h.Run(() =>
        {
            var sign = SceneObject.Find("Kitchen/Sign")!;
            var screen = Corners(new[] { sign }).Select(p => Camera.Main!.WorldToScreenPoint(p)).ToList();
            bool Inside(Vector3 p) => p.X >= 0 && p.X <= Screen.Width && p.Y >= 0 && p.Y <= Screen.Height;
            return (screen.Any(Inside) && !screen.All(Inside), sign.GetComponentsInChildren<Renderer>().Where(r => r.Enabled).ToList());
        });
        var without = shot;
        if (cut)
        {
            h.Run(() => drawn.ForEach(r => r.Enabled = false));
            without = h.Capture();
            h.Run(() => drawn.ForEach(r => r.Enabled = true));
        }
        h.Run(() => Time.TimeScale = scale);
        int n = PixelsChanged(shot, without);
        Assert.True(n < 10, $"{name}: the sign, cut by the screen's edge, is drawn ({n} pixels)");
    }

    // The avatar makeover, dressed from a stored look, come to rest on its first page.
    private static MakeOverController StartAvatarMakeover(WindowHarness h)
    {
        var moc = h.Run(() =>
        {
            PlayerData.avatarSettingsSet = new PlayerData.AvatarSettings { hair = "Ponytail", clothes = "Knit", makeup = "Rosy", bg = "Sky" };
            GameManager.Instance.LoadLevel(null);
            var c = new SceneObject("AvatarMakeover").AddComponent<MakeOverController>();
            c.StartAvatarMakeover(() => EngineObject.Destroy(c.SceneObject));
            return c;
        });
        Assert.True(WaitFor(h, () => CanvasController.AnimationCount == 0 && OnMarker(MakeOverController.AvatarFraming(MakeOverStep.Hair, false))));
        return moc;
    }

    // The face from its crown to its chin, at the front of the head.
    private static List<Vector3> CrownAndChin(MeshRenderer head)
    {
        var b = head.Bounds;
        return new List<Vector3> { new(b.Center.X, b.Max.Y, b.Min.Z), new(b.Center.X, b.Min.Y, b.Min.Z) };
    }

    [Fact]
    public void TheAvatarsMakeupPageShowsTheWholeFaceAboveItsPanel()
    {
        using var h = WindowHarness.Start(world =>
        {
            PlayerData.FirstPlaythrough = false;
            world.SceneManager.LoadScene(0);
        });
        WaitForMainScene(h);
        var moc = StartAvatarMakeover(h);
        h.Run(() => CanvasController.GetOverlay<UI_MakeOver>()!.SetSelectedStep(MakeOverStep.Makeup));
        Assert.True(WaitFor(h, () => CanvasController.AnimationCount == 0 && OnMarker(MakeOverController.AvatarFraming(MakeOverStep.Makeup, false))));
        h.Frames(5);
        var look = moc.client!.GetComponent<MakeOverClient>()!;
        var face = look.headMr!.Material;
        float applied = h.Run(() => face.GetFloat("_ApplyMakeup"));
        AssertPickSeen(h, "makeover-avatar-Makeup-face", () => CrownAndChin(look.headMr),
            () => face.SetFloat("_ApplyMakeup", 0f), () => face.SetFloat("_ApplyMakeup", applied));
    }

    [Fact]
    public void TheMakeoverFilterAndAvatarChoiceAreDrawn()
    {
        using var h = WindowHarness.Start(world => world.SceneManager.LoadScene(0));
        WaitForMainScene(h);

        // A level makeover on its first page.
        h.Run(() =>
        {
            GameController.overrideLevel = LevelAssets.GetLevelFromResources("Makeover01");
            GameManager.Instance.LoadAndStartLevel(null);
        });
        Assert.True(WaitFor(h, () => CanvasController.AnimationCount == 0 && OnMarker(CameraPositions.MakeOverCloseNormal)));
        var influencer = h.Run(() => GameManager.Instance.gameController!.currentLevel!.makeOverController!.client!);
        AssertCharacterDrawn(h, influencer, "makeover-level");
        AssertSignWholeOrAbsent(h, "makeover-level");
        // The HUD stays hidden under the makeover: its bar and header would cross the face.
        var withHud = h.Capture();
        var sheet = new List<Texture2D> { withHud };
        var hudParts = h.Run(() =>
        {
            var hud = CanvasController.GetPanel<UI_Ingame>()!;
            var parts = new[] { "ProgressDots/Bar", "Header", "LevelBadge" }
                .Select(n => ((RectTransform)hud.Transform.Find(n)!).GetScreenBounds()).ToArray();
            hud.SceneObject.SetActive(false);
            return parts;
        });
        var withoutHud = h.Capture();
        h.Run(() => CanvasController.GetPanel<UI_Ingame>()!.SceneObject.SetActive(true));
        foreach (var part in hudParts)
            Assert.True(Pixels.Difference(withHud, withoutHud, part) < 8, $"makeover level: the HUD shows at {part}");

        // The avatar makeover, dressed from the stored look, then its background page with a picked backdrop.
        var moc = StartAvatarMakeover(h);
        AssertCharacterDrawn(h, moc.client!, "makeover-avatar");

        // Each page frames what its picks change, clear of the option panel.
        var look = moc.client!.GetComponent<MakeOverClient>()!;
        foreach (var tab in Enum.GetValues<MakeOverStep>())
        {
            h.Run(() => CanvasController.GetOverlay<UI_MakeOver>()!.SetSelectedStep(tab));
            Assert.True(WaitFor(h, () => CanvasController.AnimationCount == 0 && OnMarker(MakeOverController.AvatarFraming(tab, false))), $"the {tab} page's framing");
            h.Frames(5);
            string name = $"makeover-avatar-{tab}";
            sheet.Add(h.Capture());
            AssertSignWholeOrAbsent(h, name);
            switch (tab)
            {
                case MakeOverStep.Hair:
                    var hair = look.hairMeshes.Single(m => m.ActiveSelf);
                    // The crown under the hair wears the pick's colour too: the pick is undone with it.
                    void ShowHair(bool on)
                    {
                        hair.SetActive(on);
                        foreach (var crown in look.hairBase) crown.Enabled = on;
                    }
                    AssertPickSeen(h, name, () => Corners(new[] { hair }), () => ShowHair(false), () => ShowHair(true));
                    break;
                case MakeOverStep.Clothes:
                    foreach (var part in new[] { look.topClothesMeshes.Single(m => m.ActiveSelf), look.bottomClothesMeshes.Single(m => m.ActiveSelf) })
                        AssertPickSeen(h, $"{name}-{part.Name}", () => Corners(new[] { part }), () => part.SetActive(false), () => part.SetActive(true));
                    break;
                case MakeOverStep.Makeup:
                    var regions = look.headMr!.Transform.Find("FaceRegions")!;
                    var face = look.headMr.Material;
                    float applied = h.Run(() => face.GetFloat("_ApplyMakeup"));
                    AssertPickSeen(h, name, () => Enumerable.Range(0, regions.ChildCount).Select(i => regions.GetChild(i).Position).ToList(),
                        () => face.SetFloat("_ApplyMakeup", 0f), () => face.SetFloat("_ApplyMakeup", applied));
                    // The darkest look: its shadow and liner stay on the lids, its lipstick on the mouth.
                    h.Run(() => moc.SelectMakeup("Smoky", false));
                    h.Frames(2);
                    h.Capture(name + "-Smoky");
                    var smoky = h.Run(() => ProductSpread.Measure(h, look.headMr.Transform, () => face.SetFloat("_ApplyMakeup", 0f), () => face.SetFloat("_ApplyMakeup", 1f)));
                    smoky.AssertInsideRegion(null, name + "-Smoky");
                    break;
                default:
                    // The look's jewelry is off; worn for the check only.
                    void Wear(bool on) { foreach (var j in look.jewels) j.SetActive(on); }
                    h.Run(() => Wear(true));
                    AssertPickSeen(h, name, () => Corners(look.jewels), () => Wear(false), () => Wear(true));
                    h.Run(() => Wear(false));
                    // The picture of what the page unlocks stands clear of its buttons and the lock on them.
                    var (picture, buttons) = h.Run(() =>
                    {
                        var page = CanvasController.GetOverlay<UI_MakeOver>()!.Transform.Find("BottomPanel/MakeoverJewleryAvatar")!;
                        var shown = page.SceneObject.GetComponentsInChildren<Image>().Where(i => i.SceneObject.ActiveInHierarchy && i.SceneObject.Name != "Picture")
                            .Select(i => (i.SceneObject.Name, Box: ((RectTransform)i.Transform).GetScreenBounds())).ToList();
                        return (((RectTransform)page.Find("Picture")!).GetScreenBounds(), shown);
                    });
                    Assert.NotEmpty(buttons);
                    foreach (var (what, box) in buttons)
                        Assert.False(picture.Overlaps(box), $"{name}: the picture {picture} overlaps {what} {box}");
                    break;
            }
        }

        h.Run(() => moc.AvatarConfirmSteps());
        Assert.True(WaitFor(h, () => CanvasController.AnimationCount == 0 && OnMarker(MakeOverController.AvatarFraming(MakeOverStep.Jewlery, true))));
        var page = h.Capture("makeover-background-unpicked");
        sheet.Add(page);
        // Beside the avatar's head, in the top corner.
        var behind = new Vector2(30, 880);
        h.Run(() => CanvasController.GetOverlay<UI_MakeOver>()!.btns[3].OnClick.Invoke());
        h.Frames(3);
        var picked = h.Capture("makeover-background");
        sheet.Add(picked);
        Assert.True(Distance(Average(page, behind), Average(picked, behind)) > 20,
            $"picking a background shows it behind the avatar: {Average(page, behind)} before, {Average(picked, behind)} after");

        // The photo and its filters.
        h.Run(() => moc.AvatarConfirmBG());
        Assert.True(WaitFor(h, () => CanvasController.GetOverlay<UI_PhotoFilter>()!.SceneObject.ActiveSelf && CanvasController.AnimationCount == 0));
        var filter = h.Run(() => CanvasController.GetOverlay<UI_PhotoFilter>()!);
        var photoRect = h.Run(() => ((RectTransform)filter.photoImage!.Transform).GetScreenBounds());
        var probe = new Vector2(photoRect.Center.X, photoRect.Center.Y + photoRect.Height * 0.1f);
        var photoPage = h.Capture("photo-filter-None");
        sheet.Add(photoPage);
        var plain = Average(photoPage, probe);
        foreach (var type in Enum.GetValues<PhotoFilterType>().Skip(1))
        {
            var shown = h.Run(() =>
            {
                filter.selectedFilter = type;
                var rt = filter.ApplyEffect()!;
                filter.photoImage!.Texture = rt;
                return rt;
            });
            var c = Average(h.Capture($"photo-filter-{type}"), probe);
            switch (type)
            {
                case PhotoFilterType.BlackAndWhite:
                    Assert.True(Math.Abs(c.R - c.G) <= 4 && Math.Abs(c.G - c.B) <= 4, $"black and white: {c}"); break;
                case PhotoFilterType.BlueTint:
                    Assert.True(c.B - c.R > plain.B - plain.R + 20, $"blue tint: {c} against {plain}"); break;
                case PhotoFilterType.OrangeTint:
                    Assert.True(c.R - c.B > plain.R - plain.B + 20, $"orange tint: {c} against {plain}"); break;
                default:
                    Assert.True(Distance(c, plain) > 10, $"{type}: {c} against {plain}"); break;
            }
            h.Run(() =>
            {
                filter.photoImage!.Texture = filter.currentResultRT;
                PhotoTextures.Free(shown);
            });
        }
        h.Run(() => filter.Close());
        Assert.True(WaitFor(h, () => CanvasController.AnimationCount == 0 && !filter.SceneObject.ActiveSelf));
        h.Run(() => CanvasController.Open(CanvasController.Panels.Main));
        h.Frames(30);
        sheet.Add(h.Capture("makeover-main-new-icon"));
        // The icon is cut on the face: skin at its middle, not the top's colour.
        var (iconSide, middle) = h.Run(() =>
        {
            var icon = PlayerData.avatarIcon!;
            return (icon.Width, Pixels.Average(icon, icon.Width / 2, icon.Height / 2));
        });
        Assert.InRange(iconSide, 64, 1023);
        Assert.True(middle.R > 150 && middle.R > middle.B + 20 && middle.G > middle.B, $"the icon's middle is the face, found {middle}");

        // The avatar choice with the first portrait framed.
        h.Run(() => CanvasController.Open(CanvasController.Panels.AvatarSelect));
        Assert.True(WaitFor(h, () => CanvasController.AnimationCount == 0));
        var choice = h.Capture("avatar-choice");
        sheet.Add(choice);
        var contact = h.Run(() => ScreensWindowCheck.ContactSheet(sheet, 4));
        Assert.True(PngCodec.TryWriteFile(contact, Path.Combine(WindowHarness.CaptureFolder, "makeover-contact-sheet.png")));
        var frame = h.Run(() =>
        {
            var p = CanvasController.GetPanel<UI_AvatarSelect>()!;
            var b = ((RectTransform)p.avatars[PlayerData.SelectedAvatarIdx].selectionFrame!.Transform).GetScreenBounds();
            return new Vector2(b.X + 4, b.Center.Y);
        });
        var pink = Average(choice, frame);
        Assert.True(pink.R > 180 && pink.R > pink.G + 60, $"the chosen avatar's frame, found {pink}");
        // The main panel's advert tracking line is an error-level log by design.
        Assert.DoesNotContain(h.Runner.LogsAtLeast(LogLevel.Error), l => !l.Message.StartsWith("SoundManager: Pause") && !l.Message.StartsWith("ZELTATEST"));
    }
}
