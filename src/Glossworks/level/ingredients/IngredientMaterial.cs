using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A bit of an ingredient that a stepped animation drops into the bowl. For now it carries only its splat channel,
/// which the ingredient sets; the dropping, landing and stamping come with the ingredient materials.
/// </summary>
public class IngredientMaterial : Component
{
    /// <summary>The index of the bit's ingredient in its group: its channel in the bowl's splat map.</summary>
    public int channelFill;
}
