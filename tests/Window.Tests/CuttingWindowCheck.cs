using System.Numerics;

namespace Glossworks.Window.Tests;

/// <summary>
/// The cutting station's template on the kitchen table, seen from the "Cutting" marker: an avocado lands on the
/// board and the knife chops it while the pointer is held; the cut faces must show the fruit's flesh on the
/// board, with the knife above them.
/// </summary>
public class CuttingWindowCheck
{
    private static readonly Vector3 BowlHome = new(0, 0.911f, 0);
    private static Camera? main;
    private static PlayerControllerCutting? station;
    private static Ingredient? fruit;

    private static void Build(World world)
    {
        main = KitchenView.At(world, "Cutting");
        station = SceneObject.Instantiate(world.Content.LoadTemplate("Stations/CuttingController")!).GetComponent<PlayerControllerCutting>();
        station!.Transform.Position = BowlHome;
        fruit = SceneObject.Instantiate(world.Content.LoadTemplate("Ingredients/Avocado")!).GetComponent<Ingredient>();
        fruit!.Transform.Position = new Vector3(-8, 0, -3);
        GameState.isPlaying = true;
    }

    // The blade comes down where the finger points, on the plane the finger is read.
    private static Vector2 PointerOver(float z)
    {
        var s = main!.WorldToScreenPoint(station!.AimPoint(0, z));
        return new Vector2(s.X, s.Y);
    }

    // Pale yellow-green: the avocado's flesh as the light shows it, neither its dark skin nor the board's wood.
    private static bool Flesh(Color32 c) => c.G > 150 && c.G >= c.R && c.R > c.B + 40 && c.G > c.B + 60;

    [Fact]
    public void ChoppedFruitShowsItsFleshOnTheBoardUnderTheKnife()
    {
        using var h = WindowHarness.Start(Build);
        try
        {
            h.Frames(2);
            h.Run(() =>
            {
                station!.Setup(fruit!);
                station.StartCut(fruit!, null);
            });
            for (int i = 0; i < 200 && !h.Run(() => station!.canCut); i++) h.Frames(1);
            Assert.True(h.Run(() => station!.canCut), "the avocado reached the board");

            var knife = h.Run(() => station!.knife!);
            // Slices front to back across the fruit, as a player draws the knife over it; a stroke the real clock
            // lets fall between pieces is followed by the next, until three have cut.
            foreach (float z in new[] { 0.2f, -0.7f, 0.9f, -1.4f, 0.5f, -0.2f, 1.2f, -1.0f })
            {
                if (h.Run(() => knife.cutObjects.Count) >= 3) break;
                int before = h.Run(() => knife.cutObjects.Count);
                h.Run(() => h.Runner.Pointer.Press(PointerOver(z)));
                for (int f = 0; f < 90 && h.Run(() => knife.cutObjects.Count) == before; f++) h.Frames(1);
            }
            h.Run(() => h.Runner.Pointer.Release());
            h.Frames(45);
            int cuts = h.Run(() => knife.cutObjects.Count);
            Assert.InRange(cuts, 3, 4);
            var shot = h.Capture("cutting-board");

            var (low, high, blade) = h.Run(() =>
            {
                var a = main!.WorldToScreenPoint(new Vector3(-6, 0.6f, -4));
                var b = main.WorldToScreenPoint(new Vector3(6, 0.6f, 4));
                return (Vector3.Min(a, b), Vector3.Max(a, b), main.WorldToScreenPoint(knife.Transform.Position));
            });
            int flesh = 0;
            for (int y = Math.Max(0, (int)low.Y); y < Math.Min(shot.Height, (int)high.Y); y++)
                for (int x = Math.Max(0, (int)low.X); x < Math.Min(shot.Width, (int)high.X); x++)
                    if (Flesh(Pixels.At(shot, x, y))) flesh++;
            Assert.True(flesh > 400, $"{flesh} flesh-coloured pixels on the board");
            // The knife hangs in front of the camera, above the pieces, in the picture.
            Assert.True(blade.Z > 0 && blade.X > 0 && blade.X < shot.Width && blade.Y > low.Y && blade.Y < shot.Height, $"knife at {blade}");
            Assert.DoesNotContain(h.Runner.LogsAtLeast(LogLevel.Error), l => l.Message.Contains("cut", StringComparison.OrdinalIgnoreCase) || l.Message.Contains("Slicer"));
        }
        finally
        {
            GameState.isPlaying = false;
        }
    }
}
