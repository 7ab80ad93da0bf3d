using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>
/// The product masks against the faces they are laid on (every face picture shares one layout): lipstick stays
/// on the mouth, eye shadow on the lids, each with a soft edge rather than a hard cut.
/// </summary>
public class FaceMaskContentTests
{
    private const float Outside = 0.05f;

    // Rows from the top, as the pictures are drawn: the band where each feature lies.
    private static readonly (int top, int bottom) MouthBand = (165, 210), EyeBand = (80, 136);

    public static TheoryData<string> Faces() => new(Directory.GetFiles(Path.Combine(ContentLibrary.FindDefaultRoot(), "textures/faces"), "*.png")
        .Select(Path.GetFileNameWithoutExtension).OrderBy(n => n, StringComparer.Ordinal).ToArray()!);

    [Theory]
    [MemberData(nameof(Faces))]
    public void TheLipMaskCoversTheMouthAndNothingAroundIt(string face)
    {
        using var run = new HeadlessRunner();
        var (mask, picture) = Load(run, "LipMask", face);
        var lips = Spans(Feature(picture, MouthBand, skinX: 60));
        Assert.True(lips.Count > 300, $"{face}: found {lips.Count} lip pixels");

        var strayed = MaskedPixels(mask).Where(p => !NearAny(lips, p)).ToList();
        Assert.True(strayed.Count == 0, $"{face}: the lip mask shows past the lips at {strayed.Count} pixels, e.g. {string.Join(" ", strayed.Take(5))}");
        float covered = lips.Count(p => Value(mask, p) > 0.5f) / (float)lips.Count;
        Assert.True(covered > 0.7f, $"{face}: the lip mask covers {covered:P0} of the lips");
        AssertSoftEdge(mask, "LipMask");
    }

    [Theory]
    [MemberData(nameof(Faces))]
    public void TheEyeShadowMaskLiesOnTheLidsOffTheEyesAndBrows(string face)
    {
        using var run = new HeadlessRunner();
        var (mask, picture) = Load(run, "EyeShadowMask", face);
        // Whites, irises, lashes and brows: everything in the band that is not skin.
        var eyes = Feature(picture, EyeBand, skinX: 128);
        Assert.True(eyes.Count > 300, $"{face}: found {eyes.Count} eye and brow pixels");

        var masked = MaskedPixels(mask).ToList();
        var onTheEye = masked.Where(eyes.Contains).ToList();
        Assert.True(onTheEye.Count == 0, $"{face}: the eye shadow covers the eye or brow at {onTheEye.Count} pixels, e.g. {string.Join(" ", onTheEye.Take(5))}");
        Assert.All(masked, p => Assert.InRange(p.Y, EyeBand.top, EyeBand.bottom));
        Assert.True(masked.Count(p => Value(mask, p) > 0.9f) > 200, $"{face}: the lids are painted solidly somewhere");
        AssertSoftEdge(mask, "EyeShadowMask");
    }

    private static (Texture2D mask, Texture2D face) Load(HeadlessRunner run, string mask, string face) =>
        (run.World.Content.Load<Texture2D>($"textures/masks/{mask}")!, run.World.Content.Load<Texture2D>($"textures/faces/{face}")!);

    // Pixels as (x, row from the top).
    private static Color At(Texture2D t, (int X, int Y) p) => t.GetPixel(p.X, t.Height - 1 - p.Y);

    private static float Value(Texture2D mask, (int X, int Y) p) => At(mask, p).R;

    private static IEnumerable<(int X, int Y)> MaskedPixels(Texture2D mask)
    {
        for (int y = 0; y < mask.Height; y++)
            for (int x = 0; x < mask.Width; x++)
                if (Value(mask, (x, y)) > Outside) yield return (x, y);
    }

    /// <summary>The pixels of the band that differ clearly from the skin of their own row (taken at column skinX).</summary>
    private static HashSet<(int X, int Y)> Feature(Texture2D face, (int top, int bottom) band, int skinX)
    {
        var found = new HashSet<(int, int)>();
        for (int y = band.top; y <= band.bottom; y++)
        {
            var skin = Rgb(At(face, (skinX, y)));
            for (int x = 0; x < face.Width; x++)
                if (Vector3.Distance(Rgb(At(face, (x, y))), skin) > 30f) found.Add((x, y));
        }
        return found;
    }

    // The lip's sheen comes close to the skin's colour: the mouth is everything between its outline on each row.
    private static HashSet<(int X, int Y)> Spans(HashSet<(int X, int Y)> outline)
    {
        var filled = new HashSet<(int, int)>();
        foreach (var row in outline.GroupBy(p => p.Y))
            for (int x = row.Min(p => p.X); x <= row.Max(p => p.X); x++) filled.Add((x, row.Key));
        return filled;
    }

    private static Vector3 Rgb(Color c) => new Vector3(c.R, c.G, c.B) * 255f;

    // The mask's own smoothing reaches one pixel past the drawn edge.
    private static bool NearAny(HashSet<(int X, int Y)> set, (int X, int Y) p)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (set.Contains((p.X + dx, p.Y + dy))) return true;
        return false;
    }

    private static void AssertSoftEdge(Texture2D mask, string name)
    {
        int edge = MaskedPixels(mask).Count(p => Value(mask, p) is > 0.15f and < 0.85f);
        Assert.True(edge > 40, $"{name}: {edge} pixels of soft edge");
    }
}
