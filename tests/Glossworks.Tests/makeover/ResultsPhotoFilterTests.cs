/*
 * Wins a level, picks black and white on the filter page that opens over the results, and checks
 * that the popup shows the filtered photo. The popup keeps its photo hidden and time stands still
 * until the filter page hands the picture back.
 */
using Glossworks.Engine;

namespace Glossworks.Tests.makeover;

/// <summary>The results popup offers its photo to the filter and shows what comes back.</summary>
public class ResultsPhotoFilterTests
{
    [Fact]
    public void AFilterPickedOnTheResultsPhotoIsWhatThePopupShows()
    {
        using var s = new MakeoverScene();
        // A strongly coloured background gives the photo unequal channels, so the grey pixel at
        // the end must come from the filter.
        GameManager.Instance.ssCam!.BackgroundColor = new Color(0.9f, 0.3f, 0.5f);
        GameManager.Instance.PlayerWon();
        Assert.True(s.Run.RunUntil(() => s.Filter.SceneObject.ActiveSelf, 10f));
        s.Settle();
        var popup = CanvasController.GetPopup<UI_GameOver>()!;
        Assert.False(popup.photo!.SceneObject.ActiveSelf);
        Assert.False(s.Filter.bg!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        s.Tap(s.Filter.btns[(int)PhotoFilterType.BlackAndWhite]);
        s.AdvertPlays();
        s.Settle();

        Assert.False(s.Filter.SceneObject.ActiveSelf);
        Assert.True(popup.photo.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        var shown = popup.photo.Sprite!.Texture!;
        var c = shown.Pixels32[shown.Width * shown.Height / 2 + shown.Width / 2];
        // Channels may differ by one step from rounding, and red above 0 rules out an empty black
        // picture passing as grey.
        Assert.True(Math.Abs(c.R - c.G) <= 1 && Math.Abs(c.G - c.B) <= 1 && c.R > 0, $"{c}");
        Assert.Null(s.Filter.sourceRT);
    }
}
