using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The full-screen notice the stand-in services show while a rewarded advert "plays": this build shows no
/// adverts, so the screen says so and swallows every press until it goes.
/// </summary>
public sealed class AdvertStandInScreen : Component
{
    private static readonly Color Shade = Color.FromHex("#3B2E52EE");
    private static readonly Color Ink = Color.FromHex("#FFF6FB");
    private static readonly Color Soft = Color.FromHex("#E8D8F5");

    private Label? placement;

    /// <summary>Built hidden with the services, so the first advert's show makes nothing: its labels have their room.</summary>
    public static AdvertStandInScreen Build()
    {
        var obj = new SceneObject("AdvertStandIn");
        obj.SetActive(false);
        obj.KeepAcrossLoads();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = 10000;
        var shade = obj.AddComponent<Image>();
        shade.Color = Shade;
        shade.RaycastTarget = true;
        var root = RectTransform.Of(obj);
        AddLabel(root, "Title", "Advert", 96, Ink, bold: true, new Vector2(0, 90));
        AddLabel(root, "Note", "This build shows no adverts.\nYour reward follows in a moment.", 44, Soft, bold: false, new Vector2(0, -60));
        var screen = obj.AddComponent<AdvertStandInScreen>();
        screen.placement = AddLabel(root, "Placement", "", 32, Soft.WithAlpha(0.6f), bold: false, new Vector2(0, -200));
        Label.MakeRoomIn(obj);
        // The shade and a command a line of text, the notes' letters and a long placement's.
        canvas.DrawList.Reserve(8, 128);
        return screen;
    }

    public void Show(string where)
    {
        if (placement != null) placement.Text = where;
        SceneObject.SetActive(true);
    }

    private static Label AddLabel(RectTransform parent, string name, string text, float size, Color color, bool bold, Vector2 at)
    {
        var rt = RectTransform.Of(new SceneObject(name));
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.AnchoredPosition = at;
        rt.SizeDelta = new Vector2(900, 240);
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = UiAlignment.MiddleCenter;
        return label;
    }

    public void Hide() => SceneObject.SetActive(false);
}
