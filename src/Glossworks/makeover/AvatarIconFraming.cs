using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The avatar icon cut from the makeover's photo: a square on the face, framed as the portraits are, so that the
/// small round icon shows who it is rather than a figure from the waist up.
/// </summary>
public static class AvatarIconFraming
{
    /// <summary>The square's side in head heights: the hair above, the chin and neck below.</summary>
    public const float SideInHeads = 1.9f;

    /// <summary>How far the square's centre sits below the head's centre, in sides: the face, not the crown.</summary>
    public const float DropInSides = 0.06f;

    /// <summary>The head's centre in the camera's viewport and, in z, its height there; null when it is not in front.</summary>
    public static Vector3? HeadInView(Camera cam, MeshRenderer? head)
    {
        var mesh = head.IsLive() ? head!.GetComponent<MeshFilter>()?.SharedMesh : null;
        if (mesh == null) return null;
        var b = mesh.Bounds;
        var up = new Vector3(0, b.Extents.Y, 0);
        var centre = cam.WorldToViewportPoint(head!.Transform.TransformPoint(b.Center));
        var top = cam.WorldToViewportPoint(head.Transform.TransformPoint(b.Center + up));
        var bottom = cam.WorldToViewportPoint(head.Transform.TransformPoint(b.Center - up));
        float height = MathF.Abs(top.Y - bottom.Y);
        if (centre.Z <= 0 || !float.IsFinite(centre.X + centre.Y + height) || height <= 0) return null;
        return new Vector3(centre.X, centre.Y, height);
    }

    /// <summary>The square of the photo around the head, moved to lie inside the photo.</summary>
    public static Texture2D Cut(RenderTexture photo, Vector3 head)
    {
        int w = photo.Width, h = photo.Height, most = Math.Min(w, h);
        int side = Math.Clamp((int)MathF.Round(head.Z * h * SideInHeads), Math.Min(64, most), most);
        int x0 = Math.Clamp((int)MathF.Round(head.X * w - side / 2f), 0, w - side);
        int y0 = Math.Clamp((int)MathF.Round(head.Y * h - side / 2f - side * DropInSides), 0, h - side);
        var from = photo.Pixels32;
        var into = new Color32[side * side];
        for (int y = 0; y < side; y++)
            Array.Copy(from, (y0 + y) * w + x0, into, y * side, side);
        var icon = new Texture2D(side, side, TextureFormat.Rgba32, "avatarIcon");
        icon.SetPixels32(into);
        icon.Apply();
        return icon;
    }
}
