using System.Numerics;

namespace Glossworks.Window.Tests;

/// <summary>
/// The kitchen and camera-marker templates in the real window: the main camera on the "Start" and
/// "AddIngredients" markers, colours checked where the wall, the window's sky, the microwave, the cabinets
/// and the table must show.
/// </summary>
public class KitchenWindowCheck
{
    private static Camera? main;
    private static SceneObject? markers;

    private static void Build(World world)
    {
        (main, markers) = KitchenView.Build(world);
        main.BackgroundColor = Color.Black;
    }

    private static Color32 Average(Texture2D shot, Vector3 world)
    {
        var p = main!.WorldToScreenPoint(world);
        Assert.True(p.Z > 0 && p.X >= 3 && p.X < shot.Width - 3 && p.Y >= 3 && p.Y < shot.Height - 3, $"{world} is in view ({p})");
        return Pixels.Average(shot, (int)p.X, (int)p.Y);
    }

    [Fact]
    public void TheKitchenShowsItsPastelWallSkyMicrowaveAndTableFromTheStartAndIngredientViews()
    {
        using var h = WindowHarness.Start(Build);
        var (start, ingredients) = h.Run(() => (markers!.Transform.Find("Start")!, markers.Transform.Find("AddIngredients")!));

        h.Run(() => main!.Transform.SetPositionAndRotation(start.Position, start.Rotation));
        h.Frames(2);
        var shot = h.Capture("kitchen-start");

        var (wall, sky, microwave, table, corner) = h.Run(() => (
            Average(shot, new Vector3(26, 31, 44)),
            // The right upper pane: the sign hangs over the left one.
            Average(shot, new Vector3(-3.5f, 37.5f, 43.8f)),
            Average(shot, new Vector3(-13.5f, 11f, 11.5f)),
            Average(shot, new Vector3(0, 0, -8)),
            Pixels.At(shot, 2, shot.Height - 3)));
        // Powder-pink tiles: red leads, bright.
        Assert.True(wall.R > 200 && wall.R > wall.G + 12 && wall.R > wall.B + 6, $"pink wall, found {wall}");
        Assert.True(sky.B > sky.R + 15 && sky.B > 200, $"blue sky in the window, found {sky}");
        Assert.True(microwave.G > microwave.R + 10 && microwave.G > 180, $"mint microwave, found {microwave}");
        Assert.True(table is { R: > 225, G: > 215, B: > 210 } && Math.Abs(table.R - table.B) < 30, $"cream table top, found {table}");
        // The wall fills the view to its corners: nothing of the black background shows.
        Assert.True(corner.R + corner.G + corner.B > 300, $"the top corner shows the wall, found {corner}");
        int draws = h.Run(() => h.Window.LastFrameDrawCalls);
        Assert.InRange(draws, 40, 150);

        h.Run(() => main!.Transform.SetPositionAndRotation(ingredients.Position, ingredients.Rotation));
        h.Frames(2);
        shot = h.Capture("kitchen-add-ingredients");
        var (bowlPlace, cabinets) = h.Run(() => (Average(shot, Vector3.Zero), Average(shot, new Vector3(8, 4, 34.9f))));
        Assert.True(bowlPlace is { R: > 225, G: > 215, B: > 210 }, $"the bowl's place on the table is clear, found {bowlPlace}");
        Assert.True(cabinets.B > cabinets.G + 8 && cabinets.R > cabinets.G, $"lavender cabinets behind the table, found {cabinets}");
        var centre = h.Run(() => main!.WorldToViewportPoint(Vector3.Zero));
        Assert.InRange(centre.X, 0.4f, 0.6f);
    }
}
