using System.Numerics;
using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.stations.grater;

/// <summary>
/// The real main scene on the funnel's first grater level (its first group starts with a grate ingredient, so
/// the station takes it as soon as the group spawns), stepped to where the ingredient lies on the grater ready
/// to be rubbed. Frames are 1/60 s; the pointer aims at points of the grater's face.
/// </summary>
internal sealed class GraterFixture : IDisposable
{
    public const string LevelName = "Level22";
    public const float FrameTime = 1f / 60f;

    public HeadlessRunner Run { get; }
    public Glossworks.Level Level { get; }
    public GratingController Station { get; }
    public Grating Grating => Station.grating ?? throw new InvalidOperationException("nothing is on the grater");
    public Ingredient Ingredient { get; }
    /// <summary>Vibrations asked for since the fixture started the level.</summary>
    public int Vibrations { get; private set; }
    public int Completions { get; private set; }

    /// <param name="beforeStart">changes the catalogue's templates after the scene loads, before the level starts</param>
    /// <param name="arm">steps on until the ingredient lies on the grater</param>
    public GraterFixture(Action? beforeStart = null, bool arm = true)
    {
        int index = LevelIndex.Value;
        Run = new HeadlessRunner { FrameTime = FrameTime };
        PlayerData.SelectedLevelIdx = index;
        RandomSource.SeedShared(7);
        AutoPlayer.OpenMainScene(Run);
        beforeStart?.Invoke();
        var player = new AutoPlayer(Run, new PlayVariation(0, false));
        if (!player.PressStart() || !player.WaitForSpawnedGroup()) throw new InvalidOperationException(player.Failure);
        Level = AutoPlayer.CurrentLevel!;
        Station = Level.gratingController!;
        Ingredient = Level.currentIngredients.First(i => i.bowlAction == BowlAction.Grate);
        VynVibrator.Vibrated += _ => Vibrations++;
        if (!arm) return;
        if (!Run.RunUntil(() => Station.grating is { startGrating: true }, 5f)) throw new InvalidOperationException("the grater never armed");
        Grating.ongratingComplete += () => Completions++;
        // The camera's glide to the grater ends after the ingredient lies there.
        Run.RunUntil(() => !CameraPositionController.IsAnimating, 5f);
    }

    private static readonly Lazy<int> LevelIndex = new(() =>
    {
        using var probe = new HeadlessRunner();
        AutoPlayer.OpenMainScene(probe);
        return FunnelLevels.Playable().Single(e => e.Name == LevelName).Index;
    });

    public float FaceY => Station.graterRb!.Transform.Position.Y;

    public Vector2 ScreenAt(float x, float z)
    {
        var s = Camera.Main!.WorldToScreenPoint(new Vector3(x, FaceY, z));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>What one frame of pointer travel grates when none of it is lost against the bounds.</summary>
    public float GratedBy(Vector2 travel) =>
        Grating.grateSpeed * 2f * (MathF.Abs(travel.X) + MathF.Abs(travel.Y)) / InputState.PixelsPerAxisUnit / Run.World.Screen.Height;

    /// <summary>Presses on the ingredient itself, so the ingredient then lies exactly under the pointer.</summary>
    public void PressOnIngredient()
    {
        var s = Camera.Main!.WorldToScreenPoint(Ingredient.Transform.Position);
        Run.Pointer.Press(new Vector2(s.X, s.Y));
        Run.Step();
    }

    /// <summary>Rubs left and right across the face, <paramref name="strokes"/> a second, for a number of frames from frame <paramref name="start"/> of the stroke.</summary>
    public void Rub(int frames, float reach = 1.2f, float strokes = 2.5f, int start = 0)
    {
        for (int i = start; i < start + frames; i++)
        {
            float t = i * FrameTime;
            Run.Pointer.MoveTo(ScreenAt(reach * MathF.Sin(strokes * MathF.Tau * t), -2.1f));
            Run.Step();
        }
    }

    public AudioSourceCtrl[] PlayingGratingLoops() =>
        Run.World.FindAll<AudioSourceCtrl>().Where(s => s.SceneObject.ActiveSelf && s.Name == SoundNames.Grating_Short && s.audioSource.IsPlaying).ToArray();

    public void Dispose() => Run.Dispose();
}
