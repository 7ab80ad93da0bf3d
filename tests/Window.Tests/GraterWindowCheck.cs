using System.Numerics;
using Glossworks.AutoPlay;

namespace Glossworks.Window.Tests;

/// <summary>
/// Each grater level of the funnel in the real game and window: played up to the grater, then rubbed for a
/// second and a half, and captured from the "Grating" marker mid-use. The shavings must be falling below the
/// grater's face and show in the picture in the grated ingredient's flesh colour; the level's ingredients must
/// show; rubbed on to near its end, the ingredient's top must have come down on the screen.
/// </summary>
public class GraterWindowCheck
{
    [Theory]
    [InlineData("Level22")]
    [InlineData("Level23")]
    public void ShavingsFallFromTheGraterMidUse(string levelName)
    {
        using var h = WindowPlay.OpenOnLevel(() => FunnelLevels.Playable().FirstOrDefault(e => e.Name == levelName, new FunnelLevels.Entry(-1, "")).Index, out int levelIdx);
        Assert.True(levelIdx >= 0, $"{levelName} is in the funnel and playable");
        var player = WindowPlay.Player(h);
        Assert.True(h.Run(() => player.PressStart() && player.WaitForSpawnedGroup()), player.Failure);
        var spawn = h.Capture(levelName.ToLowerInvariant() + "-spawn");
        foreach (var ingredient in h.Run(() => AutoPlayer.CurrentLevel!.currentIngredients.Select(i => i.SceneObject).ToList()))
        {
            var where = h.Run(() => ScreenRects.Of(ingredient, spawn.Width, spawn.Height));
            h.Run(() => ingredient.SetActive(false));
            var hidden = h.Capture();
            h.Run(() => ingredient.SetActive(true));
            Assert.True(LevelWindowCheck.MeanChange(spawn, hidden, where) > 6f, $"{ingredient.Name} shows on the table");
        }

        var station = h.Run(() => AutoPlayer.CurrentLevel!.gratingController!);
        // The first group's grate ingredient: at the grater already, or brought to it from the table.
        for (int i = 0; i < 3 && h.Run(() => station.grating == null); i++)
            Assert.True(h.Run(() => player.BringInOne()), player.Failure);
        for (int i = 0; i < 400 && !h.Run(() => station.grating is { startGrating: true } && !CameraPositionController.IsAnimating); i++) h.Frames(1);
        Assert.True(h.Run(() => station.grating is { startGrating: true }), "an ingredient lies on the grater ready to be rubbed");

        var (grating, faceY) = h.Run(() => (station.grating!, station.graterRb!.Transform.Position.Y));
        Vector2 At(float x) => h.Run(() =>
        {
            var s = Camera.Main!.WorldToScreenPoint(new Vector3(x, faceY, -2.1f));
            return new Vector2(s.X, s.Y);
        });
        var first = At(0f);
        h.Run(() => h.Runner.Pointer.Press(first));
        // A second and a half of brisk rubbing, in frames of the window's frame time.
        float frameTime = h.Runner.FrameTime;
        int rubbed = 0;
        void RubAFrame()
        {
            var p = At(1.2f * MathF.Sin(2.5f * MathF.Tau * rubbed++ * frameTime));
            h.Run(() => h.Runner.Pointer.MoveTo(p));
            h.Frames(1);
        }
        while (rubbed * frameTime < 1.5f && !h.Run(() => grating.isComplete)) RubAFrame();
        Assert.False(h.Run(() => grating.isComplete), "still grating");
        Assert.True(h.Run(() => CameraPositionController.IsCameraOnPosition(Camera.Main!.Transform.Position, CameraPositions.Grating)), "seen from the grater's marker");
        var shot = h.Capture(levelName.ToLowerInvariant() + "-grating");

        var shavings = h.Run(() => grating.gratPs!);
        var (falling, flesh, rect) = h.Run(() =>
        {
            int below = 0;
            var toWorld = shavings.SimulationToWorld;
            foreach (var p in shavings.Particles)
                if (Vector3.Transform(p.position, toWorld).Y < faceY - 0.5f) below++;
            var c = grating.gratMat!.GetColor(Grating.ParticleColorProperty);
            return (below, c, ScreenRects.Of(shavings.SceneObject, shot.Width, shot.Height));
        });
        Assert.True(falling >= 10, $"{falling} shavings below the grater's face");
        var renderer = h.Run(() => shavings.GetComponent<ParticleRenderer>()!);
        h.Run(() => renderer.Enabled = false);
        var without = h.Capture();
        h.Run(() => renderer.Enabled = true);

        // Where the picture changes with the shavings hidden, it leans to their colour.
        // Colours reach the screen as written.
        var tint = new Vector3(flesh.R, flesh.G, flesh.B);
        tint /= tint.X + tint.Y + tint.Z;
        int changed = 0, leaning = 0;
        for (int y = rect.y0; y < rect.y1; y++)
            for (int x = rect.x0; x < rect.x1; x++)
            {
                var a = Pixels.At(shot, x, y);
                var b = Pixels.At(without, x, y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 60) continue;
                changed++;
                var with = new Vector3(a.R, a.G, a.B) / MathF.Max(1f, a.R + a.G + a.B);
                var behind = new Vector3(b.R, b.G, b.B) / MathF.Max(1f, b.R + b.G + b.B);
                if (Vector3.Distance(with, tint) < Vector3.Distance(behind, tint)) leaning++;
            }
        Assert.True(changed > 150, $"the shavings cover {changed} pixels in {rect}");
        Assert.True(leaning > changed * 0.7f, $"{leaning} of {changed} changed pixels lean to the shavings' colour {tint}");

        // Rubbed on to near its end, the ingredient is worn down: the top of its picture comes down.
        var body = h.Run(() => grating.GetComponent<Ingredient>()!.GetComponentInChildren<MeshRenderer>()!);
        // Both pictures without the shavings, which move between two frames.
        int TopOfBody()
        {
            h.Run(() => renderer.Enabled = false);
            var picture = h.Capture();
            h.Run(() => body.Enabled = false);
            var hidden = h.Capture();
            h.Run(() => body.Enabled = renderer.Enabled = true);
            for (int y = picture.Height - 1; y >= 0; y--)
                for (int x = 0; x < picture.Width; x++)
                {
                    var a = Pixels.At(picture, x, y);
                    var b = Pixels.At(hidden, x, y);
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60) return y;
                }
            return -1;
        }
        int topBefore = TopOfBody();
        int resumed = rubbed;
        while ((rubbed - resumed) * frameTime < 8f && h.Run(() => grating.progress) < 0.9f) RubAFrame();
        var worn = h.Capture(levelName.ToLowerInvariant() + "-worn");
        float level = h.Run(() => grating.gratMat!.GetFloat(Grating.LevelProperty));
        Assert.True(level > 0.6f, $"worn to {level:0.00}");
        int topAfter = TopOfBody();
        h.Run(() => h.Runner.Pointer.Release());
        Assert.True(topBefore > 0 && topAfter < topBefore - 4, $"the ingredient's top on the screen: {topBefore} mid-use, {topAfter} worn");
        Assert.DoesNotContain(h.Runner.LogsAtLeast(LogLevel.Exception), _ => true);
    }
}
