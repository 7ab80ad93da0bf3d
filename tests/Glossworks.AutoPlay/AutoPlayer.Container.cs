using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.AutoPlay;

/// <summary>The player's container and pour: the container chosen on its page, then the bowl poured into it.</summary>
public sealed partial class AutoPlayer
{
    // ---- the container ------------------------------------------------------------------------------

    private bool PlayContainer(Level level)
    {
        if (!level.movedBowlToContainer)
        {
            if (!TryChooseContainer()) Frame();
            return true;
        }
        if (level.lockToPourPos) return WaitAFrame();
        return Pour(level);
    }

    /// <summary>Taps one of the free containers the container page offers (seeded); false while none is offered.</summary>
    private bool TryChooseContainer()
    {
        var page = FindActive<UI_SelectContainer>();
        if (page == null) return false;
        var free = new List<Button>();
        for (int i = 0; i < page.btns.Count && i < page.compatibleContainers.Count; i++)
        {
            var button = page.btns[i];
            if (button.IsLive() && button.IsActiveAndEnabled && button.Interactable && !page.compatibleContainers[i].isRVContainer
                && OnTop(button.SceneObject, ((RectTransform)button.Transform).GetScreenBounds().Center)) free.Add(button);
        }
        if (free.Count == 0) return false;
        var chosen = free[Math.Min(free.Count - 1, (int)(Variation.AimFraction() / 0.6f * free.Count))];
        TapUi(((RectTransform)chosen.Transform).GetScreenBounds());
        return true;
    }

    /// <summary>A press and a release a frame later on the middle of a control.</summary>
    private void TapUi(Rect bounds)
    {
        Phase = PlayPhase.Tapping;
        pointer.Press(bounds.Center);
        Frame();
        pointer.Release();
        Frame();
        Phase = PlayPhase.Waiting;
    }

    private static T? FindActive<T>() where T : Component
    {
        var canvas = SceneObject.Find("Canvas");
        var found = canvas?.GetComponentInChildren<T>();
        return found != null && found.IsActiveAndEnabled ? found : null;
    }

    /// <summary>Drags the bowl over the container's pour point; the level pours on by itself once it is there.</summary>
    private bool Pour(Level level)
    {
        var cam = Camera.Main!;
        var container = level.container!;
        var bowl = level.bowl!;
        bool zAxis = container.moveAxis == MoveAxis.Z;
        var slot = level.ingredientContainerPosition.IsLive() ? level.ingredientContainerPosition!.Position : container.Transform.Position;
        var pourPoint = zAxis
            ? slot + new Vector3(container.pourPos.X, 0f, container.pourPos.Y)
            : slot + new Vector3(container.pourPos.X, container.pourPos.Y, 0f);
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f);
        Phase = PlayPhase.Pouring;
        pointer.Press(start);
        Frame();
        float speed = Variation.DragSpeed() * 4f;
        float end = PlayedSeconds + 20f;
        while (!level.lockToPourPos && Level.levelState == LevelState.Container)
        {
            if (PlayedSeconds >= end) return Fail($"the bowl did not reach the pour point {pourPoint}: it stands at {bowl.Transform.Position}");
            var gap = pourPoint - bowl.Transform.Position;
            // The pointer's travel on the plane z = 0 moves the bowl; on a depth container screen-up is depth at half rate.
            var planeStep = zAxis ? new Vector3(gap.X, gap.Z * 0.5f, 0f) : new Vector3(gap.X, gap.Y, 0f);
            float len = planeStep.Length();
            if (len > speed * lastFrameTime) planeStep *= speed * lastFrameTime / len;
            var now = ScreenToPlaneZ(cam, pointer.Position);
            pointer.MoveTo(WorldToScreen(cam, now + planeStep));
            Frame();
        }
        pointer.Release();
        Frame();
        Phase = PlayPhase.Waiting;
        return true;
    }

    private static Vector3 ScreenToPlaneZ(Camera cam, Vector2 screen)
    {
        var ray = cam.ScreenPointToRay(screen);
        return RayCastUtil.ZPlaneRaycast(ray, out var hit, 0f) ? hit : Vector3.Zero;
    }
}
