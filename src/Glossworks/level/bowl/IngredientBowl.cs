using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The mixing bowl of a level: its liquid (height and colours), the bits dropped into it, the stir tool and
/// spoon, and the pour into the product container. The level, the ingredients and the stations drive it; it
/// follows the level's mixing events itself while enabled. The liquid set-up, the stirring and the pour live
/// in the partials named after them.
/// </summary>
public partial class IngredientBowl : Component
{
    public enum MixType
    {
        Stir = 0,
        Tap = 1,
    }

    /// <summary>One pending stamp of the splat map.</summary>
    public struct SplatData
    {
        public Vector3 uvPoint;
        public float size;
        public int channel;
    }

    /// <summary>Height a dragged ingredient rises to over the distance to the bowl (1 at the bowl).</summary>
    public AnimationCurve? bowlLiftCurve;
    public float bowlLiftHeight = 3f;
    public float bowlLiftRadius = 5f;

    /// <summary>Horizontal reach within which a dragged ingredient is over the bowl.</summary>
    public float bowlRadius = 1f;

    public MeshRenderer? liquidMr;

    /// <summary>Local height of the liquid surface when full.</summary>
    public float maxLiquidY = 3f;

    public Renderer? pourRenderer;

    /// <summary>The stream's animator; its first child is the visible stream.</summary>
    public Animator? pourAnim;

    public MixType mixType;
    public float pourMaxDistance = 1f;
    public SplatMapper splatMapper = new();

    [NonSerialized] public float startLiquidLevel;
    [NonSerialized] public Animator? anim;
    [NonSerialized] public List<IngredientMaterial> matInBowl = new();
    [NonSerialized] public List<Vector3> matInBowlSize = new();
    [NonSerialized] public bool isFirstGroup = true;
    [NonSerialized] public bool isStirring;
    [NonSerialized] public bool hasBeenStirred;
    [NonSerialized] public float stirDelay;
    [NonSerialized] public float wantedRotation;
    [NonSerialized] public float currentRotation;
    [NonSerialized] public float normalizedProgress;

    private float liquidLevel;
    private FreeStir? freeStir;
    private Material? ownLiquid;

    // Handles of the timed steps started on the shared host, stopped when the bowl goes.
    private Routine? liquidLerp, slideAway, pourStart, pourLower;

    private readonly List<SplatData> pendingSplats = new();

    public float LiquidLevel => liquidLevel;

    // The bowl's clips lift and tip this part to pour, by its name.
    private const string PourPivotName = "PourPivot";
    private Transform? contentHolder;

    /// <summary>The part of the bowl that lifts and tips as it pours: what lies in the bowl goes with it.</summary>
    public Transform ContentHolder => contentHolder ??= Transform.Find(PourPivotName) ?? Transform;

    // Kept from creation: inside the microwave the bowl hangs under the kitchen, outside its level.
    private Level? owningLevel;

    private Level? level => owningLevel.IsLive() ? owningLevel : owningLevel = GetComponentInParent<Level>(true);

    private const float SurfaceFollowTolerance = 0.02f;

    private static int LiquidMask => 1 << Layers.NameToLayer("Liquid");

    protected override void OnCreate()
    {
        anim = GetComponent<Animator>();
        owningLevel = GetComponentInParent<Level>(true);
        freeStir = GetComponentInChildren<FreeStir>(includeInactive: true);
        if (!liquidMr.IsLive())
        {
            Log.Error("Missing liquidMR reference!!!!");
            return;
        }
        ownLiquid = liquidMr!.Material;
        // An empty bowl shows no mixture: the surface, with its template's swirl, waits for the first ingredient.
        liquidMr.Enabled = liquidLevel > 0f;
        // The surface is only a target for the splat and dip rays, which read where it is across, not its
        // height: moving its mesh every step of a rise costs milliseconds and changes no hit.
        var surface = liquidMr.GetComponent<MeshCollider>();
        if (surface != null) surface.FollowTolerance = SurfaceFollowTolerance;
        KeepAuthoredSlotTextures(ownLiquid);
        splatMapper.Init(ownLiquid);
    }

    // Made with the level, where its start allocates anyway.
    protected override void OnStart() => playSpoonFly = PlaySpoonFly;

    protected override void OnEnable()
    {
        Level.OnStartedMixing += StartedMixing;
        Level.OnMixingProgress += MixingProgress;
        Level.OnMixingComplete += CompletedMixing;
    }

    protected override void OnDisable()
    {
        Level.OnStartedMixing -= StartedMixing;
        Level.OnMixingProgress -= MixingProgress;
        Level.OnMixingComplete -= CompletedMixing;
    }

    protected override void OnDestroy()
    {
        foreach (var r in new[] { liquidLerp, slideAway, pourStart, pourLower }) RoutineHelper.StopRoutine(r);
        // The next level's bowl takes the maps: nothing else shows them once this bowl's liquid goes.
        splatMapper.Shelve();
        // Both copies were made for this bowl alone; the template's and the catalogue's materials stay.
        if (ownLiquid != null) DestroyNow(ownLiquid);
        if (pourMaterial != null) DestroyNow(pourMaterial);
        ownLiquid = pourMaterial = null;
    }

