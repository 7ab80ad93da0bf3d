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
    private static Vector3 Average(Texture2D shot, Vector2 at, int half = 3)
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

    private static Vector2 ScreenOf(SceneObject o)
    {
        var renderers = o.GetComponentsInChildren<Renderer>();
        var centre = o.Transform.Position;
        if (renderers.Count > 0)
        {
            var b = renderers[0].Bounds;
            foreach (var r in renderers) b.Encapsulate(r.Bounds);
            centre = b.Center;
        }
        var s = Camera.Main!.WorldToScreenPoint(centre);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void ATableLevelShowsItsPartsAndTheLiquidTakesTheGroupsColour()
    {
        int levelIdx = -1;
        using var h = WindowHarness.Start(world =>
        {
            var entry = FunnelLevels.PlayableOnTheTable()
                .FirstOrDefault(e => LevelAssets.GetLevel(e.Index)!.ingredientSetupGroups[0].Count >= 2, new FunnelLevels.Entry(-1, ""));
            levelIdx = entry.Index;
            if (levelIdx >= 0) PlayerData.SelectedLevelIdx = levelIdx;
            world.SceneManager.LoadScene(0);
        });
        Assert.True(levelIdx >= 0, "the funnel has a table level whose first group holds two ingredients");
        var deadline = DateTime.UtcNow.AddSeconds(40);
        while (h.Run(() => h.World.SceneManager.Active.Name) != "MainScene")
        {
            Assert.True(DateTime.UtcNow < deadline, "the game did not reach the main scene");
            h.Frames(5);
        }
        var player = h.Run(() => new AutoPlayer(h.Runner, new PlayVariation(1, vary: false))
        {
            StepFrame = _ =>
            {
                h.Window.RunFrame();
                return Time.UnscaledDeltaTime;
            },
        });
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
            var at = h.Run(() => ScreenOf(obj));
            Assert.True(at.X > 0 && at.X < spawn.Width && at.Y > 0 && at.Y < spawn.Height, $"{name} is on the screen, found at {at}");
            var shown = Average(spawn, at);
            h.Run(() => obj.SetActive(false));
            var without = Average(h.Capture(), at);
            h.Run(() => obj.SetActive(true));
            Assert.True(Vector3.Distance(shown, without) > 20f, $"{name} shows at {at}: {shown} with it, {without} without");
        }

        var (liquidAt, expected) = h.Run(() =>
        {
            var level = AutoPlayer.CurrentLevel!;
            var colours = level.currentIngredients.Take(2).Select(i => i.GetSelectedTexture()!.diffuse).ToList();
            var linear = (new Vector3(colours[0].R, colours[0].G, colours[0].B) + new Vector3(colours[1].R, colours[1].G, colours[1].B)) * 0.5f;
            // Colours are linear; the capture holds what the screen shows.
            var mean = new Vector3(MathF.Pow(linear.X, 1f / 2.2f), MathF.Pow(linear.Y, 1f / 2.2f), MathF.Pow(linear.Z, 1f / 2.2f)) * 255f;
            var surface = level.bowl!.liquidMr!.Transform.Position;
            var s = Camera.Main!.WorldToScreenPoint(surface);
            return (new Vector2(s.X, s.Y), mean);
        });
        var before = Average(spawn, liquidAt);
        Assert.True(h.Run(() => player.BringInOne() && player.BringInOne()), player.Failure);
        h.Frames(60);
        var twoIn = h.Capture("level-two-in");
        var after = Average(twoIn, liquidAt);

        // Compare hues: lighting scales brightness, the ingredients' colours set the direction.
        static Vector3 Chroma(Vector3 c) => c / MathF.Max(1f, c.X + c.Y + c.Z);
        float wasOff = Vector3.Distance(Chroma(before), Chroma(expected));
        float nowOff = Vector3.Distance(Chroma(after), Chroma(expected));
        Assert.True(nowOff < wasOff, $"the liquid at {liquidAt} turns toward the group's colour {expected}: {before} before, {after} after");
        Assert.DoesNotContain(h.Runner.LogsAtLeast(LogLevel.Exception), _ => true);
    }
}
