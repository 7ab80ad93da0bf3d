using System.Runtime.CompilerServices;

namespace Glossworks.Engine;

/// <summary>
/// A value of a component (or of a scene object) that clips can drive: one or more float channels
/// ("position" has x, y and z; "color" has r, g, b and a). A clip curve names a property and, for properties
/// with several channels, a channel: "position.y", "color.a".
/// </summary>
public abstract class AnimatableProperty
{
    protected AnimatableProperty(Type targetType, string name, string[] channels, bool discrete = false, bool angles = false)
    {
        TargetType = targetType;
        Name = name;
        Channels = channels;
        IsDiscrete = discrete;
        IsAngle = angles;
    }

    /// <summary>The component type (or <see cref="SceneObject"/>) that has the property.</summary>
    public Type TargetType { get; }

    public string Name { get; }

    /// <summary>Channel names; a single-channel property has one empty name.</summary>
    public string[] Channels { get; }

    /// <summary>Jumps from key to key (flags): curves are read stepwise and blends switch halfway.</summary>
    public bool IsDiscrete { get; }

    /// <summary>Channels are angles in degrees: blends take the shorter way round.</summary>
    public bool IsAngle { get; }

    public int ChannelIndex(string channel)
    {
        for (int i = 0; i < Channels.Length; i++)
            if (Channels[i] == channel) return i;
        return -1;
    }

    public abstract void Read(object target, Span<float> values);

    public abstract void Write(object target, ReadOnlySpan<float> values);
}
