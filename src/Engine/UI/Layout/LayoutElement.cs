/*
 * Stores size requests from content or code for LayoutUtility to read; each setter raises
 * LayoutVersion, which LayoutController hashes into its signature, so a change triggers a new
 * build.
 */
namespace Glossworks.Engine;

/// <summary>Overrides the sizes a node asks of its parent group, or keeps it out of the group.</summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    [ContentField] private bool ignoreLayout;
    /// <summary>
    /// -1 means no opinion: LayoutUtility skips it and asks the node's other elements, whereas 0 is
    /// a real request.
    /// </summary>
    [ContentField] private float minWidth = -1, minHeight = -1;
    [ContentField] private float preferredWidth = -1, preferredHeight = -1;
    [ContentField] private float flexibleWidth = -1, flexibleHeight = -1;
    /// <summary>
    /// Outranks the 0 of LayoutGroup, so a size set here replaces the group's computed one, even a
    /// larger one.
    /// </summary>
    [ContentField] private int layoutPriority = 1;

    public int LayoutVersion { get; private set; }

    public bool IgnoreLayout { get => ignoreLayout; set { ignoreLayout = value; LayoutVersion++; } }
    public float MinWidth { get => minWidth; set { minWidth = value; LayoutVersion++; } }
    public float MinHeight { get => minHeight; set { minHeight = value; LayoutVersion++; } }
    public float PreferredWidth { get => preferredWidth; set { preferredWidth = value; LayoutVersion++; } }
    public float PreferredHeight { get => preferredHeight; set { preferredHeight = value; LayoutVersion++; } }
    public float FlexibleWidth { get => flexibleWidth; set { flexibleWidth = value; LayoutVersion++; } }
    public float FlexibleHeight { get => flexibleHeight; set { flexibleHeight = value; LayoutVersion++; } }
    public int LayoutPriority { get => layoutPriority; set { layoutPriority = value; LayoutVersion++; } }

    protected internal override void OnCreate() => RectTransform.Of(SceneObject);

    /// <summary>
    /// Empty because the values are stored, not measured.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }
}
