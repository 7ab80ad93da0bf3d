using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.AutoPlay.ScreenPlay;

/// <summary>
/// What a person sees of the running game at one frame: the shown buttons and texts of the UI with their
/// screen boxes, the drawn objects as screen boxes, the HUD's progress as drawn, and the hand hint. It reads
/// the UI and the renderers only; nothing here looks into a level's, an ingredient's or a station's fields.
/// </summary>
public sealed class ScreenView
{
    private ScreenView(List<SeenControl> controls, List<SeenPicture> pictures, List<SeenThing> things, SeenProgress progress, ScreenHint hint)
    {
        Controls = controls;
        Pictures = pictures;
        Things = things;
        Progress = progress;
        Hint = hint;
    }

    /// <summary>Shown buttons and texts, in hierarchy order.</summary>
    public IReadOnlyList<SeenControl> Controls { get; }

    /// <summary>Shown pictures of the UI (icons, photos), in hierarchy order; the plain panels and frames are left out.</summary>
    public IReadOnlyList<SeenPicture> Pictures { get; }

    /// <summary>Drawn objects seen by the main camera, nearest the bottom of the screen first.</summary>
    public IReadOnlyList<SeenThing> Things { get; }

    public SeenProgress Progress { get; }

    public ScreenHint Hint { get; }

    /// <summary>Looks at the current world's screen.</summary>
    public static ScreenView Look()
    {
        var pictures = new List<SeenPicture>();
        return new(SeeControls(pictures), pictures, SeeThings(), SeenProgress.Read(), HintReader.Read());
    }

    public SeenControl? Button(string name)
    {
        foreach (var c in Controls)
            if (c.IsButton && c.Name == name) return c;
        return null;
    }

    /// <summary>The first shown button whose path ends with this suffix (a screen and a button name, say).</summary>
    public SeenControl? ButtonAt(string pathSuffix)
    {
        foreach (var c in Controls)
            if (c.IsButton && c.Path.EndsWith(pathSuffix, StringComparison.Ordinal)) return c;
        return null;
    }

    /// <summary>The picture shown inside a control (a button's icon), or null when it shows none.</summary>
    public SeenPicture? PictureIn(SeenControl control)
    {
        foreach (var p in PicturesIn(control)) return p;
        return null;
    }

    /// <summary>Every picture shown inside a control: its icon, a check mark on it.</summary>
    public IEnumerable<SeenPicture> PicturesIn(SeenControl control) =>
        Pictures.Where(p => p.Path != control.Path && control.Box.Contains(p.Box.Center) && p.Box.Width <= control.Box.Width + 1f);

    /// <summary>The shown button that carries a text reading exactly this (its label), or null.</summary>
    public SeenControl? ButtonReading(string text)
    {
        foreach (var label in Controls)
            if (!label.IsButton && label.Text.Trim().Equals(text, StringComparison.OrdinalIgnoreCase))
                foreach (var c in Controls)
                    if (c.IsButton && c.Box.Contains(label.Box.Center) && label.Path.StartsWith(c.Path + "/", StringComparison.Ordinal)) return c;
        return null;
    }

