/*
 * Recycles a small pool of buttons over a long grid, so the number of buttons follows the view's
 * size and not the level count. OnFrame runs Initialize until the references are usable, which
 * sets anchors, content size and pool. Later frames go through FrameStep, which picks the column
 * count from the screen's shape and calls TryPlaceElements. That turns the content's scroll offset
 * into a first index and gives each button its index, place and click handler. lastStartIdx,
 * lastColumnCount and placedCount describe the last placement, so an unchanged view returns early.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A scroll view of many level buttons that keeps only enough buttons to fill the view plus two lines and
/// re-uses them as it scrolls: each is told the level index it stands for and moved to that index's cell.
/// The grid has as many lines as its orientation asks (columns when it scrolls vertically, rows when
/// horizontally). Buttons are re-placed only when the first visible line, the number of lines or the pool
/// changes, or on Space.
/// </summary>
public sealed class ContinuousScroll : Component
{
    public const string ButtonNamePrefix = "LevelButton_";

    public UiEvent<int> clickedLevel = new();
    /// <summary>Asked on re-enabling for the index to scroll to: a method bound in content, or a listener from code.</summary>
    public UiQuery<int> getStartElementIdx = new();
    public UI_LevelElementBase? levelElementTemplate;
    public ScrollView? scrollRect;
    public RectTransform? content;
    public Vector2 spacing = new(20f, 20f);
    /// <summary>x: the margin before the first line; y: the margin after the last.</summary>
    public Vector2 borderTopBot = new(20f, 20f);
    [NonSerialized] public List<UI_LevelElementBase>? elements;
    [NonSerialized] public int lastStartIdx = -1;
    public int portraitColumnCount = 2;
    public int landscapeColumnCount = 6;
    [NonSerialized] public int columnCount = 8;
    [NonSerialized] public int lastColumnCount;
    public int page;
    [NonSerialized] public bool init;
    [NonSerialized] public bool isLandscape;
    /// <summary>
    /// Cleared by FrameStep only after a placement, so the request outlasts frames on which the
    /// grid is not usable.
    /// </summary>
    [NonSerialized] public bool forceUpdate;
    /// <summary>The highest index shown: buttons stand for 0 to this, inclusive.</summary>
    public int elementsTotalCount;

    // The pool's size at the last placement: buttons added since then still carry the template's place and text.
    private int placedCount = -1;
    private bool reportedUnusable, reportedNoStartIndex;

    public bool isVertical => scrollRect.IsLive() && !scrollRect!.Horizontal;

    private RectTransform TemplateRect => RectTransform.Of(levelElementTemplate!.SceneObject);

    /// <summary>
    /// Reads through the template unchecked, so callers pass Usable first; that also rules out a
    /// zero size, by which EnsureElementCount divides.
    /// </summary>
    private float CellWidth => TemplateRect.Rect.Width;

    private float CellHeight => TemplateRect.Rect.Height;

    private static bool ScreenIsLandscape => Screen.Height < Screen.Width;

    /// <summary>
    /// At least 1, because the count is a divisor in the line arithmetic.
    /// </summary>
    private int ColumnsFor(bool landscape) => Math.Max(1, landscape ? landscapeColumnCount : portraitColumnCount);

    public void Initialize()
    {
        if (!Usable()) return;
        elements = new List<UI_LevelElementBase>();
        isLandscape = ScreenIsLandscape;
        // Set before Init, whose content size and pool size both depend on columnCount.
        columnCount = lastColumnCount = ColumnsFor(isLandscape);
        Init();
        FrameStep();
    }

    public void Init()
    {
        if (init || !Usable()) return;
        init = true;
        var c = content!;
        var template = TemplateRect;
        if (!isVertical)
        {
            c.Pivot = new Vector2(0f, 0.5f);
            c.AnchorMin = new Vector2(0f, 0f);
            c.AnchorMax = new Vector2(0f, 1f);
            // Stretched between its anchors, the content is as high as its parent.
            c.SizeDelta = new Vector2(c.SizeDelta.X, 0f);
            template.AnchorMin = template.AnchorMax = new Vector2(0f, 0.5f);
        }
        else
        {
            // The content hangs from its top edge and grows downwards. Copies take over the
            // template's anchors, so these are set before the pool is built; cell positions are
            // then offsets from the top centre.
            c.Pivot = new Vector2(0.5f, 1f);
            c.AnchorMin = new Vector2(0f, 1f);
            c.AnchorMax = new Vector2(1f, 1f);
            c.AnchoredPosition = Vector2.Zero;
            template.AnchorMin = template.AnchorMax = new Vector2(0.5f, 1f);
        }
        lastStartIdx = int.MinValue;
        SetContentSize();
        EnsureElementCount();
        TryPlaceElements(true);
    }

    public void ClickedLevel(int levelIdx) => clickedLevel.Invoke(levelIdx);

    protected override void OnEnable()
    {
        if (!init || !Usable()) return;
        Init();
        forceUpdate = true;
        if (getStartElementIdx == null || !getStartElementIdx.TryAsk(out int start))
        {
            if (!reportedNoStartIndex) Log.Warning($"ContinuousScroll on '{SceneObject.Name}': no start index given on re-enable; the view stays where it was");
            reportedNoStartIndex = true;
        }
        else
        {
            float a = start;
            var c = content!;
            var p = c.AnchoredPosition;
            if (!isVertical)
                c.AnchoredPosition = new Vector2(borderTopBot.X - (a - landscapeColumnCount) / landscapeColumnCount * (CellWidth + spacing.X), p.Y);
            else
                c.AnchoredPosition = new Vector2(p.X, borderTopBot.X + (a - portraitColumnCount) / columnCount * (CellHeight + spacing.Y));
        }
        FrameStep();
    }

    protected override void OnFrame()
    {
        // init stays false while a reference or the template's size is missing, so set-up is tried
        // again on the next frame.
        if (!init)
        {
            Initialize();
            return;
        }
        FrameStep();
    }

    private void FrameStep()
    {
        if (!Usable()) return;
        bool wasLandscape = isLandscape;
        isLandscape = ScreenIsLandscape;
        columnCount = ColumnsFor(isLandscape);
        bool force = forceUpdate || wasLandscape != isLandscape || Input.GetKeyDown(Key.Space);
        TryPlaceElements(force);
        forceUpdate = false;
    }

    public void SetContentSize()
    {
        if (!Usable()) return;
        // The last line's number, since elementsTotalCount is itself an index: 9 with 2 columns
        // gives 4, so five cells and four gaps.
        int n = Math.Max(0, elementsTotalCount) / columnCount;
        if (!isVertical)
            content!.SetSizeWithCurrentAnchors(RectAxis.Horizontal, borderTopBot.X + (n + 1) * CellWidth + n * spacing.X + borderTopBot.Y);
        else
            content!.SetSizeWithCurrentAnchors(RectAxis.Vertical, borderTopBot.X + (n + 1) * CellHeight + n * spacing.Y + borderTopBot.Y);
    }

    public void EnsureElementCount()
    {
        if (!Usable()) return;
        elements ??= new List<UI_LevelElementBase>();
        var view = scrollRect!.Viewport.Rect;
        // The larger of the two counts serves either scroll direction. A 400 by 900 view with
        // cells of 100 by 100 gives 9, so 11 lines, or 22 buttons in 2 columns.
        int v = Math.Max((int)MathF.Ceiling(view.Width / CellWidth), (int)MathF.Ceiling(view.Height / CellHeight));
        int needed = columnCount * (Math.Max(0, v) + 2);
        var template = levelElementTemplate!;
        while (elements.Count < needed)
        {
            var copy = Instantiate(template, template.Transform.Parent, false);
            copy.SceneObject.SetActive(true);
            elements.Add(copy);
        }
        while (elements.Count > needed)
        {
            var last = elements[^1];
            // Hidden at once because its destruction is delayed and the list no longer tracks it.
            last.SceneObject.SetActive(false);
            EditorActions.DelayedEditorDestroy(last.SceneObject);
            elements.RemoveAt(elements.Count - 1);
        }
        template.SceneObject.SetActive(false);
    }

    public void TryPlaceElements(bool force)
    {
        if (!Usable()) return;
        elements ??= new List<UI_LevelElementBase>();
        bool relayout = force;
        // A forced pass places the pool as it stands. If a new column count needs another pool
        // size, the next unforced pass resizes it, finds the count differs from placedCount and
        // places again.
        if (!force)
        {
            EnsureElementCount();
            relayout = columnCount != lastColumnCount || elements.Count != placedCount;
        }
        lastColumnCount = columnCount;

        float w = CellWidth, h = CellHeight;
        var at = content!.AnchoredPosition;
        float b, pitch;
        if (!isVertical)
        {
            // Taking off two cell widths starts the pool earlier than the scrolled distance. With
            // width 100, spacing 20, margin 20 and the content at -500, b is 320 and the first
            // line is 2.
            b = borderTopBot.X - at.X - 2f * w;
            pitch = w + spacing.X;
        }
        else
        {
            b = at.Y - borderTopBot.X;
            pitch = h + spacing.Y;
        }
        // Stepping by whole lines keeps each button's column fixed while scrolling; the lower
        // bound of 0 covers content pulled back beyond its start.
        int start = Math.Max(0, (int)MathF.Floor(b / pitch)) * columnCount;
        if (!relayout && start == lastStartIdx) return;
        lastStartIdx = start;

        // The middle of a line in cell steps, so lines are centred: six columns run from -2.5 to
        // 2.5.
        float c = (columnCount - 1) / 2f;
        for (int k = 0; k < elements.Count; k++)
        {
            var element = elements[k];
            if (!element.IsLive()) continue;
            int i = start + k;
            if (i > elementsTotalCount)
            {
                element.SceneObject.SetActive(false);
                continue;
            }
            element.SceneObject.SetActive(true);
            int index = i;
            // The handler carries the index of this placement, so re-using a button must replace
            // its earlier handler, as LevelGridButton.Setup does.
            element.Setup(index, () => ClickedLevel(index));
            int l = i / columnCount, p = i % columnCount;
            var rt = RectTransform.Of(element.SceneObject);
            rt.AnchoredPosition = !isVertical
                ? new Vector2(borderTopBot.X + (l + 0.5f) * w + l * spacing.X, (c - p) * (h + spacing.Y))
                : new Vector2((p - c) * (w + spacing.X), -(borderTopBot.X + (l + 0.5f) * h + l * spacing.Y));
            element.SceneObject.Name = ButtonNamePrefix + (i + 1);
        }
        placedCount = elements.Count;
        SetContentSize();
    }

    private bool Usable()
    {
        if (levelElementTemplate.IsLive() && scrollRect.IsLive() && content.IsLive() &&
            TemplateRect.Rect.Width > 0f && TemplateRect.Rect.Height > 0f) return true;
        if (!reportedUnusable)
        {
            reportedUnusable = true;
            Log.Error($"ContinuousScroll on '{SceneObject.Name}': needs a button template with a size, a scroll view and its content; the grid stays empty");
        }
        return false;
    }
}
