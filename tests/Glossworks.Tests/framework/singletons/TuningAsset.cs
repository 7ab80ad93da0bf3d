/*
 * Singleton asset with a value from its file and an unserialized Init count.
 */
using Glossworks.Engine;

namespace Glossworks.Tests.framework.singletons;

public sealed class TuningAsset : SingletonAsset<TuningAsset>
{
    public int value;
    [NonSerialized] public int inits;

    public override void Init() => inits++;
}
