using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The melted ingredient in the spoon: its surface rises with <see cref="level"/> and the materials show how far
/// the melt has gone. The melting station drives the level; this only shows it.
/// </summary>
public class SpoonLiquid : Component
{
    private const string LevelProperty = "_Level";
    private const string LiquidLevelProperty = "_LiquidLevel";
    private const string MeltLevelProperty = "_MeltLevel";

    // The surface rises 0.2838 over a full melt, from 0.2 below the spoon's pivot.
    private const float EmptyDrop = 0.2f;
    private const float FullRise = 3f / 10f * 0.946f;

    /// <summary>The melting ingredient's look, told the liquid's height and how melted it is.</summary>
    public Material? crayonMat;

    /// <summary>0 empty, 1 fully melted; below 0 once poured out.</summary>
    [NonSerialized] public float level;

    /// <summary>The level has reached 1 once; the spoon's own fill stops following it from then on.</summary>
    [NonSerialized] public bool filled;

    private MeshRenderer? ownRenderer;

    protected override void OnCreate() => ownRenderer = GetComponent<MeshRenderer>();

    protected override void OnFrame() => Refresh();

    /// <summary>Empty and not yet filled: how a fresh spoon starts.</summary>
    public void ResetLevel()
    {
        level = 0f;
        filled = false;
        Refresh();
    }

    public void Refresh()
    {
        if (level >= 1f) filled = true;
        var t = Transform;
        var p = t.Position;
        float parentY = t.Parent?.Position.Y ?? 0f;
        p.Y = parentY - EmptyDrop + MathUtil.Clamp01(level) * FullRise;
        t.Position = p;
        if (crayonMat != null)
        {
            crayonMat.SetFloat(LiquidLevelProperty, p.Y);
            crayonMat.SetFloat(MeltLevelProperty, level * level * level);
        }
        if (!filled && ownRenderer.IsLive() && ownRenderer!.SharedMaterial is { } mat) mat.SetFloat(LevelProperty, level);
    }

    /// <summary>The surface stays level whatever the spoon's tilt.</summary>
    public void KeepLevel() => Transform.Rotation = Quaternion.Identity;
}
