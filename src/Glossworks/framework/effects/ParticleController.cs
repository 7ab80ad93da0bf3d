/*
 * Looks up the particle system on its own object through ps, which the emission methods and the
 * collision handler share. Rates and build-up are scaled by emissionRateMultiplier before they
 * reach the system. OnParticleCollision filters hits by tag and layer, thins them with skipCount,
 * and hands what remains to forwardHit with the bowl and ingredient found among the parents.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A particle system's companion: switches and meters its emission, and forwards every n-th hit of a fluid
/// system on the bowl to the bowl, counting hits across frames.
/// </summary>
public sealed class ParticleController : Component, IParticleCollisionReceiver
{
    public const string FluidTag = "IsFluid";
    public const string BowlLayer = "Bowl";

    public float emissionRateMultiplier = 1f;
    public int collisionEventSkipCount = 10;
    [NonSerialized] public int skipCount;
    [NonSerialized] public float emitBuildup;
    [NonSerialized] public ParticleSystem? part;
    [NonSerialized] public List<ParticleCollisionEvent> collisionEvents = new();

    /// <summary>Where a counted hit goes: the bowl's own intake, unless something else listens in.</summary>
    [NonSerialized] public Action<IngredientBowl, Ingredient, ParticleCollisionEvent> forwardHit = static (bowl, ingredient, e) => bowl.AddIngredientParticle(ingredient, e);

    private ParticleSystem? _ps;

    public ParticleSystem? ps
    {
        get
        {
            // Looked up again whenever the cached system is no longer live; callers must still
            // expect null when the object has none.
            if (!_ps.IsLive()) _ps = GetComponent<ParticleSystem>();
            return _ps;
        }
    }

    protected override void OnStart() => part = ps;

    public void ToggleEmission(bool toggle)
    {
        var system = ps;
        if (system == null) return;
        // Playback starts even when toggling off: the switch below only gates emission and does
        // not stop the system.
        if (!system.IsPlaying) system.Play(true);
        system.EmissionEnabled = toggle;
    }

    public void SetEmissionRateOverTime(float rate)
    {
        var system = ps;
        if (system != null) system.rateOverTime = emissionRateMultiplier * rate;
    }

    public void SetEmissionRateOverDistance(float rate)
    {
        var system = ps;
        if (system != null) system.rateOverDistance = emissionRateMultiplier * rate;
    }

    /// <summary>Carries fractions over; only a build-up strictly above 1 emits its whole part.</summary>
    public void EmitBuildup(float emitValue)
    {
        emitBuildup += emissionRateMultiplier * emitValue;
        // With 0.6 held and 0.7 added, 1.3 emits one particle and keeps 0.3; a build-up of exactly
        // 1 waits for a later call.
        if (emitBuildup <= 1f) return;
        int whole = (int)MathF.Floor(emitBuildup);
        emitBuildup -= whole;
        ps?.Emit(whole);
    }

    public List<ParticleSystem> GetSubEmitters() => ps?.GetSubEmitters() ?? new List<ParticleSystem>();

    public void OnParticleCollision(SceneObject other)
    {
        var system = ps;
        if (system == null || !CompareTag(FluidTag) || other.Layer != Layers.NameToLayer(BowlLayer)) return;
        if (system.GetCollisionEvents(other, collisionEvents) == 0) return;
        Ingredient? ingredient = null;
        for (int i = 0; i < collisionEvents.Count; i++)
        {
            skipCount += 1;
            if (skipCount < collisionEventSkipCount) continue;
            // Reset before the bowl and ingredient are looked up, so a counted hit that lacks
            // either is still spent. With a skip count of 10 the tenth hit passes; 1 or less lets
            // every hit through.
            skipCount = 0;
            var e = collisionEvents[i];
            var bowl = e.Collider.IsLive() ? e.Collider.GetComponentInParent<IngredientBowl>(includeInactive: true) : null;
            if (bowl == null) continue;
            ingredient ??= GetComponentInParent<Ingredient>(includeInactive: true);
            if (ingredient != null) forwardHit(bowl, ingredient, e);
        }
    }
}
