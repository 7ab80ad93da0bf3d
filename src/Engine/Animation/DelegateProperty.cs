/*
 * Adapts a pair of typed delegates to the untyped AnimatableProperty interface, so a property of T
 * can be animated without its own subclass. The constructor passes T and the channel names to the
 * base; Read and Write cast the target and forward the span.
 */
using System.Runtime.CompilerServices;

namespace Glossworks.Engine;

/// <summary>A property read and written through two delegates over a span of channels.</summary>
public sealed class DelegateProperty<T> : AnimatableProperty where T : class
{
    public delegate void Reader(T target, Span<float> values);
    public delegate void Writer(T target, ReadOnlySpan<float> values);

    private readonly Reader read;
    private readonly Writer write;

    public DelegateProperty(string name, string[] channels, Reader read, Writer write, bool discrete = false, bool angles = false)
        : base(typeof(T), name, channels, discrete, angles)
    {
        this.read = read;
        this.write = write;
    }

    /// <summary>
    /// The target must be a T, or the cast throws InvalidCastException.
    /// </summary>
    public override void Read(object target, Span<float> values) => read((T)target, values);

    public override void Write(object target, ReadOnlySpan<float> values) => write((T)target, values);
}
