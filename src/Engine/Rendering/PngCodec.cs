using StbImageSharp;
using StbImageWriteSharp;

namespace Glossworks.Engine;

/// <summary>PNG to and from textures, in managed code so it works headless.</summary>
public static class PngCodec
{
    /// <summary>Decodes a PNG (or another format the decoder knows); null with a log line when it cannot.</summary>
    public static Texture2D? Decode(byte[] bytes, string name, string? sourceForMessages = null)
    {
        try
        {
            var image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var tex = new Texture2D(image.Width, image.Height, TextureFormat.Rgba32, name);
            var px = tex.RawPixels32;
            var data = image.Data;
            int w = image.Width, h = image.Height;
            // Files store the top row first; textures keep the bottom row first.
            for (int y = 0; y < h; y++)
            {
                int src = (h - 1 - y) * w * 4;
                int dst = y * w;
                for (int x = 0; x < w; x++, src += 4)
                    px[dst + x] = new Color32(data[src], data[src + 1], data[src + 2], data[src + 3]);
            }
            tex.Apply();
            return tex;
        }
        catch (Exception e)
        {
            Log.Error($"{sourceForMessages ?? name}: not a picture that can be decoded ({e.Message})");
            return null;
        }
    }

    public static byte[] Encode(Texture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        var px = texture.Pixels32;
        var data = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int src = (h - 1 - y) * w;
            int dst = y * w * 4;
            for (int x = 0; x < w; x++, dst += 4)
            {
                var c = px[src + x];
                data[dst] = c.R;
                data[dst + 1] = c.G;
                data[dst + 2] = c.B;
                data[dst + 3] = c.A;
            }
        }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(data, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Writes a texture as a PNG file through a temporary file, so a failed write leaves no half picture.</summary>
    public static bool TryWriteFile(Texture2D texture, string path)
    {
        string? temp = null;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            temp = full + ".tmp";
            File.WriteAllBytes(temp, Encode(texture));
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the picture {path}: {e.Message}");
            try
            {
                if (temp != null && File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The temporary file stays; the picture itself was never half written.
            }
            return false;
        }
    }
}
