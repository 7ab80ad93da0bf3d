using System.Reflection;

namespace Glossworks.Engine;

/// <summary>
/// Calls a clip event's method by name on every component of an object that has a public instance method of
/// that name taking nothing or one int, float, string or bool. Method look-ups are cached per type; a name no
/// component answers is logged once.
/// </summary>
internal static class ClipEventDispatcher
{
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();
    private static readonly object Gate = new();

    public static void Fire(SceneObject target, ClipEvent e, AnimationClip clip)
    {
        bool answered = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var method = Find(c.GetType(), e.function);
            if (method == null) continue;
            answered = true;
            var parameters = method.GetParameters();
            object?[]? args = parameters.Length == 0 ? null : new[] { Argument(parameters[0].ParameterType, e) };
            try
            {
                method.Invoke(c, args);
            }
            catch (TargetInvocationException tie) when (tie.InnerException != null)
            {
                Log.Exception(tie.InnerException, $"clip event '{e.function}' of '{clip.Name}' on {c}");
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"clip event '{e.function}' of '{clip.Name}' on {c}");
            }
            if (target.IsDestroyed) return;
        }
        if (answered) return;
        lock (clip.reported)
            if (clip.reported.Add($"{e.function}|{target.Name}"))
                Log.Warning($"Clip '{clip.Name}': no component of '{target.Name}' has a public method '{e.function}' for the event at {e.time:0.###} s");
    }

    private static object Argument(Type type, ClipEvent e)
    {
        if (type == typeof(int)) return e.intArg;
        if (type == typeof(float)) return e.floatArg;
        if (type == typeof(bool)) return e.boolArg;
        return e.stringArg ?? "";
    }

    private static MethodInfo? Find(Type type, string name)
    {
        lock (Gate)
        {
            if (Methods.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? found = null;
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var p = m.GetParameters();
                if (p.Length == 0 || (p.Length == 1 && IsEventArgument(p[0].ParameterType)))
                {
                    // With overloads, the one without parameters loses to one that takes the event's value.
                    if (found == null || found.GetParameters().Length == 0) found = m;
                }
            }
            Methods[(type, name)] = found;
            return found;
        }
    }

    private static bool IsEventArgument(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(bool);
}
