namespace Glossworks;

/// <summary>Alert identifiers of the text table; none are named in this build, so alerts are asked for by number.</summary>
public enum AlertTypes
{
}
