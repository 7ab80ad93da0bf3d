/*
 * Template-loaded singleton whose static Init count is readable without an instance.
 */
using Glossworks.Engine;

namespace Glossworks.Tests.framework.singletons;

public sealed class MissingTemplateManager : SingletonLoad<MissingTemplateManager>
{
    public static int inits;

    public override void Init() => inits++;
}
