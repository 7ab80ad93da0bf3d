/*
 * Finds by reflection, once per component type, which of the three per-frame hooks are overridden;
 * ComponentLifecycle reads the flags to choose the hook lists a started component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Glossworks.Engine;

/// <summary>Which per-frame hooks a component type overrides, so the loop only calls components that need it.</summary>
internal sealed class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public bool Frame { get; private init; }
    public bool PhysicsStep { get; private init; }
    public bool LateFrame { get; private init; }

    /// <summary>
    /// Racing first calls may build two instances, but one is kept and both hold equal flags.
    /// </summary>
    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, t => new ComponentHooks
    {
        Frame = Overrides(t, nameof(Component.OnFrame)),
        PhysicsStep = Overrides(t, nameof(Component.OnPhysicsStep)),
        LateFrame = Overrides(t, nameof(Component.OnLateFrame)),
    });

    private static bool Overrides(Type t, string name)
    {
        // Finds the most derived parameterless version, so an override inherited from an
        // intermediate base class counts too.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
