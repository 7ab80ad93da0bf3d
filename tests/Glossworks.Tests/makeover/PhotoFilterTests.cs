/*
 * Drives the photo filter page in the real main scene with pictures of one flat colour, so that a
 * single middle pixel tells what a filter did. OpenOn builds the scene, opens the page on such a
 * picture and hands back an Opener, which records deliveries and restores the time scale as a
 * caller of the page has to. The tests then pick filters by tapping, with an advert to wait out,
 * or set selectedFilter directly to skip the advert. Besides colours they check which textures
 * stay alive, since the page frees its source and its shown picture.
 */
using Glossworks.Engine;

namespace Glossworks.Tests.makeover;

/// <summary>The photo filter opened on a known picture, driven through its filter buttons and its confirm button.</summary>
public class PhotoFilterTests
{
    private const string Done = "Canvas/Overlays/PhotoFilter/ConfirmButton";
    /// <summary>
    /// Three unequal channels, so that grey output, swapped channels or a lost tint would show. As
    /// bytes this is 153, 102, 51.
    /// </summary>
    private static readonly Color Sample = new(0.6f, 0.4f, 0.2f);

    private static RenderTexture Picture(Color c, int size = 8)
    {
        var rt = new RenderTexture(size, size, 24, TextureFormat.Rgba32, "Photo");
        var px = new Color32[size * size];
        Array.Fill(px, c.ToColor32());
        rt.SetPixels32(px);
        rt.Apply();
        return rt;
    }

    /// <summary>
    /// Row Height / 2, column Width / 2: for the 8 by 8 pictures here that is index 8 * 4 + 4 = 36.
    /// </summary>
    private static Color Middle(Texture2D t) => t.Pixels32[t.Width * (t.Height / 2) + t.Width / 2].ToColor();

    private sealed class Opener
    {
        public readonly List<RenderTexture> received = new();

        /// <summary>
        /// The page sets the time scale to 0 while it is open and leaves it to the receiver to set
        /// it back, which is why this does more than record.
        /// </summary>
        public void Take(RenderTexture rt)
        {
            received.Add(rt);
            Time.TimeScale = 1f;
        }
    }

    /// <summary>
    /// The caller has to dispose the returned scene; the tests do so by binding it to a using
    /// variable straight after the call.
    /// </summary>
    private static (MakeoverScene s, Opener opener, RenderTexture source) OpenOn(Color c, bool useBG = false)
    {
        var s = new MakeoverScene();
        var opener = new Opener();
        var source = Picture(c);
        UI_PhotoFilter.Open(source, opener.Take, useBG);
        // One frame runs before settling, so the page has had a turn before the animation count is
        // looked at.
        s.Run.Frames(1);
        s.Settle();
        return (s, opener, source);
    }

    [Fact]
    public void OpeningShowsThePlainPictureWithTheFirstButtonMarkedAndFiveAdvertOffers()
    {
        var (s, _, _) = OpenOn(Sample);
        using var _s = s;
        var f = s.Filter;
        Assert.Equal(6, f.btns.Count);
        var marks = f.btns.Select(b => b.GetComponent<FilterButton>()!.selectedIcon!.Color.A).ToArray();
        // Alpha is the mark: 1 on the button of the chosen filter, 0 on the rest.
        Assert.Equal(new[] { 1f, 0f, 0f, 0f, 0f, 0f }, marks);
        // The first button, the plain picture, is free and carries no advert icon, which is also
        // why the impressions below number five for six buttons.
        Assert.Equal(new[] { false, true, true, true, true, true }, f.btns.Select(b => b.GetComponent<FilterButton>()!.rvIcon!.SceneObject.ActiveSelf));
        var impressions = s.Adverts(UI_PhotoFilter.AdvertLocation).Where(e => e.Name == "rvImpression").ToList();
        Assert.Equal(new[] { "BlackAndWhite", "BlueTint", "OrangeTint", "Contrast", "RedSaturate" }, impressions.Select(e => MakeoverScene.Param(e, "awardName")));
        Assert.All(impressions, e => Assert.Equal("photoFilter", MakeoverScene.Param(e, "awardType")));
        Assert.Same(f.currentResultRT, f.photoImage!.Texture);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(f.bg!.ActiveSelf || f.avatarUpgradeBG!.ActiveSelf || f.profilePicText!.ActiveSelf);
    }

    [Fact]
    public void APaidFilterDeliversItselfOnTheAdvertsSuccessAndTheTimeScaleStaysRestored()
    {
        var (s, opener, source) = OpenOn(Sample, useBG: true);
        using var _s = s;
        var f = s.Filter;
        Assert.True(f.bg!.ActiveSelf && f.avatarUpgradeBG!.ActiveSelf && f.profilePicText!.ActiveSelf);

        // The tap starts an advert, AdvertPlays waits it out, and Settle lets the page close by
        // itself; confirm is not tapped in this test.
        s.Tap(f.btns[1]);
        s.AdvertPlays();
        s.Settle();

        var delivered = Assert.Single(opener.received);
        var c = Middle(delivered);
        // Equal channels within two decimals mean black and white was applied to the unequal
        // sample.
        Assert.Equal(c.R, c.G, 2);
        Assert.Equal(c.G, c.B, 2);
        Assert.False(f.SceneObject.ActiveSelf);
        // The receiver set this to 1 during delivery, so a page that wrote 0 again while closing
        // would fail here.
        Assert.Equal(1f, Time.TimeScale);
        // The page takes ownership of the picture it was opened on and frees it once the result is
        // delivered.
        Assert.False(source.IsLive());
        Assert.Null(f.currentResultRT);
        Assert.Equal(1, s.Count("rvWatched", UI_PhotoFilter.AdvertLocation));
    }

