using System.Numerics;
using Glossworks.Engine;
using static Glossworks.LiquidProperties;

namespace Glossworks;

public partial class IngredientBowl
{
    /// <summary>The stir tool waits this long after coming or going before it shows the stirring.</summary>
    private const float StirSettleSeconds = 1f;

    private const string MortarTapState = "MortarTap";

    public void StartedMixing()
    {
        wantedRotation = 0;
        normalizedProgress = 0;
        currentRotation %= 1f;
    }

    public void MixingProgress(float rotations, float progress)
    {
        if (mixType == MixType.Tap)
        {
            wantedRotation = rotations;
            normalizedProgress = progress;
            StrikeMortar();
            return;
        }
        float clamped = MathUtil.Clamp01(progress);
        var m = liquidMr.IsLive() ? liquidMr!.Material : null;
        m?.SetFloat(Progress, clamped);
        if (!hasBeenStirred)
        {
            m?.SetFloat(Solidness, 1 - clamped);
            if (clamped >= 1) hasBeenStirred = true;
        }
        normalizedProgress = clamped;
        wantedRotation = rotations;
    }

    // The state stays on after a strike, and a cross-fade to the state playing is ignored: a later tap restarts it.
    private void StrikeMortar()
    {
        if (anim == null) return;
        if (anim.GetCurrentStateInfo().IsName(MortarTapState) || anim.GetNextStateInfo().IsName(MortarTapState)) anim.Play(MortarTapState, 0, 0f);
        else anim.CrossFade(MortarTapState, 0.1f);
    }

    public void CompletedMixing()
    {
        Ingredient.ClearUnparentedPts();
        wantedRotation = 0;
        if (level?.isLastGroup == true) freeStir?.RemoveSpoon();
        else RemoveStirTool();
    }

    public void AddStirTool()
    {
        if (isStirring) return;
        stirDelay = Time.TimeSinceStart;
        anim?.Play("AddStirTool");
        PlaySpoonFlyLater();
        freeStir?.Init();
        isStirring = true;
    }

    public void RemoveStirTool()
    {
        if (!isStirring) return;
        stirDelay = Time.TimeSinceStart;
        anim?.Play("RemoveStirTool");
        SoundManager.PlaySound(SoundNames.SpoonFly, Transform.Position);
        freeStir?.RemoveSpoon();
        isStirring = false;
    }

    /// <summary>The tool comes out for the carry to the container; the spoon and the flag stay as they are.</summary>
    public void AddStirToolNoStirring()
    {
        anim?.Play("AddStirTool");
        PlaySpoonFlyLater();
    }

    private const float SpoonFlyDelay = 0.35f;
    private Action? playSpoonFly;

    // A kept call on the helper's host: the tool brought out (at the mix, for the carry to the container) makes nothing.
    private void PlaySpoonFlyLater() => RoutineHelper.DelayedCallKept(SpoonFlyDelay, playSpoonFly ??= PlaySpoonFly);

    // A bowl gone before its whoosh stays silent.
    private void PlaySpoonFly()
    {
        if (this.IsLive()) SoundManager.PlaySound(SoundNames.SpoonFly, Transform.Position);
    }

    public void Stir(float rotation, float progress)
    {
        wantedRotation = rotation;
        normalizedProgress = progress;
    }

    /// <summary>Turns the bits with the stirring and shrinks them as the mixing completes, and plays the stir pose.</summary>
    private void StirringVisuals()
    {
        if (Level.levelState != LevelState.Mix || !isStirring || mixType != MixType.Stir) return;
        if (Time.TimeSinceStart - stirDelay < StirSettleSeconds) return;

        for (int i = 0; i < matInBowl.Count; i++)
        {
            var bit = matInBowl[i];
            if (!bit.IsLive()) continue;
            bit.ForceParent();
            if (bit.Transform.Parent != Transform) bit.Transform.SetParent(Transform, keepWorldPose: true);
        }

        float old = currentRotation;
        float next = MathUtil.LerpAngle(currentRotation * 360f, wantedRotation * 360f, 0.1f) / 360f;
        float delta = MathUtil.DeltaAngle(next, old);
        currentRotation = next;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, delta * 360f * 0.75f * MathF.PI / 180f);

        for (int i = 0; i < matInBowl.Count; i++)
        {
            var bit = matInBowl[i];
            if (!bit.IsLive()) continue;
            var t = bit.Transform;
            var p = t.LocalPosition;
            var flat = Vector3.Transform(new Vector3(p.X, 0, p.Z), turn);
            t.LocalPosition = new Vector3(flat.X, p.Y, flat.Z);
            t.LocalRotation = t.LocalRotation * turn;
            t.LocalScale = Vector3.Lerp(matInBowlSize[i], Vector3.Zero, normalizedProgress);
        }
        anim?.Play("Stir", 0, 1 - currentRotation);
    }
}
