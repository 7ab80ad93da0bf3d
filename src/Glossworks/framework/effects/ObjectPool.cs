namespace Glossworks;

/// <summary>
/// The pool the game manager asks to recall in-game objects at each level load. The game pools nothing
/// itself, so recalling does nothing; the template "Singletons/ObjectPool" must exist all the same.
/// </summary>
public sealed class ObjectPool : SingletonLoad<ObjectPool>
{
    public override void Init()
    {
    }

    public void ForceReturnAllIngameObjects()
    {
    }

    public void ForceReturnAllObjects()
    {
    }
}
