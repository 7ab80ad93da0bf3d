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

    /// <summary>The drag the spoon's next move asks for: from where the spoon is heading to where it must go.</summary>
    public HintGesture SpoonGesture(SpoonHint kind)
    {
        var from = moveToPos;
        var m = meltPosition.IsLive() ? meltPosition!.Position : from;
        // The spoon stops at its floor however far the finger goes: the hand goes as low as the spoon can.
        var to = kind == SpoonHint.Melt
            ? new Vector3(m.X, MathF.Max(SpoonFloor(melted: false), m.Y), from.Z)
            : new Vector3(Math.Clamp(from.X, -SpoonReachX, SpoonReachX), MathF.Max(SpoonFloor(melted: true), PourBandMiddle), from.Z);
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
