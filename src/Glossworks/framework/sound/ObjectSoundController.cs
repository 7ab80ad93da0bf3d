/*
 * Turns animation events and contacts into one-shot sounds through SoundManager, all at the world
 * origin. Some events first ask the current level for its makeup type and stay silent for types
 * they don't handle. Contacts count only for objects flagged isCollisionObject.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>Sounds fired by animation events, and the first landing of a piece in the bowl.</summary>
public sealed class ObjectSoundController : Component, IContactHandler
{
    public AudioSourceCtrl? audioKiss;
    public bool isCollisionObject;
    public bool hasCollided;

    /// <summary>
    /// Falls back to Eyes when the controller or its level is not live, so ApplyMakeUpMask then
    /// plays the Eyes sound and PickUpEnd plays nothing.
    /// </summary>
    private static MakeupApplicationType ProductKind =>
        GameManager.Instance.gameController.IsLive() && GameManager.Instance.gameController!.currentLevel.IsLive()
            ? GameManager.Instance.gameController.currentLevel!.makeupApplicationType
            : MakeupApplicationType.Eyes;

    public void Kiss() => SoundManager.PlaySound(SoundNames.Kiss, Vector3.Zero);

    public void PickUpEnd()
    {
        if (ProductKind == MakeupApplicationType.Face) SoundManager.PlaySound(SoundNames.PickUpEnd, Vector3.Zero);
    }

    public void ApplyMakeUpMask()
    {
        if (ProductKind == MakeupApplicationType.Face) SoundManager.PlaySound(SoundNames.ApplyMakeUpMask, Vector3.Zero);
        else if (ProductKind == MakeupApplicationType.Eyes) SoundManager.PlaySound(SoundNames.ApplyMakeUpNotMask, Vector3.Zero);
    }

    public void ApplyLipstick() => SoundManager.PlaySound(SoundNames.LipstickApply, Vector3.Zero);

    public void ApplyEyeShadow() { }

    public void ApplyBlush() => SoundManager.PlaySound(BlushSound(RandomSource.Shared.Value), Vector3.Zero);

    /// <summary>
    /// Splits 0 to 1 into near-equal thirds: 0.2 gives PowderApply1, 0.5 gives PowderApply2 and 0.9
    /// gives PowderApply3.
    /// </summary>
    internal static string BlushSound(float r) =>
        r < 0.333f ? SoundNames.PowderApply1 : r < 0.6667f ? SoundNames.PowderApply2 : SoundNames.PowderApply3;

    public void OnContactEnter(in Contact contact)
    {
        if (!isCollisionObject || hasCollided) return;
        if (contact.OtherLayer != Layers.NameToLayer("Bowl")) return;
        SoundManager.PlaySound(SoundNames.CollisionSound, Vector3.Zero);
        // Set only after a bowl contact, so touching other layers first does not use up the one
        // sound.
        hasCollided = true;
    }
}
