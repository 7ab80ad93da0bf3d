using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.AutoPlay;

public sealed partial class AutoPlayer
{
    // ---- stepped animations ---------------------------------------------------------------------------

    /// <summary>
    /// Starts the stepped animation (a tap on the ingredient, or a drag onto the bowl) and works every step as
    /// its kind asks: taps, the tool dragged into place and then swipes, holds, or moves with a release after the
    /// step's bits have dropped.
    /// </summary>
    /// <summary>
    /// When set, works a stepped ingredient's steps once the auto-player has started them and the ingredient has
    /// glided over the bowl, and the melting spoon once it has taken its ingredient (false, with <see cref="Fail"/>
    /// said, stops the play); the auto-player's own hand works them otherwise.
    /// </summary>
    public Func<Ingredient, bool>? HandAfterStart { get; set; }

    private bool PlayStepped(Level level, Ingredient ingredient, Vector2 grip)
    {
        var bowlHome = level.ingredientBowlPosition.IsLive() ? level.ingredientBowlPosition!.Position : Vector3.Zero;
        float radius = level.bowl.IsLive() ? level.bowl!.bowlRadius : 1f;
        pointer.Press(grip);
        Frame();
        if (Variation.TapDropIn())
        {
            Phase = PlayPhase.Tapping;
            FramesFor(Variation.TapDuration());
        }
        else
        {
            Phase = PlayPhase.Dragging;
            if (!DragTo(grip, TablePoint(bowlHome, radius * Variation.AimFraction()), ingredient)) return false;
        }
        pointer.Release();
        Frame();
        if (!ingredient.IsSteppingAnimation) return ReachInterrupted() || Fail($"'{ingredient.Name}' did not start its steps");
        // The ingredient glides over the bowl before the hand goes on.
        Phase = PlayPhase.Waiting;
        FramesFor(0.4f + Variation.Pause());
        if (HandAfterStart != null) return HandAfterStart(ingredient);

        float end = PlayedSeconds + 30f + ingredient.completionSteps * (ingredient.animStepsCompleteDelay + 4f);
        while (ingredient.IsLive() && !ingredient.isCompleted)
        {
            if (PlayedSeconds >= end) return Fail($"stepping '{ingredient.Name}' ({ingredient.animationStepsType}) stopped at step {ingredient.stepsCompleted} of {ingredient.completionSteps}");
            if (ingredient.stepsCompleted >= ingredient.completionSteps || !ingredient.stepRunning || ingredient.waitAnimSteps)
            {
                Phase = PlayPhase.Waiting;
                Frame();
                continue;
            }
            bool ok = ingredient.animationStepsType switch
            {
                AnimationStepsType.Swipe => SwipeStep(ingredient),
                AnimationStepsType.Hold => HoldStep(ingredient),
                AnimationStepsType.Move => MoveStep(ingredient),
                _ => TapStep(ingredient),
            };
            if (!ok) return false;
            FramesFor(Variation.Pause());
        }
        return true;
    }

    private static Vector2 ScreenOf(Vector3 world) => WorldToScreen(Camera.Main!, world);

    private bool TapStep(Ingredient ingredient)
    {
        Phase = PlayPhase.Tapping;
        int before = ingredient.stepsCompleted;
        pointer.Press(ScreenOf(ingredient.Transform.Position));
        Frame();
        FramesFor(Variation.TapDuration());
        pointer.Release();
        Frame();
        return ingredient.stepsCompleted > before || Fail($"a tap did not step '{ingredient.Name}'");
    }

