/*
 * The numbers order ColorStyles' list when it is rebuilt, Safe (-2) first.
 */
namespace Glossworks;

public enum ColorType
{
    Safe = -2,
    Dangerous = -1,
    Red = 0,
    Blue = 1,
    Green = 2,
    Yellow = 3,
    Purple = 4,
    Orange = 5,
}
