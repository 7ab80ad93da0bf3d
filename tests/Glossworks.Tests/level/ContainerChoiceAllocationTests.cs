using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.level;

public class ContainerChoiceAllocationTests
{
    /// <summary>A one-group level of a catalogue bowl at the container page, the page's copies made.</summary>
    private static (Level level, UI_SelectContainer page) AtThePage(MixingFixture f)
    {
        var level = f.Start(IngredientBowl.MixType.Tap, "GlassBowl", new Level.IngredientGroupSetting { mixStepCount = 0 });
        f.CompleteGroup();
        var popup = CanvasController.GetPopup<UI_BonusLevelSelect>()!;
        Assert.True(f.Run.RunUntil(() => popup.selectContainer?.SceneObject.ActiveInHierarchy == true, 3f));
        // The fixture's page lays its buttons over one another: all but the first step aside.
        var page = popup.selectContainer!;
        foreach (var other in page.btns.Skip(1)) other.SceneObject.SetActive(false);
        f.Run.Step();
        return (level, page);
    }

    /// <summary>The tap on a button of the page: pressed in one frame, released (the click) in the next.</summary>
    private static void Tap(MixingFixture f, Button button)
    {
        var at = ((RectTransform)button.Transform).GetScreenBounds().Center;
        f.Run.Pointer.Press(at);
        f.Run.Step();
        f.Run.Pointer.Release();
        f.Run.Step();
    }

    [Fact]
    public void TappingAContainerOfThePageAllocatesNothingAndSwitchesOnItsCopy()
    {
        using var f = new MixingFixture(facingTheContainer: true);
        // A first level's choice takes the same path, so the measured one pays no first call.
        var (first, firstPage) = AtThePage(f);
        Tap(f, firstPage.btns[0]);
        Assert.True(f.Run.RunUntil(() => first.movedBowlToContainer, 5f));

        var (level, page) = AtThePage(f);
        var slot = level.ingredientContainerPosition!;
        var offered = page.compatibleContainers.Select(c => c.templateObject!.Name).ToList();
        Assert.True(offered.Count >= 2, "the page offers a choice");
        // The page's containers, and only those, wait switched off at the slot beside the level's own.
        Assert.Equal(offered.Order(), slot.Children.Where(c => !c.SceneObject.ActiveSelf).Select(c => c.Name).Order());
        var own = level.container!;

        long bytes = AllocationMeter.Bytes(() => Tap(f, page.btns[0]));
        float chosenAt = Time.TimeSinceStart;

        Assert.True(bytes == 0, $"the tap choosing the container allocated {bytes} bytes");
        var chosen = level.container!;
        Assert.NotSame(own, chosen);
        Assert.Equal(offered[0], chosen.Name);
        Assert.True(chosen.SceneObject.ActiveInHierarchy);
        Assert.Same(slot, chosen.Transform.Parent);
        Assert.Equal(slot.Position, chosen.Transform.Position);
        Assert.False(own.IsLive());
        // The copies not chosen stay switched off: only the chosen container is seen at the slot.
        Assert.Single(slot.Children, c => c.SceneObject.ActiveSelf);
        // Its collider is in play where it stands.
        var collider = chosen.GetComponentInChildren<Collider>()!;
        var down = new Ray(collider.Bounds.Center + new Vector3(0f, 50f, 0f), -Vector3.UnitY);
        Assert.Contains(Physics3D.RayCastAll(down), h => h.Collider == collider);
        // The spoon's whoosh as the tool comes out for the carry, 0.35 s on, as ever.
        Assert.True(f.Run.RunUntil(() => f.Run.World.FindAll<AudioSourceCtrl>().Any(a => a.Name == SoundNames.SpoonFly && a.audioSource.IsPlaying), 1f));
        Assert.InRange(Time.TimeSinceStart - chosenAt, 0.35f - 1e-4f, 0.35f + f.Run.FrameTime + 1e-4f);
        Assert.True(f.Run.RunUntil(() => level.movedBowlToContainer, 5f));
    }
}
