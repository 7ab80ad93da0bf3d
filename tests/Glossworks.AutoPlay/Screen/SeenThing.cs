using Glossworks.Engine;

namespace Glossworks.AutoPlay;

/// <summary>
/// A drawn object as a person would pick it out: what it is called and the screen box its renderers cover
/// (pixels, lower left, y up, like the pointer). Its Kind is what it looks like ("ingredient", "bowl"),
/// never any of its game fields.
/// </summary>
public readonly record struct SeenThing(string Name, string Kind, Rect Box)
{
    public System.Numerics.Vector2 Centre => Box.Center;

    public override string ToString() => $"{Kind} '{Name}' at {Box.Center.X:0},{Box.Center.Y:0} ({Box.Width:0}x{Box.Height:0})";
}
