/*
 * Gives the level its mixing and container steps with empty bodies: calling one returns at once,
 * raises no mixing event and leaves both fields unchanged.
 */
using Glossworks.Engine;

namespace Glossworks;

// pending: owned by mix (mixing, container)
public partial class Level
{
    [NonSerialized] public float mixedValue;
    [NonSerialized] public bool isMixing;

    public void MixingStir() { }
    public void MixingTap() { }
    public void MixingComplete() { }
    private void MicrowaveBeforeMixing() { }
    private void ContainerStep() { }
    private void ApplyMakeupStep() { }
    public void TryPlayerSelectsContainer() { }
    private void StopFullContainerLoops() { }
}
