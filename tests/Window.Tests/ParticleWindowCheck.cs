using System.Numerics;

namespace Glossworks.Window.Tests;

/// <summary>Particles drawn through a camera: soft round dots in their own colours, tinted by the material, nearer over farther.</summary>
public class ParticleWindowCheck
{
    private static readonly Color Cream = Color.FromHex("#FBEFF5");
    private static readonly Color Pink = Color.FromHex("#F49AC1");
    private static readonly Color Mint = Color.FromHex("#8FD9C0");
    private static readonly Color Lavender = Color.FromHex("#A98BEA");
    private static readonly Color Lemon = Color.FromHex("#F6D55C");

    private static readonly Vector3[] RowPositions = { new(-1.2f, 2f, 0), new(0, 2f, 0), new(1.2f, 2f, 0) };
    private static readonly Color[] RowColours = { Pink, Mint, Lavender };
    private static readonly Vector3 Tinted = new(-0.9f, 0.3f, 0);
    private static readonly Vector3 Near = new(0.9f, 0.3f, 0), Far = new(0.9f, 0.3f, 3f);

    /// <summary>A still system that emits nothing by itself: particles are placed where the checks look.</summary>
    private static ParticleSystem Placed(string name, float size)
    {
        var ps = new SceneObject(name).AddComponent<ParticleSystem>();
        ps.Stop();
        ps.simulationSpace = ParticleSpace.World;
        ps.startSpeed = 0f;
        ps.startLifetime = 60f;
        ps.startSize = size;
        ps.shape.kind = EmitterShapeKind.Point;
        ps.SceneObject.AddComponent<ParticleRenderer>();
        return ps;
    }

    private static void Build(World world)
    {
        var go = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.BackgroundColor = Cream;

        // A row of three, each its own colour, in the default material.
        var row = Placed("Row", 0.8f);
        for (int i = 0; i < 3; i++)
        {
            row.startColor = RowColours[i];
            row.EmitAt(RowPositions[i], 1);
        }

        // White particles through a lemon material.
        var tinted = Placed("Tinted", 0.8f);
        var lemon = BuiltinMaterials.Particle.Copy();
        lemon.Color = Lemon;
        tinted.GetComponent<ParticleRenderer>()!.SharedMaterial = lemon;
        tinted.EmitAt(Tinted, 1);

        // A pink particle in front of a bigger mint one, emitted in the wrong order for drawing.
        var pair = Placed("Pair", 0.7f);
        pair.startColor = Pink;
        pair.EmitAt(Near, 1);
        pair.startColor = Mint;
        pair.startSize = 2f;
        pair.EmitAt(Far, 1);

        // A real burst under them: a sphere of pastel sparkles that fall.
        var burst = new SceneObject("Burst").AddComponent<ParticleSystem>();
        burst.Transform.Position = new Vector3(0, -2f, 0);
        burst.looping = false;
        burst.rateOverTime = 0f;
        burst.startLifetime = 60f;
        burst.startSpeed = new FloatRange(0.3f, 0.8f);
        burst.startSize = new FloatRange(0.15f, 0.35f);
        burst.startColor = new ColorRange(Pink, Lavender);
        burst.gravityScale = 0.05f;
        burst.shape.kind = EmitterShapeKind.Sphere;
        burst.shape.radius = 0.2f;
        burst.bursts.Add(new ParticleBurst(0f, 60));
        burst.SceneObject.AddComponent<ParticleRenderer>();
    }

    [Fact]
    public void ABurstOfColouredParticlesShowsAsSoftDotsInFrontOfTheCamera()
    {
        using var h = WindowHarness.Start(Build);
        // Three frames of at most a quarter second each: the burst is out, and has spread less than a unit.
        h.Frames(2);
        var shot = h.Capture("particles");
        Point At(Vector3 world) => h.Run(() =>
        {
            var p = Camera.Main!.WorldToScreenPoint(world);
            return new Point((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        });
        // 1 unit at the particles' distance, in pixels.
        int unit = h.Run(() => (int)(Camera.Main!.WorldToScreenPoint(Vector3.UnitY).Y - Camera.Main.WorldToScreenPoint(Vector3.Zero).Y));
        Assert.InRange(unit, 100, 160);

        for (int i = 0; i < 3; i++)
        {
            var c = At(RowPositions[i]);
            Pixels.AssertNear(RowColours[i], Pixels.At(shot, c.X, c.Y), $"centre of particle {i}", 10);
            // Round, not square: the quad's corner shows the background.
            int corner = (int)(0.38f * unit);
            Pixels.AssertNear(Cream, Pixels.At(shot, c.X + corner, c.Y + corner), $"corner of particle {i}", 4);
            // Soft: halfway out, a blend of the particle and the background.
            var mid = Pixels.At(shot, c.X + (int)(0.3f * unit), c.Y);
            Assert.False(Pixels.Near(mid, RowColours[i], 10) || Pixels.Near(mid, Cream, 10), $"particle {i} fades out: {mid}");
        }
        var between = At((RowPositions[0] + RowPositions[1]) / 2);
        Pixels.AssertNear(Cream, Pixels.At(shot, between.X, between.Y), "between the particles", 4);

        var t = At(Tinted);
        Pixels.AssertNear(Lemon, Pixels.At(shot, t.X, t.Y), "white particle through a lemon material", 10);

        var n = At(Near);
        Pixels.AssertNear(Pink, Pixels.At(shot, n.X, n.Y), "the nearer particle over the farther", 12);
        var f = At(Far - new Vector3(0.45f, 0, 0));
        Pixels.AssertNear(Mint, Pixels.At(shot, f.X, f.Y), "the farther particle beside it", 16);

        // The burst: plenty of pink and lavender around its centre, none of it far below.
        var b = At(new Vector3(0, -2f, 0));
        int coloured = 0;
        for (int y = b.Y - unit; y < b.Y + unit; y += 2)
            for (int x = b.X - unit; x < b.X + unit; x += 2)
                if (!Pixels.Near(Pixels.At(shot, x, y), Cream, 12)) coloured++;
        Assert.True(coloured > 300, $"the burst shows ({coloured} coloured samples)");
    }

    private readonly record struct Point(int X, int Y);
}
