using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.level;

/// <summary>
/// A level fixture whose camera markers all share one pose, so no glide moves the view the test aims through:
/// straight down on the bowl for stirring and tapping, or facing the container slot for the pour.
/// </summary>
internal sealed class MixingFixture : IDisposable
{
    public static readonly Vector3 Overhead = new(0f, 20f, 0f);
    public static readonly Vector3 InFront = new(11f, 2f, -30f);

    public LevelFixture Levels { get; } = new();
    public Level Level { get; private set; } = null!;
    public Engine.Testing.HeadlessRunner Run => Levels.Game.Run;
    public Camera Cam => Levels.Game.Cam;
    public Transform MicrowaveInside { get; }

    public MixingFixture(bool facingTheContainer = false)
    {
        var pose = facingTheContainer ? (InFront, Quaternion.Identity) : (Overhead, QuaternionUtil.Euler(90f, 0f, 0f));
        foreach (var marker in CameraPositionController.Instance!.cameraTransforms) marker.SetPositionAndRotation(pose.Item1, pose.Item2);
        Cam.Transform.SetPositionAndRotation(pose.Item1, pose.Item2);
        MicrowaveInside = new SceneObject("MicrowaveBowlPos").Transform;
        MicrowaveInside.Position = new Vector3(-15.8f, 1.9f, 11.7f);
        Levels.Game.Manager.microwaveBowlPos = MicrowaveInside;
    }

    /// <summary>A started level of one setup per group with these settings, the first group spawned.</summary>
    public Level Start(IngredientBowl.MixType mixType, params Level.IngredientGroupSetting[] groups) => Start(mixType, LevelFixture.BowlA, groups);

    /// <summary>The same with a bowl of the catalogue named.</summary>
    public Level Start(IngredientBowl.MixType mixType, string bowlName, params Level.IngredientGroupSetting[] groups)
    {
        var level = Levels.NewLevel();
        level.bowlName = bowlName;
        var names = groups.Select((_, i) => i % 2 == 0 ? LevelFixture.Drop1 : LevelFixture.Drop2).ToArray();
        LevelFixture.SetGroups(level, names, names.Select(_ => false).ToArray(), groups);
        Levels.Load(level);
        level.bowl!.mixType = mixType;
        level.StartLevel();
        Level = level;
        return level;
    }

    /// <summary>Puts every ingredient of the current group in the bowl.</summary>
    public void CompleteGroup()
    {
        foreach (var i in Level.currentIngredients.ToList())
            if (!i.isCompleted) Level.CompletedAIngredient(i);
    }

    /// <summary>The screen point over the stirring plane at an angle (degrees, counter-clockwise from +z) around the bowl.</summary>
    public Vector2 AroundTheBowl(float degrees, float radius = 2f)
    {
        float a = degrees * MathF.PI / 180f;
        var world = new Vector3(-MathF.Sin(a) * radius, Level.StirPlaneHeight, MathF.Cos(a) * radius);
        var s = Cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses at one angle and drags through the others, a frame each.</summary>
    public void Stroke(params float[] degrees)
    {
        Run.Pointer.Press(AroundTheBowl(degrees[0]));
        Run.Step();
        foreach (var d in degrees.Skip(1))
        {
            Run.Pointer.MoveTo(AroundTheBowl(d));
            Run.Step();
        }
    }

    public static float[] Sweep(float from, float to, float step)
    {
        var list = new List<float>();
        int n = (int)MathF.Round(MathF.Abs(to - from) / step);
        for (int i = 0; i <= n; i++) list.Add(from + MathF.Sign(to - from) * step * i);
        return list.ToArray();
    }

    public void Dispose() => Levels.Dispose();
}
