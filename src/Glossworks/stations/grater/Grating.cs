using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// On every grate ingredient: while the grater station has armed it, the player's rubbing moves the ingredient
/// over the grater, wears it down ("_Level" of <see cref="gratMat"/>), raises the bowl and plays the grating
/// loop. Raises <see cref="ongratingComplete"/> once when <see cref="holder"/> reaches <see cref="levelStop"/>.
/// </summary>
public class Grating : Component
{
    public const string LevelProperty = "_Level";
    public const string ParticleColorProperty = "_ParticleColor";
    public const string CutLayer = "Cut";

    // Where the rubbed ingredient may go, in world units over the grater's face.
    public const float MinX = -1.7f, MaxX = 1.7f, MinZ = -3f, MaxZ = -1.25f;

    // Below this the loop is silent: the hand has stopped.
    public const float SilentVelocity = 0.003f;

    [NonSerialized] public Material? gratMat;
    [NonSerialized] public ParticleSystem? gratPs;
    public float levelStop = 0.8f;
    public float grateSpeed;
    [NonSerialized] public float holder;
    [NonSerialized] public float progress;
    [NonSerialized] public bool isGrating;
    [NonSerialized] public bool startGrating;
    [NonSerialized] public bool isComplete;
    public event Action? ongratingComplete;
    [NonSerialized] public float hapticProgress;
    [NonSerialized] public float lastHapticTime;
    public float hapticSpacing = 0.15f;
    [NonSerialized] public AudioSourceCtrl? grateAudio;
    [NonSerialized] public float velocityMove;
    [NonSerialized] public bool notBlinking;
    [NonSerialized] public Vector2 inputOffset;

    /// <summary>The station that armed this ingredient: its grater's height is the rubbing plane, its level's bowl fills.</summary>
    [NonSerialized] public GratingController? station;

    private Ingredient? ingredient;

    private const float BowlStep = 0.01f;
    private float placedProgress;

    // Armed with the grater, the shavings only trickle until the hand moves the ingredient: a full stream
    // before the first rub reads as grating already under way.
    public const float IdleShavingShare = 0.1f;
    private ParticleSystem? shavingsRatedFor;
    private float fullShavingRate;

    protected override void OnCreate()
    {
        notBlinking = startGrating = isComplete = false;
        ingredient = GetComponent<Ingredient>();
        gratMat = GetComponentInParent<Level>(true)?.gratingController.OrNull()?.grateMaterial;
        gratMat?.SetFloat(LevelProperty, MathF.Min(holder, levelStop));
    }

    public void SetParticlesColor()
    {
        if (gratPs.IsLive() && gratMat != null) gratPs.startColor = gratMat.GetColor(ParticleColorProperty);
    }

    /// <summary>Whether the main camera's ray through the pointer meets the layer "Cut" within 999 units.</summary>
    public bool GratingRay(out RayHit hit)
    {
        hit = default;
        var cam = Camera.Main;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        return Physics3D.RayCast(ray, out hit, 999f, Layers.GetMask(CutLayer));
    }

    protected override void OnFrame()
    {
        if (!GameState.isPlaying || !startGrating) return;
        SetParticlesColor();
        // A press that begins on the heads-up display is the display's, not a rub.
        if (Input.PointerDown && !PointerOverUI()) Press();
        if (Input.PointerUp)
        {
            isGrating = false;
            StopLoop();
        }
        if (isGrating) Rub();
        RateShavings();
        velocityMove *= 0.9f;
    }

    /// <summary>The shavings at their full rate while the hand moves the ingredient, trickling otherwise.</summary>
    public void RateShavings()
    {
        var ps = gratPs.OrNull();
        if (ps == null) return;
        if (!ReferenceEquals(ps, shavingsRatedFor))
        {
            shavingsRatedFor = ps;
            fullShavingRate = ps.rateOverTime;
        }
        bool rubbing = isGrating && velocityMove >= SilentVelocity;
        ps.rateOverTime = rubbing ? fullShavingRate : fullShavingRate * IdleShavingShare;
    }

