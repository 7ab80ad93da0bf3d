/*
 * Works out a camera pose on each physics step: it starts from the body's position and the current
 * zoom, glides towards the frame computed by Follow, then blends in the locked views in list
 * order. The result goes to the 2D body through MovePosition and to the camera's orthographic
 * size. The lock methods add a LockedView, which OnPhysicsStep ages, applies and drops; a negative
 * fade-in also jumps the camera at once. Without a live camera and body a step does nothing.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// An orthographic side-view camera carried by a 2D body: every physics step it glides towards a frame that
/// keeps the target inside the chosen part of the screen, zooming with the targets' spread; locked views pull
/// it elsewhere for a while on top of that.
/// </summary>
public sealed class CameraFollow : Component
{
    public RigidBody2D? target;
    public RigidBody2D?[] altTargets = Array.Empty<RigidBody2D?>();
    public float targetRadius = 3f;
    public Vector2 center;
    /// <summary>
    /// Fractions of the screen's width and height that the focus area should fill; both are
    /// divisors in Follow, so they must be above 0.
    /// </summary>
    public Vector2 targetArea = new(0.5f, 0.5f);
    public Texture2D? tex;
    public bool showGUI = true;
    public float orthoDamp = 0.2f;
    public float followDampX = 0.2f, followDampY = 0.2f;
    public float ceilingHeight = 400f;
    [NonSerialized] public List<LockedView> lockedViews = new();
    [NonSerialized] public Vector2 orthoLimits;
    public Camera? cam;
    public RigidBody2D? rb2d;
    [NonSerialized] public Rect currentScreenArea;

    private bool reportedMissing, reportedNoTarget, reportedBadArea;

    private static float Aspect => Screen.Width / (float)Math.Max(1, Screen.Height);

    protected override void OnCreate() => EnsureComponents();

    /// <summary>
    /// Keeps camera and body references that are still live, but overwrites the zoom limits and the
    /// three damping values from GameSettings, whatever was set on the component.
    /// </summary>
    public void EnsureComponents()
    {
        if (!cam.IsLive()) cam = GetComponent<Camera>();
        if (!rb2d.IsLive()) rb2d = GetComponent<RigidBody2D>();
        var focus = GameSettings.CameraFocus;
        orthoLimits = new Vector2(focus.cameraMinOrtho, focus.cameraMaxOrtho);
        followDampX = focus.cameraDampX;
        followDampY = focus.cameraDampY;
        orthoDamp = focus.cameraDampOrtho;
    }

    public void LockViewOnTarget(float ortho, float duration, float fadeInDuration, float fadeOutDuration, int priority)
    {
        if (!target.IsLive())
        {
            if (!reportedNoTarget) Log.Error($"CameraFollow on '{SceneObject.Name}': no target to lock the view on; the view is not locked");
            reportedNoTarget = true;
            return;
        }
        var view = new LockedView { priority = priority };
        view.LockViewOnTarget(target, ortho, duration, fadeInDuration, fadeOutDuration);
        lockedViews.Add(view);
        // A stable sort: views of equal priority keep the order they were added in.
        var sorted = lockedViews.OrderBy(v => v.priority).ToList();
        // Views are blended front to back, so after this refill the highest priority comes last
        // and, at full weight, overrides the earlier ones.
        lockedViews.Clear();
        lockedViews.AddRange(sorted);
        if (fadeInDuration < 0f) JumpTo(target!.Position, ortho);
    }

    public void LockViewAtPosition(Vector2 position, float ortho, float duration, float fadeInDuration, float fadeOutDuration, int priority)
    {
        var view = new LockedView { priority = priority };
        view.LockViewAtPos(position, ortho, duration, fadeInDuration, fadeOutDuration);
        lockedViews.Add(view);
        if (fadeInDuration < 0f) JumpTo(position, ortho);
    }

    public void ClearAllViewLocks() => lockedViews.Clear();

    public Rect GetTargetOnlyRect()
    {
        var p = target.IsLive() ? target!.Position : Vector2.Zero;
        float a = Aspect;
        return new Rect(p.X - 5f * a, p.Y - 5f * a, 10f, 10f);
    }

    private void JumpTo(Vector2 position, float ortho)
    {
        if (!Usable()) return;
        // The next physics step starts from the body's position, so it has to move together with
        // the transform.
        rb2d!.Position = position;
        Transform.Position = new Vector3(position, -10f);
        cam!.OrthographicSize = ortho;
    }

    private bool Usable()
    {
        if (cam.IsLive() && rb2d.IsLive()) return true;
        if (!reportedMissing)
        {
            reportedMissing = true;
            Log.Error($"CameraFollow on '{SceneObject.Name}': needs a camera and a 2D body on its object; it stays still");
        }
        return false;
    }

    protected override void OnPhysicsStep()
    {
        if (!Usable()) return;
        var pos = rb2d!.Position;
        float ortho = cam!.OrthographicSize;
        float aspect = Aspect;

        // Without a live target, views locked to a body are dropped at once with no fade-out;
        // views locked to a point carry on.
        if (target.IsLive())
        {
            if (targetArea.X > 0f && targetArea.Y > 0f) Follow(target!.Position, aspect, ref pos, ref ortho);
            else if (!reportedBadArea)
            {
                reportedBadArea = true;
                Log.Error($"CameraFollow on '{SceneObject.Name}': targetArea {targetArea} must be above 0 on both axes; the target is not followed");
            }
        }
        else lockedViews.RemoveAll(v => v == null || v.isLockedToTarget);

        bool anyUnlocked = false;
        foreach (var view in lockedViews)
        {
            view.UpdateWeight();
            if (view.isViewLocked) view.GetBlendedPosAndOrtho(ref pos, ref ortho);
            else anyUnlocked = true;
        }
        // Removed after the loop, because changing the list inside the foreach would throw.
        if (anyUnlocked) lockedViews.RemoveAll(v => !v.isViewLocked);

        // A NaN or infinite result is discarded whole, so body and zoom keep their last values.
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(ortho)) return;
        rb2d.MovePosition(pos);
        cam.OrthographicSize = ortho;
    }

    private void Follow(Vector2 t, float aspect, ref Vector2 pos, ref float ortho)
    {
        // The focus area around the target, widened by the other targets' heights.
        float left = t.X - targetRadius, right = t.X + targetRadius;
        float bottom = t.Y - targetRadius, top = t.Y + targetRadius;
        // The tallest focus area that fits at the upper zoom limit: with targetArea.Y 0.5 and a
        // limit of 10 it is 10 units. A larger spread keeps its top and has its bottom raised.
        float maxHeight = targetArea.Y * orthoLimits.Y * 2f;
        foreach (var alt in altTargets)
        {
            if (!alt.IsLive()) continue;
            float y = alt!.Position.Y;
            bottom = MathF.Min(bottom, y);
            top = MathF.Max(top, y);
            if (top - bottom > maxHeight) bottom = top - maxHeight;
        }
        float minHalf = orthoLimits.X * targetArea.Y;
        if ((top - bottom) / 2f < minHalf) top = bottom + 2f * minHalf;

        // The shape of the part of the screen it should fill.
        float height = top - bottom;
        // With targetRadius 3, targetArea (0.5, 0.5), aspect 2 and height 6, the width wanted is 6
        // * 0.5 * 2 / 0.5 = 12, so each side moves out by 3.
        float wantedWidth = height * targetArea.X * aspect / targetArea.Y;
        float grow = (wantedWidth - (right - left)) / 2f;
        left -= grow;
        right += grow;
        float width = right - left;

        // The whole screen around it, placed by the centre setting.
        float mx = width * (1f - targetArea.X) / targetArea.X;
        float my = height * (1f - targetArea.Y) / targetArea.Y;
        // In the same example the margins are 12 and 6, so the screen is 24 by 12 and the zoom
        // aims at 6. A center of (0, 0) puts the focus area in the middle; positive X puts it to
        // the right, positive Y lower.
        float l = (center.X + 0.5f) * (width + mx) - width / 2f;
        float b = (0.5f - center.Y) * (height + my) - height / 2f;
        var area = new Rect(left - l, bottom - b, width + mx, height + my);
        currentScreenArea = area;
        if (area.Y + area.Height > ceilingHeight) area.Y = ceilingHeight - area.Height;
        if (area.X < 0f) area.X = 0f;

        // Damping is the share of the gap left after a step: at 0.2 a gap of 10 becomes 2, then
        // 0.4, and at 1 the camera would not move.
        pos.X = MathUtil.LerpUnclamped(pos.X, area.X + area.Width / 2f, 1f - followDampX);
        pos.Y = MathUtil.LerpUnclamped(pos.Y, area.Y + area.Height / 2f, 1f - followDampY);
        ortho = MathUtil.LerpUnclamped(ortho, area.Height / 2f, 1f - orthoDamp);
        // The damped zoom may still be wider than the frame aimed at, so the left edge is held at
        // 0 again for the size in use. Locked views blend in later and are not bound by this.
        if (pos.X < ortho * aspect) pos.X = ortho * aspect;
    }
}
