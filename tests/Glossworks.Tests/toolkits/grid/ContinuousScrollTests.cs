/*
 * Checks ContinuousScroll, a scrolling grid that lays a pool of buttons over the visible rows and
 * renames and moves them as the content scrolls. The constructor builds the canvas, scroll view,
 * inactive template and grid; a test may then change settings before its first step, which creates
 * the pool. Tests scroll by writing the content's position directly and find buttons by their
 * "LevelButton_" names, which count from 1 while indices count from 0. The numbers follow from a
 * pitch of 220 across and 120 down, with margins of 20 at top and bottom.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tests.toolkits;

namespace Glossworks.Tests.toolkits.grid;

public class ContinuousScrollTests : KitWorld
{
    private readonly ContinuousScroll grid;
    private readonly RectTransform contentRect;
    private readonly List<int> clicks = new();

    /// <summary>A full-screen grid (1080 × 1920 canvas units in portrait) of 200 × 100 cells with 20 gaps.</summary>
    public ContinuousScrollTests() : base(0.05f)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var gridRect = RectTransform.Of(new SceneObject("Grid"));
        gridRect.SetParent(canvas.Transform, false);
        // Anchors at opposite corners with a zero size delta stretch the grid over the whole
        // canvas.
        gridRect.AnchorMin = Vector2.Zero;
        gridRect.AnchorMax = Vector2.One;
        gridRect.SizeDelta = Vector2.Zero;
        gridRect.SceneObject.AddComponent<Image>();
        var scroll = gridRect.SceneObject.AddComponent<ScrollView>();
        // The tests put the content at positions of their own, and unrestricted movement does not
        // pull it back.
        scroll.MovementType = ScrollMovement.Unrestricted;

        contentRect = RectTransform.Of(new SceneObject("Content"));
        contentRect.SetParent(gridRect, false);
        scroll.Content = contentRect;

        var template = new SceneObject("Template");
        var templateRect = RectTransform.Of(template);
        templateRect.SetParent(contentRect, false);
        templateRect.SizeDelta = new Vector2(200f, 100f);
        template.AddComponent<Image>();
        var button = template.AddComponent<LevelGridButton>();
        button.btn = template.AddComponent<Button>();
        // Shown picks buttons by their active flag, and the template itself must stay off.
        template.SetActive(false);

        grid = gridRect.SceneObject.AddComponent<ContinuousScroll>();
        grid.levelElementTemplate = button;
        grid.scrollRect = scroll;
        grid.content = contentRect;
        grid.elementsTotalCount = 30;
        grid.clickedLevel.AddListener(clicks.Add);
    }

    /// <summary>
    /// The pool can be larger than the number of levels, so its inactive spares are left out.
    /// </summary>
    private List<UI_LevelElementBase> Shown => grid.elements!.Where(e => e.SceneObject.ActiveSelf).ToList();

    /// <summary>
    /// Single throws when no shown button, or more than one, has the name, so a duplicate fails the
    /// test here.
    /// </summary>
    private RectTransform Button(int number) => RectTransform.Of(Shown.Single(e => e.SceneObject.Name == "LevelButton_" + number).SceneObject);

    /// <summary>Every shown button stands where its name says: no copy keeps the template's place or text.</summary>
    private void AssertEachShownButtonIsPlaced()
    {
        var places = new HashSet<Vector2>();
        foreach (var e in Shown)
        {
            var b = (LevelGridButton)e;
            Assert.Equal("LevelButton_" + (b.levelIdx + 1), e.SceneObject.Name);
            // Add returns false for a position already in the set, which exposes two buttons on
            // one cell.
            Assert.True(places.Add(RectTransform.Of(e.SceneObject).AnchoredPosition), $"{e.SceneObject.Name} shares a cell");
        }
    }

    [Fact]
    public void ThirtyLevelsInPortraitShowThirtyOneButtonsOverSixteenRows()
    {
        run.Step();
        Assert.Equal(2, grid.columnCount);
        // 1920 / 100 = 20 visible rows, plus two, in two columns.
        Assert.Equal(44, grid.elements!.Count);
        Assert.Equal(Enumerable.Range(1, 31).Select(i => "LevelButton_" + i), Shown.Select(e => e.SceneObject.Name));
        // 31 buttons in two columns need 16 rows: margins, 16 heights and 15 gaps add up to 1940.
        Assert.Equal(20 + 16 * 100 + 15 * 20 + 20, contentRect.SizeDelta.Y);
        Assert.Equal(new Vector2(-110f, -430f), Button(7).AnchoredPosition); // index 6: row 3, left column
        Assert.False(grid.levelElementTemplate!.SceneObject.ActiveSelf);
        AssertEachShownButtonIsPlaced();
    }

    [Fact]
    public void TurningToLandscapeRelaysForSixLinesAndPlacesTheButtonsTheResizedPoolAdds()
    {
        run.Step();
        run.World.Screen.Resize(960, 540);
        run.Step();
        Assert.Equal(6, grid.columnCount);
        // Six columns put the first centre 2.5 pitches left of the middle, -550; row 1 is centred
        // at -(20 + 120 + 50) = -190.
        Assert.Equal(new Vector2(-550f, -190f), Button(7).AnchoredPosition); // row 1, first of six

        // The column count is checked after the first step, the enlarged pool only after this one.
        // Its size must stay a whole number of rows.
        run.Step();
        Assert.True(grid.elements!.Count > 44);
        Assert.Equal(0, grid.elements.Count % 6);
        Assert.Equal(31, Shown.Count);
        AssertEachShownButtonIsPlaced();
    }

    [Fact]
    public void StartingInLandscapePlacesEveryButton()
    {
        run.World.Screen.Resize(960, 540);
        run.Frames(3);
        Assert.Equal(6, grid.columnCount);
        Assert.Equal(31, Shown.Count);
        AssertEachShownButtonIsPlaced();
    }

    [Fact]
    public void ScrollingLessThanAPitchPlacesNothingAndSpacePlacesEverything()
    {
        run.Step();
        var moved = Button(1);
        // A deliberately wrong position serves as a marker: it survives only as long as the grid
        // does not lay out its buttons again.
        moved.AnchoredPosition = new Vector2(999f, 999f);
        contentRect.AnchoredPosition = new Vector2(0f, 100f); // (100 − 20) / 120: still the first row
        run.Step();
        Assert.Equal(new Vector2(999f, 999f), moved.AnchoredPosition);

        run.TapKey(Key.Space);
        run.Step();
        Assert.Equal(new Vector2(-110f, -70f), moved.AnchoredPosition);

        // (270 - 20) / 120 is just over 2, so row 2 comes first; with two columns that is index 4,
        // named LevelButton_5.
        contentRect.AnchoredPosition = new Vector2(0f, 20f + 2 * 120f + 10f); // two rows up
        run.Step();
        Assert.Equal("LevelButton_5", grid.elements![0].SceneObject.Name);
        Assert.Equal(27, Shown.Count); // indices 4 to 30
        AssertEachShownButtonIsPlaced();
    }

    [Fact]
    public void AClickOnAButtonRaisesItsIndex()
    {
        run.Step();
        // Bounds are read after the step, since the button has no place before the grid is laid
        // out.
        var bounds = Button(8).GetScreenBounds();
        run.Pointer.Tap(bounds.Center);
        run.Step();
        Assert.Equal(new[] { 7 }, clicks);
    }

    public sealed class LastPlayed : Component
    {
        public int Index() => 10;
    }

    [Theory]
    [InlineData(false)] // a listener from code
    [InlineData(true)]  // a method bound as content binds it
    public void ReEnablingScrollsToTheIndexAskedFor(bool bound)
    {
        if (bound)
        {
            var source = new SceneObject("LastPlayed").AddComponent<LastPlayed>();
            // The component name includes the outer class because LastPlayed is nested in it.
            grid.getStartElementIdx.calls.Add(new BoundCall { target = source.SceneObject, component = "ContinuousScrollTests.LastPlayed", method = nameof(LastPlayed.Index) });
        }
        else grid.getStartElementIdx.listener = () => 10;
        run.Step();
        // The grid must have been built by the step above. Switching it off and on then scrolls at
        // once, as the position is checked without another step.
        grid.Enabled = false;
        grid.Enabled = true;
        // (10 − 2) / 2 rows of 120 below the top margin.
        Assert.Equal(20f + 4 * 120f, contentRect.AnchoredPosition.Y);
        // Row 4 starts at index 8, so the requested index 10 sits one row below the first one
        // shown.
        Assert.Equal("LevelButton_9", grid.elements![0].SceneObject.Name);
    }

    [Fact]
    public void AGridWithoutATemplateIsLoggedOnceAndStaysEmpty()
    {
        grid.levelElementTemplate = null;
        // Several frames run so that an error repeated per frame would break the single-entry
        // check.
        run.Frames(3);
        Assert.Single(run.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("'Grid'"));
        Assert.Null(grid.elements);
    }
}
