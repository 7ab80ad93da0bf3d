using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.level;

public class ContainerChoiceAllocationTests
{
    [Fact]
    public void ChoosingAContainerSwitchesOnACopyMadeAtTheLevelsStart()
    {
        using var f = new MixingFixture(facingTheContainer: true);
        var level = f.Start(IngredientBowl.MixType.Tap, new Level.IngredientGroupSetting { mixStepCount = 0 });
        var slot = level.ingredientContainerPosition!;
        var other = MeshAssets.Instance!.containers.First(c => c.templateObject != null && c.name != LevelFixture.Jar);
        // A first choice, of another container, takes the same path, so the measured one pays no first call.
        level.SetContainer(other.templateObject!.Name);
        var first = level.container!;
        f.Run.Step();

        long bytes = AllocationMeter.Bytes(() => level.SetContainer(LevelFixture.Jar));

        Assert.True(bytes == 0, $"choosing the container allocated {bytes} bytes");
        var chosen = level.container!;
        Assert.NotSame(first, chosen);
        Assert.Equal(LevelFixture.Jar, chosen.Name);
        Assert.True(chosen.SceneObject.ActiveInHierarchy);
        Assert.Same(slot, chosen.Transform.Parent);
        Assert.Equal(slot.Position, chosen.Transform.Position);
        f.Run.Step();
        Assert.False(first.IsLive());
        // The copies not chosen stay switched off: only the chosen container is seen at the slot.
        Assert.Single(slot.Children, c => c.SceneObject.ActiveSelf);
    }
}
