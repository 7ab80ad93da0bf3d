/*
 * Resizes its own node to the minimum or preferred size that LayoutUtility reports, one axis per
 * call. Each setter reports the change through SettingsChanged.
 */
namespace Glossworks.Engine;

public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

/// <summary>Sizes its own node to what the node's layout elements ask for (a label's text, a group's children).</summary>
public sealed class ContentSizeFitter : LayoutController, ILayoutSelfController
{
    [ContentField] private FitMode horizontalFit = FitMode.Unconstrained;
    [ContentField] private FitMode verticalFit = FitMode.Unconstrained;

    public FitMode HorizontalFit { get => horizontalFit; set { horizontalFit = value; SettingsChanged(); } }
    public FitMode VerticalFit { get => verticalFit; set { verticalFit = value; SettingsChanged(); } }

    /// <summary>
    /// Looked up on each read, so the answer follows whether a LayoutGroup is on the object at that
    /// moment.
    /// </summary>
    protected override bool WatchesChildren => GetComponent<LayoutGroup>() != null;

    public override void SetLayoutHorizontal() => Fit(0, horizontalFit);

    public override void SetLayoutVertical() => Fit(1, verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis keeps whatever size the node already has.
        if (mode == FitMode.Unconstrained) return;
        var rt = RectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectAxis)axis, size);
    }
}
