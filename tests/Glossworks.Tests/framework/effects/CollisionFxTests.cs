/*
 * Checks the two overlays CollisionFx puts behind a renderer's authored materials: the blink a
 * spawned ingredient wears until it is picked up, and the short flash that takes itself off. The
 * tests spawn ingredients through the table fixture, add or stop overlays, step time and compare
 * the renderer's material list with what it was before. Authored materials must survive each order
 * of these steps, and overlay copies must be released or reused.
 */
using Glossworks.Engine.Testing;
using Glossworks.Engine;
using Glossworks.Tests.level;

namespace Glossworks.Tests.framework.effects;

public class CollisionFxTests : IDisposable
{
    private readonly TableFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// An empty slot shows as a dash, so it fails the comparison instead of throwing.
    /// </summary>
    private static string[] Names(MeshRenderer r) => r.SharedMaterials.Select(m => m?.Name ?? "-").ToArray();

    [Fact]
    public void ASecondPickUpKeepsTheAuthoredMaterials()
    {
        // The two materials are set in the spawn callback and the blink still ends up behind them
        // in slot 2, so the callback runs before the blink is added.
        var a = f.Spawn("A", BowlAction.DropIn, 5, 0, i =>
            i.GetComponent<MeshRenderer>()!.SharedMaterials = new[] { new Material("Standard", "Glass"), new Material("Standard", "Label") });
        var renderer = a.GetComponent<MeshRenderer>()!;
        Assert.Equal(3, renderer.MaterialCount);
        var blink = renderer.GetSharedMaterial(2)!;
        Assert.True(CollisionFx.IsOverlay(blink));
        Assert.Equal(1f, blink.GetFloat("_Wave"));

        a.PickedUp();
        Assert.Equal(new[] { "Glass", "Label" }, Names(renderer));
        // The blink leaves the list within the call, but its release is checked only after a
        // frame.
        f.Run.Step();
        Assert.False(blink.IsAlive, "a blink taken off is released");
        // With the blink gone, code that simply dropped the last material would now take the label
        // off.
        a.PickedUp();
        Assert.Equal(new[] { "Glass", "Label" }, Names(renderer));
        // No blink is left: stopping one again takes no authored material off.
        CollisionFx.StopBlink(a.SceneObject);
        Assert.Equal(new[] { "Glass", "Label" }, Names(renderer));

        var bare = new SceneObject("Bare").AddComponent<MeshRenderer>();
        CollisionFx.StopBlink(bare.SceneObject);
        Assert.Equal(0, bare.MaterialCount);
    }

    [Fact]
    public void AFlashFadesInAndGivesBackTheMaterialsItFound()
    {
        var a = f.Spawn("A", BowlAction.DropIn, 5, 0);
        var renderer = a.GetComponent<MeshRenderer>()!;
        var before = renderer.SharedMaterials; // still blinking: the flash must give the blink back too
        int buzzes = 0;
        VynVibrator.Vibrated += _ => buzzes++;

        CollisionFx.AddFlash(a.SceneObject, useBlink: false);
        var flash = renderer.GetSharedMaterial(renderer.MaterialCount - 1)!;
        Assert.Equal(before.Length + 1, renderer.MaterialCount);
        Assert.Equal(1, buzzes);
        f.Run.RunSeconds(0.2f);
        // At 0.2 s the flash is partway through its fade, neither clear nor full.
        Assert.InRange(flash.Color.A, 0.01f, 0.99f);

        f.Run.RunSeconds(0.3f);
        Assert.Equal(before, renderer.SharedMaterials);
        // The copy ends up fully opaque, so its alpha has to be reset before it is used again.
        Assert.Equal(Color.White, flash.Color);

        // The copy is kept for the next flash, which starts from clear again.
        CollisionFx.AddFlash(a.SceneObject, useBlink: false);
        Assert.Same(flash, renderer.GetSharedMaterial(renderer.MaterialCount - 1));
        Assert.True(flash.IsAlive);
        Assert.True(flash.Color.A < 0.01f, $"a reused copy fades in from clear (alpha {flash.Color.A})");
        f.Run.RunSeconds(0.5f);
        Assert.Equal(before, renderer.SharedMaterials);
    }

