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

    public static AdvertStandInScreen Show(string placement)
    {
        var obj = new SceneObject("AdvertStandIn");
        obj.KeepAcrossLoads();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = 10000;
        var shade = obj.AddComponent<Image>();
        shade.Color = Shade;
        shade.RaycastTarget = true;
        AddLabel(canvas.RectTransform, "Title", "Advert", 96, Ink, bold: true, new Vector2(0, 90));
        AddLabel(canvas.RectTransform, "Note", "This build shows no adverts.\nYour reward follows in a moment.", 44, Soft, bold: false, new Vector2(0, -60));
        AddLabel(canvas.RectTransform, "Placement", placement, 32, Soft.WithAlpha(0.6f), bold: false, new Vector2(0, -200));
        return obj.AddComponent<AdvertStandInScreen>();
    }

    private static void AddLabel(RectTransform parent, string name, string text, float size, Color color, bool bold, Vector2 at)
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
    }

    public void Hide() => DestroyNow(SceneObject);
}
