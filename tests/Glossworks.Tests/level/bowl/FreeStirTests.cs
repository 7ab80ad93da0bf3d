/*
 * Drives the spoon through a simulated pointer and checks its slide, tilt, haptic, sound and
 * pressing state. The constructor builds an input manager, a canvas control, the spoon hierarchy
 * and the stirring component, then calls Init and StartedStirring, so each test begins with
 * stirring allowed and no finger down. A stroke needs a press and a frame before the pointer
 * moves, and each move needs a further frame before the results can be read.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.level.bowl;

/// <summary>A spoon on its own with the scene's drag meter and a control over the top quarter of the screen.</summary>
public sealed class FreeStirTests : IDisposable
{
    private readonly HeadlessRunner run = new();
    private readonly FreeStir stir;
    private readonly SceneObject spoon, pivot, oldTool;

    public FreeStirTests()
    {
        new SceneObject("Input").AddComponent<InputManager>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var control = RectTransform.Of(new SceneObject("HudButton"));
        control.SetParent(canvas.Transform, false);
        // Anchors from 0.75 to 1 in height with a zero size delta make the control cover exactly
        // the top quarter of its parent, at whatever size the canvas has.
        control.AnchorMin = new Vector2(0, 0.75f);
        control.AnchorMax = Vector2.One;
        control.SizeDelta = Vector2.Zero;
        control.SceneObject.AddComponent<Image>();

        var root = new SceneObject("FreeStir");
        oldTool = new SceneObject("StirTool");
        pivot = new SceneObject("SpoonPivot");
        spoon = new SceneObject("Spoon");
        // The spoon hangs under the pivot, so sliding changes the spoon's local position while
        // tilting turns the pivot. Tests read the two separately.
        pivot.Transform.SetParent(root.Transform, false);
        spoon.Transform.SetParent(pivot.Transform, false);
        stir = root.AddComponent<FreeStir>();
        stir.oldStirTool = oldTool;
        stir.spoon = spoon;
        stir.spoonRotationOffset = pivot;
        run.Step();
        stir.Init();
        stir.StartedStirring();
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// A pixel position half way across the 540 pixel wide view and below the control, so a press
    /// here can start a stroke.
    /// </summary>
    private static Vector2 Middle => new(270, 300);

    [Fact]
    public void InitAndRemoveSpoonSwapTheSpoonAndThePlainTool()
    {
        Assert.True(spoon.ActiveSelf);
        Assert.False(oldTool.ActiveSelf);
        stir.RemoveSpoon();
        Assert.False(spoon.ActiveSelf);
        Assert.True(oldTool.ActiveSelf);
    }

    [Fact]
    public void ATenthOfTheViewportToTheRightSlidesTheSpoonAndTiltsIt()
    {
        run.Pointer.Press(Middle);
        run.Step();
        // 54 of 540 pixels is 0.1 of the width. The spoon slides 0.8 for it, so a full width would
        // be worth 8 units, and the tilt of -6.4 degrees is -8 for each unit slid.
        run.Pointer.MoveTo(Middle + new Vector2(54, 0));
        run.Step();

        Assert.Equal(0.8f, spoon.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, spoon.Transform.LocalPosition.Z, 4);
        Assert.Equal(-6.4f, stir.lRot.Z, 4);
        var expected = QuaternionUtil.Euler(0, 0, -6.4f);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1 instead of the components.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, pivot.Transform.LocalRotation)) > 0.99999f);
        Assert.True(stir.audioIsPlaying || !PlayerData.SoundEnabled);
        Assert.True(stir.StirHapticOn);
    }

    [Fact]
    public void LongDragsStayInsideTheSquareAndTheTiltLimits()
    {
        run.Pointer.Press(Middle);
        run.Step();
        for (int i = 0; i < 30; i++)
        {
            // The two remainders give different rhythms to the axes, so the first four targets
            // already visit all four corners: right-up, left-down, right-down, left-up.
            run.Pointer.MoveTo(Middle + new Vector2(i % 2 == 0 ? 250 : -250, i % 3 == 0 ? 200 : -200));
            run.Step();
            var p = spoon.Transform.LocalPosition;
            Assert.InRange(p.X, -2f, 2f);
            Assert.InRange(p.Z, -2f, 2f);
            Assert.InRange(stir.lRot.X, -15f, 15f);
            Assert.InRange(stir.lRot.Z, -15f, 15f);
        }
        run.Pointer.MoveTo(Middle + new Vector2(260, 400));
        run.Step();
        // The last move goes 510 pixels right and 600 up, far more than the square allows, so both
        // positions end at 2. Moving right tilts Z to its negative limit, moving up tilts X to its
        // positive one.
        Assert.Equal((2f, 2f, -15f, 15f), (spoon.Transform.LocalPosition.X, spoon.Transform.LocalPosition.Z, stir.lRot.Z, stir.lRot.X));
    }

    [Fact]
    public void HoldingStillStopsTheHapticAndReleaseEndsTheStroke()
    {
        run.Pointer.Press(Middle);
        run.Step();
        run.Pointer.MoveTo(Middle + new Vector2(20, 0));
        run.Step();
        Assert.True(stir.StirHapticOn);

        run.Pointer.MoveTo(Middle + new Vector2(21, 0));   // one pixel: still
        run.Step();
        // Stillness only silences the haptic. The stroke itself goes on until the release, as
        // isPressing shows.
        Assert.False(stir.StirHapticOn);
        Assert.True(stir.isPressing);

        run.Pointer.Release();
        run.Step();
        Assert.False(stir.isPressing);
        Assert.False(stir.audioIsPlaying);
    }

    [Theory]
    [InlineData("over a control")]
    [InlineData("after mixing")]
    [InlineData("stale press")]
    [InlineData("group mixed")]          // mixed, while the level is still on its trip after mixing
    [InlineData("mixed mid-stroke")]
    public void ThePointerDoesNotMoveTheSpoon(string when)
    {
        var start = Middle;
        // A height of 900 lies within the control's band, so this press belongs to the control and
        // must not start a stroke.
        if (when == "over a control") start = new Vector2(270, 900);
        if (when == "after mixing") stir.StopStirring();
        if (when == "group mixed") Level.mixingCompleted = true;
        if (when == "stale press")
        {
            // Mixing ends mid-stroke and starts again with the finger still down: no new press, no stroke.
            run.Pointer.Press(Middle);
            run.Step();
            stir.StopStirring();
            run.Step();
            stir.StartedStirring();
        }
        else
        {
            run.Pointer.Press(start);
            run.Step();
        }
        if (when == "mixed mid-stroke")
        {
            run.Pointer.MoveTo(Middle + new Vector2(20, 0));
            run.Step();
            Assert.True(stir.StirHapticOn);
            // Set only after the haptic has proved that a stroke is running, so this case covers
            // ending a live stroke, while "group mixed" covers refusing a new one.
            Level.mixingCompleted = true;
        }
        // Sampled after the case's own moves: "mixed mid-stroke" has already slid the spoon, and
        // only the move that follows must have no effect.
        var before = spoon.Transform.LocalPosition;
        run.Pointer.MoveTo(Middle + new Vector2(100, 0));
        run.Step();

        Assert.Equal(before, spoon.Transform.LocalPosition);
        Assert.False(stir.isPressing);
        Assert.False(stir.audioIsPlaying);
        Assert.False(stir.StirHapticOn);
    }

    [Fact]
    public void DisablingTheSpoonStopsItsHapticAndSound()
    {
        run.Pointer.Press(Middle);
        run.Step();
        run.Pointer.MoveTo(Middle + new Vector2(30, 0));
        run.Step();
        // No frame is run after this, so the haptic, the sound and the stroke have to end within
        // the disabling itself.
        stir.Enabled = false;
        Assert.False(stir.StirHapticOn);
        Assert.False(stir.audioIsPlaying);
        Assert.False(stir.isPressing);
    }
}
