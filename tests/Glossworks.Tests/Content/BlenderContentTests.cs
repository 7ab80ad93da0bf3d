using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>The blender's template as its body meets the pieces inside it.</summary>
public class BlenderContentTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    /// <summary>A piece dropped into the shipped jar while the blades run; with a debris template or without.</summary>
    private (InsideBlender body, SceneObject piece) DropAPieceIn(SceneObject? debris) => DropAPieceIn(run, debris, started: true);

    private static (InsideBlender body, SceneObject piece) DropAPieceIn(HeadlessRunner run, SceneObject? debris, bool started)
    {
        var station = SceneObject.Instantiate(run.World.Content.LoadTemplate("Stations/BlenderController")!).GetComponent<BlenderController>()!;
        run.Step();
        var body = station.insideBlender!;
        body.mixing = 1f;
        body.hasStarted = started; // past the run's first throw: only a contact can push the piece
        var piece = new SceneObject("Piece") { Layer = Layers.NameToLayer("BlendingObj") };
        piece.Transform.SetParent(station.Transform, false);
        piece.Transform.Position = body.Transform.Position + new Vector3(0f, 4f, 0f);
        piece.AddComponent<SphereCollider>().Radius = 0.3f;
        piece.AddComponent<RigidBody>();
        piece.AddComponent<BlenderIngredient>().blenderDebris = debris;
        return (body, piece);
    }

    [Fact]
    public void APieceWithDebrisIsSwappedForItOnTouchingTheJar()
    {
        var debris = new SceneObject("Debris");
        debris.SetActive(false);
        var (body, piece) = DropAPieceIn(debris);
        var station = body.Transform.Parent!.SceneObject;
        for (int i = 0; i < 120 && piece.ActiveSelf; i++) run.Step();
        Assert.False(piece.ActiveSelf, "the piece never touched the jar as far as the body heard");
        Assert.Contains(station.Transform.Children, c => c.SceneObject.Name == "Debris" && c.SceneObject.ActiveSelf);
        Assert.DoesNotContain(run.LogsAtLeast(LogLevel.Error), _ => true);
    }

    [Fact]
    public void APieceWithoutDebrisIsThrownUpOnTouchingTheJar()
    {
        var (body, piece) = DropAPieceIn(null);
        var rb = piece.GetComponent<RigidBody>()!;
        float lowest = piece.Transform.Position.Y, highest = float.MinValue;
        bool landed = false;
        for (int i = 0; i < 120; i++)
        {
            run.Step();
            float y = piece.Transform.Position.Y;
            if (!landed && piece.GetComponent<BlenderIngredient>()!.colCount > 0) { landed = true; lowest = y; }
            else if (landed) highest = MathF.Max(highest, y);
        }
        Assert.True(landed, "the piece never touched the jar");
        // A push of 14 to 23 × 25 on a unit mass throws it well above where it touched.
        Assert.True(highest > lowest + 1f, $"touched at {lowest}, rose only to {highest} ({rb.Velocity})");
    }

    // The throw at the blades' start and a push at each touch, run after run: none carries a piece out of the closed jar.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBladesNeverThrowAPieceAboveTheClosedLid(bool started)
    {
        var (body, piece) = DropAPieceIn(run, null, started);
        var lid = body.Transform.Find("Pivot/Lid")!;
        float underside = lid.Position.Y, highest = float.MinValue;
        bool landed = false;
        for (int i = 0; i < 600; i++)
        {
            // The motor restarts now and then, as a finger lifted and held again would.
            if (i % 150 == 0) body.hasStarted = started && i == 0;
            run.Step();
            landed |= piece.GetComponent<BlenderIngredient>()!.colCount > 0;
            highest = MathF.Max(highest, piece.Transform.Position.Y);
        }
        Assert.True(landed, "the piece never touched the jar");
        Assert.True(highest < underside, $"a piece rose to {highest}, over the lid's underside at {underside}");
    }

    [Fact]
    public void AReseededRunThrowsThePiecesTheSameWay()
    {
        float[] Heights()
        {
            using var fresh = new HeadlessRunner();
            RandomSource.SeedShared(7);
            var (_, piece) = DropAPieceIn(fresh, null, started: false);
            var path = new float[60];
            for (int i = 0; i < path.Length; i++)
            {
                fresh.Step();
                path[i] = piece.Transform.Position.Y;
            }
            return path;
        }
        Assert.Equal(Heights(), Heights());
    }
}
