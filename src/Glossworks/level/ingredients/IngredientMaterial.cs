using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A loose bit of an ingredient (a dollop, a drop, a flake). Templates wait under their ingredient without
/// colliding; a clone dropped into the level collides, splashes when it lands in the bowl or on another bit,
/// and loses its body a second later so the bowl can carry it while stirring and stamp it in the microwave.
/// </summary>
public class IngredientMaterial : Component, IContactHandler
{
    private const string MaterialLayer = "IngredientMaterial";
    private const string BowlLayer = "Bowl";
    private const float BodyLifetime = 1f;

    /// <summary>The size of the bit's stamp in the splat map.</summary>
    public float size = 1f;

    /// <summary>The index of the bit's ingredient in its group: its channel in the bowl's splat map.</summary>
    public int channelFill;

    public bool playHaptic = true;

    [NonSerialized] public RigidBody? rb;

    /// <summary>The bit's scoop sound has played: later contacts only buzz.</summary>
    [NonSerialized] public bool audioHasPlayed;

    [NonSerialized] private Level? level;

    private static readonly string[] CollisionSounds = BuildCollisionSounds();

    protected override void OnCreate()
    {
        audioHasPlayed = false;
        rb = GetComponent<RigidBody>();
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = GetComponentInParent<Ingredient>(true) == null;
        int layer = Layers.NameToLayer(MaterialLayer);
        if (layer >= 0) SceneObject.Layer = layer;
    }

    private Level? OwningLevel => level.IsLive() ? level : level = GetComponentInParent<Level>(true);

    public void OnContactEnter(in Contact contact)
    {
        int other = contact.OtherLayer;
        if (other != Layers.NameToLayer(BowlLayer) && other != Layers.NameToLayer(MaterialLayer)) return;
        if (playHaptic) HapticFeedback.Generate(UIFeedbackType.ImpactMedium);
        if (!audioHasPlayed) Land();
        if (rb.IsLive()) EngineObject.Destroy(rb, BodyLifetime);
    }

    // The first landing (or every one, for a bit without a scoop sound): adopted by the bowl, with a splash.
    private void Land()
    {
        var lvl = OwningLevel;
        var bowl = lvl?.bowl.OrNull();
        bowl?.AddIngredientMaterial(this);
        var position = Transform.Position;
        if (lvl != null) BowlSplashes.For(lvl).Land(Transform, ShownColor());
        // The bit's own ingredient decides the sound: the second scoop of a group sounds as itself.
        var owner = OwnIngredient(lvl);
        if (owner == null || owner.bowlAction != BowlAction.AnimationSteps || owner.scoopType == ScoopType.NoScoop) return;
        SoundManager.PlaySound(CollisionSounds[(int)owner.scoopType], position);
        audioHasPlayed = true;
    }

    private Ingredient? OwnIngredient(Level? lvl)
    {
        var list = lvl?.currentIngredients;
        if (list == null || channelFill < 0 || channelFill >= list.Count) return null;
        return list[channelFill].OrNull();
    }

    // The splat takes the colour the bit shows.
    private Color? ShownColor()
    {
        var mr = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>();
        return mr?.SharedMaterial?.Color;
    }

    /// <summary>The stirring carries the bit from now on: its own body goes at once.</summary>
    public void ForceParent()
    {
        var body = GetComponent<RigidBody>();
        if (body != null) EngineObject.DestroyNow(body);
    }

    private static string[] BuildCollisionSounds()
    {
        var values = Enum.GetValues<ScoopType>();
        var names = new string[values.Max(v => (int)v) + 1];
        foreach (var v in values) names[(int)v] = "ScoopCollision" + v;
        return names;
    }
}
