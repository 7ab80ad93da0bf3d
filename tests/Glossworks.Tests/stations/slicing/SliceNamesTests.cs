using Glossworks.Engine.Testing;

namespace Glossworks.Tests.stations.slicing;

public class SliceNamesTests
{
    [Fact]
    public void Names_made_ahead_reach_every_line_of_pieces_as_deep_as_promised_and_read_without_a_byte()
    {
        var names = new SliceNames();
        names.Prepare("Fruit");
        // Down a line that turns at every cut, and down one that never does: the widest and the deepest names.
        string zigzag = "Fruit", straight = "Fruit";
        string[] seen = new string[2 * SliceNames.DepthAhead];
        long bytes = AllocationMeter.Bytes(() =>
        {
            for (int d = 0; d < SliceNames.DepthAhead; d++)
            {
                zigzag = names.Of(zigzag, d % 2 == 0 ? MeshSide.Positive : MeshSide.Negative);
                straight = names.Of(straight, MeshSide.Negative);
                seen[2 * d] = zigzag;
                seen[2 * d + 1] = straight;
            }
        });
        Assert.Equal(0, bytes);
        Assert.Equal("Fruit_positive_negative_positive", seen[4]);
        Assert.Equal("Fruit" + string.Concat(Enumerable.Repeat("_negative", SliceNames.DepthAhead)), straight);
        // One cut deeper is made when first asked, and kept.
        var deeper = names.Of(straight, MeshSide.Positive);
        Assert.Equal(straight + "_positive", deeper);
        Assert.Same(deeper, names.Of(straight, MeshSide.Positive));
    }
}
