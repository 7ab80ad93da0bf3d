/*
 * Calls the knife's cutting and splash code directly, without the station's stroke, to check which
 * piece goes where, how it is pushed and where the cut runs. Target builds a sphere that can be
 * cut, Blade sets the cutting plane, and Knife.CutObject then leaves its results in cutObject,
 * cutOffObject and the two lists. The splash tests use ParticleSplash and a SplashPool of their
 * own. xUnit creates the class anew for each test, so each one has a fresh CuttingFixture with
 * empty lists.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.stations.cutting;

public class KnifeTests : IDisposable
{
    private readonly CuttingFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Returns the hull because CutObject takes a collider. The body is kinematic, so the sphere
    /// hangs where it was put; at scale 1 and height 3 it reaches from 2.5 to 3.5.
    /// </summary>
    private static Collider Target(string layer, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var o = new SceneObject("Melon") { Layer = Layers.NameToLayer(layer) };
        o.Transform.SetPositionAndRotation(position, rotation);
        o.Transform.LocalScale = scale;
        var mesh = MeshGenerators.Sphere(0.5f, 16, 10);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>();
        var hull = o.AddComponent<MeshCollider>();
        hull.Mesh = mesh;
        hull.Convex = true;
        o.AddComponent<RigidBody>().IsKinematic = true;
        o.AddComponent<Sliceable>();
        return hull;
    }

    // The blade at a world point, its backward axis (the plane's normal) along `backward`.
    private void Blade(Vector3 at, Vector3 backward)
    {
        f.Knife.blade!.Position = at;
        // The look direction is the reverse of `backward`, which makes `backward` the plane's
        // normal. A look direction parallel to the up vector gives no definite rotation, so a
        // nearly vertical normal takes X as up; (1, 1, 0)/√2 has Y = 0.71 and keeps Y.
        f.Knife.blade.Rotation = QuaternionUtil.LookRotation(-backward, MathF.Abs(backward.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY);
    }

    [Fact]
    public void Unflipped_the_negative_piece_is_counted_pushed_and_braked_and_the_splash_comes_from_the_positive()
    {
        var fruit = f.Spawn("Kiwi", 4);
        // The splash takes its colour from the station's current ingredient, not from the object
        // being cut, so the two are different objects here.
        f.Station.ingredient = fruit;
        var target = Target("Cut", new Vector3(0, 3, 5), Quaternion.Identity, Vector3.One);
        Blade(new Vector3(0.1f, 3, 5), Vector3.UnitX);
        f.Knife.flip = false;
        f.Knife.CutObject(target);

        var positive = f.Knife.cutObject!;
        var negative = f.Knife.cutOffObject!;
        Assert.Equal("Melon_positive", positive.Name);
        // The negative piece goes into cutObjects, the list whose length is the number of cuts;
        // the positive one goes into cutOffObjects.
        Assert.Equal(new[] { negative }, f.Knife.cutObjects);
        Assert.Equal(new[] { positive }, f.Knife.cutOffObjects);
        Assert.False(target.SceneObject.ActiveSelf);
        Assert.Equal(20f, negative.AngularDrag);
        Assert.NotEqual(20f, positive.AngularDrag);
        // n + (1, 0, 0) · force, with n = +x here and mass 1.
        Assert.True(VectorUtil.NearlyEqual(new Vector3(1 + f.Knife._forceAppliedToCut, 0, 0), negative.Velocity), $"{negative.Velocity}");
        // With the fixture's force of 1 the negative piece leaves at (2, 0, 0), while the positive
        // one stays at rest.
        Assert.Equal(Vector3.Zero, positive.Velocity);

        var splash = f.Run.World.FindAll<ParticleSystem>().Single(p => p.SceneObject.Name == "Splash" && p.IsPlaying);
        Assert.Equal(fruit.cutSplashCol, splash.startColor.max);
        Assert.Equal(0.1f, splash.Transform.Position.X, 3);
        // The splash is a sibling of the station, not its child, so it does not travel along when
        // the station moves.
        Assert.Equal(f.Station.Transform.Parent, splash.Transform.Parent);
    }

    [Fact]
    public void A_splash_still_showing_drops_is_left_to_finish_and_a_finished_one_plays_again_fresh()
    {
        f.Knife.ParticleSplash(new Vector3(1, 2, 3));
        // Taken after the first splash, so the list holds the pool's systems; finding the second
        // splash in it shows that no object was created for it.
        var all = f.Run.World.FindAll<ParticleSystem>().Where(p => p.SceneObject.Name == "Splash").ToList();
        var first = all.Single(p => p.IsPlaying);
        f.Run.Step();
        f.Knife.ParticleSplash(new Vector3(4, 2, 3));
        var second = all.Single(p => p.IsPlaying && p != first);
        Assert.Equal(4f, second.Transform.Position.X);
        Assert.Equal(1f, first.Transform.Position.X);

        // Every splash done: the next one is one of them again, not a new object.
        f.Run.Frames(600);
        Assert.All(all, p => Assert.False(p.IsSimulating));
        f.Knife.ParticleSplash(new Vector3(5, 2, 3));
        Assert.Single(all, p => p.IsPlaying);
        // Searches the world again, because an object created later would be missing from `all`.
        Assert.Equal(all.Count, f.Run.World.FindAll<ParticleSystem>().Count(p => p.SceneObject.Name == "Splash"));
    }

    [Fact]
    public void A_warm_splash_allocates_nothing_while_it_plays_and_shows()
    {
        var template = new SceneObject("Burst").AddComponent<ParticleSystem>();
        template.looping = template.playOnEnable = false;
        template.duration = 0.6f;
        template.startLifetime = 0.5f;
        template.rateOverTime = 0f;
        template.maxParticles = 80;
        // One burst at time 0 and no steady rate: a single step must show exactly 26 particles,
        // well under the limit of 80.
        template.bursts.Add(new ParticleBurst { time = 0f, count = 26 });
        var pool = new SplashPool(template, null, 2);
        int shown = 0;
        long bytes = AllocationMeter.Steady(() =>
        {
            var splash = pool.Play(new Vector3(1, 2, 3), Color.Red);
            f.Run.Step();
            shown = splash.ParticleCount;
            // A splash lasts at most 0.6 + 0.5 = 1.1 s. At 1/60 s a frame, 90 frames are 1.5 s, so
            // it is over before the next round plays one.
            f.Run.Frames(90);
        });
        Assert.Equal(0, bytes);
        Assert.Equal(26, shown);
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void A_blade_facing_down_in_the_objects_space_is_flipped_so_the_positive_piece_is_the_upper_one()
    {
        // Turned upside down, the object sees the blade's backward axis (world up-and-right) pointing down.
        var target = Target("Cut", new Vector3(0, 3, 5), QuaternionUtil.Euler(0, 0, 180), Vector3.One);
        // Turned by 180° about Z, this normal reads (-1, -1, 0)/√2 to the object. Its negative Y
        // is what calls for the flip, after which the plane's normal is (1, 1, 0)/√2.
        var backward = Vector3.Normalize(new Vector3(1, 1, 0));
        Blade(new Vector3(0, 3, 5), backward);
        f.Knife.CutObject(target);

        Assert.True(f.Knife.pl.Normal.Y > 0);
        var positive = f.Knife.cutObject!.GetComponent<MeshFilter>()!.SharedMesh!;
        // The plane and the vertices are both in the object's own space, so they compare without a
        // transform; the small tolerance is for rounding.
        Assert.All(positive.Vertices, v => Assert.True(PlaneUtil.GetDistanceToPoint(f.Knife.pl, v) >= -1e-5f));
        // The push still follows the unflipped normal, taken as a world direction: the object's (−1, −1, 0)/√2.
        var expected = Vector3.Normalize(new Vector3(-1, -1, 0)) + new Vector3(f.Knife._forceAppliedToCut, 0, 0);
        // With a force of 1 this comes to about (0.29, -0.71, 0).
        Assert.True(VectorUtil.NearlyEqual(expected, f.Knife.cutOffObject!.Velocity), $"{f.Knife.cutOffObject.Velocity}");
    }

    [Fact]
    public void A_stretched_object_is_cut_where_the_blade_is()
    {
        // Under uneven scale a normal does not turn like a direction: the world's (1, 1, 0)
        // becomes (2, 1, 0) in this object's space, before normalizing. A plane that was only
        // rotated would cut at the wrong slant.
        var target = Target("Cut", new Vector3(0, 3, 5), Quaternion.Identity, new Vector3(2, 1, 1));
        var backward = Vector3.Normalize(new Vector3(1, 1, 0));
        var at = new Vector3(0.2f, 3, 5);
        Blade(at, backward);
        f.Knife.CutObject(target);

        var world = new Plane(backward, -Vector3.Dot(backward, at));
        // The vertices are taken to world space and measured against the blade's plane. The sign
        // turns the negative piece's distances positive, so one check serves both sides.
        foreach (var (piece, sign) in new[] { (f.Knife.cutObject!, 1f), (f.Knife.cutOffObject!, -1f) })
        {
            var t = piece.Transform;
            var mesh = piece.GetComponent<MeshFilter>()!.SharedMesh!;
            Assert.All(mesh.Vertices, v => Assert.True(sign * PlaneUtil.GetDistanceToPoint(world, t.TransformPoint(v)) >= -1e-4f));
        }
    }

    [Fact]
    public void An_object_off_the_cut_layer_is_left_alone()
    {
        var target = Target("Default", new Vector3(0, 3, 5), Quaternion.Identity, Vector3.One);
        // The blade runs through the middle of the sphere, so only the layer can be what prevents
        // the cut.
        Blade(new Vector3(0, 3, 5), Vector3.UnitX);
        f.Knife.CutObject(target);
        Assert.True(target.SceneObject.ActiveSelf);
        Assert.Empty(f.Knife.cutObjects);
        Assert.Null(f.Knife.cutObject);
    }
}
