using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

// What the hand shows at each step of a use: where the finger starts and where it must go.
public partial class BlenderController
{
    // The hold hint stands over the jar's middle, this far below its rim.
    private const float JarMiddleBelowRim = 3f;

    /// <summary>The next piece from where it waits to the opening; a liquid carried there and held while it pours.</summary>
    private void HintLoad()
    {
        var drop = ingredientDropInPosition.OrNull();
        if (drop == null) return;
        foreach (var piece in objsToBlend)
        {
            if (!piece.IsLive()) continue;
            UI_Ingame.SetTutorialGesture(new HintGesture(UI_Ingame.TutorialMode.Drag, HintPath.Drag, piece.Position, drop.Position), 0f);
            return;
        }
        if (ingredientToBlend.OrNull() is { } liquid && liquid.substanceType == SubstanceType.Liquid)
        {
            var from = ingredientPosition.IsLive() ? ingredientPosition!.Position : liquid.Transform.Position;
            UI_Ingame.SetTutorialGesture(new HintGesture(UI_Ingame.TutorialMode.Drag, HintPath.DragAndHold, from, drop.Position), 0f);
        }
    }

    /// <summary>
    /// The container carried from where it waits onto the point over the jar, where it tips fully: the hand
    /// starts on its middle as drawn (its root is its foot) and goes as far as the container must.
    /// </summary>
    private void HintTip()
    {
        var box = container.OrNull();
        var drop = ingredientDropInPositionGroup.OrNull();
        if (box == null || drop == null) return;
        var grip = box.GetComponent<BoxCollider>() is { } shape ? shape.Bounds.Center : box.Position;
        UI_Ingame.SetTutorialGesture(new HintGesture(UI_Ingame.TutorialMode.Drag, HintPath.Drag, grip, grip + drop.Position - box.Position), 0f);
    }

    /// <summary>A hold over the jar: the blades run only while the finger stays down.</summary>
    private void HintBlades()
    {
        var drop = ingredientDropInPosition.OrNull();
        var at = drop != null ? drop.Position - new Vector3(0f, openingDepth + JarMiddleBelowRim, 0f) : Transform.Position;
        UI_Ingame.SetTutorialGesture(new HintGesture(UI_Ingame.TutorialMode.Hold, HintPath.Hold, at, at), 0f);
    }
}
