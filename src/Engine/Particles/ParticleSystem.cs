using System.Numerics;

namespace Glossworks.Engine;

/// <summary>One live particle, in the system's simulation space (see <see cref="ParticleSystem.SimulationToWorld"/>).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Current size (start size shaped by the size-over-lifetime curve).</summary>
    public float size;
    public float startSize;
    /// <summary>Current colour (start colour with the alpha-over-lifetime curve applied).</summary>
    public Color color;
    public Color startColor;
    /// <summary>Degrees about the view axis.</summary>
    public float rotation;
    public float rotationSpeed;
    public float age;
    public float lifetime;

    public readonly float NormalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>
/// Particles simulated on the CPU after the frame hooks (see <see cref="ParticleSimulationSystem"/>). Its
/// settings are plain fields, read at every step, so changing one (a start colour, a rate) takes effect at once.
/// A system plays when enabled (<see cref="playOnEnable"/>), emits over its duration (looping or not) by rate
/// and bursts, and ends when it stops emitting and its last particle dies. Emission and collision happen in
/// the step, so settings changed right after <see cref="Play"/> apply to the first particles.
/// </summary>
public sealed class ParticleSystem : Component
{
    public const int MaxParticleLimit = 100_000;

    /// <summary>Pools of up to this many particles are made whole at the start (or at the first emission).</summary>
    internal const int SmallPool = 512;

    public float duration = 5f;
    public bool looping = true;
    public bool playOnEnable = true;
    public FloatRange startLifetime = 5f;
    public FloatRange startSpeed = 5f;
    public FloatRange startSize = 1f;
    /// <summary>Degrees.</summary>
    public FloatRange startRotation = 0f;
    /// <summary>Degrees per second.</summary>
    public FloatRange rotationSpeed = 0f;
    public ColorRange startColor = Color.White;
    /// <summary>Multiplies the physics gravity (0: no gravity).</summary>
    public float gravityScale;
    public ParticleSpace simulationSpace = ParticleSpace.Local;
    /// <summary>Runs on real time, whatever the time scale.</summary>
    public bool useUnscaledTime;
    public int maxParticles = 1000;
    public bool emissionEnabled = true;
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime = 10f;
    /// <summary>Particles per unit the system moves while playing.</summary>
    public float rateOverDistance;
    public List<ParticleBurst> bursts = new();
    public EmitterShape shape = new();
    /// <summary>Size factor over the normalized age (none: constant).</summary>
    public AnimationCurve? sizeOverLifetime;
    /// <summary>Alpha factor over the normalized age (none: constant).</summary>
    public AnimationCurve? alphaOverLifetime;
    public ParticleCollision collision = new();
    public List<SubEmitter> subEmitters = new();
    /// <summary>
    /// When set, every particle is drawn to this transform's position so that it lands there by the end of its
    /// lifetime, and dies on arrival, reported to the target's <see cref="IParticleTargetReceiver"/> components.
    /// </summary>
    public Transform? target;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private bool playing, emitting;
    private float time, rateCarry, distanceCarry;
    private bool firstStep;
    private Vector3 lastEmitterPosition;
    private int[] burstsDone = Array.Empty<int>();
    private RandomSource? rng;
    // The generator is made at the start and seeded from the shared source at the first emission, as ever.
    private bool rngSeeded;
    // The systems below this one, gathered anew for each play or stop with children.
    private readonly List<ParticleSystem> tree = new(4);
    private int collisionMask = Layers.Everything;
    private string[] maskNames = Array.Empty<string>();
    private readonly List<ParticleCollisionEvent> events = new();
    private readonly List<SceneObject> hitObjects = new();
    private int arrivals;
    internal int systemSlot = -1;
    private int version;

    // ---- state --------------------------------------------------------------------------------------

    /// <summary>Playing: emitting, or done emitting with particles still alive. False after <see cref="Stop"/>.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => playing && emitting;

    /// <summary>Playing or still holding particles.</summary>
    public bool IsSimulating => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>The live particles, for drawing and inspection.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Rises whenever the particles may have changed (a step, an emission, a clear), so drawing can cache.</summary>
    public int Version => version;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    public bool EmissionEnabled
    {
        get => emissionEnabled;
        set => emissionEnabled = value;
    }

