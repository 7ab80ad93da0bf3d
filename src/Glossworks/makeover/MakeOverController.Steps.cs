using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

public sealed partial class MakeOverController
{
    public void StartSelectHair() => Enter(MakeOverStep.Hair);

    public void StartSelectClothes()
    {
        Enter(MakeOverStep.Clothes);
        Glide(CameraPositions.MakeOver);
    }

    public void StartSelectMakeup()
    {
        Enter(MakeOverStep.Makeup);
        Glide(isAvatarMakeover ? CameraPositions.MakeOverClose : CameraPositions.MakeOverCloseNormal);
    }

    public void StartSelectJewlery()
    {
        Enter(MakeOverStep.Jewlery);
        // The player sees the jewelry while deciding.
        SetJewels(true);
    }

    private void Enter(MakeOverStep step)
    {
        currentStep = step;
        StartCurrentStep();
    }

    private static void Glide(CameraPositions position) => CameraPositionController.SetCameraPosition(position, 0f, false);

    /// <summary>
    /// What an avatar page frames, the part its picks change: hair and jewelry on the head and neck, clothes on
    /// the whole figure, makeup on the face; the background page frames the photo it ends in.
    /// </summary>
    public static CameraPositions AvatarFraming(MakeOverStep step, bool backgroundPage) =>
        backgroundPage ? CameraPositions.MakeOverCloseSS : step switch
        {
            MakeOverStep.Clothes => CameraPositions.MakeOver,
            MakeOverStep.Makeup => CameraPositions.MakeOverClose,
            _ => CameraPositions.MakeOverCloseNormal,
        };

    /// <summary>The overlay calls this as it opens an avatar page: its tabs reopen it without the controller.</summary>
    public void FrameAvatarPage(MakeOverStep step, bool backgroundPage)
    {
        if (isAvatarMakeover) Glide(AvatarFraming(step, backgroundPage));
    }

    public void StartCurrentStep()
    {
        if (isAvatarMakeover) UI_MakeOver.OpenAvatar(currentStep, this);
        else UI_MakeOver.Open(currentStep);
    }

    public void SelectHairConfirm() => Confirm(StartSelectClothes, unscaled: true, MakeOverNames.SelectHairTrigger);

    public void SelectClothesConfirm() => Confirm(StartSelectMakeup, unscaled: true, MakeOverNames.SelectClothesTrigger);

    public void SelectMakeupConfirm() => Confirm(StartSelectJewlery, unscaled: false, MakeOverNames.SelectMakeupTrigger);

    private void Confirm(Action next, bool unscaled, string trigger)
    {
        Later(StepDelay, next, unscaled);
        ClientAnimator?.SetTrigger(trigger);
    }

    // The routine host outlives the controller: a step whose makeover is gone must do nothing.
    private void Later(float delay, Action step, bool unscaled = false) =>
        RoutineHelper.DelayedCall(delay, () =>
        {
            if (this.IsLive() && client.IsLive()) step();
        }, unscaled);

    /// <summary>Jewelry is all or nothing; the choice is stored in both modes, so a level's advert also unlocks the avatar's.</summary>
    public void SelectJewleryConfirm(bool didWatchRv)
    {
        StoreLook(s =>
        {
            s.jewleryOn = didWatchRv;
            if (didWatchRv) s.jewleryUnlocked = true;
        });
        SetJewels(didWatchRv);
        if (!isAvatarMakeover) OnMakeoverCompleted();
        else if (didWatchRv) PlayRandomAnim();
    }

    public void AvatarConfirmSteps() => UI_MakeOver.OpenAvatarBG(this);

    public void AvatarConfirmBG() => OnMakeoverCompleted();

    public void OnMakeoverCompleted()
    {
        ClientAnimator?.CrossFade(MakeOverNames.PhotoPose, 0.1f);
        Later(StepDelay, isAvatarMakeover ? FinishAvatar : FinishLevel);
    }

    private static void FinishLevel()
    {
        SetMainPanelAlpha(1f);
        CloseOverlay();
        GameManager.Instance?.PlayerWon();
    }

    private static void CloseOverlay() => CanvasController.CloseOverlay(CanvasController.Overlays.MakeOver, null);

    private void FinishAvatar() => TakePhoto(photo =>
    {
        CloseOverlay();
        if (photo == null)
        {
            AvatarPhotoStored(null);
            return;
        }
        UI_PhotoFilter.Open(photo, AvatarPhotoStored, true);
    });

    private void AvatarPhotoStored(RenderTexture? filtered)
    {
        if (filtered != null)
        {
            // Framed on the face as the portraits are; without a head to find, the whole photo.
            if (photoHead is { } head) PlayerData.avatarIcon = AvatarIconFraming.Cut(filtered, head);
            else PlayerData.avatarIconRT = filtered;
            // The icon keeps its own copy of the pixels.
            PhotoTextures.Free(filtered);
        }
        CanvasController.GetPanel<UI_Main>()?.ResumeAnimations();
        SetMainPanelAlpha(1f);
        Time.TimeScale = 1f;
        CameraPositionController.SetCameraPosition(CameraPositions.Start, 0f, true);
        SetLevelAvatarShown(true);
        onAvatarMakeoverCompleted?.Invoke();
        OvraManager.Instance?.ShowRateUsPopup();
    }

    // Where the client's head was in the last photo (viewport centre, height in z), for the icon's framing.
    private Vector3? photoHead;

    /// <summary>Renders the screenshot camera from the photo marker into a new 1024² texture the receiver owns; null when either is missing.</summary>
    public void TakePhoto(Action<RenderTexture?>? onComplete)
    {
        photoHead = null;
        var cam = GameManager.Instance?.ssCam.OrNull();
        var markers = CameraPositionController.Instance?.cameraTransforms;
        int idx = (int)CameraPositions.MakeOverCloseSS;
        var marker = markers != null && idx < markers.Count ? markers[idx].OrNull() : null;
        if (cam == null || marker == null)
        {
            Log.Error($"{SceneObject.Name}: {(cam == null ? "the game manager has no screenshot camera" : $"camera marker {idx} is missing")}; no photo, the icon stays");
            onComplete?.Invoke(null);
            return;
        }
        cam.Transform.SetPositionAndRotation(marker.Position, marker.Rotation);
        var rt = new RenderTexture(PhotoSize, PhotoSize, 24, TextureFormat.Rgba32, "AvatarPhoto");
        cam.TargetTexture = rt;
        cam.Render();
        photoHead = AvatarIconFraming.HeadInView(cam, Client?.headMr);
        cam.TargetTexture = null;
        onComplete?.Invoke(rt);
    }
}
