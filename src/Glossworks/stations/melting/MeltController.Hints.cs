using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

// The hand hint of the spoon: down onto the flame to melt, then, once the flame has gone, down into the pour band.
public partial class MeltController
{
    /// <summary>Which of the spoon's two moves the hint now shows.</summary>
    public enum SpoonHint
    {
        None,
        Melt,
        Pour,
    }

    [NonSerialized] public SpoonHint spoonHint;

    // The flame's head, above where it stands.
    private const float FlameHintHeight = 0.5f;

    /// <summary>The drag the spoon's next move asks for: from where the spoon is heading to where it must go.</summary>
    public HintGesture SpoonGesture(SpoonHint kind)
    {
        var from = moveToPos;
        var m = meltPosition.IsLive() ? meltPosition!.Position : from;
        // The hand goes down onto the flame, then to where the flame was: the spoon stops at its floor (in the melt
        // zone, then at the pour band's middle), so a finger that goes that far brings it where it counts.
        var to = kind == SpoonHint.Melt
            ? new Vector3(m.X, m.Y + FlameHintHeight, from.Z)
            : new Vector3(Math.Clamp(from.X, -SpoonReachX, SpoonReachX), m.Y, from.Z);
        return new HintGesture(UI_Ingame.TutorialMode.Drag, HintPath.Drag, from, to);
    }

    /// <summary>
    /// Shows the move's hint when it is not shown yet, and again at a release (the spoon now heads elsewhere);
    /// the release hides every hint for a second, and so does the delay given then.
    /// </summary>
    private void ShowSpoonHint(SpoonHint kind, float delayBeforeShow)
    {
        bool released = Input.PointerUp;
        if (spoonHint == kind && !released) return;
        spoonHint = kind;
        UI_Ingame.SetTutorialGesture(SpoonGesture(kind), released ? 1f : delayBeforeShow);
    }

    private void HideSpoonHint()
    {
        spoonHint = SpoonHint.None;
        UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.None, 0f);
    }

    private float SpoonFloor(bool melted)
    {
        float floor = (minimumDragPos.IsLive() ? minimumDragPos!.Position.Y : 0f) + (isPouring ? FloorWhilePouring : FloorAboveMinimum);
        return melted || isPouring ? floor - FloorDropWhenMelted : floor;
    }
}
