using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.AutoPlay;

public sealed partial class AutoPlayer
{
    // ---- the blender ----------------------------------------------------------------------------------

    /// <summary>
    /// When set, works the blender once it is open for its ingredient, until it stops blending (false, with
    /// <see cref="Fail"/> said, stops the play); the auto-player's own hand works it otherwise.
    /// </summary>
    public Func<BlenderController, bool>? HandAtBlender { get; set; }

    /// <summary>
    /// Plays the blender's present step: drags each piece over the opening, holds a liquid over it until it has
    /// poured, tips a container towards it, or lifts the finger once and holds until the blend is done. Returns
    /// once the blender has stopped blending.
    /// </summary>
    private bool Blend(BlenderController blender)
    {
        var cam = Camera.Main;
        if (cam == null) return Fail("blending without a camera");
        if (HandAtBlender != null) return HandAtBlender(blender);
        float end = PlayedSeconds + 60f;
        while (blender.isBlending)
        {
            if (PlayedSeconds >= end) return Fail($"the blender did not finish in 60 s (level {blender.insideBlender?.level:0.00})");
            if (blender.ingredientToBlend.OrNull() is { substanceType: SubstanceType.Liquid } liquid && !blender.hasPoured)
            {
                if (!PourIn(blender, liquid, cam)) return false;
            }
            else if (blender.objsToBlend.Count > 0)
            {
                if (!DragPieceIn(blender, cam)) return false;
            }
            else if (blender.canRotateContainer)
            {
                if (!TipContainer(blender)) return false;
            }
            else if (!HoldToBlend(blender))
            {
                return false;
            }
        }
        pointer.Release();
        Frame();
        Phase = PlayPhase.Waiting;
        return true;
    }

    /// <summary>Grabs the first piece left and steers it, from what the screen shows, over the opening until it drops in.</summary>
    private bool DragPieceIn(BlenderController blender, Camera cam)
    {
        var piece = blender.objsToBlend[0];
        var drop = blender.ingredientDropInPosition.OrNull();
        if (!piece.IsLive() || drop == null) return Fail("a blender piece or its opening is gone");
        Phase = PlayPhase.Dragging;
        var at = WorldToScreen(cam, piece.Position);
        pointer.Press(at);
        Frame();
        // A piece in front may take the press: that one goes in first.
        if (blender.grabbedObj.OrNull() is { } taken && blender.objsToBlend.Contains(taken)) piece = taken;
        else return Fail($"pressing piece '{piece.Name}' at {at} grabbed {blender.grabbedObj?.Name ?? "nothing"}");
        float speed = Variation.DragSpeed() * ScreenHeight;
        float end = PlayedSeconds + 10f;
        var p = at;
        while (blender.objsToBlend.Contains(piece))
        {
            if (PlayedSeconds >= end) return Fail($"piece '{piece.Name}' did not reach the opening");
            p = Steer(p, cam, piece.Position, drop.Position, speed);
        }
        LetGoAndPause();
        return true;
    }

    /// <summary>
    /// As the hint shows (a drag and hold to the opening): takes the liquid where it is drawn, steers it, by what
    /// the screen shows, over the opening and holds it there until it has poured.
    /// </summary>
    private bool PourIn(BlenderController blender, Ingredient liquid, Camera cam)
    {
        var drop = blender.ingredientDropInPosition.OrNull();
        var body = liquid.GetComponent<RigidBody>();
        if (drop == null || body == null) return Fail("the blender's opening or the liquid's body is gone");
        Phase = PlayPhase.Dragging;
        // Pressed on the middle of what is drawn: the root stands at the foot of the vessel.
        var grip = liquid.GetComponent<BoxCollider>() is { } box ? box.Bounds.Center : body.Position;
        var p = WorldToScreen(cam, grip);
        pointer.Press(p);
        Frame();
        if (blender.grabbedObj.OrNull() != body) return Fail($"pressing the liquid '{liquid.Name}' at {p} grabbed {blender.grabbedObj?.Name ?? "nothing"}");
        float speed = Variation.DragSpeed() * ScreenHeight;
        float end = PlayedSeconds + 10f;
        while (!blender.hasPoured)
        {
            if (PlayedSeconds >= end) return Fail($"the liquid '{liquid.Name}' did not pour (progress {liquid.completionProgress:0.00})");
            Phase = blender.IsOverOpening(body.Position) ? PlayPhase.Pouring : PlayPhase.Dragging;
            p = Steer(p, cam, body.Position, drop.Position, speed);
        }
        LetGoAndPause();
        return true;
    }

    /// <summary>Presses on the container and carries it, by what the screen shows, onto the point over the jar until the pieces are out.</summary>
    private bool TipContainer(BlenderController blender)
    {
        var cam = Camera.Main;
        var box = blender.container.OrNull();
        var drop = blender.ingredientDropInPositionGroup.OrNull();
        if (cam == null || box == null || drop == null) return Fail("tipping without a camera, a container or its drop point");
        Phase = PlayPhase.Dragging;
        var p = WorldToScreen(cam, box.Position);
        pointer.Press(p);
        Frame();
        float end = PlayedSeconds + 10f;
        float speed = Variation.DragSpeed() * ScreenHeight * 0.5f;
        while (blender.canRotateContainer && !blender.isDropped)
        {
            if (PlayedSeconds >= end) return Fail("tipping the container did not drop its pieces");
            p = Steer(p, cam, box.Position, drop.Position, speed);
        }
        pointer.Release();
        return FramesUntil(() => !blender.canRotateContainer, 3f) || Fail("the container stayed over the blender");
    }

    /// <summary>One frame of a drag at the given speed (pixels per second): the finger moves so that what it holds comes, as drawn, over the target.</summary>
    private Vector2 Steer(Vector2 finger, Camera cam, Vector3 held, Vector3 target, float speed)
    {
        var error = WorldToScreen(cam, target) - WorldToScreen(cam, held);
        float len = error.Length();
        if (len > 1e-3f) finger += error / len * MathF.Min(len, speed * lastFrameTime);
        pointer.MoveTo(finger);
        Frame();
        return finger;
    }

    private void LetGoAndPause()
    {
        pointer.Release();
        Frame();
        FramesFor(Variation.Pause());
    }

    /// <summary>The finger up for a moment, then held down until the jar is full.</summary>
    private bool HoldToBlend(BlenderController blender)
    {
        Phase = PlayPhase.Waiting;
        pointer.Release();
        FramesFor(Variation.Pause() + 0.05f);
        if (!blender.isBlending) return true;
        var aim = new Vector2(Screen.Width * Variation.Range(0.35f, 0.65f), ScreenHeight * Variation.Range(0.3f, 0.5f));
        Phase = PlayPhase.Blending;
        pointer.Press(aim);
        Frame();
        bool done = FramesUntil(() => !blender.isBlending, 15f);
        pointer.Release();
        Frame();
        return done || Fail($"holding the blender did not fill it (level {blender.insideBlender?.level:0.00}, mixing {blender.insideBlender?.mixing:0.00})");
    }
}
