using System.Numerics;
using Glossworks.AutoPlay;

namespace Glossworks.Window.Tests;

/// <summary>
/// The real game in the real window: Start on a funnel level played on the table alone, a capture once the
/// group stands on the table and another with two ingredients in the bowl. Each part must show where the
/// camera sees it (the picture changes when it is hidden), and the liquid must turn toward the group's colours.
/// </summary>
public class LevelWindowCheck
{
    internal static Vector3 Average(Texture2D shot, Vector2 at, int half = 3)
    {
        var sum = Vector3.Zero;
        int n = 0;
        for (int dy = -half; dy <= half; dy++)
            for (int dx = -half; dx <= half; dx++)
            {
                int x = Math.Clamp((int)at.X + dx, 0, shot.Width - 1), y = Math.Clamp((int)at.Y + dy, 0, shot.Height - 1);
                var c = Pixels.At(shot, x, y);
                sum += new Vector3(c.R, c.G, c.B);
                n++;
            }
        return sum / n;
    }

    /// <summary>Mean change per channel between two captures inside a rectangle.</summary>
    internal static float MeanChange(Texture2D a, Texture2D b, (int x0, int y0, int x1, int y1) r)
    {
        double sum = 0;
        long n = 0;
        for (int y = r.y0; y < r.y1; y += 2)
            for (int x = r.x0; x < r.x1; x += 2)
            {
                var p = Pixels.At(a, x, y);
                var q = Pixels.At(b, x, y);
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                n += 3;
            }
        return n == 0 ? 0f : (float)(sum / n);
    }

    [Fact]
    public void ATableLevelShowsItsPartsAndTheLiquidTakesTheGroupsColour()
    {
        using var h = WindowPlay.OpenOnLevel(() => FunnelLevels.PlayableOnTheTable()
            .FirstOrDefault(e => LevelAssets.GetLevel(e.Index)!.ingredientSetupGroups[0].Count >= 2, new FunnelLevels.Entry(-1, "")).Index, out int levelIdx);
        Assert.True(levelIdx >= 0, "the funnel has a table level whose first group holds two ingredients");
        var player = WindowPlay.Player(h);
        Assert.True(h.Run(() => player.PressStart() && player.WaitForSpawnedGroup()), player.Failure);
        var spawn = h.Capture("level-spawn");

        // Every part: the picture where it stands differs from the picture with it hidden.
        var parts = h.Run(() =>
        {
            var level = AutoPlayer.CurrentLevel!;
            var list = new List<(string name, SceneObject obj)>
            {
                ("bowl", level.bowl!.SceneObject),
                ("container", level.container!.SceneObject),
                ("avatar", level.face!.SceneObject),
            };
            list.AddRange(level.currentIngredients.Select(i => ("ingredient " + i.Name, i.SceneObject)));
            return list;
        });
        foreach (var (name, obj) in parts)
        {
            var rect = h.Run(() => ScreenRects.Of(obj, spawn.Width, spawn.Height));
            Assert.True(rect.x1 > rect.x0 && rect.y1 > rect.y0, $"{name} is on the screen");
            h.Run(() => obj.SetActive(false));
            var without = h.Capture();
            h.Run(() => obj.SetActive(true));
            float change = MeanChange(spawn, without, rect);
            Assert.True(change > 6f, $"{name} shows in {rect}: hiding it changes the picture there by {change:0.0} a channel");
        }

        var expected = h.Run(() =>
        {
            var level = AutoPlayer.CurrentLevel!;
            var colours = level.currentIngredients.Take(2).Select(i => i.GetSelectedTexture()!.diffuse).ToList();
            var linear = (new Vector3(colours[0].R, colours[0].G, colours[0].B) + new Vector3(colours[1].R, colours[1].G, colours[1].B)) * 0.5f;
            // Colours are linear; the capture holds what the screen shows.
            return new Vector3(MathF.Pow(linear.X, 1f / 2.2f), MathF.Pow(linear.Y, 1f / 2.2f), MathF.Pow(linear.Z, 1f / 2.2f)) * 255f;
        });
        Assert.True(h.Run(() => player.BringInOne() && player.BringInOne()), player.Failure);
        h.Frames(60);
        var twoIn = h.Capture("level-two-in");
        // A point of the risen surface halfway to its rim, clear of the stirring tool at the middle: before, the
        // bowl's inner wall showed there.
        var liquidAt = h.Run(() =>
        {
            var liquid = AutoPlayer.CurrentLevel!.bowl!.liquidMr!;
            var b = liquid.Bounds;
            var s = Camera.Main!.WorldToScreenPoint(new Vector3(b.Center.X - b.Extents.X * 0.55f, b.Max.Y, b.Center.Z));
            return new Vector2(s.X, s.Y);
        });
        var before = Average(spawn, liquidAt);
        var after = Average(twoIn, liquidAt);

        // Compare hues: lighting scales brightness, the ingredients' colours set the direction.
        static Vector3 Chroma(Vector3 c) => c / MathF.Max(1f, c.X + c.Y + c.Z);
        float wasOff = Vector3.Distance(Chroma(before), Chroma(expected));
        float nowOff = Vector3.Distance(Chroma(after), Chroma(expected));
        Assert.True(Vector3.Distance(before, after) > 15f && nowOff < wasOff, $"the liquid at {liquidAt} turns toward the group's colour {expected}: {before} before, {after} after");
        Assert.DoesNotContain(h.Runner.LogsAtLeast(LogLevel.Exception), _ => true);
    }
}
