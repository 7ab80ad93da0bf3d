/*
 * Stores a colour in four bytes and converts implicitly to and from the float Color, with 255
 * standing for 1.
 */
using System.Numerics;

namespace Glossworks.Engine;

/// <summary>8-bit RGBA colour, the pixel format of textures.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a) { R = r; G = g; B = b; A = a; }

    public readonly Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public static implicit operator Color(Color32 c) => c.ToColor();
    /// <summary>
    /// Being implicit, a plain assignment loses precision: channels are clamped to 0..1 and rounded
    /// to the nearest of 256 steps. Bytes converted to Color and back are unchanged.
    /// </summary>
    public static implicit operator Color32(Color c) => c.ToColor32();

    public readonly bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public override readonly string ToString() => $"RGBA32({R}, {G}, {B}, {A})";
}
