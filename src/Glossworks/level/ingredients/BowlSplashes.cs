using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The level's effects of a bit landing in the bowl, made ahead and played again: a burst of droplets where it
/// lands, and a flat splat that stays with the bit. A landing makes no new object.
/// </summary>
public sealed class BowlSplashes : Component
{
    // Scoops land a few bits at a time; a burst shows about a second, a splat 1.2 s.
    public const int Ahead = 6;

    [NonSerialized] private SplashPool? bursts, splats;
    [NonSerialized] private ParticleSystem? burstTemplate, splatTemplate;

    /// <summary>The level's splashes, made now if it has none yet.</summary>
    public static BowlSplashes For(Level level) =>
        level.GetComponent<BowlSplashes>() ?? level.SceneObject.AddComponent<BowlSplashes>();

    protected override void OnCreate()
    {
        var assets = LevelAssets.Instance;
        burstTemplate = assets?.bowlRTSplash.OrNull();
        splatTemplate = assets?.bowlColorSplat.OrNull();
        if (burstTemplate != null) bursts = new SplashPool(burstTemplate, Transform, Ahead);
        if (splatTemplate != null) splats = new SplashPool(splatTemplate, Transform, Ahead);
    }

    /// <summary>
    /// A burst at the bit's place, then a splat on the bit at a random turn, in <paramref name="tint"/> or the
    /// splat's own colour.
    /// </summary>
    public void Land(Transform bit, Color? tint)
    {
        var position = bit.Position;
        if (bursts != null) bursts.Play(position, burstTemplate!.startColor);
        if (splats == null) return;
        float r = RandomSource.Shared.Range(0, 360);
        splats.Play(position, QuaternionUtil.Euler(r, r, r), tint ?? splatTemplate!.startColor, bit);
    }
}
