/*
 * Adds one name to a default layer table and checks that names turn into the union of their
 * layers' bits without allocating.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Core;

public class LayerMaskTests
{
    // Levels ask for a mask by name as the player's tap is raycast.
    [Fact]
    public void AMaskAskedForByNamesIsTheirBitsAndAllocatesNothing()
    {
        var table = LayerTable.CreateDefault();
        table.SetName(8, "Ingredient");
        Assert.Equal(1 << 8, table.GetMask("Ingredient"));
        // Ingredient is bit 8 and IgnoreRaycast bit 2, so the mask is 256 + 4 = 260.
        Assert.Equal(1 << 8 | 1 << 2, table.GetMask("Ingredient", "IgnoreRaycast"));
        int sum = 0;
        long bytes = AllocationMeter.Steady(() =>
        {
            for (int i = 0; i < 100; i++) sum += table.GetMask("Ingredient") + table.GetMask("Ingredient", "IgnoreRaycast");
        });
        Assert.Equal(0, bytes);
        Assert.NotEqual(0, sum);
    }
}
