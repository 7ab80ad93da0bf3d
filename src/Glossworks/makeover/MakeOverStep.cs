namespace Glossworks;

/// <summary>The steps of a makeover, in their order.</summary>
public enum MakeOverStep
{
    Hair = 0,
    Clothes = 1,
    Makeup = 2,
    Jewlery = 3,
}
