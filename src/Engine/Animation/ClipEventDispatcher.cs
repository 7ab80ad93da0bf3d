using System.Linq.Expressions;
using System.Reflection;

namespace Glossworks.Engine;

/// <summary>
/// Calls a clip event's method by name on every component of an object that has a public instance method of
/// that name taking nothing or one int, float, string or bool. Method look-ups are cached per type; a name no
/// component answers is logged once. Each found method is called through a delegate made once for it, so an
/// event allocates nothing (no argument list, no boxed value, no reflected call).
/// </summary>
internal static class ClipEventDispatcher
{
    private static readonly Dictionary<(Type, string), Action<Component, ClipEvent>?> Methods = new();
    private static readonly object Gate = new();

    public static void Fire(SceneObject target, ClipEvent e, AnimationClip clip)
    {
        bool answered = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var call = Find(c.GetType(), e.function);
            if (call == null) continue;
            answered = true;
            try
            {
                call(c, e);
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

    /// <summary>(component, event) => ((T)component).Method(the event's value of the parameter's type).</summary>
    private static Action<Component, ClipEvent> Invoker(Type type, MethodInfo method)
    {
        var component = Expression.Parameter(typeof(Component), "c");
        var e = Expression.Parameter(typeof(ClipEvent), "e");
        var parameters = method.GetParameters();
        var args = parameters.Length == 0 ? Array.Empty<Expression>() : new[] { Argument(parameters[0].ParameterType, e) };
        var body = Expression.Call(Expression.Convert(component, type), method, args);
        return Expression.Lambda<Action<Component, ClipEvent>>(body, component, e).Compile();
    }

    private static Expression Argument(Type type, ParameterExpression e)
    {
        if (type == typeof(int)) return Expression.Field(e, nameof(ClipEvent.intArg));
        if (type == typeof(float)) return Expression.Field(e, nameof(ClipEvent.floatArg));
        if (type == typeof(bool)) return Expression.Field(e, nameof(ClipEvent.boolArg));
        return Expression.Coalesce(Expression.Field(e, nameof(ClipEvent.stringArg)), Expression.Constant(""));
    }

    private static Action<Component, ClipEvent>? Find(Type type, string name)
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
            var call = found == null ? null : Invoker(type, found);
            Methods[(type, name)] = call;
            return call;
        }
    }

    private static bool IsEventArgument(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(bool);
}