    /// <summary>Maps particle positions to world space: identity for world-space systems.</summary>
    public Matrix4x4 SimulationToWorld =>
        simulationSpace == ParticleSpace.World ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    /// <summary>Factor on particle sizes for drawing: the system's largest world scale.</summary>
    public float SizeScale
    {
        get
        {
            var s = Transform.LossyScale;
            return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public Vector3 WorldPosition(in Particle p) =>
        simulationSpace == ParticleSpace.World ? p.position : Transform.TransformPoint(p.position);

    // ---- control ------------------------------------------------------------------------------------

    /// <summary>Starts playing (from the start unless it already plays), with the systems below it.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) ForEach(TreeCall.Play);
        else PlayOne();
    }

    /// <summary>
    /// Plays this system alone from the start as a newly made one would, for a system kept to be played again:
    /// no particles, and its random draws seeded anew from the shared source at its next emission.
    /// </summary>
    public void PlayAfresh()
    {
        rngSeeded = false;
        StopOne(clear: true);
        PlayOne();
    }

    /// <summary>
    /// Makes the room for every particle the system may hold and its random source, so playing it later
    /// allocates nothing; the source is still seeded from the shared one at its first emission.
    /// </summary>
    public void Reserve()
    {
        int wanted = Math.Clamp(maxParticles, 1, MaxParticleLimit);
        if (particles.Length == 0) particles = TakePool(wanted);
        else if (particles.Length < wanted) Array.Resize(ref particles, wanted);
        rng ??= TakeRandom();
        if (burstsDone.Length != bursts.Count) burstsDone = new int[bursts.Count];
    }

    /// <summary>Stops emitting; particles live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren) ForEach(clear ? TreeCall.StopAndClear : TreeCall.Stop);
        else StopOne(clear);
    }

