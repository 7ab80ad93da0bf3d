namespace Glossworks.Engine;

/// <summary>Implemented by components that react to trigger overlaps (their own trigger, or one they entered).</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(in TriggerContact trigger) { }
    void OnTriggerStay(in TriggerContact trigger) { }
    void OnTriggerExit(in TriggerContact trigger) { }
}
