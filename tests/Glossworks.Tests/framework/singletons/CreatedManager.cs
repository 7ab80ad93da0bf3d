/*
 * Self-creating singleton that notes, once the base hook has decided, whether it became the
 * instance.
 */
using Glossworks.Engine;

namespace Glossworks.Tests.framework.singletons;

public sealed class CreatedManager : SingletonCreate<CreatedManager>
{
    public bool wasInstanceAtCreation;

    protected override void OnCreate()
    {
        base.OnCreate();
        wasInstanceAtCreation = BecameInstance;
    }
}