    /// <summary>Removes every particle.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) ForEach(TreeCall.Clear);
        else ClearOne();
    }

    private void ClearOne()
    {
        count = 0;
        version++;
    }

    /// <summary>Emits particles at once from the shape, whether or not the system plays.</summary>
    public void Emit(int particleCount)
    {
        for (int i = 0; i < particleCount; i++)
            if (!EmitOne(0f, null)) break;
    }

    /// <summary>Emits particles from a world point (sub-emitters), with the shape's directions.</summary>
    public void EmitAt(Vector3 worldPosition, int particleCount)
    {
        for (int i = 0; i < particleCount; i++)
            if (!EmitOne(0f, worldPosition)) break;
    }

    /// <summary>The hits this system's particles made on that object in the last step; returns their number.</summary>
    public int GetCollisionEvents(SceneObject other, List<ParticleCollisionEvent> into)
    {
        into.Clear();
        foreach (var e in events)
            if (e.Collider.IsLive() && e.HitObject == other) into.Add(e);
        return into.Count;
    }

    /// <summary>The systems of <see cref="subEmitters"/>, in order.</summary>
    public List<ParticleSystem> GetSubEmitters()
    {
        var list = new List<ParticleSystem>();
        foreach (var s in subEmitters)
            if (s?.system != null) list.Add(s.system);
        return list;
    }

    private enum TreeCall { Play, Stop, StopAndClear, Clear }

    // A call rather than a delegate: a lambda over the stop's argument, and a fresh list, would be allocations
    // at every play and stop.
    private void ForEach(TreeCall call)
    {
        SceneObject.GetComponentsInChildren(tree);
        foreach (var ps in tree)
        {
            switch (call)
            {
                case TreeCall.Play: ps.PlayOne(); break;
                case TreeCall.Stop: ps.StopOne(false); break;
                case TreeCall.StopAndClear: ps.StopOne(true); break;
                case TreeCall.Clear: ps.ClearOne(); break;
            }
        }
        tree.Clear();
    }

    private void PlayOne()
    {
        if (playing) return;
        playing = emitting = true;
        time = rateCarry = distanceCarry = 0f;
        firstStep = true;
        if (burstsDone.Length != bursts.Count) burstsDone = new int[bursts.Count];
        Array.Clear(burstsDone);
    }

    private void StopOne(bool clear)
    {
        playing = emitting = false;
        if (clear) ClearOne();
    }

    // ---- lifecycle ----------------------------------------------------------------------------------

    // Made before the first emission, which comes in the middle of play: at a level's load for what it holds.
    protected internal override void OnStart()
    {
        rng ??= TakeRandom();
        EnsureCapacity();
        if (burstsDone.Length != bursts.Count) burstsDone = new int[bursts.Count];
    }

    protected internal override void OnEnable()
    {
        World.Current?.GetSystem<ParticleSimulationSystem>().Add(this);
        maskNames = Array.Empty<string>();
        collisionMask = Layers.Everything;
        if (playOnEnable) PlayOne();
    }

    // A level's effects are made again at the next level's load: their room and sources go back to the world.
    protected internal override void OnDestroy()
    {
        var shelf = World.Current?.FindSystem<ParticleSimulationSystem>()?.Shelf;
        if (shelf == null) return;
        shelf.KeepPool(particles);
        if (rng != null) shelf.KeepRandom(rng);
        particles = Array.Empty<Particle>();
        count = 0;
        rng = null;
        rngSeeded = false;
    }

    private static Particle[] TakePool(int length) =>
        World.Current?.FindSystem<ParticleSimulationSystem>()?.Shelf.TakePool(length) ?? new Particle[length];

    private static RandomSource TakeRandom() =>
        World.Current?.FindSystem<ParticleSimulationSystem>()?.Shelf.TakeRandom() ?? new RandomSource(0);

    protected internal override void OnDisable()
    {
        World.Current?.FindSystem<ParticleSimulationSystem>()?.Remove(this);
        playing = emitting = false;
        ClearOne();
        events.Clear();
        hitObjects.Clear();
    }

    // ---- the step -----------------------------------------------------------------------------------

    internal void Step()
    {
        events.Clear();
        hitObjects.Clear();
        if (!playing && count == 0) return;
        float dt = useUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        if (dt <= 0f) return;

        version++;
        SimulateParticles(dt);
        if (playing) EmitOverTime(dt);
        if (playing && !emitting && count == 0) playing = false;
        RaiseCollisionHooks();
        RaiseArrivals();
    }

    private RandomSource Rng
    {
        get
        {
            if (rngSeeded) return rng!;
            int seed = RandomSource.Shared.Range(0, int.MaxValue);
            if (rng == null) rng = new RandomSource(seed);
            else rng.Reseed(seed);
            rngSeeded = true;
            return rng;
        }
    }

    private bool EmitOne(float age, Vector3? worldOrigin)
    {
        if (count >= Math.Clamp(maxParticles, 0, MaxParticleLimit)) return false;
        EnsureCapacity();
        var r = Rng;
        shape.Sample(r, out var pos, out var dir);
        var t = Transform;
        var velocity = dir * startSpeed.Sample(r);
        if (worldOrigin is { } origin)
        {
            // Offset by the shape, turned with the system, from the given point.
            var worldPos = origin + Vector3.Transform(pos, t.Rotation);
            var worldVel = Vector3.Transform(velocity, t.Rotation);
            pos = simulationSpace == ParticleSpace.World ? worldPos : t.InverseTransformPoint(worldPos);
            velocity = simulationSpace == ParticleSpace.World ? worldVel : t.InverseTransformVector(worldVel);
        }
        else if (simulationSpace == ParticleSpace.World)
        {
            pos = t.TransformPoint(pos);
            velocity = t.TransformVector(velocity);
        }
        float size = startSize.Sample(r);
        var color = startColor.Sample(r);
        version++;
        ref var p = ref particles[count++];
        p = new Particle
        {
            position = pos + velocity * age,
            velocity = velocity,
            startSize = size,
            size = size,
            startColor = color,
            color = color,
            rotation = startRotation.Sample(r),
            rotationSpeed = rotationSpeed.Sample(r),
            age = age,
            lifetime = MathF.Max(startLifetime.Sample(r), 1e-4f),
        };
        Shape(ref p);
        if (subEmitters.Count > 0) TriggerSubEmitters(SubEmitterTrigger.Birth, WorldPosition(p));
        return true;
    }

    private void EnsureCapacity()
    {
        int wanted = Math.Clamp(maxParticles, 1, MaxParticleLimit);
        if (count < particles.Length || particles.Length >= wanted) return;
        // A small pool whole at once; a large one first to what its emission keeps alive (a rate code raises
        // later grows it once more, to the whole). Grown by doubling, a system emitting a particle a frame
        // allocated in each of its first frames.
        bool small = wanted <= SmallPool;
        if (particles.Length == 0) particles = TakePool(small ? wanted : Math.Min(wanted, AliveAtMost()));
        else Array.Resize(ref particles, wanted);
    }

    /// <summary>The particles the rate and the bursts keep alive at once, with room to spare.</summary>
    private int AliveAtMost()
    {
        float alive = MathF.Max(0f, rateOverTime) * MathF.Max(0f, startLifetime.max);
        foreach (var b in bursts)
            if (b != null) alive += Math.Max(0, b.count) * (float)Math.Max(1, b.cycles);
        return float.IsFinite(alive) ? (int)Math.Min(MaxParticleLimit, alive * 1.25f + 16f) : MaxParticleLimit;
    }

    private void Shape(ref Particle p)
    {
        float a = p.NormalizedAge;
        p.size = sizeOverLifetime == null ? p.startSize : p.startSize * sizeOverLifetime.Evaluate(a);
        p.color = alphaOverLifetime == null ? p.startColor : p.startColor.WithAlpha(p.startColor.A * alphaOverLifetime.Evaluate(a));
    }

    private void SimulateParticles(float dt)
    {
        if (count == 0) return;
        var t = Transform;
        var gravity = ParticlePhysics.Gravity * gravityScale;
        var accel = simulationSpace == ParticleSpace.World ? gravity : t.InverseTransformVector(gravity);
        var physics = collision.enabled ? ParticlePhysics.Current : null;
        if (physics != null)
        {
            UpdateCollisionMask();
            physics.BeginCasts();
        }
        bool local = simulationSpace == ParticleSpace.Local;
        bool aimed = target.IsLive();
        var goal = aimed ? (local ? t.InverseTransformPoint(target!.Position) : target!.Position) : default;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float remaining = p.lifetime - p.age;
            p.age += dt;
            if (aimed && remaining <= dt)
            {
                // The last step of its life lands it: it never dies short of the target.
                p.position = goal;
                arrivals++;
                Kill(ref i);
                continue;
            }
            if (p.age >= p.lifetime)
            {
                Kill(ref i);
                continue;
            }
            var from = p.position;
            p.velocity += accel * dt;
            p.position += p.velocity * dt;
            if (aimed) p.position += (goal - p.position) * (dt / remaining);
            p.rotation += p.rotationSpeed * dt;
            if (physics != null)
            {
                var a = local ? t.TransformPoint(from) : from;
                var b = local ? t.TransformPoint(p.position) : p.position;
                if (a != b && physics.CastSegment(a, b, collisionMask, out var hit) && hit.collider.IsLive())
                {
                    Collide(ref p, hit, (b - a) / dt, local);
                    if (p.age >= p.lifetime)
                    {
                        Kill(ref i);
                        continue;
                    }
                }
            }
            Shape(ref p);
        }
    }

    /// <summary>The mask of <see cref="ParticleCollision.layers"/>, worked out again only when the names change.</summary>
    private void UpdateCollisionMask()
    {
        var names = collision.layers;
        bool same = maskNames.Length == names.Count;
        for (int i = 0; same && i < names.Count; i++) same = ReferenceEquals(maskNames[i], names[i]);
        if (same) return;
        maskNames = names.ToArray();
        collisionMask = maskNames.Length == 0 ? Layers.Everything : Layers.GetMask(maskNames);
    }

    private void Collide(ref Particle p, in ParticleHit hit, Vector3 worldVelocity, bool local)
    {
        var t = Transform;
        var n = VectorUtil.SafeNormalize(hit.normal);
        var v = local ? t.TransformVector(p.velocity) : p.velocity;
        var into = Vector3.Dot(v, n) * n;
        var along = v - into;
        v = along * (1f - Math.Clamp(collision.dampen, 0f, 1f)) - into * Math.Clamp(collision.bounce, 0f, 1f);
        var rest = hit.point + n * 1e-3f; // just off the surface, so the next step starts outside it
        p.position = local ? t.InverseTransformPoint(rest) : rest;
        p.velocity = local ? t.InverseTransformVector(v) : v;
        p.lifetime -= Math.Clamp(collision.lifetimeLoss, 0f, 1f) * p.lifetime;
        if (collision.sendEvents)
        {
            events.Add(new ParticleCollisionEvent(hit.point, n, worldVelocity, hit.collider));
            var obj = hit.collider.SceneObject;
            if (!hitObjects.Contains(obj)) hitObjects.Add(obj);
        }
        if (subEmitters.Count > 0) TriggerSubEmitters(SubEmitterTrigger.Collision, hit.point);
    }

    private void Kill(ref int i)
    {
        if (subEmitters.Count > 0) TriggerSubEmitters(SubEmitterTrigger.Death, WorldPosition(particles[i]));
        particles[i] = particles[--count];
        i--;
    }

    private void TriggerSubEmitters(SubEmitterTrigger trigger, Vector3 worldPosition)
    {
        foreach (var s in subEmitters)
        {
            if (s == null || s.trigger != trigger || s.system == null || s.system == this || !s.system.IsLive()) continue;
            s.system.EmitAt(worldPosition, s.count);
        }
    }

    private void EmitOverTime(float dt)
    {
        if (firstStep)
        {
            lastEmitterPosition = Transform.Position;
            firstStep = false;
        }
        var here = Transform.Position;
        float moved = Vector3.Distance(here, lastEmitterPosition);
        lastEmitterPosition = here;
        if (!emitting) return;

        float length = MathF.Max(duration, 1e-3f);
        float start = time, remaining = dt;
        // Runs the cycle in pieces, so a looping system that wraps within a step fires the next cycle's bursts.
        int guard = 0;
        while (remaining > 0f && guard++ < 64)
        {
            float end = MathF.Min(start + remaining, length);
            float span = end - start;
            if (emissionEnabled)
            {
                EmitBursts(start, end, start + remaining - end);
                rateCarry += rateOverTime * span;
                // A hair of slack, so float drift in the pieces does not lose a particle now and then.
                int n = (int)(rateCarry + 1e-3f);
                rateCarry -= n;
                // Spread over the piece: a particle born earlier in the step has aged more.
                for (int k = 0; k < n; k++)
                    if (!EmitOne((end - start) * (1f - (k + 1f) / (n + 1f)) + (start + remaining - end), null)) break;
            }
            remaining -= span;
            start = end;
            if (start < length) break;
            if (!looping)
            {
                emitting = false;
                break;
            }
            start = 0f;
            Array.Clear(burstsDone);
        }
        time = MathF.Min(start, length);
        if (emissionEnabled && rateOverDistance > 0f && moved > 0f)
        {
            distanceCarry += rateOverDistance * moved;
            int n = (int)distanceCarry;
            distanceCarry -= n;
            for (int k = 0; k < n; k++)
                if (!EmitOne(0f, null)) break;
        }
    }

    /// <summary>Fires the bursts due in [start, end) of the cycle; <paramref name="later"/> is the step time after end.</summary>
    private void EmitBursts(float start, float end, float later)
    {
        if (burstsDone.Length != bursts.Count) Array.Resize(ref burstsDone, bursts.Count);
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if (burst == null) continue;
            int cycles = Math.Max(1, burst.cycles);
            while (burstsDone[b] < cycles)
            {
                float at = burst.time + burstsDone[b] * MathF.Max(burst.interval, 0f);
                if (at >= end) break;
                burstsDone[b]++;
                float age = MathF.Max(0f, end - MathF.Max(at, start)) + later;
                for (int k = 0; k < burst.count; k++)
                    if (!EmitOne(age, null)) break;
            }
        }
    }

    private void RaiseCollisionHooks()
    {
        if (hitObjects.Count == 0) return;
        var self = SceneObject;
        for (int h = 0; h < hitObjects.Count; h++)
        {
            var hit = hitObjects[h];
            if (hit.IsLive()) Notify(hit, self);
            if (self.IsLive() && hit.IsLive()) Notify(self, hit);
        }
    }

    private void RaiseArrivals()
    {
        if (arrivals == 0) return;
        int n = arrivals;
        arrivals = 0;
        if (!target.IsLive()) return;
        var components = target!.SceneObject.Components;
        for (int k = 0; k < n; k++)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not IParticleTargetReceiver r || components[i].IsDestroyed || !components[i].Enabled) continue;
                try
                {
                    r.OnParticleArrived(this);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"particle arrival hook of {components[i]}");
                }
            }
        }
    }

    private static void Notify(SceneObject target, SceneObject other)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IParticleCollisionReceiver r || components[i].IsDestroyed || !components[i].Enabled) continue;
            try
            {
                r.OnParticleCollision(other);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"particle collision hook of {components[i]}");
            }
        }
    }
}