    /// <summary>The tool first (pressed where it is, pulled to where it belongs), then sideways strokes until the step fills.</summary>
    private bool SwipeStep(Ingredient ingredient)
    {
        var tool = ingredient.toolPivot.OrNull();
        if (tool != null && !ingredient.snapToolToPos)
        {
            Phase = PlayPhase.Dragging;
            var at = ScreenOf(tool.Position);
            pointer.Press(at);
            Frame();
            float speed = Variation.DragSpeed() * ScreenHeight;
            float until = PlayedSeconds + 10f;
            while (!ingredient.didMoveTool)
            {
                if (PlayedSeconds >= until) return Fail($"the tool of '{ingredient.Name}' did not come into place");
                var target = ScreenOf(ingredient.ToolRest() + ingredient.dragToolOffset);
                var step = target - at;
                float len = step.Length();
                if (len > 0.5f) at += step / len * MathF.Min(len, speed * lastFrameTime);
                pointer.MoveTo(at);
                Frame();
            }
            pointer.Release();
            Frame();
            Phase = PlayPhase.Waiting;
            return FramesUntil(() => ingredient.snapToolToPos, 3f) || Fail($"the tool of '{ingredient.Name}' did not snap");
        }

        Phase = PlayPhase.Swiping;
        int before = ingredient.stepsCompleted;
        var centre = ScreenOf(ingredient.Transform.Position) + new Vector2(0f, -0.1f * ScreenHeight);
        float amplitude = Variation.Range(0.08f, 0.2f) * ScreenHeight;
        float rate = Variation.ShakeRate() * 0.5f;
        float drop = Variation.Range(0f, 0.3f);
        pointer.MoveTo(centre);
        Frame();
        pointer.Press(centre);
        Frame();
        float start = PlayedSeconds, end = start + 10f;
        while (ingredient.stepsCompleted == before)
        {
            if (PlayedSeconds >= end) return Fail($"swiping did not fill a step of '{ingredient.Name}' ({ingredient.completionProgress:0.00})");
            float t = PlayedSeconds - start;
            // Side to side, drifting down a little: both count.
            pointer.MoveTo(centre + new Vector2(MathF.Sin(t * rate * MathF.Tau) * amplitude, -MathF.Abs(MathF.Sin(t * rate * MathF.PI)) * drop * amplitude));
            Frame();
        }
        pointer.Release();
        Frame();
        return true;
    }

    /// <summary>Holds until the step fills, sometimes letting go once its bits have dropped.</summary>
    private bool HoldStep(Ingredient ingredient)
    {
        Phase = PlayPhase.Holding;
        int before = ingredient.stepsCompleted;
        bool releaseOnDrop = Variation.Vary && Variation.Range(0f, 1f) < 0.4f;
        pointer.Press(ScreenOf(ingredient.Transform.Position));
        Frame();
        float end = PlayedSeconds + 10f;
        while (ingredient.stepsCompleted == before)
        {
            if (PlayedSeconds >= end) return Fail($"holding did not complete a step of '{ingredient.Name}'");
            if (releaseOnDrop && ingredient.droppedMaterial) break;
            Frame();
        }
        pointer.Release();
        Frame();
        return ingredient.stepsCompleted > before || Fail($"letting go after the drop did not step '{ingredient.Name}'");
    }

    /// <summary>Moves the ingredient up and down over the bowl and lets go once the step's bits have dropped.</summary>
    private bool MoveStep(Ingredient ingredient)
    {
        Phase = PlayPhase.Dragging;
        int before = ingredient.stepsCompleted;
        var grip = ScreenOf(ingredient.Transform.Position);
        float amplitude = Variation.Range(0.02f, 0.12f) * ScreenHeight;
        float rate = Variation.Range(0.5f, 1.5f);
        pointer.Press(grip);
        Frame();
        float start = PlayedSeconds, end = start + 10f;
        while (!ingredient.droppedMaterial)
        {
            if (PlayedSeconds >= end) return Fail($"'{ingredient.Name}' dropped nothing while moved");
            pointer.MoveTo(grip + new Vector2(0f, MathF.Sin((PlayedSeconds - start) * rate * MathF.Tau) * amplitude));
            Frame();
        }
        FramesFor(Variation.TapDuration());
        pointer.Release();
        Frame();
        return ingredient.stepsCompleted > before || Fail($"letting go after the drop did not step '{ingredient.Name}'");
    }
}
