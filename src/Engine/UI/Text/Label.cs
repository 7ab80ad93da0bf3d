using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// Text in a rectangle: a font family and size, colour, alignment, wrapping at the rectangle's width, an
/// optional auto-size between two bounds, and rich-text tags with inline sprites from the label's sprite
/// sheet (see <see cref="RichText"/>).
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    [ContentField] private string text = "";
    [ContentField] private Font? font;
    [ContentField] private float fontSize = 36f;
    [ContentField] private bool bold;
    [ContentField] private UiAlignment alignment = UiAlignment.UpperLeft;
    [ContentField] private bool wrap = true;
    [ContentField] private bool autoSize;
    [ContentField] private float minFontSize = 12f;
    [ContentField] private float maxFontSize = 72f;
    [ContentField] private float lineSpacing = 1f;
    [ContentField] private bool richText = true;
    [ContentField] private SpriteSheet? spriteSheet;

    private readonly List<TextSpan> spans = new();
    private readonly TextLayout layout = new();

    // Measuring reads its figures at once, so every label on the thread shares one layout for it: warmed by the
    // first labels, it makes nothing for the rest.
    [ThreadStatic] private static TextLayout? measureScratch;
    private static TextLayout measure => measureScratch ??= new TextLayout();
    private int version = 1, parsedVersion, laidVersion;
    private Rect laidRect = new(float.NaN, 0, 0, 0);
    private float preferredWidth, preferredHeight, preferredForWidth = float.NaN;
    private int preferredWidthVersion, preferredHeightVersion;
    private bool warnedSprites;

    public Label() => RaycastTarget = false;

    protected internal override void OnCreate()
    {
        base.OnCreate();
        MakeRoom();
    }

    /// <summary>
    /// Makes the room for the text that the label's creation makes. Room is made with the label, not in the frame
    /// that first draws it; one made empty has room for a short line (a name, a count) from the start. A label
    /// built hidden is created only when first shown: its screen calls this as it is built instead. A label given
    /// its text while hidden makes nothing until drawn.
    /// </summary>
    public void MakeRoom()
    {
        if (spans.Capacity < 4) spans.Capacity = 4;
        layout.Reserve(Math.Max(ShortLine, text.Length));
        // An auto-sized label measures its text in the thread's shared layout too.
        if (autoSize) measure.Reserve(Math.Max(ShortLine, text.Length));
    }

    private const int ShortLine = 32;

    /// <summary>Makes room in every label under the object, shown or hidden: a screen calls it as it is built.</summary>
    public static void MakeRoomIn(SceneObject root)
    {
        foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true)) label.MakeRoom();
    }

    /// <summary>The text with its tags. Setting the same text again changes nothing.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value) return;
            text = value;
            Changed();
        }
    }

    public Font? Font { get => font; set { if (font != value) { font = value; Changed(); } } }

    /// <summary>Em size in canvas units (the size used when auto-size is off).</summary>
    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = MathF.Max(0.1f, value); Changed(); } } }

    public bool Bold { get => bold; set { if (bold != value) { bold = value; Changed(); } } }

    public UiAlignment Alignment { get => alignment; set { if (alignment != value) { alignment = value; Changed(); } } }

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get => wrap; set { if (wrap != value) { wrap = value; Changed(); } } }

    /// <summary>Picks the largest size between the bounds at which the text fits the rectangle.</summary>
    public bool AutoSize { get => autoSize; set { if (autoSize != value) { autoSize = value; Changed(); } } }

    public float MinFontSize { get => minFontSize; set { minFontSize = value; Changed(); } }

    public float MaxFontSize { get => maxFontSize; set { maxFontSize = value; Changed(); } }

    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; Changed(); } }

    /// <summary>Whether tags are read (else the text shows as written).</summary>
    public bool RichText { get => richText; set { if (richText != value) { richText = value; Changed(); } } }

    /// <summary>The pictures of &lt;sprite=N&gt;; the content's default sheet when unset.</summary>
    public SpriteSheet? SpriteSheet { get => spriteSheet; set { spriteSheet = value; Changed(); } }

    public Font? EffectiveFont => font.IsLive() ? font : Font.Default;

    public SpriteSheet? EffectiveSpriteSheet => spriteSheet.IsLive() ? spriteSheet : SpriteSheet.Default;

    /// <summary>The layout as last drawn (or as it would be drawn now).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return layout;
        }
    }

    /// <summary>The size used for the layout: the font size, or the one auto-size chose.</summary>
    public float ShownFontSize => Layout.FontSize;

    private void Changed()
    {
        version++;
        LayoutChanged();
    }

    private void EnsureSpans()
    {
        if (parsedVersion == version) return;
        Engine.RichText.Parse(text, richText, spans);
        parsedVersion = version;
        warnedSprites = false;
    }

    private void EnsureLayout()
    {
        EnsureSpans();
        var rect = RectTransform.Rect;
        // The rectangle's origin counts too: a pivot change moves the text.
        if (laidVersion == version && laidRect.Equals(rect)) return;
        laidVersion = version;
        laidRect = rect;
        var f = EffectiveFont;
        var sheet = EffectiveSpriteSheet;
        float maxWidth = wrap ? MathF.Max(0f, rect.Width) : float.PositiveInfinity;
        float size = autoSize ? FitSize(f, sheet, rect, maxWidth) : fontSize;
        layout.Build(spans, f, size, maxWidth, lineSpacing, sheet, rect, alignment, bold);
        WarnMissingSprites(sheet);
    }

    /// <summary>The largest size in the bounds at which every line fits the rectangle (the smallest if none does).</summary>
    private float FitSize(Font? f, SpriteSheet? sheet, Rect rect, float maxWidth)
    {
        float lo = MathF.Max(0.1f, MathF.Min(minFontSize, maxFontSize)), hi = MathF.Max(minFontSize, maxFontSize);
        if (Fits(f, sheet, rect, maxWidth, hi)) return hi;
        for (int i = 0; i < 12 && hi - lo > 0.25f; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(f, sheet, rect, maxWidth, mid)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private bool Fits(Font? f, SpriteSheet? sheet, Rect rect, float maxWidth, float size)
    {
        measure.Build(spans, f, size, maxWidth, lineSpacing, sheet, rect, alignment, bold);
        return measure.Height <= rect.Height + 1e-3f && measure.Width <= rect.Width + 1e-3f && !measure.BrokeWord;
    }

    private void WarnMissingSprites(SpriteSheet? sheet)
    {
        if (warnedSprites) return;
        foreach (var s in spans)
        {
            if (s.Kind != TextSpanKind.Sprite || sheet?.Get(s.SpriteIndex) != null) continue;
            warnedSprites = true;
            Log.Warning(sheet == null
                ? $"Label '{SceneObject.Transform.GetPath()}': <sprite={s.SpriteIndex}> but no sprite sheet is set and the content has no '{SpriteSheet.DefaultPath}'"
                : $"Label '{SceneObject.Transform.GetPath()}': <sprite={s.SpriteIndex}> is not in sprite sheet '{sheet.Name}' ({sheet.sprites.Count} sprites)");
            return;
        }
    }

    protected internal override void Populate(UiDrawContext context)
    {
        EnsureLayout();
        var glyphList = layout.Glyphs;
        var runList = layout.Runs;
        var sheet = EffectiveSpriteSheet;
        for (int r = 0; r < runList.Count; r++)
        {
            var run = runList[r];
            var runColor = run.Color is { } c ? new Color(c.R, c.G, c.B, c.A * Color.A) : Color;
            if (run.Kind == TextSpanKind.Sprite)
            {
                var sprite = sheet?.Get(run.SpriteIndex);
                if (sprite == null) continue;
                // Icons keep their own colours; only the label's alpha fades them.
                context.AddQuad(run.SpriteBox, ImageGeometry.SpriteUv(sprite), new Color(1, 1, 1, Color.A), sprite.Texture);
                continue;
            }
            if (run.GlyphCount == 0) continue;
            // Lines scrolled out of a mask are left out whole (glyphs overhang their box a little).
            var box = new Rect(run.X - run.Size * 0.5f, run.Baseline - run.Size, run.Width + run.Size, run.Size * 2.5f);
            if (!context.IsVisible(box)) continue;
            FontFace? face = null;
            bool open = false;
            for (int g = run.FirstGlyph; g < run.FirstGlyph + run.GlyphCount; g++)
            {
                var glyph = glyphList[g];
                if (!ReferenceEquals(glyph.Face, face))
                {
                    if (open) context.EndText();
                    face = glyph.Face;
                    open = context.BeginText(face, run.Size, runColor);
                }
                if (open) context.AddGlyph(glyph.Codepoint, new Vector2(glyph.X, glyph.Baseline));
            }
            if (open) context.EndText();
        }
    }

    // ---- layout: a label prefers the size of its text ---------------------------------------------

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>The width of the text on unbroken lines.</summary>
    public float PreferredWidth
    {
        get
        {
            if (preferredWidthVersion != version)
            {
                EnsureSpans();
                measure.Build(spans, EffectiveFont, autoSize ? maxFontSize : fontSize, float.PositiveInfinity, lineSpacing, EffectiveSpriteSheet, default, alignment, bold);
                preferredWidth = measure.Width;
                preferredWidthVersion = version;
            }
            return preferredWidth;
        }
    }

    /// <summary>The height of the text wrapped at the present width.</summary>
    public float PreferredHeight
    {
        get
        {
            float width = RectTransform.Rect.Width;
            if (preferredHeightVersion != version || preferredForWidth != width)
            {
                EnsureSpans();
                measure.Build(spans, EffectiveFont, autoSize ? maxFontSize : fontSize, wrap ? MathF.Max(0, width) : float.PositiveInfinity,
                    lineSpacing, EffectiveSpriteSheet, default, alignment, bold);
                preferredHeight = measure.Height;
                preferredHeightVersion = version;
                preferredForWidth = width;
            }
            return preferredHeight;
        }
    }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }
}
