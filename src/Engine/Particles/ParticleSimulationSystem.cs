namespace Glossworks.Engine;

/// <summary>
/// Steps every enabled particle system once per frame, after the animators (so emitters moved by a clip
/// emit from where the clip put them this frame).
/// </summary>
public sealed class ParticleSimulationSystem : WorldSystem
{
    private readonly SlotList<ParticleSystem> systems = new(p => p.systemSlot, (p, s) => p.systemSlot = s);

    public override int Order => 200;

    /// <summary>What destroyed systems gave up, for the next ones to take.</summary>
    internal ParticleShelf Shelf { get; } = new();

    /// <summary>Enabled systems, for the window to draw (entries may be null while a frame runs).</summary>
    public int Count => systems.Count;

    public ParticleSystem? this[int index] => systems[index];

    internal void Add(ParticleSystem p) => systems.Add(p);

    internal void Remove(ParticleSystem p) => systems.Remove(p);

    public override void AfterFrame()
    {
        int n = systems.Count;
        for (int i = 0; i < n; i++)
        {
            var p = systems[i];
            if (p == null || !p.IsActiveAndEnabled) continue;
            long probe = AllocationProbe.Begin();
            try
            {
                p.Step();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{p}");
            }
            AllocationProbe.End(typeof(ParticleSystem), p.SceneObject.Name, probe);
        }
        systems.Compact();
    }
}
