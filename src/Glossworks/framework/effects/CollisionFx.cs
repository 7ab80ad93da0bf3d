using System.Runtime.CompilerServices;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Flashes or blinks a mesh by laying a copy of the level catalogue's flash material over it as one more
/// material. Used only through its static operations.
/// </summary>
public sealed class CollisionFx : SingletonCreate<CollisionFx>
{
    private const float FlashDuration = 0.4f;
    private const string WaveProperty = "_Wave";
    private const string FlashCurveName = "Flash";

    // The overlays this class laid, so that stopping a blink never takes an authored material away.
    private static readonly ConditionalWeakTable<Material, object> overlays = new();
    private static readonly object mark = new();
    private static bool missingFlasherLogged;

    static CollisionFx() => RunReset.Register(() => missingFlasherLogged = false);

    /// <summary>Appends a copy of the flasher to the object's mesh renderer: a blink that stays, or a flash that ends by itself.</summary>
    public static void AddFlash(SceneObject go, bool useBlink)
    {
        var renderer = go.OrNull()?.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        var flasher = LevelAssets.Instance?.flasher;
        if (flasher == null)
        {
            if (!missingFlasherLogged) Log.Warning("CollisionFx: LevelAssets has no flasher material; nothing flashes");
            missingFlasherLogged = true;
            return;
        }
        var copy = flasher.Copy();
        overlays.AddOrUpdate(copy, mark);
        var remembered = renderer.SharedMaterials;
        var withOverlay = new Material?[remembered.Length + 1];
        Array.Copy(remembered, withOverlay, remembered.Length);
        withOverlay[^1] = copy;
        renderer.SharedMaterials = withOverlay;
        if (useBlink) Blink(copy);
        else Flash(go, remembered, copy);
    }

    /// <summary>The shader animates the blink while "_Wave" is 1.</summary>
    public static void Blink(Material mat) => mat.SetFloat(WaveProperty, 1f);

    /// <summary>Fades the overlay in over 0.4 s, then gives the mesh back the materials it had before; the copy is released.</summary>
    public static void Flash(SceneObject go, Material?[] remembered, Material copy)
    {
        HapticFeedback.Generate(UIFeedbackType.Success);
        var clear = new Color(1, 1, 1, 0);
        RoutineHelper.Lerp(clear, Color.White, FlashDuration, CurveManager.GetCurve(FlashCurveName), Color.LerpUnclamped,
            c =>
            {
                // The object went mid-flash: nothing is left to write to.
                if (go.IsLive()) copy.Color = c;
            },
            () =>
            {
                if (!go.IsLive())
                {
                    EngineObject.Destroy(copy);
                    return;
                }
                copy.Color = Color.White;
                var renderer = go.GetComponent<MeshRenderer>();
                if (renderer != null) renderer.SharedMaterials = remembered;
                EngineObject.Destroy(copy);
            });
    }

    /// <summary>Removes (and releases) the last material when it is an overlay laid here; an authored material stays.</summary>
    public static void StopBlink(SceneObject go)
    {
        var renderer = go.OrNull()?.GetComponent<MeshRenderer>();
        if (renderer != null) StopBlink(renderer);
    }

    /// <summary>The same for a renderer known already (also one being destroyed with its object).</summary>
    public static void StopBlink(MeshRenderer renderer)
    {
        if (renderer.MaterialCount <= 1) return;
        var last = renderer.GetSharedMaterial(renderer.MaterialCount - 1);
        if (last == null || !overlays.TryGetValue(last, out _)) return;
        var kept = renderer.SharedMaterials;
        Array.Resize(ref kept, kept.Length - 1);
        renderer.SharedMaterials = kept;
        EngineObject.Destroy(last);
    }

    /// <summary>Whether the material is an overlay this class laid.</summary>
    public static bool IsOverlay(Material? mat) => mat != null && overlays.TryGetValue(mat, out _);
}
