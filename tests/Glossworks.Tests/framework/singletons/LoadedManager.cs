/*
 * Template-loaded singleton that counts Init calls on each instance.
 */
using Glossworks.Engine;

namespace Glossworks.Tests.framework.singletons;

public sealed class LoadedManager : SingletonLoad<LoadedManager>
{
    public int inits;

    public override void Init() => inits++;
}