    private static bool PointerOverUI() => EventSystem.Current?.IsPointerOverUI() == true;

    private void Press()
    {
        if (!notBlinking)
        {
            notBlinking = true;
            ingredient.OrNull()?.StopBlink();
        }
        var cam = Camera.Main;
        if (cam != null)
        {
            var screen = cam.WorldToScreenPoint(Transform.Position);
            inputOffset = new Vector2(screen.X, screen.Y) - Input.PointerPosition;
        }
        isGrating = true;
    }

    private void Rub()
    {
        var cam = Camera.Main;
        float plane = station.IsLive() && station!.graterRb.IsLive() ? station.graterRb!.Transform.Position.Y : Transform.Position.Y;
        var h = Vector3.Zero;
        if (cam != null) RayCastUtil.YPlaneRaycast(cam.ScreenPointToRay(Input.PointerPosition + inputOffset), out h, plane);

        float g = grateSpeed * 2f * (MathF.Abs(Input.GetAxis("Mouse X")) + MathF.Abs(Input.GetAxis("Mouse Y"))) / Math.Max(1, Screen.Height);
        velocityMove += 5f * g;

        float drag = InputManager.Instance?.mouseDragDelta.Length() ?? 0f;
        var jitter = RandomSource.Shared.InsideUnitCircle() * 20f * drag;
        float x = MathUtil.Lerp(h.X, h.X + Math.Clamp(jitter.X, -0.5f, 0.5f), 0.4f);
        float z = MathUtil.Lerp(h.Z, h.Z + 0.5f * Math.Clamp(jitter.Y, -0.5f, 0.5f), 0.3f);

        var position = Transform.Position;
        float free = (new Vector3(x, h.Y, z) - position).Length();
        x = Math.Clamp(x, MinX, MaxX);
        z = Math.Clamp(z, MinZ, MaxZ);
        var target = new Vector3(x, h.Y, z);
        float bounded = (target - position).Length();

        // The quaternion's z read as degrees: a slight roll that follows the rubbing.
        float roll = 4f * x + Transform.Rotation.Z;
        Transform.Position = target;
        Transform.Rotation = QuaternionUtil.Euler(0f, 0f, roll);

        holder += free > 0f ? g * (bounded / free) : 0f;
        gratMat?.SetFloat(LevelProperty, MathF.Min(holder, levelStop));
        progress = levelStop > 0f ? MathUtil.Clamp01(holder / levelStop) : 1f;
        // Moving the liquid moves its collider, which costs the physics a few milliseconds: the bowl follows in
        // steps too small to see, and lands on the group's level exactly at the end.
        if (progress >= 1f || MathF.Abs(progress - placedProgress) >= BowlStep)
        {
            placedProgress = progress;
            station.OrNull()?.Bowl?.SetLiquidLevel(progress);
        }

        if (!grateAudio.IsLive()) grateAudio = SoundManager.PlayLooping(SoundNames.Grating_Short, 1f, 0f);
        grateAudio.OrNull()?.SetVolume(velocityMove >= SilentVelocity ? 1f : 0f);

        float now = Time.TimeSinceStart;
        if (now - lastHapticTime > hapticSpacing && progress > hapticProgress)
        {
            hapticProgress = progress;
            lastHapticTime = now;
            HapticFeedback.Generate(UIFeedbackType.ImpactMedium);
        }

        if (holder >= levelStop)
        {
            if (gratPs.IsLive()) gratPs.Stop();
            if (!isComplete)
            {
                hapticProgress = 0f;
                StopLoop();
                startGrating = false;
                isComplete = true;
                ongratingComplete?.Invoke();
            }
        }
    }

    /// <summary>Stops the grating loop and forgets it.</summary>
    public void StopLoop()
    {
        if (grateAudio.IsLive()) grateAudio!.StopSound();
        grateAudio = null;
    }

    // A retry mid-rub must leave nothing playing.
    protected override void OnDisable()
    {
        isGrating = false;
        StopLoop();
    }
}
