/*
 * Tells subscribers of the relay events which phase they are receiving.
 */
namespace Glossworks;

public enum RelayEventType
{
    Enter = 0,
    Stay = 1,
    Exit = 2,
}
