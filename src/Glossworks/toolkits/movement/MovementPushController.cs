using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A moving body that knocks away another such body it touches; the pushed one moves with its pushed settings
/// for <see cref="pushedDuration"/> seconds. A second push meanwhile does not extend the time: the first push
/// still ends it.
/// </summary>
public class MovementPushController : MovementController, IContactHandler
{
    public const float PushSpeed = 10f;

    public MoveSettings pushedSetting = new();
    public MoveSettings pushedAirSetting = new();
    public float pushedDuration = 2f;
    [NonSerialized] public bool isPushed;

    public override MoveSettings currentMoveSetting =>
        isPushed ? (IsGrounded() ? pushedSetting : pushedAirSetting) ?? new MoveSettings() : base.currentMoveSetting;

    public void Pushed()
    {
        isPushed = true;
        RoutineHelper.DelayedCall(pushedDuration, () => isPushed = false);
    }

    public virtual void OnContactEnter(in Contact contact)
    {
        var otherBody = contact.OtherBody;
        if (!otherBody.IsLive()) return;
        var other = otherBody!.GetComponent<MovementPushController>();
        if (other == null || other == this) return;
        other.Pushed();
        otherBody.Velocity = VectorUtil.SafeNormalize(otherBody.Position - Transform.Position) * PushSpeed;
    }
}
