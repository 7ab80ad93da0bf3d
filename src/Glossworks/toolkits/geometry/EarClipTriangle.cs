using Glossworks.Engine;

namespace Glossworks;

/// <summary>A triangle of horizontal points with the rectangle that holds it (x across, z up).</summary>
public sealed class EarClipTriangle
{
    public Vector2z a;
    public Vector2z b;
    public Vector2z c;
    public Rect bounds;

    public EarClipTriangle(Vector2z a, Vector2z b, Vector2z c)
    {
        this.a = a;
        this.b = b;
        this.c = c;
        float minX = MathF.Min(a.x, MathF.Min(b.x, c.x));
        float maxX = MathF.Max(a.x, MathF.Max(b.x, c.x));
        float minZ = MathF.Min(a.z, MathF.Min(b.z, c.z));
        float maxZ = MathF.Max(a.z, MathF.Max(b.z, c.z));
        bounds = new Rect(minX, minZ, maxX - minX, maxZ - minZ);
    }
}
