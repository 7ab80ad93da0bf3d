using Glossworks.Engine;

namespace Glossworks;

/// <summary>Forwards the 3D contacts of its object, so a parent or a controller can react to a child's contacts.</summary>
public sealed class CollisionRelay : Component, IContactHandler
{
    public event Action<Contact, RelayEventType>? onCollisionEvent;

    public void OnContactEnter(in Contact contact) => onCollisionEvent?.Invoke(contact, RelayEventType.Enter);

    public void OnContactStay(in Contact contact) => onCollisionEvent?.Invoke(contact, RelayEventType.Stay);

    public void OnContactExit(in Contact contact) => onCollisionEvent?.Invoke(contact, RelayEventType.Exit);
}
