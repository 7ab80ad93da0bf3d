/*
 * Its create hook stores the number of an Everything found in the current world, or -1 when there
 * is none.
 */
namespace Glossworks.Engine.Tests.Content;

public class FindsOnCreate : Component
{
    public static int SeenNumber;

    protected internal override void OnCreate() =>
        SeenNumber = World.Current!.Find<Everything>()?.number ?? -1;
}
