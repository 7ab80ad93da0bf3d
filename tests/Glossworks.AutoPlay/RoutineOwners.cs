using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Glossworks.Engine;

namespace Glossworks.AutoPlay;

/// <summary>
/// Finds a routine or a delayed call still running for an owner that is gone. A routine's owner is its host,
/// but the game's shared helper hosts lerps and delayed calls for others: their owners are the objects the
/// calls it will make act on, read from the calls' captured state.
/// </summary>
public static class RoutineOwners
{
    private const int MaxDepth = 3;

    /// <summary>What outlived its owner in the world's waiting routines; null when nothing did.</summary>
    public static string? FindOrphan(World world)
    {
        foreach (var routine in world.Routines.Waiting())
        {
            var host = routine.Host;
            if (!host.IsLive() || !host.SceneObject.ActiveInHierarchy)
                return $"a routine runs on {host}, whose object is gone or inactive";
            foreach (var body in routine.stack)
                foreach (var owner in CallOwners(body, 0))
                    if (!owner.IsLive()) return $"{Describe(body)} on {host.SceneObject.Name} will act on {owner.GetType().Name} '{NameOf(owner)}', which is gone";
        }
        return null;
    }

    /// <summary>The objects the calls held by a compiler-made routine or closure act on.</summary>
    private static IEnumerable<EngineObject> CallOwners(object holder, int depth)
    {
        foreach (var field in holder.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            switch (field.GetValue(holder))
            {
                case Delegate call:
                    foreach (var d in call.GetInvocationList())
                        foreach (var owner in TargetOwners(d.Target, depth))
                            yield return owner;
                    break;
                case object captured when depth > 0 && captured is EngineObject o:
                    yield return o;
                    break;
                case object closure when depth < MaxDepth && MadeByCompiler(closure.GetType()) && closure is not IEnumerator:
                    foreach (var owner in CallOwners(closure, depth + 1))
                        yield return owner;
                    break;
            }
        }
    }

    private static IEnumerable<EngineObject> TargetOwners(object? target, int depth)
    {
        if (target is EngineObject o) return new[] { o };
        if (target != null && depth < MaxDepth && MadeByCompiler(target.GetType())) return CallOwners(target, depth + 1);
        return Array.Empty<EngineObject>();
    }

    private static bool MadeByCompiler(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute)) || (t.DeclaringType is { } d && MadeByCompiler(d));

    private static string Describe(IEnumerator body)
    {
        string name = body.GetType().Name;
        int open = name.IndexOf('<'), close = name.IndexOf('>');
        return close > open + 1 ? $"the routine {name[(open + 1)..close]}" : $"the routine {name}";
    }

    private static string NameOf(EngineObject o) => o switch
    {
        Component c => c.SceneObject?.Name ?? "?",
        SceneObject s => s.Name,
        _ => o.ToString() ?? "?",
    };
}
