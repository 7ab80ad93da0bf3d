namespace Glossworks.Engine;

/// <summary>
/// A blit that changes each colour on its own, whatever its neighbours: a photo's look. Registered with
/// <see cref="BlitKernels.RegisterFilter{T}"/>, a copy through it between textures of one size runs over the
/// pixel arrays on every core, with nothing allocated.
/// </summary>
public interface IBlitColorFilter
{
    Color Apply(Color c);
}
