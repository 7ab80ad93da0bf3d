using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The cutting station's knife: at the bottom of a chop it turns its blade into a plane in the cut object's
/// own space, has the slicer split the object, hides it, keeps the two pieces, knocks one aside and
/// splashes where the blade went through.
/// </summary>
public class Knife : Component, ITriggerHandler
{
    public const string CutLayer = "Cut";
    public const string SplashSound = "CollisionSound";

    public SceneObject? _tip;
    public SceneObject? _base;
    public float _forceAppliedToCut = 3f;
    public bool useAsyncCutting = true;
    public Vector3 _triggerEnterTipPosition;
    public Vector3 _triggerEnterBasePosition;
    public Vector3 _triggerExitTipPosition;
    public MeshFilter? knifeMf;
    public MeshRenderer? knifeMr;
    [NonSerialized] public SceneObject? oldObject;
    [NonSerialized] public RigidBody? cutObject;
    [NonSerialized] public RigidBody? cutOffObject;
    public List<RigidBody> cutObjects = new();
    public List<RigidBody> cutOffObjects = new();
    public Transform? blade;
    public bool flip;
    public Vector3 particlePosition;
    [NonSerialized] public Plane pl;
    [NonSerialized] public bool notBlinking;
    /// <summary>Pieces the station made ahead for this fruit's cuts; without them each cut makes its own.</summary>
    [NonSerialized] public SliceHalfPool? pieces;

    private SplashPool? splashes;
    private ParticleSystem? splashTemplate;

    private static bool missingSplashLogged;

    static Knife() => RunReset.Register(() => missingSplashLogged = false);

    protected override void OnStart()
    {
        notBlinking = false;
        Splashes();
    }

    /// <summary>Cuts the object of <paramref name="other"/> when it lies on the layer "Cut".</summary>
    public void CutObject(Collider other)
    {
        if (!other.IsLive() || blade == null) return;
        var target = other.SceneObject;
        if (target.Layer != Layers.NameToLayer(CutLayer)) return;
        pl = BladePlane(other.Transform, out var n);

        if (!notBlinking)
        {
            notBlinking = true;
            CollisionFx.StopBlink(target);
        }

        if (useAsyncCutting)
        {
            if (Slicer.TrySlice(pl, target, pieces, out var positive, out var negative)) OnPieces(target, positive, negative, n);
            return;
        }
        // The direct form registers nothing: the station never sees these pieces.
        if (Slicer.Slice(pl, target).Length > 0) Destroy(target);
    }

    /// <summary>
    /// The blade as a plane in the object's own space, its normal's local y never negative;
    /// <paramref name="n"/> is the normal before that turn.
    /// </summary>
    private Plane BladePlane(Transform t, out Vector3 n)
    {
        // Undo the turn, then the scale (normals take the scale itself), so a stretched object is cut where the blade is.
        n = VectorUtil.SafeNormalize(Vector3.Transform(-blade!.Forward, Quaternion.Inverse(t.Rotation)) * t.LossyScale);
        var plane = PlaneUtil.FromNormalAndPoint(n, t.InverseTransformPoint(blade.Position));
        return Vector3.Dot(Vector3.UnitY, n) < 0f ? new Plane(-plane.Normal, -plane.D) : plane;
    }

    /// <summary>Whether the blade's plane has some of the object's mesh strictly on each side, so a cut would make two pieces.</summary>
    public bool Crosses(Collider other)
    {
        if (!other.IsLive() || blade == null) return false;
        var mesh = other.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh == null) return false;
        var plane = BladePlane(other.Transform, out _);
        bool above = false, below = false;
        foreach (var v in mesh.VertexSpan)
        {
            float d = PlaneUtil.GetDistanceToPoint(plane, v);
            above |= d > 0f;
            below |= d < 0f;
            if (above && below) return true;
        }
        return false;
    }

    private void OnPieces(SceneObject target, SceneObject positivePiece, SceneObject negativePiece, Vector3 n)
    {
        oldObject = target;
        var positive = positivePiece.GetComponent<RigidBody>()!;
        var negative = negativePiece.GetComponent<RigidBody>()!;
        cutOffObject = negative;
        cutObject = positive;
        positive.IsKinematic = false;
        negative.IsKinematic = false;
        int layer = Layers.NameToLayer(CutLayer);
        Settle(positivePiece, layer);
        Settle(negativePiece, layer);
        negative.AngularDrag = 20f;
        if (flip)
        {
            cutOffObjects.Add(negative);
            cutObjects.Add(positive);
        }
        else
        {
            cutOffObjects.Add(positive);
            cutObjects.Add(negative);
        }
        oldObject.SetActive(false);
        RaycastAgainstPlane(positive.SceneObject);
        negative.AddImpulse(n + new Vector3(1, 0, 0) * _forceAppliedToCut);
    }

    private void Settle(SceneObject piece, int layer)
    {
        piece.Transform.SetParent(Transform.Parent, true);
        piece.Layer = layer;
    }

    /// <summary>The splash where the cut's plane passes nearest to the middle of the piece; none when the middle lies on it.</summary>
    public void RaycastAgainstPlane(SceneObject cutPiece)
    {
        var collider = cutPiece.GetComponent<Collider>();
        if (collider == null) return;
        var c = cutPiece.Transform.InverseTransformPoint(collider.Bounds.Center);
        var ray = new Ray(c, pl.Normal);
        if (!PlaneUtil.Raycast(pl, ray, out float distance))
        {
            ray = new Ray(c, -pl.Normal);
            if (!PlaneUtil.Raycast(pl, ray, out distance)) return;
        }
        ParticleSplash(cutPiece.Transform.TransformPoint(ray.GetPoint(distance)));
    }

    /// <summary>The level catalogue's splash in the ingredient's colour, and its sound.</summary>
    public void ParticleSplash(Vector3 position)
    {
        var pool = Splashes();
        if (pool == null)
        {
            if (!missingSplashLogged) Log.Warning("Knife: LevelAssets has no cutSplashFX; cuts make no splash");
            missingSplashLogged = true;
        }
        else
        {
            var ingredient = GetComponentInParent<PlayerControllerCutting>(true)?.ingredient;
            pool.Play(position, ingredient.IsLive() ? ingredient.cutSplashCol : splashTemplate!.startColor);
        }
        SoundManager.PlaySound(SplashSound, Vector3.Zero);
    }

    // Made with the station, so a chop makes no new object; a knife that never started makes them at its first cut.
    private SplashPool? Splashes()
    {
        if (splashes != null) return splashes;
        splashTemplate = LevelAssets.Instance?.cutSplashFX;
        if (splashTemplate == null) return null;
        return splashes = new SplashPool(splashTemplate, Transform.Parent?.Parent);
    }

    /// <summary>Lets the last cut's pieces fall.</summary>
    public void DoCutVisually()
    {
        if (cutObject.IsLive()) cutObject.IsKinematic = false;
        if (cutOffObject.IsLive()) cutOffObject.IsKinematic = false;
    }

    public void StarSetupTipAndBase()
    {
        if (_tip.IsLive()) _triggerEnterTipPosition = _tip.Transform.Position;
        if (_base.IsLive()) _triggerEnterBasePosition = _base.Transform.Position;
    }

    void ITriggerHandler.OnTriggerExit(in TriggerContact trigger) => DoCutVisually();
}