    protected override void OnFrame()
    {
        if (Level.IsGamePaused) return;
        StirringVisuals();
    }

    // ---- liquid level ------------------------------------------------------------------------------

    private float GroupLiquidLevel => level?.currentIngredientGroupSetting?.liquidLevel ?? liquidLevel;

    private void PlaceLiquid(float value)
    {
        liquidLevel = value;
        if (!liquidMr.IsLive()) return;
        liquidMr!.Transform.LocalPosition = new Vector3(0, liquidLevel * maxLiquidY, 0);
        liquidMr.Enabled = liquidLevel > 0f;
    }

    /// <summary>From <see cref="startLiquidLevel"/> to the current group's level at <paramref name="currentLevel"/>.</summary>
    public void SetLiquidLevel(float currentLevel) => PlaceLiquid(MathUtil.Lerp(startLiquidLevel, GroupLiquidLevel, currentLevel));

    public void SetStartLiquidLevel() => startLiquidLevel = liquidLevel;

    public void LerpLiquidLevelBasedOnT(float start, float target, float t) => PlaceLiquid(MathUtil.Lerp(start, target, t));

    public void LerpLiquidLevel(float newLiquidLevel, float duration) => LerpLiquidLevel(newLiquidLevel, duration, 0);

    /// <summary>The level passes the ingredient's splat channel too; the bowl does not use it.</summary>
    public void LerpLiquidLevel(float newLiquidLevel, float duration, int channel)
    {
        RoutineHelper.StopRoutine(liquidLerp);
        liquidLerp = RoutineHelper.Lerp(liquidLevel, newLiquidLevel, duration, MathUtil.Lerp, PlaceLiquid, (Action?)null);
    }

    public void BlenderFillAnim(Ingredient ingredient) => LerpLiquidLevel(GroupLiquidLevel, 1f);

    // ---- material bits -----------------------------------------------------------------------------

    public void DroppedIngredientMaterial(IngredientMaterial bit)
    {
        matInBowl.Add(bit);
        matInBowlSize.Add(bit.Transform.LocalScale);
    }

    public void AddIngredientMaterial(IngredientMaterial bit) => bit.Transform.SetParent(Transform, keepWorldPose: true);

    public void ClearMatInBowl()
    {
        foreach (var bit in matInBowl)
            if (bit.IsLive()) bit.SceneObject.SetActive(false);
        matInBowl.Clear();
        matInBowlSize.Clear();
    }

    /// <summary>Fluid particles hitting the bowl are forwarded here; the bowl takes no notice of them.</summary>
    public void AddIngredientParticle(Ingredient ingredient, ParticleCollisionEvent collision) { }

    public void SetMaterial(Material material) { }

    public void AddLiquidSplatSolid(in Contact collision) { }

    // ---- microwave and splats ----------------------------------------------------------------------

    public void RemoveStirObjectForMicrowave() => wantedRotation = currentRotation = 0;

    public void MicrowaveContent()
    {
        PlaceLiquid(GroupLiquidLevel);
        SplatContent();
        ClearMatInBowl();
    }

    public static Color GetSplatmapColor(int colorIdx) => colorIdx switch
    {
        0 => new Color(1, 0, 0, 1),
        1 => new Color(0, 1, 0, 1),
        _ => new Color(0, 0, 1, 1),
    };

    /// <summary>Stamps every bit lying over the liquid into the splat map, a channel at a time.</summary>
    public void SplatContent()
    {
        pendingSplats.Clear();
        foreach (var bit in matInBowl)
            if (bit.IsLive()) AddSplatUnder(bit);
        for (int channel = 0; channel < 3; channel++)
            foreach (var s in pendingSplats)
                if (s.channel == channel) splatMapper.SplatAtCoordinate(new Vector2(s.uvPoint.X, s.uvPoint.Y), GetSplatmapColor(channel), s.size);
    }

    /// <summary>Stamps one bit as <see cref="SplatContent"/> does.</summary>
    public void SplatObject(SceneObject obj)
    {
        var bit = obj.GetComponent<IngredientMaterial>();
        if (bit == null) return;
        pendingSplats.Clear();
        AddSplatUnder(bit);
        foreach (var s in pendingSplats)
            if (s.channel is >= 0 and < 3) splatMapper.SplatAtCoordinate(new Vector2(s.uvPoint.X, s.uvPoint.Y), GetSplatmapColor(s.channel), s.size);
    }

    private void AddSplatUnder(IngredientMaterial bit)
    {
        var p = bit.Transform.Position;
        if (!Physics3D.RayCast(new Vector3(p.X, 100, p.Z), -Vector3.UnitY, out var hit, 999f, LiquidMask)) return;
        pendingSplats.Add(new SplatData { uvPoint = new Vector3(hit.TextureCoord, 0), size = bit.size, channel = bit.channelFill });
    }

    public Routine DelaySplat(int id) => StartRoutine(DelaySplatSteps(id));

    private System.Collections.IEnumerator DelaySplatSteps(int id)
    {
        yield return Wait.Seconds(0.4f);
        splatMapper.SplatAtCoordinate(new Vector2(0.5f, 0.5f), GetSplatmapColor(id), 3f);
    }
}
