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

    // The overlays this class laid, each marked blink or flash, so that stopping a blink never takes an authored
    // material or a running flash away.
    private static readonly ConditionalWeakTable<Material, object> overlays = new();
    private static readonly object blinkMark = new();
    private static readonly object flashMark = new();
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
        overlays.AddOrUpdate(copy, useBlink ? blinkMark : flashMark);
        var worn = renderer.SharedMaterials;
        var withOverlay = new Material?[worn.Length + 1];
        Array.Copy(worn, withOverlay, worn.Length);
        withOverlay[^1] = copy;
        renderer.SharedMaterials = withOverlay;
        if (useBlink) Blink(copy);
        else Flash(go, copy);
    }

    /// <summary>The shader animates the blink while "_Wave" is 1.</summary>
    public static void Blink(Material mat) => mat.SetFloat(WaveProperty, 1f);

    /// <summary>
    /// Fades the overlay in over 0.4 s, then takes it off again and releases it. Only the copy comes off: a mesh
    /// that wore nothing else meanwhile is back as it was, and a flash or blink laid during this one keeps its own.
    /// </summary>
    public static void Flash(SceneObject go, Material copy)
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
                if (renderer != null) TakeOff(renderer, copy);
                EngineObject.Destroy(copy);
            });
    }

    private static void TakeOff(MeshRenderer renderer, Material overlay)
    {
        var worn = renderer.SharedMaterials;
        int at = Array.LastIndexOf(worn, overlay);
        if (at < 0) return;
        var kept = new Material?[worn.Length - 1];
        Array.Copy(worn, kept, at);
        Array.Copy(worn, at + 1, kept, at, worn.Length - at - 1);
        renderer.SharedMaterials = kept;
    }

    /// <summary>Removes (and releases) the last blink laid here; authored materials and running flashes stay.</summary>
    public static void StopBlink(SceneObject go)
    {
        var renderer = go.OrNull()?.GetComponent<MeshRenderer>();
        if (renderer != null) StopBlink(renderer);
    }

    /// <summary>The same for a renderer known already (also one being destroyed with its object). A flash laid over the blink runs on.</summary>
    public static void StopBlink(MeshRenderer renderer)
    {
        for (int i = renderer.MaterialCount - 1; i >= 1; i--)
        {
            var m = renderer.GetSharedMaterial(i);
            if (m == null || !overlays.TryGetValue(m, out var kind)) return;
            if (kind != blinkMark) continue;
            TakeOff(renderer, m);
            EngineObject.Destroy(m);
            return;
        }
    }

    /// <summary>Whether the material is an overlay this class laid.</summary>
    public static bool IsOverlay(Material? mat) => mat != null && overlays.TryGetValue(mat, out _);
}
