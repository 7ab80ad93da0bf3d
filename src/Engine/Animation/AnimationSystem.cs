namespace Glossworks.Engine;

/// <summary>
/// Updates every running animator once per frame, after the frame hooks and frame routines, so a state
/// played or a parameter set during the frame shows in that frame's pose.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly SlotList<Animator> animators = new(a => a.systemSlot, (a, s) => a.systemSlot = s);

    public override int Order => 100;

    public int Count => animators.LiveCount;

    internal void Add(Animator a) => animators.Add(a);

    internal void Remove(Animator a) => animators.Remove(a);

    public override void AfterFrame()
    {
        // Animators enabled by an event during this pass wait for the next frame.
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            try
            {
                a.Tick();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{a}");
            }
        }
        animators.Compact();
    }
}
