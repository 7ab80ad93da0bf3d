using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

public static partial class PlayerData
{
    public const string AvatarIconFolder = "Avatar";
    public const string AvatarIconFileName = "avatarIcon.PNG";

    // The icon is the one value held in memory; it belongs to the world it was loaded in.
    private static World? iconWorld;
    private static Texture2D? iconTexture;
    private static Sprite? iconSprite;

    /// <summary>The icon file under the data folder ("Avatar/avatarIcon.PNG").</summary>
    public static string AvatarIconPath => DataFolderPath.Join(AvatarIconFolder, AvatarIconFileName);

    /// <summary>
    /// The player's avatar picture: read from the icon file on first use, or made from the chosen avatar's
    /// portrait (and written) when there is no file or it does not decode. Null only when neither exists.
    /// </summary>
    public static Texture2D? avatarIcon
    {
        get
        {
            EnsureIconLoaded();
            return iconTexture;
        }
        set
        {
            if (value == null) return;
            HoldIcon(value);
            WriteIconFile(value);
        }
    }

    public static Sprite? avatarIconSprite
    {
        get
        {
            EnsureIconLoaded();
            return iconSprite;
        }
        set
        {
            if (value == null) return;
            avatarIcon = CopyPixels(value);
        }
    }

    /// <summary>Takes the whole render texture as the new icon (the makeover's photo).</summary>
    public static RenderTexture avatarIconRT
    {
        set
        {
            if (value == null) return;
            var picture = new Texture2D(value.Width, value.Height, TextureFormat.Rgba32, "avatarIcon");
            picture.SetPixels32(value.Pixels32);
            picture.Apply();
            avatarIcon = picture;
        }
    }

    /// <summary>
    /// Removes the temporary file of an icon write that a kill interrupted: the complete icon file, or none, is
    /// the truth, as for the store itself. Run at the game's start, before anything reads the icon.
    /// </summary>
    public static void RemoveLeftoverIconWrite()
    {
        var tmp = AvatarIconPath + ".tmp";
        if (!File.Exists(tmp)) return;
        try
        {
            File.Delete(tmp);
            Log.Warning($"{tmp}: removed the leftover of an interrupted icon write; {AvatarIconFileName} is kept as it was");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{tmp}: the leftover of an interrupted icon write cannot be removed ({e.Message})");
        }
    }

    private static void ForgetIcon()
    {
        iconWorld = null;
        iconTexture = null;
        iconSprite = null;
    }

    private static void EnsureIconLoaded()
    {
        if (iconWorld == World.Current && iconTexture.IsLive()) return;
        ForgetIcon();
        iconWorld = World.Current;
        var path = AvatarIconPath;
        if (File.Exists(path))
        {
            Texture2D? decoded = null;
            try
            {
                decoded = PngCodec.Decode(File.ReadAllBytes(path), "avatarIcon", path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{path}: cannot read the avatar icon ({e.Message})");
            }
            if (decoded != null)
            {
                HoldIcon(decoded);
                return;
            }
            Log.Error($"{path}: the avatar icon does not decode; replacing it with the avatar's portrait");
        }
        var portrait = PortraitOfSelectedAvatar();
        if (portrait != null) avatarIconSprite = portrait;
    }

    private static Sprite? PortraitOfSelectedAvatar()
    {
        var images = MeshAssets.Instance?.avatarImages;
        if (images == null || images.Count == 0)
        {
            Log.Error("PlayerData: no avatar portraits in the catalogue to make the avatar icon from");
            return null;
        }
        int idx = SelectedAvatarIdx;
        if (idx < 0 || idx >= images.Count || images[idx] == null)
        {
            Log.Warning($"PlayerData: {PlayerDataUtil.FullKey(selectedAvatarIdx)} = {idx} has no portrait; using the first avatar's");
            idx = 0;
        }
        return images[idx];
    }

    private static void HoldIcon(Texture2D picture)
    {
        iconWorld = World.Current;
        iconTexture = picture;
        iconSprite = Sprite.Create(picture, new Vector2(0.5f, 0.5f), 100f, "avatarIcon");
    }

    /// <summary>The sprite's rectangle of its texture as a picture of its own.</summary>
    private static Texture2D CopyPixels(Sprite sprite)
    {
        var src = sprite.Texture;
        int x0 = (int)MathF.Round(sprite.Rect.X), y0 = (int)MathF.Round(sprite.Rect.Y);
        int w = Math.Max(1, (int)MathF.Round(sprite.Rect.Width)), h = Math.Max(1, (int)MathF.Round(sprite.Rect.Height));
        var picture = new Texture2D(w, h, TextureFormat.Rgba32, "avatarIcon");
        var srcPixels = src.Pixels32;
        var dst = picture.RawPixels32;
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y0 + y, 0, src.Height - 1);
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Clamp(x0 + x, 0, src.Width - 1);
                dst[y * w + x] = srcPixels[sy * src.Width + sx];
            }
        }
        picture.Apply();
        return picture;
    }

    private static void WriteIconFile(Texture2D picture)
    {
        var path = AvatarIconPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, PngCodec.Encode(picture));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: could not write the avatar icon ({e.Message}); it stays in memory for this run");
        }
    }
}
