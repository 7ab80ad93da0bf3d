using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Splashes made ahead and played again (the knife's, a bit landing in the bowl): each play takes one that no
/// longer shows drops, so it makes no new object. Only when every one still shows drops is another made.
/// </summary>
public sealed class SplashPool
{
    // A splash lives about 1.3 s; chops come at most about three a second.
    public const int Ahead = 4;

    private readonly ParticleSystem template;
    private readonly Transform? parent;
    private readonly List<ParticleSystem> splashes = new(Ahead * 2);
    private int next;

    public SplashPool(ParticleSystem template, Transform? parent, int ahead = Ahead)
    {
        this.template = template;
        this.parent = parent;
        for (int i = 0; i < ahead; i++) splashes.Add(Make());
    }

    public int Count => splashes.Count;

    /// <summary>A splash at <paramref name="position"/> in <paramref name="color"/>, played from the start as a new one would be.</summary>
    public ParticleSystem Play(Vector3 position, ColorRange color)
    {
        var splash = Free();
        splash.Transform.Position = position;
        return Played(splash, color);
    }

    /// <summary>
    /// A splash that moves with <paramref name="holder"/> from now on, posed as a copy made under it at
    /// <paramref name="position"/> and <paramref name="rotation"/> would be.
    /// </summary>
    public ParticleSystem Play(Vector3 position, Quaternion rotation, ColorRange color, Transform holder)
    {
        var splash = Free();
        var t = splash.Transform;
        t.SetParent(holder, keepWorldPose: false);
        t.LocalScale = template.Transform.LocalScale;
        t.LocalPosition = holder.InverseTransformPoint(position);
        t.LocalRotation = Quaternion.Inverse(holder.Rotation) * rotation;
        return Played(splash, color);
    }

    private static ParticleSystem Played(ParticleSystem splash, ColorRange color)
    {
        splash.startColor = color;
        splash.PlayAfresh();
        return splash;
    }

    private ParticleSystem Free()
    {
        for (int tried = 0; tried < splashes.Count; tried++)
        {
            var s = splashes[next];
            next = (next + 1) % splashes.Count;
            if (s.IsLive() && !s.IsSimulating) return s;
        }
        splashes.RemoveAll(s => !s.IsLive());
        var made = Make();
        splashes.Add(made);
        next = 0;
        return made;
    }

    private ParticleSystem Make()
    {
        var splash = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
        splash.Stop(true, true);
        splash.Reserve();
        return splash;
    }
}
