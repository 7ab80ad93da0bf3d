using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The spoon in the bowl that follows the finger while the level mixes: it slides, tilts, loops the stirring
/// sound and buzzes while the finger moves. Feedback only; the level counts the turns.
/// </summary>
public sealed class FreeStir : Component
{
    private const float DragGain = 8f;
    private const float SlideLimit = 2f;
    private const float TiltLimit = 15f;
    private const float HapticInterval = 0.25f;

    /// <summary>The bowl's plain stir tool, shown while the spoon is away.</summary>
    public SceneObject? oldStirTool;

    public SceneObject? spoon;

    /// <summary>The pivot that tilts the spoon.</summary>
    public SceneObject? spoonRotationOffset;

    [NonSerialized] public bool canStir;
    [NonSerialized] public bool isPressing;

    /// <summary>Tilt of the pivot in degrees; x and z follow the drag, y keeps its value.</summary>
    [NonSerialized] public Vector3 lRot;

    [NonSerialized] public Vector2 lastInput;
    [NonSerialized] public AudioSourceCtrl? a;
    [NonSerialized] public bool audioIsPlaying;
    private readonly HapticPulse stirHaptic = new(UIFeedbackType.ImpactMedium, HapticInterval);

    /// <summary>Whether the stroke's beat vibrates (while the spoon moves).</summary>
    public bool StirHapticOn => stirHaptic.IsRunning;

    private bool subscribed;

    protected override void OnStart()
    {
        spoon?.SetActive(false);
        audioIsPlaying = false;
        if (!subscribed)
        {
            Level.OnStartedMixing += StartedStirring;
            Level.OnMixingComplete += StopStirring;
            subscribed = true;
        }
    }

    /// <summary>The bowl brings the stir tool out: the spoon takes the plain tool's place.</summary>
    public void Init()
    {
        oldStirTool?.SetActive(false);
        spoon?.SetActive(true);
    }

    public void RemoveSpoon()
    {
        spoon?.SetActive(false);
        oldStirTool?.SetActive(true);
    }

    public void StartedStirring() => canStir = true;

    public void StopStirring()
    {
        canStir = false;
        // A finger still down when mixing ends would otherwise resume the stroke state later.
        EndStroke();
    }

    /// <summary>A medium impact now and every 0.25 s until stopped, beaten by the spoon's frame, so it ends with the spoon.</summary>
    public void StartStirHaptic() => stirHaptic.Start();

    public void StopStirHaptic() => stirHaptic.Stop();

    protected override void OnFrame()
    {
        // The group is mixed some seconds before the level leaves mixing (the trip after it): the spoon is away by then.
        if (!canStir || Level.mixingCompleted)
        {
            EndStroke();
            return;
        }
        var pointer = Input.PointerPosition;
        if (Input.PointerDown && !PointerOverControls()) isPressing = true;
        if (Input.PointerHeld && isPressing) Follow(pointer);
        if (Input.PointerUp && isPressing) EndStroke();
        lastInput = pointer;
        stirHaptic.Tick();
    }

    private void Follow(Vector2 pointer)
    {
        if (Vector2.Distance(lastInput, pointer) > 1f)
        {
            StartStirHaptic();
        }
        else StopStirHaptic();

        if (!audioIsPlaying)
        {
            a = SoundManager.PlayLooping(SoundNames.Stirring, 1f);
            audioIsPlaying = true;
        }

        var d = (InputManager.Instance?.mouseDragDelta ?? Vector2.Zero) * DragGain;
        if (spoon == null || spoonRotationOffset == null) return;
        var p = spoon.Transform.LocalPosition;
        float x = Math.Clamp(p.X + d.X, -SlideLimit, SlideLimit);
        float z = Math.Clamp(p.Z + 2f * d.Y, -SlideLimit, SlideLimit);
        lRot.Z = Math.Clamp(lRot.Z - DragGain * d.X, -TiltLimit, TiltLimit);
        lRot.X = Math.Clamp(lRot.X + 2f * DragGain * d.Y, -TiltLimit, TiltLimit);
        spoonRotationOffset.Transform.LocalRotation = QuaternionUtil.Euler(lRot.X, lRot.Y, lRot.Z);
        spoon.Transform.LocalPosition = new Vector3(x, p.Y, z);
    }

    private static bool PointerOverControls() => EventSystem.Current?.IsPointerOverUI() ?? false;

    private void EndStroke()
    {
        isPressing = false;
        StopStirHaptic();
        StopSound();
    }

    private void StopSound()
    {
        if (a.IsLive()) a!.StopSound();
        a = null;
        audioIsPlaying = false;
    }

    // The haptic and the loop belong to the spoon: they end with it.
    protected override void OnDisable() => EndStroke();

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        Level.OnStartedMixing -= StartedStirring;
        Level.OnMixingComplete -= StopStirring;
        subscribed = false;
    }
}
