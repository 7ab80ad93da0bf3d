using System.Numerics;

namespace Glossworks.Window.Tests;

/// <summary>
/// Where the product shows on a made-up face: the pixels that change when the face's product mask is swapped
/// for a blank one for a frame, on the head, measured in units of the distance between the eyes on screen.
/// </summary>
internal sealed class ProductSpread
{
    private readonly List<Vector2> pixels = new();

    /// <summary>The mean colour of the product's pixels with the product, and without it (the bare face there).</summary>
    public Vector3 MadeMean { get; private set; }
    public Vector3 BareMean { get; private set; }
    private Vector2 lips, eyeLeft, eyeRight, cheekLeft, cheekRight;
    private float eyeDistance;

    /// <summary>The level's product on its face: shown through the face's mask, which a blank one replaces.</summary>
    public static ProductSpread Measure(WindowHarness h, MakeupApplication face)
    {
        var material = face.faceRenderers[0].Material;
        var mask = material.GetTexture("_MaskTex");
        var blank = new Texture2D(1, 1, name: "NoProduct");
        blank.SetPixel(0, 0, new Color(0, 0, 0, 1));
        blank.Apply();
        var spread = Measure(h, face.Transform.Find("Head")!, () => material.SetTexture("_MaskTex", blank), () => material.SetTexture("_MaskTex", mask));
        EngineObject.DestroyNow(blank);
        return spread;
    }

    /// <summary>What <paramref name="takeOff"/> takes off the head and <paramref name="putBack"/> puts back.</summary>
    public static ProductSpread Measure(WindowHarness h, Transform head, Action takeOff, Action putBack)
    {
        var spread = new ProductSpread();
        var cam = Camera.Main!;
        Vector2 Screen(string region)
        {
            var p = cam.WorldToScreenPoint(head.Find("FaceRegions/" + region)!.Position);
            return new Vector2(p.X, p.Y);
        }
        spread.lips = Screen("Lips");
        spread.eyeLeft = Screen("EyeLeft");
        spread.eyeRight = Screen("EyeRight");
        spread.cheekLeft = Screen("CheekLeft");
        spread.cheekRight = Screen("CheekRight");
        spread.eyeDistance = Vector2.Distance(spread.eyeLeft, spread.eyeRight);

        // Time stands still for both frames, so only the product differs between them.
        float timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        var made = h.Window.CaptureFrame();
        takeOff();
        var bare = h.Window.CaptureFrame();
        putBack();
        Time.TimeScale = timeScale;

        // Only the head: elsewhere things may still change between the two frames.
        var (x0, y0, x1, y1) = ScreenRects.Of(head.SceneObject, made.Width, made.Height);
        Vector3 madeSum = Vector3.Zero, bareSum = Vector3.Zero;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var a = Pixels.At(made, x, y);
                var b = Pixels.At(bare, x, y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 24) continue;
                spread.pixels.Add(new Vector2(x, y));
                madeSum += new Vector3(a.R, a.G, a.B);
                bareSum += new Vector3(b.R, b.G, b.B);
            }
        if (spread.pixels.Count > 0)
        {
            spread.MadeMean = madeSum / spread.pixels.Count;
            spread.BareMean = bareSum / spread.pixels.Count;
        }
        return spread;
    }

    /// <summary>
    /// Lipstick stays on the mouth and eye shadow on the lids: no product pixel lies further from its region's
    /// centre than the feature reaches (screen y is up, so below the eyes is negative).
    /// </summary>
    public void AssertInsideRegion(MakeupApplicationType? kind, string name)
    {
        Assert.True(pixels.Count > 30, $"{name}: the product shows in {pixels.Count} pixels");
        bool OnLips(Vector2 p) => Within(p - lips, 0.36f, -0.18f, 0.18f);
        bool OnLids(Vector2 p) => Within(p - eyeLeft, 0.36f, -0.12f, 0.24f) || Within(p - eyeRight, 0.36f, -0.12f, 0.24f);
        bool OnCheeks(Vector2 p) => Within(p - cheekLeft, 0.45f, -0.35f, 0.35f) || Within(p - cheekRight, 0.45f, -0.35f, 0.35f);
        // No kind: a makeover's makeup, which paints all three.
        Func<Vector2, bool> inside = kind switch
        {
            MakeupApplicationType.Lips => OnLips,
            MakeupApplicationType.Eyes => OnLids,
            null => p => OnLips(p) || OnLids(p) || OnCheeks(p),
            _ => _ => true,
        };
        var outside = pixels.Where(p => !inside(p)).ToList();
        Assert.True(outside.Count <= pixels.Count / 100, $"{name}: {outside.Count} of {pixels.Count} product pixels lie outside the region, " +
            $"e.g. {string.Join(" ", outside.Take(5))} (lips {lips}, eyes {eyeLeft} {eyeRight})");
    }

    private bool Within(Vector2 d, float halfWidth, float below, float above) =>
        MathF.Abs(d.X) <= halfWidth * eyeDistance && d.Y >= below * eyeDistance && d.Y <= above * eyeDistance;
}
