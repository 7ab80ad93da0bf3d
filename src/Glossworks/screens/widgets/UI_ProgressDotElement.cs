/*
 * Switches a dot between its icon and its plus mark and paints it as complete or not. Setup picks
 * the content, then calls SetGreyScale, which sets isComplete, the icon's grey amount and the
 * background together. Setup leaves a plus dot complete and an icon dot incomplete, so a finished
 * icon needs SetGreyScale(false, ...) after Setup.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>One dot of a progress strip: an icon greyed until complete, or a plus mark for a choice to come.</summary>
public sealed class UI_ProgressDotElement : Component
{
    public const string PopUpState = "PopUp";
    public const float GreyAmount = 0.75f;

    public Image? image;
    public Image? bg;
    public SceneObject? plus;
    public Animator? anim;
    public ParticleSystem? ps;
    public Sprite? bgIncompleteSprite;
    public Sprite? bgCompleteSprite;
    [NonSerialized] public bool isComplete;

    protected override void OnCreate()
    {
        // Its own material, so greying one dot leaves the others alone.
        if (image != null) image.Material = image.Material != null ? image.Material.Copy() : new Material("UI", "DotIcon");
    }

    public void Setup(Sprite? sprite, bool addPlus, bool playAnim)
    {
        SceneObject.SetActive(true);
        // With no plus assigned, the first label found below the dot serves; inactive ones count,
        // since the mark may be hidden.
        plus ??= GetComponentInChildren<Label>(includeInactive: true)?.SceneObject;
        if (addPlus)
        {
            plus?.SetActive(true);
            image?.SceneObject.SetActive(false);
            SetGreyScale(false, playAnim);
            return;
        }
        plus?.SetActive(false);
        if (image != null)
        {
            image.SceneObject.SetActive(true);
            image.Sprite = sprite;
        }
        SetGreyScale(true, playAnim);
    }

    public void SetGreyScale(bool greyScale, bool playAnim)
    {
        isComplete = !greyScale;
        image?.Material?.SetFloat("_GreyScale", greyScale ? GreyAmount : 0f);
        // Greying returns before the effects, so playAnim matters only when the dot becomes
        // complete.
        if (greyScale)
        {
            if (bg != null) bg.Sprite = bgIncompleteSprite;
            return;
        }
        if (playAnim)
        {
            if (anim.IsLive() && anim!.HasState(PopUpState)) anim.Play(PopUpState, 0, 0f);
            if (ps.IsLive()) ps!.Play(true);
            SoundManager.PlaySound(SoundNames.Bleep, Vector3.Zero);
        }
        if (bg != null) bg.Sprite = bgCompleteSprite;
    }
}