    [Fact]
    public void AFailedAdvertKeepsThePreviousFilterOnScreenAndInTheDeliveredPicture()
    {
        var (s, opener, _) = OpenOn(Sample);
        using var _s = s;
        var f = s.Filter;
        // Kept to prove that the failed advert leaves the very same texture on screen, not a
        // redrawn one.
        var shown = f.currentResultRT;
        ServicesSettings.RewardedFails = true;
        s.Tap(f.btns[2]);
        s.AdvertPlays();
        Assert.Equal(PhotoFilterType.None, f.selectedFilter);
        Assert.Same(shown, f.photoImage!.Texture);
        Assert.True(f.SceneObject.ActiveSelf);

        s.Tap(Done);
        // A second close while the first is still under way. Assert.Single below proves that the
        // picture is delivered once all the same.
        f.Close();
        s.Settle();
        var delivered = Assert.Single(opener.received);
        // Compared as bytes, so the plain filter must return the sample exactly and not just
        // nearly.
        Assert.Equal(Sample.ToColor32(), Middle(delivered).ToColor32());
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void OfflineEveryFilterButtonIsDisabledAndDrawnInItsDisabledColour()
    {
        var (s, _, _) = OpenOn(Sample);
        using var _s = s;
        ServicesSettings.Online = false;
        // The connection state is picked up as frames run, so the buttons need a moment before
        // they are checked.
        s.Run.Frames(2);
        foreach (var b in s.Filter.btns)
        {
            Assert.False(b.Interactable);
            var fb = b.GetComponent<FilterButton>()!;
            // Icon and label are coloured separately from the button, so both are checked against
            // its disabled colour.
            Assert.Equal(b.Colors.disabledColor, fb.icon!.Color);
            Assert.Equal(b.Colors.disabledColor, fb.filterName!.Color);
        }
    }

    [Fact]
    public void ARefreshDrawsOverThePictureShownAndASecondOpeningFreesThePicturesOfTheFirst()
    {
        using var s = new MakeoverScene();
        var f = s.Filter;
        var first = Picture(Sample);
        // Filled in after the page has opened, yet the delivery callback reads it, because the
        // lambda captures the variable and runs later.
        RenderTexture? shown = null;
        Color shownAtDelivery = default;
        var delivered = new List<RenderTexture>();
        UI_PhotoFilter.Open(first, rt =>
        {
            delivered.Add(rt);
            // At delivery the page still holds its shown picture. Its colour must be read here, as
            // the texture is freed by the time the test looks again.
            Assert.Same(shown, f.currentResultRT);
            shownAtDelivery = Middle(f.currentResultRT!);
            Time.TimeScale = 1f;
        }, false);
        s.Run.Frames(1);
        s.Settle();
        shown = f.currentResultRT!;
        // Picking the plain filter again needs no advert and must redraw into the existing
        // texture; a new one would leave the image and the field pointing at different pictures.
        f.SetFilter(0, PhotoFilterType.None);
        s.Run.Frames(1);
        Assert.Same(shown, f.currentResultRT);
        Assert.Same(shown, f.photoImage!.Texture);
        Assert.Equal(Sample.ToColor32(), Middle(shown).ToColor32());

        // A paid filter is drawn over the picture shown, and the page then closes with a picture of its own.
        s.Tap(f.btns[1]);
        s.AdvertPlays();
        s.Settle();
        var picture = Assert.Single(delivered);
        Assert.NotSame(shown, picture);
        // The delivered texture is a separate object with the same colour as the one shown, so
        // freeing the shown one does not take the receiver's picture away.
        Assert.Equal(Middle(picture).ToColor32(), shownAtDelivery.ToColor32());
        Assert.Equal(shownAtDelivery.R, shownAtDelivery.G, 2);
        Assert.Equal(shownAtDelivery.G, shownAtDelivery.B, 2);
        Assert.False(shown.IsLive());
        Assert.False(first.IsLive());

        var second = Picture(Color.White);
        // This opening is not closed before the next one, so the third Open has to free both the
        // second source and the picture drawn from it.
        UI_PhotoFilter.Open(second, delivered.Add, false);
        s.Run.Frames(1);
        var secondShown = f.currentResultRT!;
        var third = Picture(Sample);
        UI_PhotoFilter.Open(third, delivered.Add, false);
        s.Run.Frames(1);
        Assert.False(second.IsLive());
        Assert.False(secondShown.IsLive());
        Assert.Same(third, f.sourceRT);
        Assert.Equal(Sample.ToColor32(), Middle(f.currentResultRT!).ToColor32());
        // Still the one picture from the first opening: an opening that is replaced delivers
        // nothing, and the third has not been closed.
        Assert.Single(delivered);
    }

    [Fact]
    public void WithoutSetupsThePhotoIsCopiedPlainlyAndTheGapIsLogged()
    {
        var (s, opener, _) = OpenOn(Sample);
        using var _s = s;
        var f = s.Filter;
        var setups = f.filters;
        // Drops one setup while its filter is the selected one. The lookup then answers with the
        // first setup in the list and logs an error, in place of returning null or throwing.
        f.filters = setups.Where(x => x.filter != PhotoFilterType.BlueTint).ToList();
        f.selectedFilter = PhotoFilterType.BlueTint;
        Assert.Same(f.filters[0], f.GetFilterSetup(PhotoFilterType.BlueTint));
        Assert.Contains(s.Run.Logs, l => l.Level == LogLevel.Error && l.Message == "No matching filter setup!!!! BlueTint");

        // With no setups left there is nothing to fall back to, but closing must still deliver.
        // The picture comes through unchanged although BlueTint is selected.
        f.filters = new List<FilterSetup>();
        f.Close();
        Assert.Contains(s.Run.Logs, l => l.Level == LogLevel.Error && l.Message == "No filter setups!!!!");
        Assert.Equal(Sample.ToColor32(), Middle(Assert.Single(opener.received)).ToColor32());
    }

    [Fact]
    public void TheAuthoringRuleKeepsOneSetupPerFilterInOrder()
    {
        using var s = new MakeoverScene();
        var f = s.Filter;
        // Contrast twice, None after the first Contrast, and the other filters missing, so one
        // list covers duplicates, wrong order and gaps.
        f.filters = new List<FilterSetup>
        {
            new() { filter = PhotoFilterType.Contrast, name = "first" },
            new() { filter = PhotoFilterType.None },
            new() { filter = PhotoFilterType.Contrast, name = "second" },
        };
        f.NormaliseFilters();
        // Gaps are filled and the order follows the enum, which is what lets a filter's number
        // serve as its index in the list.
        Assert.Equal(Enum.GetValues<PhotoFilterType>(), f.filters.Select(x => x.filter));
        Assert.Equal("first", f.filters[(int)PhotoFilterType.Contrast].name);
    }

    // Each look on a known colour, through the real materials: a skin tone, and a neutral for the tints.
    [Theory]
    [InlineData(PhotoFilterType.BlackAndWhite, "grey", 0.6f, 0.4f, 0.2f)]
    [InlineData(PhotoFilterType.BlueTint, "bluer", 0.5f, 0.5f, 0.5f)]
    [InlineData(PhotoFilterType.OrangeTint, "warmer", 0.5f, 0.5f, 0.5f)]
    [InlineData(PhotoFilterType.Contrast, "apart", 0.7f, 0.5f, 0.3f)]
    [InlineData(PhotoFilterType.RedSaturate, "redder", 0.6f, 0.4f, 0.3f)]
    [InlineData(PhotoFilterType.None, "same", 0.6f, 0.4f, 0.2f)]
    public void EachFiltersKernelGivesItsLook(PhotoFilterType filter, string look, float r, float g, float b)
    {
        var sample = new Color(r, g, b);
        var (s, _, _) = OpenOn(sample);
        using var _s = s;
        var f = s.Filter;
        // Set directly, so the kernel is tested without an advert and without closing the page.
        f.selectedFilter = filter;
        var result = f.ApplyEffect()!;
        var c = Middle(result);
        switch (look)
        {
            case "grey": Assert.True(MathF.Abs(c.R - c.G) < 0.01f && MathF.Abs(c.G - c.B) < 0.01f, $"{c}"); break;
            // The sample is neutral, so blue and red start equal and a gap above 0.1 can only come
            // from the tint.
            case "bluer": Assert.True(c.B - c.R > 0.1f, $"{c}"); break;
            case "warmer": Assert.True(c.R - c.B > 0.1f && c.R >= c.G, $"{c}"); break;
            // Contrast must push the ends away from the middle: red from 0.7 to above 0.75 and
            // blue from 0.3 to below 0.25.
            case "apart": Assert.True(c.R > sample.R + 0.05f && c.B < sample.B - 0.05f, $"{c}"); break;
            // Measures how far red stands above the pixel's own grey level, so merely brightening
            // the whole picture would not pass.
            case "redder": Assert.True(c.R - c.Grayscale > sample.R - sample.Grayscale + 0.05f, $"{c}"); break;
            default: Assert.Equal(sample.ToColor32(), c.ToColor32()); break;
        }
        Assert.Equal(1f, c.A);
        // The result keeps the size of the source picture, 8 by 8, and the line above requires it
        // to stay opaque.
        Assert.Equal((8, 8), (result.Width, result.Height));
    }
}
