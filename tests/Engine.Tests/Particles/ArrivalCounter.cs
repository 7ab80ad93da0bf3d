/*
 * Counts particle arrivals reported to its object, for tests to read.
 */
namespace Glossworks.Engine.Tests.Particles;

public class ArrivalCounter : Component, IParticleTargetReceiver
{
    public int arrivals;
    public void OnParticleArrived(ParticleSystem system) => arrivals++;
}
