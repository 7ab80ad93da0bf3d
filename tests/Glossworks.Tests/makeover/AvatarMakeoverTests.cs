/*
 * Exercises the rank-up makeover from its first tab to the stored icon, checking what is saved,
 * shown, framed and sounded on the way. Each test builds its own MakeoverScene, stores a look and
 * then starts the makeover, because the opening page shows and marks what was stored. From there
 * it taps buttons by path or calls the controller directly, lets time run until delays and panel
 * slides are over, and reads the result from PlayerData, the overlay, the client's meshes and the
 * logs. One long test walks the entire path; the others take a single page or failure case.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.makeover;

/// <summary>The rank-up's makeover of the player's avatar, through its tabs and buttons, to the new icon.</summary>
public class AvatarMakeoverTests
{
    /// <summary>
    /// Taps find their target by scene path, so renaming or moving one of these objects in the
    /// hierarchy breaks the tests even when the behaviour is unchanged.
    /// </summary>
    private const string Overlay = "Canvas/Overlays/MakeOver/BottomPanel";
    private const string Tabs = Overlay + "/MakeoverStepsAvatar/Tabs/Tab";
    private const string ConfirmAvatar = Overlay + "/MakeoverStepsAvatar/ConfirmAvatarButton";
    private const string JewelryUnlock = Overlay + "/MakeoverJewleryAvatar/CollectButton";
    private const string JewelryWear = Overlay + "/MakeoverJewleryAvatar/WearButton";
    private const string FilterDone = "Canvas/Overlays/PhotoFilter/ConfirmButton";
    private const string RateUrl = "https://rate.example/glossworks";

    /// <summary>
    /// Fixes which option buttons must light up: Bob and Denim are the first on their pages, Sky is
    /// the second background. Run it before the makeover starts, or the opening page has no known
    /// look to show.
    /// </summary>
    private static void StoreLook() =>
        PlayerData.avatarSettingsSet = new PlayerData.AvatarSettings { hair = "Bob", clothes = "Denim", makeup = "Natural", bg = "Sky" };

    /// <summary>
    /// Selection is read from the button image's alpha: 1 on the marked option and 0 on the others,
    /// so the tests compare exact values.
    /// </summary>
    private static float Alpha(Button b) => b.GetComponent<Image>()!.Color.A;

    /// <summary>
    /// The framing last asked for, which changes before the camera has travelled there; a test that
    /// cares about the real position must wait for it separately.
    /// </summary>
    private static CameraPositions Framed => (CameraPositions)CameraPositionController.Instance!.cameraPositionIdx;

    /// <summary>
    /// The main panel is hidden through its canvas group, not by deactivation, so its alpha and
    /// raycast flags tell whether the makeover has given the screen back.
    /// </summary>
    private static CanvasGroup MainGroup => CanvasController.GetPanel<UI_Main>()!.GetComponent<CanvasGroup>()!;

    /// <summary>
    /// Covers tabs, background page, photo, filter and icon in one run, since each stage depends on
    /// what the one before it stored.
    /// </summary>
    [Fact]
    public void PicksAreStoredAtOnceAndTheFilteredPhotoBecomesTheIcon()
    {
        using var s = new MakeoverScene();
        StoreLook();
        // The address must be known before the makeover ends, because the test later looks for it
        // among the opened URLs.
        ServicesSettings.SetUrl("rateUsUrl", RateUrl);
        int completed = 0;
        // Declared ahead of the callback that captures it; the makeover object exists only once
        // the start call has returned, and the callback reads the variable at completion.
        SceneObject? holder = null;
        var moc = s.StartAvatarMakeover(() =>
        {
            completed++;
            EngineObject.Destroy(holder);
            CanvasController.Open(CanvasController.Panels.Main);
        });
        holder = moc.SceneObject;
        var o = s.Overlay;
        var client = moc.client!.GetComponent<MakeOverClient>()!;

        Assert.Equal(0f, MainGroup.Alpha);
        Assert.False(MainGroup.Interactable || MainGroup.BlocksRaycasts);
        Assert.False(s.Level.face!.SceneObject.ActiveSelf);
        Assert.Equal(CameraPositions.MakeOverCloseNormal, Framed);
        Assert.False(o.topUI!.ActiveSelf);
        Assert.Equal(new[] { "Hair_Bob" }, MakeoverScene.Shown(client.hairMeshes));
        Assert.Equal(1f, Alpha(o.btns[0]));

        // Collect the jewelry, then pick hair: the hair's store keeps the jewelry.
        s.Tap(Tabs + "Jewlery");
        s.Settle();
        Assert.Equal(MakeOverStep.Jewlery, UI_MakeOver.step);
        s.Tap(JewelryUnlock);
        s.AdvertPlays();
        Assert.True(SceneObject.Find(JewelryWear)!.ActiveSelf);
        Assert.Equal(1, s.Count("rvWatched", "avatar_jewlery"));
        Assert.Equal("avatarJewlery", MakeoverScene.Param(s.Adverts("avatar_jewlery")[0], "awardType"));

        s.Tap(Tabs + "Hair");
        s.Settle();
        s.Tap(o.btns[1]);
        // Here a pick does trigger a reaction animation, which moves the value off -1; in a level
        // makeover it stays at -1.
        Assert.NotEqual(-1, moc.lastRandomAnim);
        var look = PlayerData.avatarSettingsGet;
        Assert.Equal("Ponytail", look.hair);
        Assert.True(look.jewleryOn && look.jewleryUnlocked);

        s.Tap(Tabs + "Clothes");
        s.Settle();
        s.Tap(o.btns[1]);
        Assert.Equal("Knit", PlayerData.avatarSettingsGet.clothes);

        // Back on a tab, the stored pick is the one highlighted.
        s.Tap(Tabs + "Hair");
        s.Settle();
        Assert.Equal((0f, 1f), (Alpha(o.btns[0]), Alpha(o.btns[1])));

        // The background page marks the stored background but shows none until one is picked.
        s.Tap(ConfirmAvatar);
        // The first confirmation only switches to the background page; no photo is taken yet. Sky,
        // the stored background, is the second option, hence button 1 is lit, while button 2 is
        // Mint.
        s.Settle();
        Assert.True(o.isAvatarMakeoverSelectBG);
        Assert.Equal("SELECT BACKGROUND", o.title!.Text);
        Assert.False(o.makeoverStepsAvatarTab!.ActiveSelf);
        Assert.Same(o.confirmSprites[1], o.confirmImage!.Sprite);
        Assert.Equal(1f, Alpha(o.btns[1]));
        Assert.False(moc.bg!.SceneObject.ActiveSelf);
        s.Tap(o.btns[2]);
        Assert.True(moc.bg.SceneObject.ActiveSelf);
        Assert.Equal("Mint", PlayerData.avatarSettingsGet.bg);

        var portrait = PlayerData.avatarIcon;
        // The same button now ends the background page. The photo follows after a delay, so 1.2
        // seconds pass before the filter panel is expected.
        s.Tap(ConfirmAvatar);
        s.Run.RunSeconds(1.2f);
        s.Settle();
        var filter = s.Filter;
        Assert.True(filter.SceneObject.ActiveSelf);
        Assert.True(filter.bg!.ActiveSelf && filter.profilePicText!.ActiveSelf);
        // The full photo is 1024 by 1024, which is why the finished icon is later required to be
        // at most 1023 wide.
        Assert.Equal((1024, 1024), (filter.sourceRT!.Width, filter.sourceRT.Height));
        var marker = CameraPositionController.Instance!.cameraTransforms[(int)CameraPositions.MakeOverCloseSS];
        Assert.Equal(marker.Position, GameManager.Instance.ssCam!.Transform.Position);
        // The screenshot camera must let go of the photo's texture once the shot is taken, or it
        // would go on rendering into it.
        Assert.Null(GameManager.Instance.ssCam.TargetTexture);
        Assert.Equal(0f, Time.TimeScale);
        // Until the filter is confirmed the old portrait remains the icon, and the game stands
        // still behind the panel.
        Assert.Same(portrait, PlayerData.avatarIcon);

        s.Tap(FilterDone);
        s.Settle();
        Assert.Equal(1, completed);
        // A square of the photo on the face, not the whole photo.
        var icon = PlayerData.avatarIcon!;
        Assert.Equal(icon.Width, icon.Height);
        Assert.InRange(icon.Width, 64, 1023);
        Assert.True(File.Exists(PlayerData.AvatarIconPath));
        // Confirming drops both working textures and sets time running again; a leftover time
        // scale of 0 would freeze the level started below.
        Assert.Null(filter.sourceRT);
        Assert.Null(filter.currentResultRT);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(s.Level.face.SceneObject.ActiveSelf);
        Assert.Contains(RateUrl, s.Run.OpenedUrls);
        Assert.Equal(1f, MainGroup.Alpha);
        Assert.True(MainGroup.Interactable && MainGroup.BlocksRaycasts);
        // The panel slides out before the level starts.
        s.Tap("Canvas/Panels/Main/StartButton");
        Assert.True(s.Run.RunUntil(() => GameState.isPlaying, 2f));
    }

    /// <summary>
    /// Expected framing for each page: hair and jewelry share one, while the background page uses
    /// the same position the screenshot is taken from.
    /// </summary>
    [Theory]
    [InlineData("Clothes", CameraPositions.MakeOver)]
    [InlineData("Makeup", CameraPositions.MakeOverClose)]
    [InlineData("Jewlery", CameraPositions.MakeOverCloseNormal)]
    [InlineData("Hair", CameraPositions.MakeOverCloseNormal)]
    [InlineData("Background", CameraPositions.MakeOverCloseSS)]
    public void EachPageFramesWhatItsPicksChange(string page, CameraPositions framing)
    {
        using var s = new MakeoverScene();
        StoreLook();
        var moc = s.StartAvatarMakeover();
        // Away first, so that the page itself must move the camera.
        s.Tap(Tabs + (page == "Clothes" ? "Makeup" : "Clothes"));
        s.Settle();
        // The background page has no tab of its own and is reached through the confirm button.
        if (page == "Background") s.Tap(ConfirmAvatar);
        else s.Tap(Tabs + page);
        s.Settle();
        Assert.Equal(framing, Framed);
        // The index checked above changes at once, but the camera glides, so the test allows up to
        // five seconds for it to arrive.
        Assert.True(s.Run.RunUntil(() => CameraPositionController.IsCameraOnPosition(Camera.Main!.Transform.Position, framing), 5f));
    }

    /// <summary>
    /// Guards against a double pop, as pre-selecting the stored option goes through the same page
    /// that sounds a pick.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OpeningAPageSoundsItsPreSelectionOnce(bool backgroundPage)
    {
        using var s = new MakeoverScene();
        StoreLook();
        var moc = s.StartAvatarMakeover();
        // Listening begins after the makeover has opened, so sounds from the first hair page are
        // not counted.
        var ear = Flow.SoundEar.Listen();
        if (backgroundPage) moc.AvatarConfirmSteps();
        else s.Overlay.SetSelectedStep(MakeOverStep.Clothes);
        s.Run.Frames(2);
        s.Settle();
        Assert.Equal(backgroundPage, s.Overlay.isAvatarMakeoverSelectBG);
        Assert.Equal(1, ear.Count(SoundNames.Pop));
        // The background page only marks the stored background.
        Assert.Equal(1f, Alpha(s.Overlay.btns[backgroundPage ? 1 : 0]));
        Assert.False(moc.bg!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheAvatarWearsTheStoredMakeupOnItsOwnFaceNotTheLevelsProduct()
    {
        using var s = new MakeoverScene();
        StoreLook();
        var moc = s.StartAvatarMakeover();
        // A few frames run first, so that makeup applied or overwritten after the start shows up
        // in the material read below.
        s.Run.Frames(5);
        var head = moc.client!.GetComponent<MakeOverClient>()!.headMr!;
        var natural = MeshAssets.GetMakeOverMakeup("Natural").makeupMat!;
        Assert.Equal(natural.GetColor("_ColLips"), head.Material.GetColor("_ColLips"));
        Assert.Equal(1f, head.Material.GetFloat("_ApplyMakeup"));
        // The makeup paints only through the face's own masks.
        foreach (var mask in new[] { "_LipMaskTex", "_BlushMaskTex", "_EyeMaskTex" })
            Assert.NotNull(head.Material.GetTexture(mask));
    }

    [Fact]
    public void WithoutTheScreenshotCameraTheMakeoverEndsWithoutAPhotoAndKeepsTheIcon()
    {
        using var s = new MakeoverScene();
        StoreLook();
        var icon = PlayerData.avatarIcon;
        // Removed after the scene is built but before the makeover starts, so confirming the
        // background finds no camera to shoot with.
        GameManager.Instance.ssCam = null;
        int completed = 0;
        var moc = s.StartAvatarMakeover(() => completed++);
        moc.AvatarConfirmBG();
        s.Run.RunSeconds(1.2f);
        s.Settle();
        Assert.Equal(1, completed);
        Assert.Same(icon, PlayerData.avatarIcon);
        Assert.False(s.Filter.SceneObject.ActiveSelf);
        // The callback here only counts, so the main panel's return comes from the makeover
        // itself. Without it the player would be left with an invisible menu.
        Assert.Equal(1f, MainGroup.Alpha);
        Assert.Contains(s.Run.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("no screenshot camera"));
    }

    [Fact]
    public void AStoredAvatarIndexPastTheListDressesAvatarZero()
    {
        using var s = new MakeoverScene();
        StoreLook();
        // The index 9 is past the end of the avatar list; the makeover must fall back to entry 0
        // and log a warning instead of failing on the lookup.
        PlayerData.SelectedAvatarIdx = 9;
        var moc = s.StartAvatarMakeover();
        Assert.StartsWith(MeshAssets.Instance!.avatars[0].Name, moc.client!.Name);
        Assert.Contains(s.Run.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("= 9 lies outside"));
    }

    [Fact]
    public void ADelayedStepOfADestroyedMakeoverDoesNothing()
    {
        using var s = new MakeoverScene();
        StoreLook();
        var moc = s.StartAvatarMakeover();
        moc.AvatarConfirmBG();
        EngineObject.Destroy(moc.SceneObject);
        // Longer than the 1.2 seconds the other tests allow for the same step, so a delayed call
        // that outlived its object would have opened the filter by now. The main panel stays
        // hidden, since destroying the makeover does not restore it.
        s.Run.RunSeconds(1.5f);
        Assert.False(s.Filter.SceneObject.ActiveSelf);
        Assert.Equal(0f, MainGroup.Alpha);
    }
}
