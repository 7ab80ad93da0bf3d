namespace Glossworks.Engine;

/// <summary>
/// A component with this hook hears of particle hits once per frame per system and object: on the object hit,
/// <paramref name="other"/> is the particle system's object; on the system's object, it is the object hit.
/// Fetch the hits themselves with <see cref="ParticleSystem.GetCollisionEvents"/>.
/// </summary>
public interface IParticleCollisionReceiver
{
    void OnParticleCollision(SceneObject other);
}
