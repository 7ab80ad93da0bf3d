using System.Numerics;
using System.Runtime.CompilerServices;

namespace Glossworks.Engine;

/// <summary>
/// The properties clips can animate, by target type and name. The engine registers the transform, the
/// active flag and every component's enabled flag; renderers and the UI toolkit register theirs (a material's
/// colours and floats, an image's colour, a group's alpha) from a module initializer. A property registered on
/// a base type serves its subclasses.
/// </summary>
public static class AnimatableProperties
{
    public static readonly string[] Single = { "" };
    public static readonly string[] Xyz = { "x", "y", "z" };
    public static readonly string[] Xy = { "x", "y" };
    public static readonly string[] Rgba = { "r", "g", "b", "a" };

    private static readonly Dictionary<(Type, string), AnimatableProperty> Properties = new();
    private static readonly List<(Type type, string prefix, Func<string, AnimatableProperty?> resolve)> Resolvers = new();
    private static readonly object Gate = new();

    // What each (type, text) resolved to: an animator binds at every enable, and reading the text again cuts
    // it into new strings each time. Any registration may change an answer, so it empties the memo.
    private static readonly Dictionary<(Type, string), (AnimatableProperty? prop, int channel)> Found = new();

    public static void Register(AnimatableProperty property)
    {
        lock (Gate)
        {
            Properties[(property.TargetType, property.Name)] = property;
            Found.Clear();
        }
    }

    /// <summary>
    /// Serves every property whose name starts with the prefix ("material." for "material._BaseColor"): the
    /// resolver gets the rest of the name and returns the property, or null when it has none of that name.
    /// </summary>
    public static void RegisterResolver(Type targetType, string prefix, Func<string, AnimatableProperty?> resolve)
    {
        lock (Gate)
        {
            Resolvers.RemoveAll(r => r.type == targetType && r.prefix == prefix);
            Resolvers.Add((targetType, prefix, resolve));
            Found.Clear();
        }
    }

    public static void RegisterFloat<T>(string name, Func<T, float> get, Action<T, float> set) where T : class =>
        Register(new DelegateProperty<T>(name, Single, (t, v) => v[0] = get(t), (t, v) => set(t, v[0])));

    public static void RegisterBool<T>(string name, Func<T, bool> get, Action<T, bool> set) where T : class =>
        Register(new DelegateProperty<T>(name, Single, (t, v) => v[0] = get(t) ? 1f : 0f, (t, v) => set(t, v[0] > 0.5f), discrete: true));

    public static void RegisterVector2<T>(string name, Func<T, Vector2> get, Action<T, Vector2> set) where T : class =>
        Register(new DelegateProperty<T>(name, Xy,
            (t, v) => { var p = get(t); v[0] = p.X; v[1] = p.Y; },
            (t, v) => set(t, new Vector2(v[0], v[1]))));

    public static void RegisterVector3<T>(string name, Func<T, Vector3> get, Action<T, Vector3> set, bool angles = false) where T : class =>
        Register(new DelegateProperty<T>(name, Xyz,
            (t, v) => { var p = get(t); v[0] = p.X; v[1] = p.Y; v[2] = p.Z; },
            (t, v) => set(t, new Vector3(v[0], v[1], v[2])), angles: angles));

    public static void RegisterColor<T>(string name, Func<T, Color> get, Action<T, Color> set) where T : class =>
        Register(new DelegateProperty<T>(name, Rgba,
            (t, v) => { var c = get(t); v[0] = c.R; v[1] = c.G; v[2] = c.B; v[3] = c.A; },
            (t, v) => set(t, new Color(v[0], v[1], v[2], v[3]))));

