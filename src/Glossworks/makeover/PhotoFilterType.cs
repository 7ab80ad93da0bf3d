namespace Glossworks;

/// <summary>The photo's filters, in the order their buttons show.</summary>
public enum PhotoFilterType
{
    None = 0,
    BlackAndWhite = 1,
    BlueTint = 2,
    OrangeTint = 3,
    Contrast = 4,
    RedSaturate = 5,
}
