using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Physics;

public class PhysicsDeterminismTests
{
    /// <summary>
    /// Boxes and balls of different sizes poured into a bowl, jostling for three seconds; the poses they end in.
    /// <paramref name="extraBodies"/> bodies made first move the library's ids along, as earlier scenes of a
    /// process do.
    /// </summary>
    private static List<(Vector3 position, Quaternion rotation)> Pour(int extraBodies)
    {
        using var content = new TestContent();
        using var run = new HeadlessRunner(content.Root) { FrameTime = 0.02f };
        for (int i = 0; i < extraBodies; i++)
        {
            var spare = new SceneObject("Spare");
            spare.Transform.Position = new Vector3(100f + 3f * i, 0f, 0f);
            spare.AddComponent<SphereCollider>().Radius = 0.5f;
            spare.AddComponent<RigidBody>().IsKinematic = true;
        }
        var bowl = new SceneObject("Bowl");
        bowl.AddComponent<MeshCollider>().Mesh = TestMeshes.Bowl(r: 2f);
        var pieces = new List<RigidBody>();
        for (int i = 0; i < 18; i++)
        {
            var o = new SceneObject($"Piece{i}");
            o.Transform.Position = new Vector3(-0.7f + 0.45f * (i % 4), 3.5f + 0.45f * (i / 4), 0.08f * i - 0.7f);
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.2f * i, 0.1f * i);
            if (i % 3 == 0) o.AddComponent<SphereCollider>().Radius = 0.15f + 0.01f * i;
            else o.AddComponent<BoxCollider>().Size = new Vector3(0.2f + 0.01f * i, 0.25f, 0.3f);
            var body = o.AddComponent<RigidBody>();
            body.Drag = 0.5f;
            pieces.Add(body);
        }
        run.RunSeconds(3f);
        return pieces.Select(p => (p.Transform.Position, p.Transform.Rotation)).ToList();
    }

    [Fact]
    public void TwoFreshWorldsGivenTheSameInputEndInTheSamePoses()
    {
        var first = Pour(extraBodies: 0);
        var again = Pour(extraBodies: 0);
        var shifted = Pour(extraBodies: 7);
        // Exactly equal, not nearly: a pile amplifies any difference in the order of the solver's work.
        Assert.Equal(first, again);
        Assert.Equal(first, shifted);
    }
}
