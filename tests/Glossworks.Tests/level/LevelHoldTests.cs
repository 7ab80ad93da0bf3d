using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.level;

/// <summary>
/// A held ingredient seen from the game's slanted camera: it counts where it is drawn over the bowl's opening,
/// lifted over the finger, not where the finger touches the table.
/// </summary>
public sealed class LevelHoldTests : IDisposable
{
    private readonly TableFixture f = new();

    public LevelHoldTests()
    {
        f.Camera.Transform.Position = new Vector3(0f, 28f, -36f);
        f.Camera.Transform.Rotation = QuaternionUtil.Euler(MathF.Atan2(28f, 36f) * 180f / MathF.PI, 0f, 0f);
        f.Bowl.bowlRadius = 4.6f;
        f.Bowl.bowlLiftRadius = 11f;
        f.Bowl.bowlLiftHeight = 5.5f;
        f.Bowl.maxLiquidY = 5f;
    }

    public void Dispose() => f.Dispose();

    /// <summary>A jar six high standing on its pivot, whose middle rides three over the finger's lift.</summary>
    private static void Tall(Ingredient i) => Jar(i, Vector3.Zero);

    /// <summary>The tall jar drawn leaning <paramref name="lean"/> off its pivot, as a lifted pose tips it.</summary>
    private static void Jar(Ingredient i, Vector3 lean)
    {
        var box = i.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(1f, 6f, 1f);
        box.Center = new Vector3(0f, 3f, 0f);
        i.GetComponent<MeshRenderer>()!.Enabled = false;
        var drawn = new SceneObject("Jar");
        drawn.Transform.SetParent(i.Transform, false);
        drawn.Transform.LocalPosition = new Vector3(0f, 3f, 0f) + lean;
        drawn.AddComponent<MeshFilter>().SharedMesh = MeshGenerators.Box(new Vector3(1f, 6f, 1f));
        drawn.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard", "Jar");
    }

    // The bowl's opening is at height 5, its radius 4.6. In front of the bowl, lifted, the jar is seen over the
    // opening though the finger is beyond the radius; behind the bowl it is seen past the far rim though the
    // finger is within it; far in front it rides too low to be seen over it.
    [Theory]
    [InlineData(-5.5f, true)]
    [InlineData(-3f, true)]
    [InlineData(3.5f, false)]
    [InlineData(-8f, false)]
    public void AHoldCountsWhereTheLiftedIngredientIsSeenOverTheBowl(float fingerZ, bool holding)
    {
        var a = f.Spawn("A", BowlAction.Hold, 0f, -14f, Tall);
        f.Press(a);
        f.HoldAt(0f, fingerZ, 30);
        Assert.Equal(holding, a.IsHolding);
    }

    // Left of the bowl the finger is beyond where an upright jar is seen over it; the jar drawn leaning over
    // toward the bowl is seen over the opening, and the finger moved on to the left takes it away again.
    [Fact]
    public void AJarDrawnLeaningCountsWhereItsImageIsSeenOverTheBowl()
    {
        var a = f.Spawn("A", BowlAction.Hold, -6f, -14f, i => Jar(i, new Vector3(3.5f, 0f, 0f)));
        f.Press(a);
        f.HoldAt(-6f, -2f, 30);
        Assert.True(a.IsHolding, "the leaning jar is drawn over the bowl");
        f.HoldAt(-12f, -2f, 30);
        Assert.False(a.IsHolding, "taken away from the bowl");
    }

    [Fact]
    public void TheHoldHintDragsFromTheIngredientToAPlaceThatCounts()
    {
        var a = f.Spawn("A", BowlAction.Hold, 3f, -14f, Tall);
        var gesture = f.Level.TableGesture(a);
        Assert.Equal(UI_Ingame.TutorialMode.Hold, gesture.Mode);
        Assert.Equal(HintPath.DragAndHold, gesture.Path);
        Assert.Equal(a.Transform.Position + new Vector3(0f, 3f, 0f), gesture.From);
        Assert.True(gesture.To.Z > -14f && gesture.To.Z < 0f, $"on the way to the bowl: {gesture.To}");

        f.Run.Pointer.Press(f.ScreenAt(gesture.From));
        f.Run.Step();
        f.HoldAt(gesture.To.X, gesture.To.Z, 30);
        Assert.True(a.IsHolding);
        Assert.True(f.Run.RunUntil(() => a.isCompleted, 10f));
    }
}
