/*
 * Registers loaders that turn JSON files into animation clips and animator controllers. Each
 * reader parses the file, gives null when there is no document, and otherwise binds the JSON root
 * onto a new asset named after the last part of the resource path. A clip then has unusable curves
 * and events reported and removed, so one bad entry does not cost the whole clip; a controller
 * goes through its own Prepare instead.
 */
using System.Runtime.CompilerServices;

namespace Glossworks.Engine;

/// <summary>Reads clips ("*.clip.json") and animator controllers ("*.controller.json").</summary>
internal static class AnimationContent
{
#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this when the module is initialized, so no other code has to call it.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        AssetLoaders.Register(new AssetLoader(typeof(AnimationClip), new[] { ".clip.json" }, r => ReadClip(r)));
        AssetLoaders.Register(new AssetLoader(typeof(AnimatorController), new[] { ".controller.json" }, r => ReadController(r)));
    }

    private static AnimationClip? ReadClip(AssetLoadRequest r)
    {
        using var doc = r.Library.ParseFile(r.FilePath);
        if (doc == null) return null;
        var ctx = new BindContext(r.Library, r.Library.Relative(r.FilePath));
        var clip = new AnimationClip(Path.GetFileName(r.ResourcePath));
        ContentBinder.Bind(clip, doc.RootElement, "$", ctx);
        Check(clip, ctx);
        return clip;
    }

    private static AnimatorController? ReadController(AssetLoadRequest r)
    {
        using var doc = r.Library.ParseFile(r.FilePath);
        if (doc == null) return null;
        var file = r.Library.Relative(r.FilePath);
        var ctx = new BindContext(r.Library, file);
        var controller = new AnimatorController(Path.GetFileName(r.ResourcePath));
        ContentBinder.Bind(controller, doc.RootElement, "$", ctx);
        controller.Prepare(file);
        return controller;
    }

    /// <summary>What can be known without an object: the property names and the components named.</summary>
    private static void Check(AnimationClip clip, BindContext ctx)
    {
        // Backwards, because RemoveAt shifts only later entries: with curves 1 and 3 bad, removing
        // 3 leaves 1 in place, and each reported index still matches the list as bound.
        for (int i = clip.curves.Count - 1; i >= 0; i--)
        {
            var c = clip.curves[i];
            string at = $"$.curves[{i}]";
            if (c == null || string.IsNullOrEmpty(c.property))
            {
                ctx.Error(at, "a curve needs a \"property\"; it is left out");
                clip.curves.RemoveAt(i);
                continue;
            }
            // A null curve becomes an empty one, which evaluates to 0; the entry stays.
            c.curve ??= new AnimationCurve();
            // Without a component the owning type is unknown here, so the property name passes
            // unchecked.
            if (c.component != null)
            {
                var type = TypeRegistry.Find(c.component, typeof(Component));
                if (type == null)
                {
                    ctx.Error($"{at}.component", $"no component type '{c.component}'; the curve is left out");
                    clip.curves.RemoveAt(i);
                }
                else if (!AnimatableProperties.Has(type, c.property))
                {
                    ctx.Error($"{at}.property", $"{type.Name} has no animatable property '{c.property}'; the curve is left out");
                    clip.curves.RemoveAt(i);
                }
            }
        }
        for (int i = clip.events.Count - 1; i >= 0; i--)
        {
            // The pattern also fails for a null event or a null function, so both are removed like
            // an empty name.
            if (clip.events[i] is { function.Length: > 0 }) continue;
            ctx.Error($"$.events[{i}]", "an event needs a \"function\"; it is left out");
            clip.events.RemoveAt(i);
        }
    }
}
