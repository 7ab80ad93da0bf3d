using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A bit of an ingredient that a stepped animation drops into the bowl. For now it carries its splat channel and
/// stamp size and lets the stirring take over its body; the dropping, landing and stamping come with the
/// ingredient materials.
/// </summary>
public class IngredientMaterial : Component
{
    /// <summary>The size of the bit's stamp in the splat map.</summary>
    public float size = 1f;

    /// <summary>The index of the bit's ingredient in its group: its channel in the bowl's splat map.</summary>
    public int channelFill;

    /// <summary>The stirring carries the bit from now on: its own body goes at once.</summary>
    public void ForceParent()
    {
        var body = GetComponent<RigidBody>();
        if (body != null) EngineObject.DestroyNow(body);
    }
}
