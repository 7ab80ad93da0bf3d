using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.AutoPlay;

/// <summary>The player's aim: where on the screen an ingredient, a table point or a world point is, and back.</summary>
public sealed partial class AutoPlayer
{
    // ---- aiming ---------------------------------------------------------------------------------------

    /// <summary>A screen point whose ray hits this ingredient's collider first.</summary>
    private bool TryAim(Ingredient ingredient, out Vector2 screen)
    {
        screen = default;
        var cam = Camera.Main;
        if (cam == null) return false;
        if (ingredientMask == -1) ingredientMask = Layers.GetMask("Ingredient");
        var renderers = ingredient.GetComponentsInChildren<Renderer>();
        var centre = ingredient.Transform.Position;
        var extents = Vector3.Zero;
        if (renderers.Count > 0)
        {
            var b = renderers[0].Bounds;
            foreach (var r in renderers) b.Encapsulate(r.Bounds);
            centre = b.Center;
            extents = b.Extents;
        }
        ReadOnlySpan<Vector3> offsets = [Vector3.Zero, new(0f, 0.3f, 0f), new(0f, -0.3f, 0f), new(0.3f, 0f, 0f), new(-0.3f, 0f, 0f), new(0f, 0.6f, 0f)];
        foreach (var o in offsets)
        {
            var s = WorldToScreen(cam, centre + o * extents);
            var ray = cam.ScreenPointToRay(s);
            if (!Physics3D.RayCast(ray, out var hit, 999f, ingredientMask)) continue;
            if (hit.Collider.GetComponentInParent<Ingredient>() != ingredient) continue;
            screen = s;
            return true;
        }
        return false;
    }

    /// <summary>The screen point of a table point at that distance from the bowl's home, in a seeded direction.</summary>
    private Vector2 TablePoint(Vector3 bowlHome, float distance)
    {
        float a = Variation.Angle();
        var p = new Vector3(bowlHome.X + MathF.Cos(a) * distance, 0f, bowlHome.Z + MathF.Sin(a) * distance);
        return WorldToScreen(Camera.Main!, p);
    }

    private static Vector2 WorldToScreen(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static Vector3 ScreenToTable(Camera cam, Vector2 screen)
    {
        var ray = cam.ScreenPointToRay(screen);
        return RayCastUtil.YPlaneRaycast(ray, out var hit, 0f) ? hit : Vector3.Zero;
    }
}
