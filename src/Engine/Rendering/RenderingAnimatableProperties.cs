/*
 * Registers the names under which animation clips reach values on renderers, cameras and lights.
 * Each float or colour entry ties a component type and a name to a getter and a setter, while the
 * material entry only says which material to work on.
 */
using System.Runtime.CompilerServices;

namespace Glossworks.Engine;

/// <summary>What clips may drive on renderers, cameras and lights ("material._BaseColor.a", "fieldOfView", ...).</summary>
internal static class RenderingAnimatableProperties
{
#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this before other code in the module first runs, so nothing has to call it
    /// by hand.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // The renderer's own copy of its first material, so one object's animation leaves the shared one alone.
        AnimatableProperties.RegisterMaterialProperties<Renderer>("material", r => r.Material);
        // The setter goes through the public property; SpriteRenderer compares the new colour with
        // the one its quad was built for and rebuilds when they differ.
        AnimatableProperties.RegisterColor<SpriteRenderer>("color", s => s.Color, (s, c) => s.Color = c);
        AnimatableProperties.RegisterColor<LineRenderer>("startColor", l => l.StartColor, (l, c) => l.StartColor = c);
        AnimatableProperties.RegisterColor<LineRenderer>("endColor", l => l.EndColor, (l, c) => l.EndColor = c);
        AnimatableProperties.RegisterFloat<LineRenderer>("startWidth", l => l.StartWidth, (l, v) => l.StartWidth = v);
        AnimatableProperties.RegisterFloat<LineRenderer>("endWidth", l => l.EndWidth, (l, v) => l.EndWidth = v);
        AnimatableProperties.RegisterFloat<LineRenderer>("widthMultiplier", l => l.WidthMultiplier, (l, v) => l.WidthMultiplier = v);
        AnimatableProperties.RegisterFloat<Camera>("fieldOfView", c => c.FieldOfView, (c, v) => c.FieldOfView = v);
        AnimatableProperties.RegisterFloat<Camera>("orthographicSize", c => c.OrthographicSize, (c, v) => c.OrthographicSize = v);
        AnimatableProperties.RegisterColor<Camera>("backgroundColor", c => c.BackgroundColor, (c, v) => c.BackgroundColor = v);
        AnimatableProperties.RegisterFloat<DirectionalLight>("intensity", l => l.Intensity, (l, v) => l.Intensity = v);
        AnimatableProperties.RegisterColor<DirectionalLight>("color", l => l.Color, (l, c) => l.Color = c);
    }
}
