using Glossworks.Engine;

namespace Glossworks;

/// <summary>Forwards the 3D trigger overlaps of its object with the other collider.</summary>
public sealed class TriggerRelay : Component, ITriggerHandler
{
    public event Action<Collider, RelayEventType>? onTriggerEvent;

    public void OnTriggerEnter(in TriggerContact trigger) => onTriggerEvent?.Invoke(trigger.Other, RelayEventType.Enter);

    public void OnTriggerStay(in TriggerContact trigger) => onTriggerEvent?.Invoke(trigger.Other, RelayEventType.Stay);

    public void OnTriggerExit(in TriggerContact trigger) => onTriggerEvent?.Invoke(trigger.Other, RelayEventType.Exit);
}
