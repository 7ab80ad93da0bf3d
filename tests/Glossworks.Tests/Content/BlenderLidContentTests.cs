/*
 * Plays the two lid animations on an instantiated blender station and compares the cap's renderer
 * bounds at rest, taken off and put back. The bounds at rest serve twice: they show how far
 * forward the lid went, and where it must return.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>The blender's lid, taken off for the drops, as it is seen in the blender's views.</summary>
public class BlenderLidContentTests
{
    [Fact]
    public void TheLidTakenOffLiesOnTheCounterBesideTheJarAndGoesBackOnItsRim()
    {
        using var run = new HeadlessRunner();
        var station = SceneObject.Instantiate(run.World.Content.LoadTemplate("Stations/BlenderController")!).GetComponent<BlenderController>()!;
        run.Step();
        var body = station.Transform.Find("Blender")!;
        var animator = body.SceneObject.GetComponent<Animator>()!;
        var cap = body.Find("Pivot/Lid/Cap")!.SceneObject.GetComponent<Renderer>()!;
        var parts = new[] { "Pivot/Base", "Pivot/Jar" }.Select(p => body.Find(p)!.SceneObject.GetComponent<Renderer>()!).ToList();
        // The base's lowest point gives the counter's height, so the lid's drop is measured
        // against the station wherever it stands.
        float table = parts[0].Bounds.Min.Y;
        var onRim = cap.Bounds;

        animator.Play("RemoveLid");
        run.RunSeconds(1f);
        var off = cap.Bounds;
        // The cap's underside may lie 0.05 below to 0.1 above the counter: with the counter at 0,
        // 0.08 passes and 0.2 fails.
        Assert.InRange(off.Min.Y - table, -0.05f, 0.1f);
        Assert.True(off.Size.Y < 0.5f, $"the lid lies flat ({off.Size.Y:F2} high)");
        foreach (var part in parts)
            Assert.False(off.Intersects(part.Bounds), $"the lid {off.Min:F1}..{off.Max:F1} lies clear of the {part.SceneObject.Name} {part.Bounds.Min:F1}..{part.Bounds.Max:F1}");
        Assert.True(off.Center.Z < onRim.Center.Z, "the lid lies in front of the jar, towards the camera");

        animator.Play("AddLid");
        run.RunSeconds(1f);
        Assert.True(Vector3.Distance(onRim.Center, cap.Bounds.Center) < 0.01f, $"the lid is back on the rim at {cap.Bounds.Center:F2}, was {onRim.Center:F2}");
    }
}
