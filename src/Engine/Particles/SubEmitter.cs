using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Glossworks.Engine;

/// <summary>Another system that emits where this system's particles are born, hit something or die.</summary>
public sealed class SubEmitter
{
    public ParticleSystem? system;
    public SubEmitterTrigger trigger = SubEmitterTrigger.Death;
    public int count = 1;
}

public enum SubEmitterTrigger
{
    Birth = 0,
    Collision = 1,
    Death = 2,
}
