namespace Glossworks;

/// <summary>The product kind of a cooking level.</summary>
public enum MakeupApplicationType
{
    Eyes = 0,
    Lips = 1,
    Cheeks = 2,
    Face = 3,
}
