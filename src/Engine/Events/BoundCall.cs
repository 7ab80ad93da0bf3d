using System.Globalization;
using System.Reflection;

namespace Glossworks.Engine;

/// <summary>
/// A call that content binds to an event: a public method, by name, of a component (by type name) on an
/// object of the same document, with an optional fixed argument read as the method's parameter type.
/// </summary>
public sealed class BoundCall
{
    public SceneObject? target;
    public string component = "";
    public string method = "";
    public string? argument;

    [NonSerialized] private Type? componentType;
    [NonSerialized] private MethodInfo? resolved;
    [NonSerialized] private Component? resolvedOn;
    [NonSerialized] private object?[]? args;
    [NonSerialized] private Action? direct;
    [NonSerialized] private bool failed;

    /// <summary>Calls the method; dynamicValue is passed when the method takes the event's value.</summary>
    internal void Invoke(object? dynamicValue, Type? dynamicType)
    {
        if (failed || !target.IsLive()) return;
        var comp = FindComponent();
        if (comp == null) return;
        if (resolved == null || resolvedOn != comp)
        {
            if (!Resolve(comp, dynamicType, null, tell: true)) return;
        }
        if (direct != null)
        {
            direct();
            return;
        }
        var callArgs = args!;
        if (callArgs.Length == 1 && argument == null) callArgs[0] = dynamicValue;
        resolved!.Invoke(comp, callArgs);
    }

    /// <summary>
    /// Finds the method ahead of the first call, where the target's component is already there; a call that
    /// cannot be resolved yet is left to tell why when it is made.
    /// </summary>
    internal void Prepare(Type? dynamicType)
    {
        if (failed || resolved != null || !target.IsLive()) return;
        var type = componentType ??= TypeRegistry.Find(component, typeof(Component));
        var comp = type == null ? null : target!.GetComponent(type);
        if (comp != null) Resolve(comp, dynamicType, null, tell: false);
    }

    /// <summary>Calls a method that answers with a <typeparamref name="T"/>; false when there is none to call.</summary>
    internal bool TryAsk<T>(out T answer)
    {
        answer = default!;
        if (failed || !target.IsLive()) return false;
        var comp = FindComponent();
        if (comp == null) return false;
        if ((resolved == null || resolvedOn != comp) && !Resolve(comp, null, typeof(T), tell: true)) return false;
        if (resolved!.Invoke(comp, args!) is not T value) return false;
        answer = value;
        return true;
    }

    private Component? FindComponent()
    {
        var type = componentType ??= TypeRegistry.Find(component, typeof(Component));
        var found = type == null ? null : target!.GetComponent(type);
        if (found == null)
        {
            failed = true;
            Log.Error($"Bound call on '{target!.Transform.GetPath()}': no component '{component}' for '{method}'");
        }
        return found;
    }

    private bool Resolve(Component comp, Type? dynamicType, Type? returns, bool tell)
    {
        direct = null;
        foreach (var m in comp.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method || (returns != null && !returns.IsAssignableFrom(m.ReturnType))) continue;
            var ps = m.GetParameters();
            if (argument == null && ps.Length == 0)
            {
                args = Array.Empty<object?>();
            }
            else if (argument == null && ps.Length == 1 && dynamicType != null && ps[0].ParameterType.IsAssignableFrom(dynamicType))
            {
                args = new object?[1];
            }
            else if (argument != null && ps.Length == 1 && TryConvert(argument, ps[0].ParameterType, out var v))
            {
                args = new[] { v };
            }
            else continue;
            resolved = m;
            resolvedOn = comp;
            // A call without a value is made as a delegate: invoking by reflection allocates on its first calls.
            if (ps.Length == 0 && returns == null && m.ReturnType == typeof(void)) direct = m.CreateDelegate<Action>(comp);
            return true;
        }
        if (!tell) return false;
        failed = true;
        Log.Error($"Bound call on '{target!.Transform.GetPath()}': {component} has no public method '{method}' taking " +
            (argument != null ? $"the argument '{argument}'" : dynamicType != null ? $"nothing or a {dynamicType.Name}" : "nothing") +
            (returns != null ? $" and giving a {returns.Name}" : ""));
        return false;
    }

    private static bool TryConvert(string text, Type type, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        value = null;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f)) { value = f; return true; }
        if (type == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        if (type.IsEnum && Enum.TryParse(type, text, false, out var e)) { value = e; return true; }
        return false;
    }
}
