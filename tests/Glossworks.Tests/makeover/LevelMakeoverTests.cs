/*
 * Plays the makeover inside a level: hair, clothes, makeup and jewelry pages in turn, then the
 * win. Each page applies an option to the level's character, and the tests check that the player's
 * own stored look is untouched apart from jewelry earned through an advert. Confirming a page
 * starts a delayed move to the next, so taps are followed by a run of seconds and a settle before
 * the new page is inspected. Tests about jewelry skip ahead by calling the controller, and the
 * last one compares the title's place and contrast with its panel.
 */
using Glossworks.Engine;

namespace Glossworks.Tests.makeover;

/// <summary>A makeover level played through its overlay's buttons, from the first page to the won level.</summary>
public class LevelMakeoverTests
{
    private const string Options = "Canvas/Overlays/MakeOver/BottomPanel/ScrollViewport";
    private const string Confirm = "Canvas/Overlays/MakeOver/BottomPanel/MakeoverSteps/ConfirmButton";
    private const string Collect = "Canvas/Overlays/MakeOver/BottomPanel/MakeoverJewlery/CollectButton";
    private const string Skip = "Canvas/Overlays/MakeOver/BottomPanel/MakeoverJewlery/SkipButton";

    /// <summary>
    /// The requested framing, not the camera's present position. Inside this class the name Camera
    /// means this property, so the camera type cannot be reached by its short name as a value.
    /// </summary>
    private static CameraPositions Camera => (CameraPositions)CameraPositionController.Instance!.cameraPositionIdx;

    /// <summary>
    /// Bob, Knit and Pastel all differ from LongWaves, Gown and Glam, which the pages pre-apply, so
    /// a level pick that leaked into the player's look would be noticed.
    /// </summary>
    private static PlayerData.AvatarSettings StoredLook()
    {
        PlayerData.avatarSettingsSet = new PlayerData.AvatarSettings { hair = "Bob", clothes = "Knit", makeup = "Pastel", bg = "Mint" };
        return PlayerData.avatarSettingsGet;
    }

