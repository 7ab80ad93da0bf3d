using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.level;

/// <summary>The pour at every container of the game with the real bowl, as a player who follows the hand does it.</summary>
public class LevelPourGestureTests
{
    private static (MixingFixture f, Level level) AtThePour(string containerName, string bowlName = "GlassBowl")
    {
        var f = new MixingFixture(facingTheContainer: true);
        f.Levels.Game.HudWithRealHints();
        var level = f.Start(IngredientBowl.MixType.Tap, bowlName, new Level.IngredientGroupSetting { mixStepCount = 0 });
        level.SetContainer(containerName);
        // The group goes in at once, as the last ingredient into the bowl does: the table's hint goes with it.
        f.CompleteGroup();
        UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.None, 0f);
        var popup = CanvasController.GetPopup<UI_BonusLevelSelect>()!;
        Assert.True(f.Run.RunUntil(() => popup.selectContainer?.SceneObject.ActiveInHierarchy == true, 3f));
        popup.Close();
        level.GoToContainer();
        Assert.True(f.Run.RunUntil(() => level.movedBowlToContainer && !Level.IsGamePaused, 5f));
        return (f, level);
    }

    private static Vector2 Screen(Vector2 topLeft) => new(topLeft.X, Engine.Screen.Height - topLeft.Y);

    private static Transform PourPivot(Level level) =>
        level.bowl!.GetComponentsInChildren<Transform>(includeInactive: true).First(t => t.SceneObject.Name == "PourPivot");

    /// <summary>How far the bowl leans from upright, in degrees.</summary>
    private static float Tilt(Level level) =>
        MathF.Acos(Math.Clamp(Vector3.Transform(Vector3.UnitY, PourPivot(level).Rotation).Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>Drags a frame a step, checking at each that the bowl keeps above the table and its content until it pours.</summary>
    private static void Drag(MixingFixture f, Level level, Vector2 from, Vector2 to, int frames, float floor)
    {
        f.Run.Pointer.Press(from);
        f.Run.Step();
        for (int i = 1; i <= frames + 20 && !level.lockToPourPos; i++)
        {
            f.Run.Pointer.MoveTo(Vector2.Lerp(from, to, Math.Min(1f, i / (float)frames)));
            f.Run.Step();
            Assert.True(level.bowl!.Transform.Position.Y >= floor - 1e-4f, $"the bowl sank to {level.bowl.Transform.Position}");
            if (level.fillOverToContainerProgress <= 0f) Assert.True(level.bowl.liquidMr!.SceneObject.ActiveSelf, "the content vanished before anything poured");
        }
    }

    // Upright containers are poured into from above (the hand goes up); the palette and the gold jar in depth,
    // towards the camera (the hand goes down). A bowl dragged straight onto the container as drawn pours too.
    [Theory]
    [InlineData("LipstickTube", false, false)]
    [InlineData("BlushCompact", false, false)]
    [InlineData("MaskJar", false, false)]
    [InlineData("EyeshadowPalette", true, false)]
    [InlineData("GoldJar", true, false)]
    [InlineData("LipstickTube", false, true)]
    [InlineData("BlushCompact", false, true)]
    [InlineData("MaskJar", false, true)]
    [InlineData("EyeshadowPalette", true, true)]
    [InlineData("GoldJar", true, true)]
    public void TheHintShowsTheWayAndTheBowlPoursWhenBroughtOverTheContainer(string container, bool down, bool ontoTheContainer)
    {
        var (f, level) = AtThePour(container);
        using var _ = f;
        Assert.True(f.Run.RunUntil(() => UI_Ingame.GestureOnScreen.Visible, 3f));
        var hint = UI_Ingame.GestureOnScreen;
        Assert.Equal(HintPath.Drag, hint.Path);
        Assert.Equal("DRAG", hint.Label);
        Assert.True(hint.To.X > hint.From.X, $"the hand goes right, towards the container: {hint}");
        Assert.Equal(down, hint.To.Y > hint.From.Y);

        float floor = level.bowl!.Transform.Position.Y;
        var to = ontoTheContainer ? f.ScreenOf(level.ingredientContainerPosition!.Position) : Screen(hint.To);
        Drag(f, level, Screen(hint.From), to, 30, floor);
        Assert.True(level.lockToPourPos, $"{container}: the bowl at {level.bowl.Transform.Position} did not pour");
        f.Run.Pointer.Release();
        Assert.True(f.Run.RunUntil(() => Level.levelState == LevelState.ApplyMakeup, 6f));
    }

    /// <summary>The screen rectangle (pointer pixels) of the bowl's body as drawn.</summary>
    private static Rect DrawnBody(MixingFixture f, Level level)
    {
        var b = level.bowl!.GetComponentsInChildren<Renderer>().First(r => r.SceneObject.Name == "Body").Bounds;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = f.ScreenOf(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    // The mortar's pose at the container lifts it far above its foot: the hand starts on it as drawn all the same.
    [Theory]
    [InlineData("LipstickTube", "GlassBowl")]
    [InlineData("BlushCompact", "Mortar")]
    [InlineData("EyeshadowPalette", "Mortar")]
    [InlineData("MaskJar", "CeramicBowl")]
    public void TheHandStartsOnTheBowlAsDrawn(string container, string bowlName)
    {
        var (f, level) = AtThePour(container, bowlName);
        using var _ = f;
        Assert.True(f.Run.RunUntil(() => UI_Ingame.GestureOnScreen.Visible, 3f));
        var from = Screen(UI_Ingame.GestureOnScreen.From);
        var body = DrawnBody(f, level);
        Assert.True(body.Contains(from), $"the hand starts at {from}, off the bowl drawn at {body}");
        Drag(f, level, from, Screen(UI_Ingame.GestureOnScreen.To), 30, level.bowl!.Transform.Position.Y);
        Assert.True(level.lockToPourPos, $"{container}: the {bowlName} at {level.bowl.Transform.Position} did not pour");
    }

    // A wrong try, then let go: back away from the container, or lifted high and aside.
    [Theory]
    [InlineData("LipstickTube", false)]
    [InlineData("EyeshadowPalette", false)]
    [InlineData("LipstickTube", true)]
    [InlineData("EyeshadowPalette", true)]
    public void AnEarlyReleaseLeavesTheBowlRestingWithItsContentAndTheHintBack(string container, bool lifted)
    {
        var (f, level) = AtThePour(container);
        using var _ = f;
        Assert.True(f.Run.RunUntil(() => UI_Ingame.GestureOnScreen.Visible, 3f));
        var hint = UI_Ingame.GestureOnScreen;
        float rest = level.bowl!.Transform.Position.Y;
        var from = Screen(hint.From);
        if (lifted)
        {
            // Aside first, clear of the container, then up: lifted over the container it would pour.
            var aside = from + new Vector2(-150f, 0f);
            Drag(f, level, from, aside, 10, rest);
            Drag(f, level, aside, aside + new Vector2(0f, 200f), 10, rest);
        }
        else Drag(f, level, from, Vector2.Lerp(from, Screen(hint.To), -0.5f), 10, rest);
        Assert.False(level.lockToPourPos);
        if (lifted && container == "LipstickTube") Assert.True(level.bowl.Transform.Position.Y > rest + 1f, "the drag lifted the bowl");
        f.Run.Pointer.Release();
        f.Run.RunSeconds(2f);

        Assert.InRange(Tilt(level), 0f, 10f);
        Assert.Equal(rest, level.bowl.Transform.Position.Y, 2);
        Assert.True(level.bowl.liquidMr!.SceneObject.ActiveSelf);
        Assert.False(level.bowl.pourAnim!.Transform.GetChild(0).SceneObject.ActiveSelf);
        var again = UI_Ingame.GestureOnScreen;
        Assert.True(again.Visible);
        Assert.True(DrawnBody(f, level).Contains(Screen(again.From)), $"the hand starts again on the bowl, not at {Screen(again.From)}");
    }
}
