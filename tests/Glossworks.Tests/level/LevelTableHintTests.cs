using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.level;

/// <summary>The table's hint for each kind of ingredient, followed as drawn: it brings the ingredient in.</summary>
public sealed class LevelTableHintTests : IDisposable
{
    private readonly TableFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(BowlAction.DropIn, UI_Ingame.TutorialMode.Drag, HintPath.Drag)]
    [InlineData(BowlAction.Shake, UI_Ingame.TutorialMode.Shake, HintPath.DragAndHold)]
    [InlineData(BowlAction.Hold, UI_Ingame.TutorialMode.Hold, HintPath.DragAndHold)]
    public void EachKindShowsItsOwnGestureAndFollowingItBringsTheIngredientIn(BowlAction action, UI_Ingame.TutorialMode mode, HintPath path)
    {
        var a = f.Spawn("A", action, 6f, -2f);
        var gesture = f.Level.TableGesture(a);
        Assert.Equal(mode, gesture.Mode);
        Assert.Equal(path, gesture.Path);
        Assert.Equal(a.Transform.Position, gesture.From);

        f.Run.Pointer.Press(f.ScreenAt(gesture.From));
        f.Run.Step();
        for (int i = 1; i <= 20; i++)
        {
            var p = Vector3.Lerp(gesture.From, gesture.To, i / 20f);
            f.HoldAt(p.X, p.Z, 1);
        }
        // A drag ends with the release; a hold or a shake keeps the finger where the hand stops.
        if (path == HintPath.Drag) f.Release();
        Assert.True(f.Run.RunUntil(() => a.isCompleted, 10f), $"{action}: following the hint did not bring it in");
    }
}
