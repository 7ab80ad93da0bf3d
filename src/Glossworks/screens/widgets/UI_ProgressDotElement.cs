using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>One progress dot: an icon (or a plus for a choice still to come) on a background that turns complete.</summary>
public class UI_ProgressDotElement : Component
{
    public Image? image;
    public Image? bg;
    public SceneObject? plus;
    public Animator? anim;
    public ParticleSystem? ps;
    public Sprite? bgIncompleteSprite;
    public Sprite? bgCompleteSprite;
    [NonSerialized] public bool isComplete;

    public void Setup(Sprite? sprite, bool addPlus, bool playAnim)
    {
        SceneObject.SetActive(true);
        plus ??= GetComponentInChildren<Label>(includeInactive: true)?.SceneObject;
        plus?.SetActive(addPlus);
        if (image.IsLive())
        {
            image!.SceneObject.SetActive(!addPlus);
            if (!addPlus) image.Sprite = sprite;
        }
        SetGreyScale(!addPlus, playAnim);
    }

    public void SetGreyScale(bool greyScale, bool playAnim)
    {
        isComplete = !greyScale;
        if (image.IsLive()) image!.Material?.SetFloat("_GreyScale", greyScale ? 0.75f : 0f);
        if (greyScale)
        {
            if (bg.IsLive()) bg!.Sprite = bgIncompleteSprite;
            return;
        }
        if (playAnim)
        {
            if (anim.IsLive() && anim!.HasState("PopUp")) anim.Play("PopUp", 0, 0f);
            if (ps.IsLive()) ps!.Play(true);
            SoundManager.PlaySound(SoundNames.Bleep, Vector3.Zero);
        }
        if (bg.IsLive()) bg!.Sprite = bgCompleteSprite;
    }
}
