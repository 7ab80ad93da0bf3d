using Glossworks.Engine;

namespace Glossworks.AutoPlay.ScreenPlay;

/// <summary>
/// A drawn object as a person would pick it out: what it is called and the screen box its renderers cover
/// (pixels, lower left, y up, like the pointer). Its Kind is what it looks like ("ingredient", "bowl"),
/// never any of its game fields.
/// </summary>
public readonly record struct SeenThing(string Name, string Kind, Rect Box)
{
    public System.Numerics.Vector2 Centre => Box.Center;

    /// <summary>The middle of the part of it the screen shows: where a finger can reach it.</summary>
    public System.Numerics.Vector2 ShownCentre
    {
        get
        {
            float x0 = MathF.Max(Box.X, 0f), y0 = MathF.Max(Box.Y, 0f);
            float x1 = MathF.Min(Box.XMax, Screen.Width), y1 = MathF.Min(Box.YMax, Screen.Height);
            return x1 > x0 && y1 > y0 ? new System.Numerics.Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f) : Box.Center;
        }
    }

    public override string ToString() => $"{Kind} '{Name}' at {Box.Center.X:0},{Box.Center.Y:0} ({Box.Width:0}x{Box.Height:0})";
}
