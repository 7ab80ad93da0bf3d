namespace Glossworks.Engine;

/// <summary>
/// A component that tells layout groups how big its node wants to be. Negative values mean "no opinion";
/// among several elements on one node the highest priority with an opinion wins.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }

    /// <summary>Rises whenever one of the values above may have changed, so layout knows to run again.</summary>
    int LayoutVersion { get; }

    /// <summary>Called children first, before widths are read.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Called children first, after widths are set and before heights are read.</summary>
    void CalculateLayoutInputVertical();
}
