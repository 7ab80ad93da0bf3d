using Glossworks.Engine;

namespace Glossworks;

/// <summary>A zone that reports the "Player" entering it once, then switches itself off.</summary>
public sealed class ProximityTrigger : Component, ITriggerHandler2D
{
    public const string PlayerTag = "Player";

    public event Action? OnTrigger;

    public void OnTriggerEnter2D(in TriggerContact2D trigger)
    {
        if (!trigger.OtherObject.CompareTag(PlayerTag) || OnTrigger == null) return;
        OnTrigger.Invoke();
        SceneObject.SetActive(false);
    }
}