    /// <summary>
    /// Walks all four pages in one scene, because the order of steps and the final win can only be
    /// seen together. The jewelry is skipped here; collecting it is tested separately.
    /// </summary>
    [Fact]
    public void TheStepsFollowInOrderEachPagePreAppliesItsFirstOptionAndTheLevelIsWon()
    {
        using var s = new MakeoverScene();
        var before = StoredLook();
        s.StartMakeoverLevel();
        var moc = s.Level.makeOverController!;
        var client = moc.client!.GetComponent<MakeOverClient>()!;
        var o = s.Overlay;

        Assert.Equal(MakeOverStep.Hair, UI_MakeOver.step);
        Assert.Equal("SELECT HAIR", o.title!.Text);
        Assert.Equal(CameraPositions.MakeOverCloseNormal, Camera);
        Assert.Equal(new[] { "Hair_LongWaves" }, MakeoverScene.Shown(client.hairMeshes));
        // The value -1 means that no reaction has played, so pre-applying the first hair did not
        // start one.
        Assert.Equal(-1, moc.lastRandomAnim);
        Assert.All(client.jewels, j => Assert.False(j.ActiveSelf));
        Assert.True(o.exclusiveOFferText!.ActiveSelf);

        // A pick in a level makeover never plays a reaction.
        s.Tap(o.btns[1]);
        Assert.Equal(new[] { "Hair_Bun" }, MakeoverScene.Shown(client.hairMeshes));
        Assert.Equal(-1, moc.lastRandomAnim);

        // With the game stood still, hair and clothes move on after a second of real time.
        Time.TimeScale = 0f;
        s.Tap(Confirm);
        // Input is blocked from the confirmation until the next page opens, so a second tap cannot
        // confirm twice. The progress dot completes at the tap, not after the wait.
        Assert.True(o.inputBlocker!.ActiveSelf);
        Assert.True(Dots(o)[0].isComplete);
        // Just over the one second wait, run with the time scale at 0; a delay counted in game
        // time would never end and the page would stay on hair.
        s.Run.RunSeconds(1.1f);
        s.Settle();
        Assert.Equal(MakeOverStep.Clothes, UI_MakeOver.step);
        Assert.False(o.inputBlocker.ActiveSelf);
        Assert.Equal(CameraPositions.MakeOver, Camera);
        Assert.Equal(new[] { "Top_Gown" }, MakeoverScene.Shown(client.topClothesMeshes));
        Assert.Equal(new[] { "Bottom_Gown" }, MakeoverScene.Shown(client.bottomClothesMeshes));

        Time.TimeScale = 0f;
        s.Tap(Confirm);
        s.Run.RunSeconds(1.1f);
        s.Settle();
        Assert.Equal(MakeOverStep.Makeup, UI_MakeOver.step);
        Assert.Equal(CameraPositions.MakeOverCloseNormal, Camera);
        var glam = MeshAssets.GetMakeOverMakeup("Glam").makeupMat!;
        Assert.Equal(glam.GetColor("_ColLips"), client.headMr!.Material.GetColor("_ColLips"));
        Assert.Equal(1f, client.headMr.Material.GetFloat("_ApplyMakeup"));

        // The makeup's confirmation waits for the game's own time.
        Time.TimeScale = 0f;
        s.Tap(Confirm);
        // Two seconds, twice what the earlier pages needed, pass without a page change. Only after
        // the time scale returns to 1 do 1.1 seconds bring up the jewelry.
        s.Run.RunSeconds(2f);
        Assert.Equal(MakeOverStep.Makeup, UI_MakeOver.step);
        Time.TimeScale = 1f;
        s.Run.RunSeconds(1.1f);
        s.Settle();
        Assert.Equal(MakeOverStep.Jewlery, UI_MakeOver.step);
        Assert.Equal("SELECT JEWELRY", o.title.Text);
        Assert.True(o.makeoverJewlery!.ActiveSelf);
        // The page shows the jewels on the character as a preview; skipping takes them off again
        // and must leave the fourth dot open.
        Assert.All(client.jewels, j => Assert.True(j.ActiveSelf));

        s.Tap(Skip);
        // The decision is final at the tap, while the overlay closes and the level is won only
        // after the delay that follows.
        Assert.True(o.isDone);
        Assert.False(Dots(o)[3].isComplete);
        Assert.All(client.jewels, j => Assert.False(j.ActiveSelf));
        s.Run.RunSeconds(1.2f);
        s.Settle();

        Assert.False(o.SceneObject.ActiveSelf);
        Assert.True(GameState.didWinLevel);
        Assert.True(SceneObject.Find("Canvas/Popups/GameOver")!.ActiveSelf);
        var after = PlayerData.avatarSettingsGet;
        // The picks belonged to the level's character, so hair, clothes, makeup and background in
        // the player's look must equal the values stored at the beginning.
        Assert.Equal((before.hair, before.clothes, before.makeup, before.bg), (after.hair, after.clothes, after.makeup, after.bg));
        Assert.False(after.jewleryOn);
    }

    /// <summary>
    /// With failFirst a failed advert comes before the successful one, which shows that failure
    /// neither pays nor closes the page and that the button can be used again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CollectingTheJewelryPaysOnlyOnTheAdvertsSuccessAndWinsOnce(bool failFirst)
    {
        using var s = new MakeoverScene();
        StoredLook();
        s.StartMakeoverLevel();
        var moc = s.Level.makeOverController!;
        // Jumps straight to the last page; the earlier steps are not needed for the reward.
        moc.StartSelectJewlery();
        s.Settle();
        var o = s.Overlay;
        var collect = SceneObject.Find(Collect)!.GetComponent<Button>()!;
        Assert.True(collect.Interactable);

        if (failFirst)
        {
            ServicesSettings.RewardedFails = true;
            s.Tap(collect);
            s.AdvertPlays();
            Assert.False(o.isDone);
            Assert.False(PlayerData.avatarSettingsGet.jewleryUnlocked);
            // Switched back before the next tap, or the advert meant to pay would fail as well.
            ServicesSettings.RewardedFails = false;
        }

        s.Tap(collect);
        // A second tap before the first advert's result: two adverts run, only one pays.
        o.CollectJewlery();
        s.AdvertPlays();
        // One call for each of the two requests. The first result decides the page and the second
        // must find it decided, leaving a single rvWatched event with an amount of 1.
        s.AdvertPlays();

        Assert.True(o.isDone);
        Assert.True(Dots(o)[3].isComplete);
        var look = PlayerData.avatarSettingsGet;
        Assert.True(look.jewleryOn && look.jewleryUnlocked);
        Assert.All(moc.client!.GetComponent<MakeOverClient>()!.jewels, j => Assert.True(j.ActiveSelf));
        var events = s.Adverts("makeover_jewlery");
        Assert.Equal(1, events.Count(e => e.Name == "rvWatched"));
        // Checks every advert event of this placement, including those of the failed attempt when
        // there was one.
        Assert.All(events, e => Assert.Equal("makeoverJewlery", MakeoverScene.Param(e, "awardType")));
        Assert.Equal(1, MakeoverScene.Param(events.Single(e => e.Name == "rvWatched"), "amount"));

        // Further jewelry buttons do nothing once decided.
        o.SkipJewlery();
        // Had the skip still taken effect, it would have switched the jewelry off again.
        Assert.True(PlayerData.avatarSettingsGet.jewleryOn);
        s.Run.RunSeconds(1.2f);
        Assert.True(GameState.didWinLevel);
    }

