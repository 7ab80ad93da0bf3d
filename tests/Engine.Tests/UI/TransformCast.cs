/*
 * Downcasts a transform inline; a wrong type throws InvalidCastException.
 */
namespace Glossworks.Engine.Tests.UI;

internal static class TransformCast
{
    public static T As<T>(this Transform t) where T : Transform => (T)t;
}
