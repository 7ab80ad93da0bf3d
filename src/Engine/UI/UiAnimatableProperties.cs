/*
 * Registers the names by which animation clips reach UI components, each tied to a component type
 * and to the delegates that read and write its value. It runs once, as a module initializer, so
 * nothing has to call it.
 */
using System.Runtime.CompilerServices;

namespace Glossworks.Engine;

/// <summary>What animation clips may drive on UI nodes ("color.a", "fillAmount", "anchoredPosition.y", ...).</summary>
internal static class UiAnimatableProperties
{
#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this before other code in the module is used. The suppressed rule warns
    /// against module initializers in libraries.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // The quoted names are what clips refer to, so they must stay the same when a C# property
        // is renamed.
        AnimatableProperties.RegisterColor<Graphic>("color", g => g.Color, (g, c) => g.Color = c);
        AnimatableProperties.RegisterMaterialProperties<Graphic>("material", g => g.OwnMaterial);
        AnimatableProperties.RegisterFloat<Image>("fillAmount", i => i.FillAmount, (i, v) => i.FillAmount = v);
        AnimatableProperties.RegisterFloat<Label>("fontSize", l => l.FontSize, (l, v) => l.FontSize = v);
        AnimatableProperties.RegisterFloat<CanvasGroup>("alpha", g => g.Alpha, (g, v) => g.Alpha = v);
        AnimatableProperties.RegisterVector2<RectTransform>("anchoredPosition", r => r.AnchoredPosition, (r, v) => r.AnchoredPosition = v);
        AnimatableProperties.RegisterVector2<RectTransform>("sizeDelta", r => r.SizeDelta, (r, v) => r.SizeDelta = v);
        AnimatableProperties.RegisterVector2<RectTransform>("anchorMin", r => r.AnchorMin, (r, v) => r.AnchorMin = v);
        AnimatableProperties.RegisterVector2<RectTransform>("anchorMax", r => r.AnchorMax, (r, v) => r.AnchorMax = v);
        AnimatableProperties.RegisterVector2<RectTransform>("pivot", r => r.Pivot, (r, v) => r.Pivot = v);
    }
}
