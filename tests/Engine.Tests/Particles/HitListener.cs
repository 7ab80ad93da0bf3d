namespace Glossworks.Engine.Tests.Particles;

public class HitListener : Component, IParticleCollisionReceiver
{
    public readonly List<SceneObject> others = new();
    public readonly List<ParticleCollisionEvent> events = new();
    public int calls;

    public void OnParticleCollision(SceneObject other)
    {
        calls++;
        others.Add(other);
        // On the object hit, the other is the system's object: fetch its hits on us.
        other.GetComponent<ParticleSystem>()?.GetCollisionEvents(SceneObject, events);
    }
}
