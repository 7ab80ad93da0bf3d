using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The hand hint of a stepped animation: where the finger must start and where it must go for the kind of step
/// now running, on the ingredient as it is drawn (its collider's box), so the hand rides along as it glides.
/// </summary>
public partial class Ingredient
{
    // How far the hinted move carries the ingredient sideways, in its own units: a short stroke over the bowl.
    private const float MoveHintReach = 1.2f;

    // How far the tool's heading or place may move before the hint is told again.
    private const float ToolHintSlack = 0.05f;

    /// <summary>The gesture the running step asks for.</summary>
    public HintGesture StepGesture()
    {
        var box = OwnBox();
        var middle = box.Center;
        switch (animationStepsType)
        {
            case AnimationStepsType.Hold:
                return new HintGesture(UI_Ingame.TutorialMode.Hold, HintPath.Hold, middle, middle, Transform);
            case AnimationStepsType.Move:
                return new HintGesture(UI_Ingame.TutorialMode.Drag, HintPath.Drag, middle, MoveHintTarget(middle), Transform);
            case AnimationStepsType.Swipe:
            {
                if (ToolAway) return ToolGesture();
                // Down across the ingredient, from above its top to its middle: the way the step counts a swipe.
                var top = middle + Vector3.UnitY * box.Extents.Y * 1.2f;
                return new HintGesture(UI_Ingame.TutorialMode.Swipe, HintPath.Swipe, top, middle - Vector3.UnitY * box.Extents.Y * 0.4f, Transform);
            }
            default:
                return new HintGesture(UI_Ingame.TutorialMode.Tap, HintPath.Tap, middle, middle, Transform);
        }
    }

    private void ShowStepHint(float delayBeforeShow)
    {
        var gesture = StepGesture();
        if (ToolAway) toolHintTold = gesture;
        UI_Ingame.SetTutorialGesture(gesture, delayBeforeShow);
    }

    // A swipe's tool that has not yet been brought to its place.
    private bool ToolAway => animationStepsType == AnimationStepsType.Swipe && toolPivot.IsLive() && !snapToolToPos;

    private Bounds OwnBox() => GetComponent<Collider>()?.LocalBounds ?? new Bounds(Vector3.UnitY, Vector3.One);

    // Sideways over the bowl, and back towards the middle where the limits would stop the ingredient.
    private Vector3 MoveHintTarget(Vector3 middle)
    {
        float reach = MoveHintReach * MathF.Max(1e-3f, Transform.LossyScale.X);
        float x = Transform.Position.X;
        float low = MathF.Min(animStepMoveXLimit.X, animStepMoveXLimit.Y), high = MathF.Max(animStepMoveXLimit.X, animStepMoveXLimit.Y);
        bool left = low < high && x + reach > high;
        return middle + Vector3.UnitX * (left ? -MoveHintReach : MoveHintReach);
    }

    /// <summary>
    /// From where the tool is heading (it follows the pointer to a point it then keeps, held to the limits around its
    /// place) to its place, in the world: both move while the ingredient glides over the bowl, and the hint is told
    /// again whenever either has moved (<see cref="RetellToolHint"/>).
    /// </summary>
    private HintGesture ToolGesture() =>
        new(UI_Ingame.TutorialMode.Drag, HintPath.Drag, toolWantedPos, ToolRest());

    [NonSerialized] private HintGesture toolHintTold;

    // Not while the finger is down (the hint is hidden then, and the tool is on its way); at a release the delay
    // matches the second the release hides every hint for. A tool heading within reach of its place gets there on
    // its own and snaps in: no hint until the swipe's.
    private void RetellToolHint()
    {
        if (Input.PointerHeld) return;
        var now = ToolGesture();
        if (Vector3.Distance(now.From, toolHintTold.From) < ToolHintSlack && Vector3.Distance(now.To, toolHintTold.To) < ToolHintSlack) return;
        toolHintTold = now;
        if (Vector3.Distance(now.From, now.To) < ToolSnapReach) UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.None, 0f);
        else UI_Ingame.SetTutorialGesture(now, Input.PointerUp ? 1f : 0f);
    }
}
