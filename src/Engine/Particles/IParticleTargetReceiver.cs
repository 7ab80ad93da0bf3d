namespace Glossworks.Engine;

/// <summary>
/// A component with this hook, on the object a particle system aims at (<see cref="ParticleSystem.target"/>),
/// hears of each particle that reaches it: one call per particle, after the step that brought it there.
/// </summary>
public interface IParticleTargetReceiver
{
    void OnParticleArrived(ParticleSystem system);
}
