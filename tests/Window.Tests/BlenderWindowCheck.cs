using System.Numerics;
using Glossworks.AutoPlay;

namespace Glossworks.Window.Tests;

/// <summary>
/// The blender in the window: its template on the kitchen table seen from the "Blender_Blending" marker with
/// blueberries blending, and the blender levels played by the auto-player, captured while the blades run.
/// The jar must show its liquid in the ingredient's colour; a liquid poured in must show its stream.
/// </summary>
public class BlenderWindowCheck
{
    private static Camera? main;
    private static BlenderController? blender;
    private static Ingredient? berries;

    private static void Build(World world)
    {
        main = KitchenView.At(world, "Blender_Blending");
        blender = SceneObject.Instantiate(world.Content.LoadTemplate("Stations/BlenderController")!).GetComponent<BlenderController>();
        berries = SceneObject.Instantiate(world.Content.LoadTemplate("Ingredients/Blueberry")!).GetComponent<Ingredient>();
        berries!.Transform.Position = new Vector3(-2, 0, 0);
        GameState.isPlaying = true;
    }

    // Blue to violet, as the blueberries' liquid is lit: neither the pink plastic, the lavender cupboards nor the glass.
    private static bool BerryLiquid(Color32 c) => c.B > c.G + 70 && c.B > c.R + 40 && c.B > 120;

    private static int CountIn(Texture2D shot, Vector3 a, Vector3 b, Func<Color32, bool> match)
    {
        var lo = Vector3.Min(a, b);
        var hi = Vector3.Max(a, b);
        int n = 0;
        for (int y = Math.Max(0, (int)lo.Y); y < Math.Min(shot.Height, (int)hi.Y); y++)
            for (int x = Math.Max(0, (int)lo.X); x < Math.Min(shot.Width, (int)hi.X); x++)
                if (match(Pixels.At(shot, x, y))) n++;
        return n;
    }

    [Fact]
    public void TheJarShowsTheBerriesLiquidRisingWhileTheBladesRun()
    {
        using var h = WindowHarness.Start(Build);
        try
        {
            h.Frames(2);
            h.Run(() => blender!.StartBlending(berries!));
            for (int i = 0; i < 200 && !h.Run(() => blender!.isBlending); i++) h.Frames(1);
            Assert.True(h.Run(() => blender!.isBlending), "the blender slid in and opened");
            // Mid-use: the pieces in, the blades running, the jar some way up.
            h.Run(() =>
            {
                var body = blender!.insideBlender!;
                foreach (var piece in blender.objsToBlend) piece.SceneObject.SetActive(false);
                body.level = 0.6f;
                body.mixing = 1f;
                body.isOn = 1f;
            });
            h.Frames(20);
            var shot = h.Capture("blender-blending");
            var (bottom, top) = h.Run(() =>
            {
                var jar = blender!.insideBlender!.Transform.Position;
                return (main!.WorldToScreenPoint(jar + new Vector3(-1.8f, 2.9f, 0f)), main.WorldToScreenPoint(jar + new Vector3(1.8f, 5.5f, 0f)));
            });
            int liquid = CountIn(shot, bottom, top, BerryLiquid);
            Assert.True(liquid > 800, $"{liquid} berry-coloured pixels in the jar's lower half");
            var (above0, above1) = h.Run(() =>
            {
                var jar = blender!.insideBlender!.Transform.Position;
                return (main!.WorldToScreenPoint(jar + new Vector3(-1.5f, 7.4f, 0f)), main.WorldToScreenPoint(jar + new Vector3(1.5f, 8.3f, 0f)));
            });
            // Above the surface the liquid is cut away.
            int above = CountIn(shot, above0, above1, BerryLiquid);
            Assert.True(above * 10 < liquid, $"{above} berry-coloured pixels near the rim against {liquid} below");
            Assert.DoesNotContain(h.Runner.LogsAtLeast(LogLevel.Error), l => l.Message.Contains("Blender", StringComparison.OrdinalIgnoreCase) || l.Message.Contains("shader"));
        }
        finally
        {
            GameState.isPlaying = false;
        }
    }

    public static TheoryData<string> BlenderLevels() => new() { "Level18", "Level19", "Level25" };

