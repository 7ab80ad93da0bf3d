using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The blender's body: drives the liquid's shader values, the inside particles and the blades from the
/// controller's level and motor, and throws and shrinks the pieces while the blades run.
/// </summary>
public class InsideBlender : Component, IContactHandler
{
    public const string BaseColorProperty = "_BaseColor";
    public const string IngredientColorProperty = "_IngredientColor1";
    public const string ResultColorProperty = "_ResultColor";
    public const string LevelProperty = "_Level";
    public const string LevelAdjustMulProperty = "_LevelAdjustMul";
    public const float Stopped = -0.0001f;
    private const float StartHeight = 0.7f;
    private const float BladeSpin = 20000f;
    private const float ThrowForce = 25f;
    // A new size rebuilds the piece's collider: the pieces shrink in steps, not every physics step.
    private const float ShrinkSteps = 16f;
    // A thrown piece's middle turns back this far under the closed lid.
    private const float LidClearance = 0.4f;

    public Material? blenderMat;
    public ParticleSystem? insideFX;
    public ParticleSystem? insideBaseFX;
    public ParticleSystem? blenderDebris;
    public AnimationCurve blenderLevelCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public SceneObject? Blades;
    /// <summary>The lid: closed while the blades run, no throw carries a piece up to it.</summary>
    public Transform? lid;

    [NonSerialized] public float mixing = Stopped;
    [NonSerialized] public float isOn;
    [NonSerialized] public float level;
    [NonSerialized] public float result;
    [NonSerialized] public float maxHeight;
    [NonSerialized] public float inMix;
    [NonSerialized] public bool isMixing;
    [NonSerialized] public bool hasStarted;

    // Room for a jar's pieces from the start: grown in the blend's first step, it allocated then.
    private readonly List<BlenderIngredient> inside = new(32);

    protected override void OnEnable() => maxHeight = StartHeight;

    protected override void OnStart()
    {
        if (lid == null) Log.Warning($"{SceneObject.Name}: InsideBlender has no lid; the blades' throws are not bounded");
    }

    protected override void OnPhysicsStep()
    {
        isMixing = mixing > 0f;
        if (mixing <= 0f) hasStarted = false;
        result = MathF.Max(result, level);
        var mat = blenderMat;
        if (mat == null) return;

        var baseColor = mat.GetColor(BaseColorProperty);
        var start = Color.Lerp(baseColor, mat.GetColor(ResultColorProperty), MathUtil.Clamp01(level - 0.2f));
        if (insideFX.IsLive()) insideFX!.startColor = start;
        if (insideBaseFX.IsLive()) insideBaseFX!.startColor = start;
        if (blenderDebris.IsLive()) blenderDebris!.startColor = baseColor;

        inMix += isOn * 3f * Time.DeltaTime;
        mat.SetFloat("_InTime", inMix);
        mat.SetFloat("_WobbleAmount", isOn);
        mat.SetFloat(LevelProperty, blenderLevelCurve.Evaluate(level));
        mat.SetFloat("_Wobblers", inMix / 3f);
        mat.SetFloat("_StepVal", 2.5f - 2.5f * result);
        mat.SetFloat(LevelAdjustMulProperty, maxHeight * 5f);

        if (isMixing)
        {
            Emit(insideFX, isOn * 100f);
            Emit(insideBaseFX, isOn * 150f);
            Emit(blenderDebris, isOn * 60f * (0.5f - level));
            if (blenderDebris.IsLive()) blenderDebris!.startSize = isOn;
            if (Blades.IsLive())
            {
                var e = QuaternionUtil.ToEuler(Blades!.Transform.LocalRotation);
                Blades.Transform.LocalRotation = QuaternionUtil.Euler(e.X, Time.TimeSinceStart * BladeSpin % 360f, e.Z);
            }
            GatherPieces();
            float size = 1f - MathF.Floor(MathUtil.Clamp01(level) * ShrinkSteps) / ShrinkSteps;
            foreach (var piece in inside)
            {
                if (piece.Body is { } body)
                {
                    KeepUnderLid(body);
                    if (!hasStarted) Throw(body, RandomSource.Shared.Range(8, 12) * (1f - level) * ThrowForce);
                }
                var scaled = piece.scale * size;
                if (piece.Transform.LocalScale != scaled) piece.Transform.LocalScale = scaled;
            }
            hasStarted = true;
        }
        else
        {
            StopEmitting(insideFX);
            StopEmitting(insideBaseFX);
            StopEmitting(blenderDebris);
        }
    }

    // The pieces live under the controller, beside the body, or under the body while it slides.
    private void GatherPieces()
    {
        inside.Clear();
        var parent = Transform.Parent;
        if (parent != null) parent.SceneObject.GetComponentsInChildren(inside);
        else SceneObject.GetComponentsInChildren(inside);
    }

    private static void Emit(ParticleSystem? fx, float rate)
    {
        if (!fx.IsLive()) return;
        fx!.rateOverTime = MathF.Max(0f, rate);
        if (!fx.EmissionEnabled) fx.EmissionEnabled = true;
        if (!fx.IsPlaying) fx.Play();
    }

    private static void StopEmitting(ParticleSystem? fx)
    {
        if (fx.IsLive() && fx!.EmissionEnabled) fx.EmissionEnabled = false;
    }

    public void OnContactEnter(in Contact contact)
    {
        if (!isMixing) return;
        var piece = contact.OtherObject.GetComponentInParent<BlenderIngredient>();
        if (piece == null || !piece.SceneObject.ActiveSelf) return;
        if (piece.blenderDebris != null)
        {
            var debris = Instantiate(piece.blenderDebris, piece.Transform.Position, Quaternion.Identity, piece.Transform.Parent);
            debris.SetActive(true);
            piece.SceneObject.SetActive(false);
            return;
        }
        float push = RandomSource.Shared.Range(14, 24) * (1f - level) * ThrowForce;
        if (contact.OtherBody is { } thrown) Throw(thrown, push);
    }

    /// <summary>The fastest climb from the piece's height that gravity turns back under the lid.</summary>
    private float RiseSpeedBelowLid(RigidBody piece)
    {
        if (lid == null) return float.MaxValue;
        float room = MathF.Max(0f, lid.Position.Y - LidClearance - piece.Position.Y);
        return MathF.Sqrt(2f * MathF.Max(0f, -Physics3D.Gravity.Y) * room);
    }

    // Bounces off the floor and other pieces add speed of their own: each step trims what would reach the lid.
    private void KeepUnderLid(RigidBody piece)
    {
        float most = RiseSpeedBelowLid(piece);
        var v = piece.Velocity;
        if (v.Y > most) piece.Velocity = new Vector3(v.X, most, v.Z);
    }

    // An upward push through the next step, no more than the climb the lid leaves room for.
    private void Throw(RigidBody piece, float newtons)
    {
        float most = RiseSpeedBelowLid(piece);
        if (most < float.MaxValue)
            newtons = MathF.Min(newtons, MathF.Max(0f, most - piece.Velocity.Y) * piece.Mass / Time.PhysicsStep);
        piece.AddForce(Vector3.UnitY * newtons);
    }

    /// <summary>Called by the lid's opening clip.</summary>
    public void LidOpenSound() => SoundManager.PlaySound(SoundNames.LidOpen, Transform.Position);

    /// <summary>Called by the lid's closing clip.</summary>
    public void LidCloseSound() => SoundManager.PlaySound(SoundNames.LidClose, Transform.Position);
}
