using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The values the authors tune: camera timing per position, delays of the results screen, input offsets,
/// grater and blender numbers, gravity. Fields the asset leaves out keep the defaults below.
/// </summary>
public sealed class GameSettings : GameSettingsBase<GameSettings>
{
    public InGameSettings ingame = new();
    public PlayerSettings player = new();
    public CameraFocusSettings cameraFocus = new();
    public SoundSettings sound = new();

    // Without the asset (logged by the base) readers get the code defaults rather than nothing.
    private static readonly GameSettings Defaults = new();

    public static InGameSettings InGame => (Instance ?? Defaults).ingame ?? Defaults.ingame;
    public static PlayerSettings Player => (Instance ?? Defaults).player ?? Defaults.player;
    public static CameraFocusSettings CameraFocus => (Instance ?? Defaults).cameraFocus ?? Defaults.cameraFocus;
    public static SoundSettings Sound => (Instance ?? Defaults).sound ?? Defaults.sound;

    public sealed class InGameSettings
    {
        public float bowlRotationSpeed = 1f;
        public float bowlRoationAmount = 160f;
        public float grateSpeed = 4f;
        /// <summary>
        /// Screen heights the tools run ahead of the pointer so the finger does not hide them: the face's
        /// brush takes it whole, the knife a third (5 % of the screen above the finger).
        /// </summary>
        public Vector3 inputOffset = new(0f, 0.15f, 0f);
        public float delayBeforeUI;
        public float delayBeforeWinUI;
        public float defaultTransitionDuration;
        public List<CameraSetting> camSettings = new();
        public float gravityMultiplier = 1f;

        /// <summary>
        /// The first setting for the position; without one a new record with the default duration and no delay,
        /// returned and not stored.
        /// </summary>
        public CameraSetting GetCamSetting(CameraPositions camPos)
        {
            if (camSettings != null)
                foreach (var s in camSettings)
                    if (s != null && s.camPos == camPos) return s;
            return new CameraSetting { camPos = camPos, transitionDuration = defaultTransitionDuration, delayBeforeTransition = 0f };
        }

        public sealed class CameraSetting
        {
            public CameraPositions camPos;
            public float transitionDuration = 2f;
            public float delayBeforeTransition;
        }
    }

    public sealed class PlayerSettings
    {
    }

    public sealed class CameraFocusSettings
    {
        public float cameraMinOrtho = 15f;
        public float cameraMaxOrtho = 15f;
        public float cameraDampX = 0.5f;
        public float cameraDampY = 0.5f;
        public float cameraDampOrtho = 0.5f;

        /// <summary>The ease of every camera glide.</summary>
        public AnimationCurve cameraMoveEase = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    }

    public sealed class SoundSettings
    {
    }
}