    [Theory]
    [MemberData(nameof(BlenderLevels))]
    public void ABlenderLevelIsWonInTheWindowWithItsJarFilling(string name)
    {
        using var h = WindowHarness.Start(world =>
        {
            var entry = FunnelLevels.Playable().First(e => e.Name == name);
            PlayerData.SelectedLevelIdx = entry.Index;
            PlayerData.FirstPlaythrough = false;
            world.SceneManager.LoadScene("MainScene");
        });
        // The capture waits for the 90th frame of blending: on the window's clock a busy machine's long frames
        // blend the jar in fewer frames than that.
        h.Run(() => h.Window.FrameSeconds = 1f / 60f);
        Texture2D? shot = null;
        int liquid = -1;
        var player = h.Run(() => new AutoPlayer(h.Runner, new PlayVariation(1, vary: false)));
        player.StepFrame = _ =>
        {
            h.Window.RunFrame();
            var blender = AutoPlayer.CurrentLevel?.blenderController;
            // Once the blades run and the jar is well up: a count of frames would miss it on a busy machine's long frames.
            if (player.Phase == PlayPhase.Blending && shot == null && blender?.insideBlender is { mixing: > 0.75f, level: >= 0.6f })
            {
                shot = h.Window.CaptureFrame();
                PngCodec.TryWriteFile(shot, Path.Combine(WindowHarness.CaptureFolder, $"blender-{name}.png"));
                var jar = blender.insideBlender!.Transform.Position;
                var cam = Camera.Main!;
                var look = blender.insideRenderer!.SharedMaterial!;
                var want = look.GetColor("_ResultColor");
                liquid = CountIn(shot, cam.WorldToScreenPoint(jar + new Vector3(-1.8f, 2.9f, 0f)), cam.WorldToScreenPoint(jar + new Vector3(1.8f, 5f, 0f)),
                    c => Hue(c, want));
            }
            return Time.UnscaledDeltaTime;
        };
        bool won = h.Run(() => player.PlayToWin());
        Assert.True(won, player.Failure);
        Assert.NotNull(shot);
        Assert.True(liquid > 500, $"{liquid} pixels of the liquid's colour in the jar while blending");
    }

    [Fact]
    public void ALiquidPouredIntoTheBlenderShowsItsStreamFromTheTippedVessel()
    {
        using var h = WindowHarness.Start(world =>
        {
            PlayerData.SelectedLevelIdx = FunnelLevels.Playable().First(e => e.Name == "Level25").Index;
            PlayerData.FirstPlaythrough = false;
            world.SceneManager.LoadScene("MainScene");
        });
        h.Run(() => h.Window.FrameSeconds = 1f / 60f);
        var player = h.Run(() => new AutoPlayer(h.Runner, new PlayVariation(1, vary: false)));
        float change = -1f;
        (int x0, int y0, int x1, int y1) rect = default;
        player.StepFrame = _ =>
        {
            h.Window.RunFrame();
            var blender = AutoPlayer.CurrentLevel?.blenderController;
            // Nearly poured: the vessel has long tipped and the stream reaches down into the jar.
            if (change < 0f && player.Phase == PlayPhase.Pouring && blender?.ingredientToBlend is { completionProgress: >= 0.9f } liquid
                && liquid.pourInBlenderParticles is { ParticleCount: > 20 } stream && stream.GetComponent<ParticleRenderer>() is { } drops)
            {
                var with = h.Window.CaptureFrame();
                PngCodec.TryWriteFile(with, Path.Combine(WindowHarness.CaptureFolder, "blender-pour-Level25.png"));
                rect = ScreenRects.Of(stream.SceneObject, with.Width, with.Height);
                drops.Enabled = false;
                h.Window.RunFrame();
                var without = h.Window.CaptureFrame();
                drops.Enabled = true;
                change = LevelWindowCheck.MeanChange(with, without, rect);
            }
            return Time.UnscaledDeltaTime;
        };
        bool won = h.Run(() => player.PlayToWin());
        Assert.True(won, player.Failure);
        Assert.True(rect.x1 - rect.x0 > 4 && rect.y1 - rect.y0 > 20, $"the stream's drops span {rect} on the screen");
        Assert.True(change > 6f, $"hiding the stream changes the picture where it falls by {change:0.0} a channel");
    }

    // The same colour family as the material's: the largest channel and the order of the others agree.
    private static bool Hue(Color32 c, Color want)
    {
        // The window shows colours gamma-encoded.
        var w = new Vector3(MathF.Pow(want.R, 1f / 2.2f), MathF.Pow(want.G, 1f / 2.2f), MathF.Pow(want.B, 1f / 2.2f));
        var p = new Vector3(c.R, c.G, c.B) / 255f;
        if (p.X + p.Y + p.Z < 0.3f) return false;
        var wc = w / MathF.Max(1e-3f, w.X + w.Y + w.Z);
        var pc = p / (p.X + p.Y + p.Z);
        return Vector3.Distance(wc, pc) < 0.08f;
    }
}
