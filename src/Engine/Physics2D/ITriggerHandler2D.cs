namespace Glossworks.Engine;

/// <summary>The 2D twin of <see cref="ITriggerHandler"/>.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(in TriggerContact2D trigger) { }
    void OnTriggerStay2D(in TriggerContact2D trigger) { }
    void OnTriggerExit2D(in TriggerContact2D trigger) { }
}