    /// <summary>
    /// Serves "prefix.NAME" for every shader property of the material the function gives: "prefix._Level" as a
    /// float, "prefix._BaseColor.r" (a colour channel) as a colour. The function should give the target's own
    /// material (a copy), so animating one object leaves the shared material alone.
    /// </summary>
    public static void RegisterMaterialProperties<T>(string prefix, Func<T, Material?> material) where T : class
    {
        RegisterResolver(typeof(T), prefix + ".", rest =>
        {
            int dot = rest.LastIndexOf('.');
            bool isColor = dot > 0 && Array.IndexOf(Rgba, rest[(dot + 1)..]) >= 0;
            if (!isColor)
                return new DelegateProperty<T>(prefix + "." + rest, Single,
                    (t, v) => v[0] = material(t)?.GetFloat(rest) ?? 0f,
                    (t, v) => material(t)?.SetFloat(rest, v[0]));
            var shaderName = rest[..dot];
            return new DelegateProperty<T>(prefix + "." + shaderName, Rgba,
                (t, v) =>
                {
                    var c = material(t)?.GetColor(shaderName) ?? Color.White;
                    v[0] = c.R; v[1] = c.G; v[2] = c.B; v[3] = c.A;
                },
                (t, v) => material(t)?.SetColor(shaderName, new Color(v[0], v[1], v[2], v[3])));
        });
    }

    /// <summary>
    /// The property of that type (or a base type) for a clip's property text, and the channel it names.
    /// "position.y" gives the position and channel 1; "enabled" gives the flag and channel 0.
    /// </summary>
    public static AnimatableProperty? Find(Type targetType, string propertyText, out int channel)
    {
        lock (Gate)
        {
            if (Found.TryGetValue((targetType, propertyText), out var known))
            {
                channel = known.channel;
                return known.prop;
            }
            var prop = Resolve(targetType, propertyText, out channel);
            Found[(targetType, propertyText)] = (prop, channel);
            return prop;
        }
    }

    private static AnimatableProperty? Resolve(Type targetType, string propertyText, out int channel)
    {
        channel = 0;
        {
            for (var t = targetType; t != null; t = t.BaseType)
            {
                if (Properties.TryGetValue((t, propertyText), out var whole) && whole.Channels.Length == 1) return whole;
                int dot = propertyText.LastIndexOf('.');
                if (dot > 0 && Properties.TryGetValue((t, propertyText[..dot]), out var multi))
                {
                    channel = multi.ChannelIndex(propertyText[(dot + 1)..]);
                    if (channel >= 0) return multi;
                }
                foreach (var (type, prefix, resolve) in Resolvers)
                {
                    if (type != t || !propertyText.StartsWith(prefix, StringComparison.Ordinal)) continue;
                    var p = resolve(propertyText[prefix.Length..]);
                    if (p == null) continue;
                    if (p.Channels.Length == 1) return p;
                    channel = p.ChannelIndex(propertyText[(propertyText.LastIndexOf('.') + 1)..]);
                    if (channel >= 0) return p;
                }
            }
        }
        channel = 0;
        return null;
    }

    /// <summary>Whether any property of that type (or a base type) could serve the text.</summary>
    public static bool Has(Type targetType, string propertyText) => Find(targetType, propertyText, out _) != null;

#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterEngineProperties()
    {
        RegisterVector3<Transform>("position", t => t.LocalPosition, (t, v) => t.LocalPosition = v);
        RegisterVector3<Transform>("rotation", t => t.LocalEulerAngles, (t, v) => t.LocalEulerAngles = v, angles: true);
        RegisterVector3<Transform>("scale", t => t.LocalScale, (t, v) => t.LocalScale = v);
        RegisterBool<SceneObject>("active", o => o.ActiveSelf, (o, v) => o.SetActive(v));
        RegisterBool<Component>("enabled", c => c.Enabled, (c, v) => c.Enabled = v);
        RegisterFloat<AudioSource>("volume", s => s.Volume, (s, v) => s.Volume = v);
        RegisterFloat<AudioSource>("pitch", s => s.Pitch, (s, v) => s.Pitch = v);
    }
}