    public bool Reads(string text)
    {
        foreach (var c in Controls)
            if (c.Text.Contains(text, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public IEnumerable<SeenThing> OfKind(string kind) => Things.Where(t => t.Kind == kind);

    public SeenThing? First(string kind)
    {
        foreach (var t in Things)
            if (t.Kind == kind) return t;
        return null;
    }

    /// <summary>One line per shown thing, for a failure's message.</summary>
    public string Describe()
    {
        var buttons = string.Join(", ", Controls.Where(c => c.IsButton && c.OnTop).Select(c => c.Name).Distinct());
        var texts = string.Join(", ", Controls.Where(c => !c.IsButton && c.Text.Length > 0).Select(c => $"\"{c.Text}\"").Distinct().Take(8));
        var things = string.Join(", ", Things.GroupBy(t => t.Kind).Select(g => $"{g.Count()} {g.Key}"));
        return $"hint: {Hint}; progress: {Progress}; buttons: [{buttons}]; texts: [{texts}]; drawn: [{things}]";
    }

    // ---- the UI ---------------------------------------------------------------------------------------

    private static List<SeenControl> SeeControls(List<SeenPicture> pictures)
    {
        var seen = new List<SeenControl>();
        var canvas = SceneObject.Find("Canvas");
        if (canvas == null || !canvas.ActiveInHierarchy) return seen;
        var events = EventSystem.Current;
        foreach (var graphic in canvas.GetComponentsInChildren<Graphic>())
        {
            if (!graphic.IsActiveAndEnabled) continue;
            var o = graphic.SceneObject;
            bool isButton = o.GetComponent<Button>() is { } b && b.IsActiveAndEnabled && b.Interactable;
            // A button whose own face is see-through still shows by its frame and picture (an unpicked option).
            if (!(Visible(graphic) || isButton && ShowsInside(graphic))) continue;
            var box = ((RectTransform)graphic.Transform).GetScreenBounds();
            if (graphic is Image { Sprite: { } sprite } image && IsPicture(image) && Visible(graphic)) pictures.Add(new SeenPicture(o.Transform.GetPath(), box, sprite.Name));
            string text = graphic is Label label ? label.Text : "";
            if (!isButton && text.Length == 0) continue;
            var hit = events?.Raycast(box.Center);
            bool onTop = hit != null && (hit.SceneObject == o || hit.Transform.IsChildOf(o.Transform));
            seen.Add(new SeenControl(o.Transform.GetPath(), box, text, isButton, onTop));
        }
        return seen;
    }

    // The UI's own chrome (panels, button faces, frames, bars) is stretched to fit and no picture a person
    // picks by; a picture, an icon included, is drawn whole.
    private static bool IsPicture(Image image) => image.Type == ImageType.Simple;

    private static bool ShowsInside(Graphic graphic)
    {
        foreach (var inner in graphic.SceneObject.GetComponentsInChildren<Graphic>())
            if (inner != graphic && inner.IsActiveAndEnabled && Visible(inner)) return true;
        return false;
    }

    // Faded out by its own colour or a group above it: not seen.
    private static bool Visible(Graphic graphic)
    {
        if (graphic.Alpha <= 0.01f) return false;
        for (var t = graphic.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } g && g.Alpha <= 0.01f) return false;
        return true;
    }

    // ---- the scene ------------------------------------------------------------------------------------

    private static List<SeenThing> SeeThings()
    {
        var seen = new List<SeenThing>();
        var world = World.Current;
        var cam = world?.FindSystem<RenderRegistry>()?.MainCamera;
        if (world == null || cam == null) return seen;
        var boxes = new Dictionary<SceneObject, (string Kind, Rect Box)>();
        foreach (var r in world.GetSystem<RenderRegistry>().Renderers)
        {
            // Sparkles, strokes and shadows are what a person looks past, not things to take hold of.
            if (r is ParticleRenderer or LineRenderer || !r.IsActiveAndEnabled || IsShadow(r.SceneObject)) continue;
            if (!Project(cam, r.Bounds, out var box)) continue;
            var (owner, kind) = Recognise(r.SceneObject);
            boxes[owner] = boxes.TryGetValue(owner, out var had) ? (kind, Union(had.Box, box)) : (kind, box);
        }
        var screen = new Rect(0f, 0f, Screen.Width, Screen.Height);
        foreach (var (owner, (kind, box)) in boxes)
            if (box.Overlaps(screen)) seen.Add(new SeenThing(owner.Name, kind, box));
        seen.Sort((a, b) => a.Box.Y.CompareTo(b.Box.Y));
        return seen;
    }

    /// <summary>
    /// The thing a renderer belongs to, as one picks it out by eye: the nearest object up the tree that the game
    /// made as a whole (one with a game component), named by what it is.
    /// </summary>
    private static (SceneObject Owner, string Kind) Recognise(SceneObject drawn)
    {
        for (var t = drawn.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (ThingKinds.OfName(o.Name) is { } tool) return (o, tool);
            // An ingredient stays one while a station works on it (a grated one carries the rubbing too).
            if (o.GetComponent<Ingredient>() != null) return (o, ThingKinds.Ingredient);
            foreach (var c in o.GetComponents<Component>())
                if (ThingKinds.Of(c) is { } kind) return (o, kind);
        }
        return (drawn, "prop");
    }

    // A shadow on the table is where a thing is not: the eye takes the thing by its own outline.
    private static bool IsShadow(SceneObject drawn)
    {
        for (var t = drawn.Transform; t != null; t = t.Parent)
            if (t.SceneObject.Name.EndsWith("Shadow", StringComparison.Ordinal)) return true;
        return false;
    }

    private static bool Project(Camera cam, Bounds b, out Rect box)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var s = cam.WorldToScreenPoint(corner);
            // A corner behind the eye cannot be placed on the screen.
            if (s.Z <= 0f)
            {
                box = default;
                return false;
            }
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        box = Rect.FromMinMax(min, max);
        return true;
    }

    private static Rect Union(Rect a, Rect b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));
}
