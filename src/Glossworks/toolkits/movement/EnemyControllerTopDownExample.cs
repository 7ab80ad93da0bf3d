using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>Wanders: its wanted direction follows smooth noise, each enemy at its own place in the noise.</summary>
public class EnemyControllerTopDownExample : MovementPushController
{
    public float directionChangeSpeed = 0.25f;
    [NonSerialized] public float offset;

    protected override void OnStart() => offset = RandomSource.Shared.Range(0, 10000);

    protected override void OnPhysicsStep()
    {
        float t = (Time.TimeSinceStart + offset) * directionChangeSpeed;
        var d = new Vector3(Noise.Perlin(t, 0.5f) - 0.5f, 0f, Noise.Perlin(t, 1f) - 0.5f) * 2f;
        Move(VectorUtil.SafeNormalize(d));
    }
}
