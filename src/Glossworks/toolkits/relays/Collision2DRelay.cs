/*
 * Turns the three 2D contact callbacks into one event, so a listener elsewhere can tell them apart
 * by the RelayEventType argument; without subscribers a contact is dropped.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>Forwards the 2D contacts of its object.</summary>
public sealed class Collision2DRelay : Component, IContactHandler2D
{
    public event Action<Contact2D, RelayEventType>? onCollision2DEvent;

    public void OnContactEnter2D(in Contact2D contact) => onCollision2DEvent?.Invoke(contact, RelayEventType.Enter);

    public void OnContactStay2D(in Contact2D contact) => onCollision2DEvent?.Invoke(contact, RelayEventType.Stay);

    public void OnContactExit2D(in Contact2D contact) => onCollision2DEvent?.Invoke(contact, RelayEventType.Exit);
}
