/*
 * Holds the splat size and channel the bowl reads from each bit, and fixed blend values for
 * ingredients; both methods do nothing.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

// pending: owned by cook-ingredient
public class IngredientMaterial : Component
{
    public float size = 1f;
    public int channelFill;

    public void ForceParent() { }
}

// pending: owned by cook-ingredient
public static class PendingIngredientMembers
{
    extension(Ingredient ingredient)
    {
        public bool darkensColorBlend => false;
        // BlendResult moves a later group's colour this far towards white, so a channel at 0.5
        // becomes 0.6.
        public float blendFactor => 0.2f;
    }

    extension(Ingredient)
    {
        public static void ClearUnparentedPts() { }
    }
}
