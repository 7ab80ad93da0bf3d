using System.Reflection;
using System.Runtime.CompilerServices;

namespace Glossworks.Engine;

/// <summary>
/// Compiles methods ahead of their first call. The 3D physics library compiles its collision code optimised
/// from the first call, and the first contacts and the first sweep of a fast body each held one frame for
/// 7–15 ms; compiled behind the start, they cost nothing in a level.
/// Besides the plain methods it compiles the generic methods once over reference types (one body serves them
/// all) and the generic types that the types' fields close over value types (each needs a body of its own).
/// Runs on the calling thread: type constructors run where they would have anyway, not on a thread of their own.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public readonly record struct Result(int Prepared, int Skipped);

    public static Result Prepare(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.OfType<Type>().ToArray();
        }
        return Prepare(types);
    }

    public static Result Prepare(IReadOnlyList<Type> types)
    {
        int prepared = 0, skipped = 0;
        var closed = new HashSet<Type>();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(Declared)) CollectClosed(field.FieldType, closed);
            foreach (var method in Methods(type))
            {
                var instantiation = method.IsGenericMethodDefinition ? ReferenceInstantiation(method.GetGenericArguments(), types) : Type.EmptyTypes;
                if (instantiation != null && TryPrepare(method, instantiation)) prepared++;
                else skipped++;
            }
        }
        // One level further: the generic types those generic types hold (a dictionary's entries, a pool's slots).
        foreach (var type in closed.ToList())
            foreach (var field in type.GetFields(Declared)) CollectClosed(field.FieldType, closed);
        foreach (var type in closed)
        {
            var arguments = type.GetGenericArguments();
            foreach (var method in Methods(type))
                if (!method.IsGenericMethodDefinition && TryPrepare(method, arguments)) prepared++;
                else skipped++;
        }
        return new Result(prepared, skipped);
    }

    private static IEnumerable<MethodBase> Methods(Type type)
    {
        if (type.IsInterface) yield break;
        foreach (var method in type.GetMethods(Declared))
            if (HasBody(method)) yield return method;
        foreach (var constructor in type.GetConstructors(Declared))
            if (!constructor.IsStatic && HasBody(constructor)) yield return constructor;
    }

    private static bool HasBody(MethodBase method) =>
        !method.IsAbstract && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;

    private static bool TryPrepare(MethodBase method, Type[] instantiation)
    {
        try
        {
            if (instantiation.Length == 0) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle, Array.ConvertAll(instantiation, t => t.TypeHandle));
            return true;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidProgramException or NotSupportedException)
        {
            // A method the runtime will not compile ahead (a constraint it cannot check, a body it rejects) is
            // compiled at its first call, as without the warmup.
            return false;
        }
    }

    private static void CollectClosed(Type type, HashSet<Type> closed)
    {
        while (type.HasElementType) type = type.GetElementType()!;
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters || !closed.Add(type)) return;
        foreach (var argument in type.GetGenericArguments()) CollectClosed(argument, closed);
    }

    /// <summary>A reference type for each parameter that meets its constraints, or null when one has none.</summary>
    private static Type[]? ReferenceInstantiation(Type[] parameters, IReadOnlyList<Type> candidates)
    {
        var result = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            if ((parameter.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0) return null;
            var constraints = parameter.GetGenericParameterConstraints();
            if (constraints.Any(c => c.ContainsGenericParameters)) return null;
            var fit = constraints.Length == 0 ? typeof(object)
                : candidates.FirstOrDefault(c => c.IsClass && !c.ContainsGenericParameters && constraints.All(k => k.IsAssignableFrom(c)));
            if (fit == null) return null;
            result[i] = fit;
        }
        return result;
    }
}
