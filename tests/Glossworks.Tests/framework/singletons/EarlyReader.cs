/*
 * Runs a test's delegate inside its creation hook and keeps the result.
 */
using Glossworks.Engine;

namespace Glossworks.Tests.framework.singletons;

public sealed class EarlyReader : Component
{
    public static Func<Component?>? Read;
    public static Component? Found;

    protected override void OnCreate() => Found = Read?.Invoke();
}