    [Fact]
    public void AFlashAfterTheFirstAllocatesNothing()
    {
        f.Content.Write("CurveManager.asset.json", """{ "curves": [] }""");
        var a = f.Spawn("A", BowlAction.DropIn, 5, 0);
        // Picking the ingredient up takes its blink off first, leaving the flash as the only
        // overlay in play.
        a.PickedUp();
        var renderer = a.GetComponent<MeshRenderer>()!;
        int worn = renderer.MaterialCount;
        long allocated = AllocationMeter.Steady(() =>
        {
            CollisionFx.AddFlash(a.SceneObject, useBlink: false);
            // Half a second lets the flash finish, so the next one finds its copy free and the
            // material list as it was.
            f.Run.RunSeconds(0.5f);
        });
        // The table's own frames cost what they cost; the flash adds nothing to them.
        long idle = AllocationMeter.Steady(() => f.Run.RunSeconds(0.5f));
        Assert.Equal(idle, allocated);
        Assert.Equal(worn, renderer.MaterialCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OverlappingFlashesEachTakeOnlyTheirOwnCopyOff(bool blinkStoppedMidway)
    {
        var a = f.Spawn("A", BowlAction.DropIn, 5, 0);
        var renderer = a.GetComponent<MeshRenderer>()!;
        var before = renderer.SharedMaterials; // the authored material and the blink
        CollisionFx.AddFlash(a.SceneObject, useBlink: false);
        f.Run.RunSeconds(0.15f);
        // The second flash starts at 0.15 s, while the first is still on, so each needs a copy of
        // its own.
        CollisionFx.AddFlash(a.SceneObject, useBlink: false);
        Assert.Equal(before.Length + 2, renderer.MaterialCount);
        if (blinkStoppedMidway)
        {
            // The blink sits between the authored material and the two copies, so taking it off
            // moves both copies down a slot. A flash that remembered its slot number, or put back
            // a saved list, would go wrong here.
            CollisionFx.StopBlink(a.SceneObject);
            Assert.Equal(before.Length + 1, renderer.MaterialCount);
            Assert.False(CollisionFx.IsOverlay(renderer.GetSharedMaterial(0)));
        }

        // The first flash has ended, the second still runs.
        f.Run.RunSeconds(0.35f);
        Assert.All(renderer.SharedMaterials, m => Assert.True(m!.IsAlive));
        // The spawned renderer wears two materials. At 0.5 s one flash is left, which makes 2 + 1
        // = 3, or 2 once the blink has been stopped.
        Assert.Equal(before.Length + (blinkStoppedMidway ? 0 : 1), renderer.MaterialCount);

        // The second flash is now 0.65 s old and over. What remains is the starting list, or just
        // the authored material if the blink was stopped.
        f.Run.RunSeconds(0.3f);
        Assert.Equal(blinkStoppedMidway ? before[..1] : before, renderer.SharedMaterials);
        Assert.All(renderer.SharedMaterials, m => Assert.True(m!.IsAlive));
    }

    [Fact]
    public void ADestroyedIngredientReleasesItsBlinkAndContentMaterial()
    {
        // Set before the spawn, because the ingredient gets its own content material from it.
        // Destroying the ingredient must release that one and leave this one alive.
        ColorStyles.Instance!.ingredientContentMaterial = new Material("Standard", "Content");
        var a = f.Spawn("A", BowlAction.DropIn, 5, 0);
        var blink = a.GetComponent<MeshRenderer>()!.GetSharedMaterial(1)!;
        var content = a.contentMat!;
        EngineObject.Destroy(a.SceneObject);
        f.Run.Step();
        Assert.False(blink.IsAlive);
        Assert.False(content.IsAlive);
        Assert.True(ColorStyles.Instance.ingredientContentMaterial.IsAlive, "the catalogue's material stays");
    }

    [Fact]
    public void WithoutAFlasherNothingChangesAndItIsLoggedOnce()
    {
        // Removed before any spawn, and the logs are cleared, so the single message counted below
        // has to cover both ingredients.
        LevelAssets.Instance!.flasher = null;
        f.Run.ClearLogs();
        var a = f.Spawn("A", BowlAction.DropIn, 5, 0);
        f.Spawn("B", BowlAction.DropIn, -5, 0);
        Assert.Equal(1, a.GetComponent<MeshRenderer>()!.MaterialCount);
        Assert.Single(f.Run.Logs, l => l.Message.Contains("flasher"));
    }
}
