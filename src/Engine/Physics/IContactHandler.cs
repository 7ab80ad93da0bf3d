namespace Glossworks.Engine;

/// <summary>
/// Implemented by components that react to touching colliders. Called after the physics step that began,
/// kept or ended the touch, on the components of the collider's object and of its body's object.
/// </summary>
public interface IContactHandler
{
    void OnContactEnter(in Contact contact) { }
    void OnContactStay(in Contact contact) { }
    void OnContactExit(in Contact contact) { }
}
