using System.Collections;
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

    /// <summary>Flash copies whose flash ended, kept for the next flash of the same flasher.</summary>
    private static readonly Stack<Material> spareFlashes = new();
    private const int MaxSpareFlashes = 16;
    private static Material? spareSource;

    private struct Flashing
    {
        public SceneObject go;
        public Material copy;
        public float start;
    }

    /// <summary>The flashes under way, stepped at every end of frame by one routine instead of a routine each.</summary>
    private static readonly List<Flashing> flashing = new();
    private static Routine? stepper;
    private static AnimationCurve? flashCurve;

    static CollisionFx() => RunReset.Register(() =>
    {
        missingFlasherLogged = false;
        spareFlashes.Clear();
        spareSource = null;
        flashing.Clear();
        stepper = null;
    });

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
        var copy = useBlink ? null : TakeSpareFlash(flasher);
        if (copy == null)
        {
            copy = flasher.Copy();
            overlays.AddOrUpdate(copy, useBlink ? blinkMark : flashMark);
        }
        renderer.AddSharedMaterial(copy);
        if (useBlink) Blink(copy);
        else Flash(go, copy);
    }

    /// <summary>
    /// Makes flash copies and the routine that steps them ahead, at a level's start, so that the flashes of the
    /// level's play take what is made.
    /// </summary>
    public static void Prepare(int flashes)
    {
        var flasher = LevelAssets.Instance?.flasher;
        if (flasher == null) return;
        if (!ReferenceEquals(spareSource, flasher))
        {
            spareFlashes.Clear();
            spareSource = flasher;
        }
        for (int n = Math.Min(flashes, MaxSpareFlashes) - spareFlashes.Count; n > 0; n--)
        {
            var copy = flasher.Copy();
            overlays.AddOrUpdate(copy, flashMark);
            spareFlashes.Push(copy);
        }
        if (stepper == null || !stepper.IsRunning) stepper = RoutineHelper.Instance.StartRoutine(StepFlashes());
    }

    private static Material? TakeSpareFlash(Material flasher)
    {
        if (!ReferenceEquals(spareSource, flasher)) return null;
        while (spareFlashes.Count > 0)
        {
            var m = spareFlashes.Pop();
            if (m.IsLive()) return m;
        }
        return null;
    }

    /// <summary>The shader animates the blink while "_Wave" is 1.</summary>
    public static void Blink(Material mat) => mat.SetFloat(WaveProperty, 1f);

    /// <summary>
    /// Fades the overlay in over 0.4 s, then takes it off again and keeps it for the next flash. Only the copy
    /// comes off: a mesh that wore nothing else meanwhile is back as it was, and a flash or blink laid during this
    /// one keeps its own.
    /// </summary>
    public static void Flash(SceneObject go, Material copy)
    {
        HapticFeedback.Generate(UIFeedbackType.Success);
        flashCurve = CurveManager.GetCurve(FlashCurveName);
        float start = RoutineHelper.GetCurrentTime(false, false);
        flashing.Add(new Flashing { go = go, copy = copy, start = start });
        Fade(copy, 0f);
        if (stepper == null || !stepper.IsRunning) stepper = RoutineHelper.Instance.StartRoutine(StepFlashes());
    }

    private static void Fade(Material copy, float r) =>
        copy.Color = Color.LerpUnclamped(new Color(1, 1, 1, 0), Color.White, flashCurve != null ? flashCurve.Evaluate(r) : MathUtil.Clamp01(r));

    // Each flash reads the clock at every end of frame, from the one it started in, as a lerp routine of its own would.
    private static IEnumerator StepFlashes()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            float now = RoutineHelper.GetCurrentTime(false, false);
            for (int i = 0; i < flashing.Count; i++)
            {
                var f = flashing[i];
                float r = (now - f.start) / FlashDuration;
                // The object went mid-flash: nothing is left to write to.
                if (f.go.IsLive()) Fade(f.copy, r);
                if (r < 1f) continue;
                flashing.RemoveAt(i--);
                EndFlash(f.go, f.copy);
            }
        }
    }

    private static void EndFlash(SceneObject go, Material copy)
    {
        if (!go.IsLive())
        {
            EngineObject.Destroy(copy);
            return;
        }
        copy.Color = Color.White;
        var renderer = go.GetComponent<MeshRenderer>();
        if (renderer != null) TakeOff(renderer, copy);
        KeepSpare(copy);
    }

    private static void KeepSpare(Material copy)
    {
        var flasher = LevelAssets.Instance?.flasher;
        if (flasher == null || spareFlashes.Count >= MaxSpareFlashes)
        {
            EngineObject.Destroy(copy);
            return;
        }
        if (!ReferenceEquals(spareSource, flasher))
        {
            spareFlashes.Clear();
            spareSource = flasher;
        }
        spareFlashes.Push(copy);
    }

    private static void TakeOff(MeshRenderer renderer, Material overlay)
    {
        for (int i = renderer.MaterialCount - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(renderer.GetSharedMaterial(i), overlay)) continue;
            renderer.RemoveSharedMaterialAt(i);
            return;
        }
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
