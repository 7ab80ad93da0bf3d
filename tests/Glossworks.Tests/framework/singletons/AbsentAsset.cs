/*
 * Singleton asset that SingletonTests reads without writing a file for it.
 */
using Glossworks.Engine;

namespace Glossworks.Tests.framework.singletons;

public sealed class AbsentAsset : SingletonAsset<AbsentAsset>
{
    public override void Init() { }
}
