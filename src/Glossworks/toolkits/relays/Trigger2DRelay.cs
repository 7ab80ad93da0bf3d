/*
 * Turns the three 2D trigger callbacks into one event that carries only the other collider and the
 * phase; the rest of the trigger contact is not passed on, and without subscribers nothing
 * happens.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>Forwards the 2D trigger overlaps of its object with the other collider.</summary>
public sealed class Trigger2DRelay : Component, ITriggerHandler2D
{
    public event Action<Collider2D, RelayEventType>? onTrigger2DEvent;

    public void OnTriggerEnter2D(in TriggerContact2D trigger) => onTrigger2DEvent?.Invoke(trigger.Other, RelayEventType.Enter);

    public void OnTriggerStay2D(in TriggerContact2D trigger) => onTrigger2DEvent?.Invoke(trigger.Other, RelayEventType.Stay);

    public void OnTriggerExit2D(in TriggerContact2D trigger) => onTrigger2DEvent?.Invoke(trigger.Other, RelayEventType.Exit);
}
