/*
 * Works out the quads for images and hands them to a UiDrawContext; apart from one constant it
 * holds no state. Image.Populate gets texture coordinates from SpriteUv, may shrink the rectangle
 * with FitAspect, and then calls Sliced or Filled. Filled cuts straight fills itself and passes
 * radial ones to Radial, which splits the sweep into quarters and lets RadialSegment draw each
 * piece. Positions and texture coordinates are cut in step, so a partial image is cropped and not
 * squeezed.
 */
using System.Numerics;

namespace Glossworks.Engine;

/// <summary>Geometry of images: aspect fitting, nine slices and fills.</summary>
public static class ImageGeometry
{
    private static readonly Rect FullUv = new(0, 0, 1, 1);

    /// <summary>The sprite's part of its texture in texture coordinates (the whole texture without one).</summary>
    public static Rect SpriteUv(Sprite? sprite)
    {
        if (sprite == null) return FullUv;
        var t = sprite.Texture;
        var r = sprite.Rect;
        // Pixels become fractions of the texture: a sprite 32 wide at X 64 in a texture 256 wide
        // gives X 0.25 and width 0.125.
        return new Rect(r.X / t.Width, r.Y / t.Height, r.Width / t.Width, r.Height / t.Height);
    }

    /// <summary>The largest rectangle of the sprite's proportions inside r, placed by the pivot.</summary>
    public static Rect FitAspect(Rect r, Sprite? sprite, Vector2 pivot)
    {
        if (sprite == null || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0) return r;
        float spriteRatio = sprite.Rect.Width / sprite.Rect.Height;
        float rectRatio = r.Width / r.Height;
        // The sprite is wider in shape than r, so the width is kept and the height shrinks. A
        // 200x100 sprite in a 100x100 rectangle gets h = 50, and a pivot Y of 0.5 puts 25 free
        // units below it.
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    /// <summary>Nine slices; borders shrink evenly when the rectangle is smaller than they are.</summary>
    public static void Sliced(UiDrawContext ctx, Rect r, Sprite sprite, float pixelsPerUnit, bool fillCenter, Color color)
    {
        var b = sprite.Border; // left, bottom, right, top in sprite pixels
        var outer = SpriteUv(sprite);
        var tex = sprite.Texture;
        // Borders go from sprite pixels to canvas units here; b itself stays in pixels for the
        // texture coordinates further down.
        float l = b.X / pixelsPerUnit, bo = b.Y / pixelsPerUnit, ri = b.Z / pixelsPerUnit, t = b.W / pixelsPerUnit;
        // Borders of 30 and 10 in a width of 20 give k = 0.5, so they become 15 and 5 and just
        // meet. The middle column is then empty.
        if (l + ri > r.Width && l + ri > 0)
        {
            float k = r.Width / (l + ri);
            l *= k;
            ri *= k;
        }
        if (bo + t > r.Height && bo + t > 0)
        {
            float k = r.Height / (bo + t);
            bo *= k;
            t *= k;
        }
        Span<float> xs = stackalloc float[] { r.X, r.X + l, r.XMax - ri, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bo, r.YMax - t, r.YMax };
        float tw = tex.Width, th = tex.Height;
        // These cuts use the unshrunk pixel borders, so a shrunk corner still shows its whole
        // picture at a smaller size.
        Span<float> us = stackalloc float[] { outer.X, outer.X + b.X / tw, outer.XMax - b.Z / tw, outer.XMax };
        Span<float> vs = stackalloc float[] { outer.Y, outer.Y + b.Y / th, outer.YMax - b.W / th, outer.YMax };
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                // A missing border, or a middle squeezed out by shrunk borders, leaves a column or
                // row without size, which needs no quad.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                ctx.AddQuad(Rect.FromMinMax(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1])),
                    Rect.FromMinMax(new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1])), color, tex);
            }
        }
    }

    /// <summary>The visible part of a filled image.</summary>
    public static void Filled(UiDrawContext ctx, Rect r, Rect uv, FillMethod method, FillOrigin origin, float amount, bool clockwise,
        Color color, Texture2D? tex)
    {
        // Image passes its field directly, and only the property setter limits that to 0 to 1, so
        // the range is enforced again here.
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                // Any origin other than Right fills from the left.
                bool fromRight = origin == FillOrigin.Right;
                // The same share is taken from the rectangle and from the texture coordinates, so
                // the visible part keeps its scale as the amount changes.
                float w = r.Width * amount, uw = uv.Width * amount;
                var part = fromRight ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                var partUv = fromRight ? new Rect(uv.XMax - uw, uv.Y, uw, uv.Height) : new Rect(uv.X, uv.Y, uw, uv.Height);
                ctx.AddQuad(part, partUv, color, tex);
                break;
            }
            case FillMethod.Vertical:
            {
                // Any origin other than Top fills from the bottom; y grows upwards, so the top
                // part starts at YMax - h.
                bool fromTop = origin == FillOrigin.Top;
                float h = r.Height * amount, uh = uv.Height * amount;
                var part = fromTop ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
                var partUv = fromTop ? new Rect(uv.X, uv.YMax - uh, uv.Width, uh) : new Rect(uv.X, uv.Y, uv.Width, uh);
                ctx.AddQuad(part, partUv, color, tex);
                break;
            }
            default:
                Radial(ctx, r, uv, origin, amount, clockwise, color, tex);
                break;
        }
    }

    /// <summary>
    /// A radial fill around the centre, worked out on the unit square so each quarter of the amount fills one
    /// quarter of the rectangle whatever its proportions.
    /// </summary>
    private static void Radial(UiDrawContext ctx, Rect r, Rect uv, FillOrigin origin, float amount, bool clockwise, Color color, Texture2D? tex)
    {
        float originAngle = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        float sweep = 360f * amount;
        // Angles grow counter-clockwise (y up); a clockwise fill covers [origin - sweep, origin].
        float start = clockwise ? originAngle - sweep : originAngle;
        // The remainder keeps the sign of its left side, so 360 is added before the second one to
        // land in 0 to 360. Half a clockwise fill from the top starts at 90 - 180 = -90, which
        // becomes 270, and ends at 450.
        start = ((start % 360f) + 360f) % 360f;
        float end = start + sweep;
        for (int q = 0; q < 4; q++)
        {
            float q0 = q * 90f, q1 = q0 + 90f;
            // A sweep may run past 360, so each quarter is also tested one turn back. For 270 to
            // 450, the first test fills quarter 3 and the second, as -90 to 90, fills quarter 0.
            for (int shift = 0; shift < 2; shift++)
            {
                float a = MathF.Max(q0, start - shift * 360f), b = MathF.Min(q1, end - shift * 360f);
                // Drops quarters the sweep misses, where b is not above a, and slivers too thin to
                // matter.
                if (b - a > 1e-4f) RadialSegment(ctx, r, uv, q, a, b, color, tex);
            }
        }
    }

    private static void RadialSegment(UiDrawContext ctx, Rect r, Rect uv, int quarter, float a, float b, Color color, Texture2D? tex)
    {
        // Unit square from -1 to 1; this quarter's far corner.
        var far = quarter switch
        {
            0 => new Vector2(1, 1),
            1 => new Vector2(-1, 1),
            2 => new Vector2(-1, -1),
            _ => new Vector2(1, -1),
        };
        float cornerAngle = quarter * 90f + 45f;
        var pa = EdgePoint(a, far);
        var pb = EdgePoint(b, far);
        // A piece that crosses the diagonal needs the corner as its third point: 0 to 90 degrees
        // covers the full quarter. Otherwise the third point repeats the last, and 0 to 30 degrees
        // becomes a triangle.
        var p2 = a < cornerAngle && b > cornerAngle ? far : pb;
        Vector2 c = Vector2.Zero;
        // The same unit points are mapped into both rectangles, which keeps the picture still
        // while the fill edge turns.
        ctx.AddQuad(Map(c, r), Map(pa, r), Map(p2, r), Map(pb, r), Map(c, uv), Map(pa, uv), Map(p2, uv), Map(pb, uv), color, tex);
    }

    /// <summary>Where a ray from the centre at that angle leaves the quarter whose far corner is given.</summary>
    private static Vector2 EdgePoint(float degrees, Vector2 far)
    {
        float rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // Distances along the ray to the quarter's vertical and horizontal sides; a ray almost
        // parallel to a side never reaches it. At 30 degrees they are about 1.155 and 2, so the
        // nearer one gives the point (1, 0.577).
        float tx = MathF.Abs(d.X) > 1e-6f ? far.X / d.X : float.PositiveInfinity;
        float ty = MathF.Abs(d.Y) > 1e-6f ? far.Y / d.Y : float.PositiveInfinity;
        // A negative distance means the side lies behind the ray, so it must not win the minimum.
        if (tx < 0) tx = float.PositiveInfinity;
        if (ty < 0) ty = float.PositiveInfinity;
        float t = MathF.Min(tx, ty);
        var p = d * t;
        return new Vector2(Math.Clamp(p.X, -1f, 1f), Math.Clamp(p.Y, -1f, 1f));
    }

    /// <summary>
    /// Takes -1 to the low edge of r, 0 to its middle and 1 to its high edge.
    /// </summary>
    private static Vector2 Map(Vector2 unit, Rect r) =>
        new(r.X + (unit.X + 1f) * 0.5f * r.Width, r.Y + (unit.Y + 1f) * 0.5f * r.Height);
}