    [Fact]
    public void TheJewelryPageShowsNoOptionsAndTheNextMakeoverOpensWithThem()
    {
        using var s = new MakeoverScene();
        s.StartMakeoverLevel();
        var o = s.Overlay;
        Assert.True(o.scrollViewport!.ActiveInHierarchy);
        // Needed because the later checks over all buttons would pass on an empty list.
        Assert.NotEmpty(o.btns);
        s.Level.makeOverController!.StartSelectJewlery();
        s.Settle();
        Assert.True(SceneObject.Find(Collect)!.ActiveInHierarchy);
        Assert.False(o.scrollViewport.ActiveInHierarchy);
        Assert.All(o.btns, b => Assert.False(b.SceneObject.ActiveInHierarchy));

        // The second makeover uses the same overlay object, so whatever the jewelry page hid must
        // be shown again when the hair page opens.
        s.StartMakeoverLevel();
        Assert.Equal(MakeOverStep.Hair, UI_MakeOver.step);
        Assert.True(o.scrollViewport.ActiveInHierarchy);
        Assert.All(o.btns, b => Assert.True(b.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void WithoutAdvertsTheLevelsCollectButtonCannotBePressed()
    {
        using var s = new MakeoverScene();
        // Set before the level starts, so that the page already finds no advert when it opens.
        ServicesSettings.RewardedReady = false;
        s.StartMakeoverLevel();
        s.Level.makeOverController!.StartSelectJewlery();
        s.Settle();
        Assert.False(SceneObject.Find(Collect)!.GetComponent<Button>()!.Interactable);
    }

    /// <summary>
    /// A page's title stands on the bottom panel above its options, in dark ink on the panel's light face: over
    /// the character, white, a white or yellow top the character tries on hid it.
    /// </summary>
    [Fact]
    public void ThePagesTitleStandsOnTheBottomPanelAboveItsOptionsInDarkInk()
    {
        using var s = new MakeoverScene();
        s.StartMakeoverLevel();
        var o = s.Overlay;
        var panel = SceneObject.Find("Canvas/Overlays/MakeOver/BottomPanel")!;
        var titleBox = Box(o.title!.SceneObject);
        var panelBox = Box(panel);
        // With upright rectangles, both opposite corners lying inside means that the whole title
        // does.
        Assert.True(panelBox.Contains(titleBox.Min) && panelBox.Contains(titleBox.Max), $"the title at {titleBox} stands outside the panel at {panelBox}");
        Assert.All(o.btns, b => Assert.False(Box(b.SceneObject).Overlaps(titleBox), $"option {b.SceneObject.Name} at {Box(b.SceneObject)} lies under the title"));
        float face = Luminance(panel.GetComponent<Image>()!.Color), ink = Luminance(o.title.Color);
        // The difference is signed, so the ink must be the darker of the two: a face of 0.9 with
        // ink of 0.2 gives 0.7 and passes, while white ink on the same face gives -0.1 and fails.
        Assert.True(face - ink > 0.4f, $"the title's ink ({ink:0.00}) stands out too little from the panel's face ({face:0.00})");
    }

    /// <summary>
    /// Works only for interface objects; one with a plain transform would fail the cast.
    /// </summary>
    private static Rect Box(SceneObject o) => ((RectTransform)o.Transform).GetScreenBounds();

    /// <summary>
    /// The weights add up to 1, so white gives 1, black 0 and pure green 0.7152, which keeps the
    /// 0.4 threshold on a scale from 0 to 1.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>
    /// Searches inactive children too, so the dots are found even while their part of the overlay
    /// is hidden. They follow the order of the steps: index 0 is hair and index 3 jewelry.
    /// </summary>
    private static List<UI_ProgressDotElement> Dots(UI_MakeOver o) =>
        o.GetComponentInChildren<UI_ProgressDotsMakeOver>(includeInactive: true)!.dots;
}
