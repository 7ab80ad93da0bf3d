using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>
/// Funnel levels played whole, their props' world bounds compared at the moments they stand close: a held jar
/// pouring over the bowl, the bowl waiting beside the container, the bowl pouring over the mortar that stands behind,
/// the knife at the board's start in front of the mortar and the burner put away after a melt.
/// </summary>
public class SetClearanceContentTests
{
    private static IEnumerable<Renderer> Shown(Component root) =>
        root.GetComponentsInChildren<Renderer>().Where(r => r.Enabled && r.SceneObject.ActiveInHierarchy);

    private static Bounds? Union(IEnumerable<Renderer> renderers)
    {
        Bounds? all = null;
        foreach (var r in renderers)
        {
            if (all is { } b)
            {
                b.Encapsulate(r.Bounds);
                all = b;
            }
            else all = r.Bounds;
        }
        return all;
    }

    // Part by part: the box around a lid set down beside its container would take in the table between them.
    private static Renderer? Cutting(IEnumerable<Renderer> parts, Bounds body) => parts.FirstOrDefault(r => r.Bounds.Intersects(body));

    // The box's rectangle on the screen, as the main camera sees it.
    private static Rect OnScreen(Bounds b)
    {
        var (min, max) = ScreenBox.Of(b, Camera.Main!);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static string Text(Bounds b) => $"{b.Min:F1}..{b.Max:F1}";

    // One entry a kind of fault, the first frame it was seen.
    private static void Note(Dictionary<string, string> faults, string kind, string what)
    {
        if (!faults.ContainsKey(kind)) faults[kind] = what;
    }

    [Theory]
    [InlineData("Level08")] // a held jar of oil, the lipstick pot (poured upwards), a melt before the knife and the blender after it
    [InlineData("Level02")] // the mortar as the bowl, the palette (poured towards the camera)
    [InlineData("Level15")] // the glass bowl, the mask jar
    public void NothingStandsInsideTheBowlOrTheContainerWhereTheyMeet(string name)
    {
        using var run = new HeadlessRunner();
        AutoPlayer.OpenMainScene(run);
        int index = Enumerable.Range(0, LevelAssets.GetAmountOfLevels()).First(i => LevelAssets.GetLevel(i)?.Name == name);
        PlayerData.SelectedLevelIdx = index;
        AutoPlayer.ReloadLevel(run);
        var player = new AutoPlayer(run, new PlayVariation(1, false));
        var faults = new Dictionary<string, string>();
        int waiting = 0, pouring = 0, holding = 0, chopping = 0;
        player.StepFrame = _ =>
        {
            run.Frames(1);
            var level = AutoPlayer.CurrentLevel;
            if (level?.bowl is not { } bowl || !bowl.SceneObject.ActiveInHierarchy) return Time.UnscaledDeltaTime;
            var body = bowl.Transform.Find("PourPivot/Body")!.SceneObject.GetComponent<Renderer>()!.Bounds;
            var mortar = Shown(level.crushController!).ToList();

            foreach (var held in level.currentIngredients.Where(i => i.IsLive() && i.IsHolding && i.bowlAction == BowlAction.Hold))
            {
                holding++;
                var jar = Union(Shown(held));
                if (jar is { } j && bowl.liquidMr is { } surface && j.Min.Y < surface.Bounds.Max.Y)
                    Note(faults, "held", $"{held.Name} {Text(j)} dips below the liquid's surface at {surface.Bounds.Max.Y:F2}");
            }

            // The knife's first frames at the board, the camera on the board: nothing behind it is seen under it.
            if (player.Phase == PlayPhase.Chopping && chopping++ < 30 && level.cutController?.knife is { } knife && Union(Shown(knife)) is { } blade)
            {
                var others = mortar.Concat(level.meltController is { } melt ? Shown(melt) : Enumerable.Empty<Renderer>());
                if (others.FirstOrDefault(r => OnScreen(r.Bounds).Overlaps(OnScreen(blade))) is { } under)
                    Note(faults, "knife", $"the knife {Text(blade)} lies across the {under.SceneObject.Name} {Text(under.Bounds)} on the screen ({OnScreen(blade)} over {OnScreen(under.Bounds)})");
            }

            if (Level.levelState == LevelState.Container && level.movedBowlToContainer)
            {
                if (!level.lockToPourPos) waiting++;
                var container = Shown(level.container!).Where(r => !r.Transform.IsChildOf(bowl.Transform));
                if (Cutting(container, body) is { } c) Note(faults, "waiting", $"the bowl {Text(body)} cuts into the container's {c.SceneObject.Name} {Text(c.Bounds)}");
                if (!level.lockToPourPos && Cutting(mortar, body) is { } m) Note(faults, "waiting by the mortar", $"the bowl {Text(body)} cuts into the mortar's {m.SceneObject.Name} {Text(m.Bounds)}");
            }
            if (Level.levelState == LevelState.Container && level.lockToPourPos)
            {
                pouring++;
                if (Cutting(mortar, body) is { } m)
                    Note(faults, "pouring", $"the pouring bowl {Text(body)} cuts into the mortar's {m.SceneObject.Name} {Text(m.Bounds)} at fill {level.fillOverToContainerProgress:F2}");
            }
            return Time.UnscaledDeltaTime;
        };

        Assert.True(player.PlayToWin(), player.Failure);
        Assert.True(waiting > 0 && pouring > 0, $"{name}: seen waiting by the container {waiting} and pouring {pouring} frames");
        if (name == "Level08") Assert.True(holding > 0 && chopping > 0, $"the oil was held over the bowl ({holding} frames) and the strawberry cut ({chopping})");
        Assert.True(faults.Count == 0, $"{name}: " + string.Join("; ", faults.Values));
    }
}
