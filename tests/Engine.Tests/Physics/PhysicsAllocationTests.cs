using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Physics;

[Collection(ProcessWideCollection.Name)]
public class PhysicsAllocationTests : PhysicsFixture
{
    /// <summary>Swings a kinematic paddle back and forth and queries the world every step.</summary>
    private sealed class Swinger : Component
    {
        public RigidBody paddle = null!;
        public readonly List<Collider> overlaps = new();
        public int hits, bowlHits, bowlMask;

        protected internal override void OnPhysicsStep()
        {
            float t = Time.PhysicsTime;
            paddle.MovePosition(new Vector3(3f * MathF.Sin(t * 2f), 0.5f, 4f));
            paddle.MoveRotation(QuaternionUtil.Euler(0, t * 40f, 0));
            if (Physics3D.RayCast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out _)) hits++;
            // Down onto the bowl's bottom, the corner all its lowest triangles share.
            if (Physics3D.RayCast(new Ray(new Vector3(-6, 10, 0), -Vector3.UnitY), out var bowlHit, layerMask: bowlMask)
                && bowlHit.TriangleIndex >= 0) bowlHits++;
            Physics3D.OverlapBox(new Vector3(0, 1, 0), new Vector3(1), Quaternion.Identity, overlaps);
        }
    }

    /// <summary>Counts callbacks without keeping anything, so it allocates nothing itself.</summary>
    private sealed class Counter : Component, IContactHandler, ITriggerHandler
    {
        public int contacts, triggers;

        public void OnContactEnter(in Contact contact) => contacts++;
        public void OnContactStay(in Contact contact) => contacts++;
        public void OnContactExit(in Contact contact) => contacts++;
        public void OnTriggerEnter(in TriggerContact trigger) => triggers++;
        public void OnTriggerStay(in TriggerContact trigger) => triggers++;
        public void OnTriggerExit(in TriggerContact trigger) => triggers++;
    }

    [Fact]
    public void AThousandStepsOfASetUpSceneAllocateNothing()
    {
        Ground();
        var bowl = new SceneObject("Bowl") { Layer = Layer("Bowl") };
        bowl.Transform.Position = new Vector3(-6, 0, 0);
        bowl.AddComponent<MeshCollider>().Mesh = TestMeshes.Bowl();
        for (int i = 0; i < 20; i++)
        {
            var body = i % 2 == 0
                ? Ball(new Vector3(-6 + 0.3f * (i % 5), 3 + i * 0.4f, 0.2f * (i % 3)), radius: 0.25f, name: $"Ball{i}")
                : Crate(new Vector3(2 + 0.3f * (i % 5), 1 + i * 0.4f, 4), new Vector3(0.4f), name: $"Crate{i}");
            body.Interpolate = true;
            body.SceneObject.AddComponent<Counter>();
        }
        var paddle = Crate(new Vector3(0, 0.5f, 4), new Vector3(1, 1, 0.3f), name: "Paddle");
        paddle.IsKinematic = true;
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0, 0.5f, 4);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2, 1, 2);
        trigger.IsTrigger = true;
        var zoneLog = zone.AddComponent<Counter>();
        var swinger = new SceneObject("Swinger").AddComponent<Swinger>();
        swinger.paddle = paddle;
        swinger.bowlMask = Layers.GetMask("Bowl");

        Run.Frames(300, 1f / 60f); // settle: lists, caches and contact pairs reach their size
        var physics = Run.World.GetSystem<PhysicsWorld3D>();
        long steps = Run.World.Clock.PhysicsStepCount;
        swinger.bowlHits = 0;
        var (outside, library, windows) = OutsideTheLibrary(() => physics.LibraryAllocatedBytes);

        Assert.Equal(1000L * windows, Run.World.Clock.PhysicsStepCount - steps);
        Assert.True(zoneLog.triggers > 100, "the paddle swings through the zone");
        Assert.True(swinger.hits > 0);
        Assert.Equal(1000 * windows, swinger.bowlHits);
        // Ours: nothing. The library itself may grow a pair table now and then; that is counted apart.
        Assert.True(outside < 1024, $"1000 physics steps allocated {outside} bytes outside the library ({library} inside)");
    }

    /// <summary>Shrinks its object a little every frame, as a drop stirred into the mixture does.</summary>
    private sealed class Shrinker : Component
    {
        public float scale = 1f;

        protected internal override void OnFrame()
        {
            scale = scale > 0.3f ? scale - 0.0005f : 1f;
            Transform.LocalScale = new Vector3(scale);
        }
    }

    /// <summary>A sphere, box or convex hull one unit across on the object.</summary>
    private static Collider Unit(SceneObject o, string shape)
    {
        switch (shape)
        {
            case "sphere":
                var sphere = o.AddComponent<SphereCollider>();
                sphere.Radius = 0.5f;
                return sphere;
            case "box":
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(1f);
                return box;
            default:
                var hull = o.AddComponent<MeshCollider>();
                hull.Mesh = TestMeshes.Bowl(r: 0.5f);
                hull.Convex = true;
                return hull;
        }
    }

    /// <summary>Each shape <see cref="Unit"/> makes, with the case's flag off and on.</summary>
    public static readonly TheoryData<string, bool> EachShapeBothWays = new()
    {
        { "sphere", false }, { "box", false }, { "hull", false }, { "sphere", true }, { "box", true }, { "hull", true },
    };

    [Theory]
    [MemberData(nameof(EachShapeBothWays))]
    public void AColliderScaledEveryFrameAllocatesNothingAndIsHitAtItsSize(string shape, bool onABody)
    {
        var drop = new SceneObject("Drop");
        drop.Transform.Position = new Vector3(0f, 1f, 0f);
        Unit(drop, shape);
        if (onABody)
        {
            var body = drop.AddComponent<RigidBody>();
            body.IsKinematic = true;
        }
        var shrinker = drop.AddComponent<Shrinker>();
        Steps(20);

        long bytes = AllocationMeter.Steady(() => Steps(200));
        Assert.True(bytes == 0, $"200 steps of a {shape} shrinking{(onABody ? " on a body" : "")} allocated {bytes} bytes");

        // The shape is where it is drawn: a ray down the side misses it once it is smaller than that.
        shrinker.Enabled = false;
        drop.Transform.LocalScale = new Vector3(1f);
        Steps(1);
        var side = new Ray(new Vector3(0.4f, 5f, 0f), -Vector3.UnitY);
        Assert.True(Physics3D.RayCast(side, out _), "the ray meets it at its full size");
        drop.Transform.LocalScale = new Vector3(0.5f);
        Steps(1);
        Assert.False(Physics3D.RayCast(side, out _), "the ray still meets it at half its size");
    }

    /// <summary>What the library allocates while a pile falls and settles in a world just made, and whether every piece touched.</summary>
    private static (long bytes, bool touched) FirstContacts(HeadlessRunner run)
    {
        Ground();
        var counters = new List<Counter>();
        for (int i = 0; i < 12; i++)
            counters.Add(Crate(new Vector3(0.2f * (i % 3), 0.5f + 0.6f * i, 0.1f * (i % 2)), new Vector3(0.5f), name: $"Piece{i}")
                .SceneObject.AddComponent<Counter>());
        var physics = run.World.GetSystem<PhysicsWorld3D>();
        run.Frames(1, Step);
        long before = physics.LibraryAllocatedBytes;
        run.Frames(200, Step);
        return (physics.LibraryAllocatedBytes - before, counters.All(c => c.contacts > 0));
    }

    [Fact]
    public void AFreshWorldsFirstContactsFindTheLibrarysTablesMade()
    {
        // The first world of the process also pays the library's own one-time setup.
        Assert.True(FirstContacts(Run).touched);
        // Its growing tables took 12 KB in every fresh world, and the queries and hit lists of its continuous
        // detection 1.4 KB. The pile comes out a little differently from world to world (the library's ids shift
        // with the process's other worlds, and the order of objects hashed by identity with the run): one pile in
        // 17 to 75 still grows something of 1-8 KB. The fewest of three fresh worlds is taken.
        var least = long.MaxValue;
        for (int i = 0; i < 3 && least >= 1024; i++)
        {
            using var fresh = new HeadlessRunner();
            var (bytes, touched) = FirstContacts(fresh);
            Assert.True(touched, "every piece touches");
            least = Math.Min(least, bytes);
        }
        Assert.True(least < 1024, $"the library allocated {least} bytes while a fresh world's pile settled, at the fewest of three");
    }

    /// <summary>A stack of crates on the ground at <paramref name="x"/>, one island of the library.</summary>
    private static List<RigidBody> Stack(float x, int count) =>
        Enumerable.Range(0, count).Select(i => Crate(new Vector3(x, 0.25f + 0.5f * i, 0f), new Vector3(0.5f), name: $"Crate{x}_{i}")).ToList();

    [Fact]
    public void PiecesTakenOutOfAPileAllocateNothingInsideTheLibrary()
    {
        Ground();
        var warm = Stack(-3f, 3);
        var pile = Stack(0f, 12);
        Steps(60);
        // The small pile taken away first, so the code's first run is not what is counted.
        foreach (var b in warm) b.SceneObject.SetActive(false);
        Steps(2);
        var physics = Run.World.GetSystem<PhysicsWorld3D>();
        long library = physics.LibraryAllocatedBytes;

        // From the middle: each one taken out splits the library's island in two halves it walks through.
        int[] middles = { 6, 3, 9 };
        long bytes = AllocationMeter.Bytes(() =>
        {
            foreach (int i in middles)
            {
                pile[i].SceneObject.SetActive(false);
                Steps(1);
            }
        });
        Assert.True(bytes == 0, $"taking crates out of a pile allocated {bytes} bytes ({physics.LibraryAllocatedBytes - library} inside the library)");
        Steps(200);
        Assert.InRange(pile[^1].Position.Y, 0.25f + 0.5f * 7.5f, 0.25f + 0.5f * 8.5f); // the top fell by three crates
    }

    /// <summary>
    /// Every few steps switches a collider off or on, as the knife's blade is at each stroke, or moves it to the
    /// other of two layers, as a piece dropped into the blender's jar is.
    /// </summary>
    private sealed class Toggler : Component
    {
        public Collider blade = null!;
        public bool layers;
        public int every = 5, steps, layerA, layerB;

        protected internal override void OnPhysicsStep()
        {
            if (++steps % every != 0) return;
            if (!layers) blade.Enabled = !blade.Enabled;
            else blade.SceneObject.Layer = blade.SceneObject.Layer == layerA ? layerB : layerA;
        }
    }

    [Theory]
    [InlineData("sphere", false)]
    [InlineData("box", false)]
    [InlineData("hull", false)]
    [InlineData("box", true)]
    [InlineData("hull", true)]
    public void ABodysColliderSwitchedOffAndOnOrMovedBetweenLayersAllocatesNothingAndIsMetAgain(string shape, bool layers)
    {
        var knife = new SceneObject("Knife");
        knife.Transform.Position = new Vector3(0f, 1f, 0f);
        var blade = Unit(knife, shape);
        knife.AddComponent<RigidBody>().IsKinematic = true;
        var toggler = knife.AddComponent<Toggler>();
        toggler.blade = blade;
        toggler.layers = layers;
        toggler.layerA = Layer("Default");
        toggler.layerB = Layer("Cut");
        Steps(20);

        long bytes = AllocationMeter.Steady(() => Steps(100));
        Assert.True(bytes == 0, $"100 steps {(layers ? $"moving a {shape} between layers" : $"switching a {shape} off and on")} allocated {bytes} bytes");

        toggler.Enabled = false;
        knife.Layer = Layer("Cut");
        Steps(1);
        Assert.False(Physics3D.RayCast(new Ray(new Vector3(0.2f, 5f, 0f), -Vector3.UnitY), out _, layerMask: Layers.GetMask("Default")),
            "off its old layer, a ray on that layer passes");
        var down = new Ray(new Vector3(0.2f, 5f, 0f), -Vector3.UnitY);
        blade.Enabled = false;
        Steps(1);
        Assert.False(Physics3D.RayCast(down, out _), "switched off, it is not met");
        blade.Enabled = true;
        Steps(1);
        Assert.True(Physics3D.RayCast(down, out var hit) && hit.Collider == blade, "switched on again, it is met");
        Assert.InRange(hit.Point.Y, 1.3f, 1.55f);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("static mesh")]
    public void AStaticColliderSwitchedOffAndOnAllocatesNothingAndIsMetAgain(string shape)
    {
        // A drop taken from a pool and put back, a jar put away and brought out.
        var at = new Vector3(0f, 1f, 0f);
        Collider collider = shape == "static mesh" ? Switched(shape, at, 200) : Unit(new SceneObject("Drop") { Transform = { Position = at } }, shape);
        var toggler = collider.SceneObject.AddComponent<Toggler>();
        toggler.blade = collider;
        Ball(new Vector3(0.1f, 3f, 0.1f), radius: 0.25f);
        Steps(20);

        long bytes = AllocationMeter.Steady(() => Steps(100));
        Assert.True(bytes == 0, $"100 steps switching a {shape} without a body off and on allocated {bytes} bytes");

        toggler.Enabled = false;
        var down = new Ray(new Vector3(-0.3f, 5f, 0f), -Vector3.UnitY); // beside the ball
        collider.Enabled = false;
        Steps(1);
        Assert.False(Physics3D.RayCast(down, out var missed) && missed.Collider == collider, "switched off, it is not met");
        collider.Enabled = true;
        Steps(1);
        Assert.True(Physics3D.RayCast(down, out var hit) && hit.Collider == collider, "switched on again, it is met");
        Assert.InRange(hit.Point.Y, 0.99f, 1.55f);

        // Destroyed while off, it leaves nothing of its own in the library: its library body goes to the next.
        var library = Run.World.GetSystem<PhysicsWorld3D>().Library;
        collider.Enabled = false;
        Steps(1);
        int bodies = library.RigidBodies.Count;
        EngineObject.DestroyNow(collider.SceneObject);
        Assert.DoesNotContain(library.RigidBodies, j => j.Tag == collider);
        var next = Switched("static mesh", new Vector3(4f, 0f, 0f), 8);
        Steps(1);
        Assert.Equal(bodies, library.RigidBodies.Count);
        Assert.Contains(library.RigidBodies, j => j.Tag == next && j.Shapes.Count == 8);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("hull")]
    public void ABodySwitchedOffLeavesItsColliderStandingStaticAllocatingNothing(string shape)
    {
        // A drop that landed stops moving but is still met; the first one is the code's first run.
        RigidBody Drop(float x)
        {
            var o = new SceneObject("Drop");
            o.Transform.Position = new Vector3(x, 0.5f, 0f);
            Unit(o, shape);
            var body = o.AddComponent<RigidBody>();
            body.IsKinematic = true;
            return body;
        }
        var first = Drop(-3f);
        var drop = Drop(0f);
        Steps(20);
        first.Enabled = false;
        Steps(2);

        long bytes = AllocationMeter.Bytes(() =>
        {
            drop.Enabled = false;
            Steps(2);
        });
        Assert.True(bytes == 0, $"a {shape}'s body switched off allocated {bytes} bytes");
        var down = new Ray(new Vector3(0.1f, 5f, 0f), -Vector3.UnitY);
        Assert.True(Physics3D.RayCast(down, out var hit) && hit.Collider.SceneObject == drop.SceneObject && hit.Collider.AttachedBody == null,
            "its collider still stands, static");
        Assert.InRange(hit.Point.Y, 0.5f, 1.05f);
    }

    /// <summary>
    /// Every few steps takes a piece up (kinematic) or lets it go, as a drag does, or puts it away and takes it
    /// out again, as a pool of cut pieces does.
    /// </summary>
    private sealed class Handler : Component
    {
        public RigidBody piece = null!;
        public bool pooled;
        public int steps;

        protected internal override void OnPhysicsStep()
        {
            bool turn = ++steps % 5 == 0;
            if (pooled)
            {
                if (turn) piece.SceneObject.SetActive(!piece.SceneObject.ActiveSelf);
                return;
            }
            if (turn) piece.IsKinematic = !piece.IsKinematic;
            if (piece.IsKinematic) piece.MovePosition(new Vector3(0f, 2f, 0f));
        }
    }

    [Theory]
    [MemberData(nameof(EachShapeBothWays))]
    public void APieceTakenUpAndLetGoOrPooledAllocatesNothingAndStillFalls(string shape, bool pooled)
    {
        Ground();
        var o = new SceneObject("Piece");
        o.Transform.Position = new Vector3(0f, 2f, 0f);
        Unit(o, shape);
        var piece = o.AddComponent<RigidBody>();
        var handler = new SceneObject("Hand").AddComponent<Handler>();
        handler.piece = piece;
        handler.pooled = pooled;
        Steps(20);

        long bytes = AllocationMeter.Steady(() => Steps(100));
        Assert.True(bytes == 0, $"100 steps {(pooled ? "putting away and taking out" : "taking up and letting go")} a {shape} allocated {bytes} bytes");

        handler.Enabled = false;
        o.SetActive(true);
        piece.IsKinematic = false;
        piece.Position = new Vector3(0f, 3f, 0f);
        Steps(1);
        Assert.True(piece.Position.Y > 2.5f, "let go, it starts where it is put");
        Steps(100);
        Assert.InRange(piece.Position.Y, -0.05f, 0.7f); // and falls onto the ground, not through it
    }

    /// <summary>Makes a pile of pieces in one frame, as a cut or a spill does.</summary>
    private sealed class Spawner : Component
    {
        public int pieces;
        public bool made;

        protected internal override void OnFrame()
        {
            if (made || pieces == 0) return;
            made = true;
            for (int i = 0; i < pieces; i++) Ball(new Vector3(1.1f * i, 5f, 0f), radius: 0.25f, name: $"Piece{i}");
        }
    }

    [Fact]
    public void PiecesMadeInAFrameAllocateNothingOfOursInTheStepsAfter()
    {
        var spawner = new SceneObject("Spawner").AddComponent<Spawner>();
        Steps(2);
        spawner.pieces = 40;
        Steps(1);
        Assert.True(spawner.made);
        var physics = Run.World.GetSystem<PhysicsWorld3D>();
        long library = physics.LibraryAllocatedBytes;
        long bytes = AllocationMeter.Bytes(() => Steps(10));
        Assert.True(Run.World.FindAll<RigidBody>().All(b => b.Position.Y < 5f), "the pieces fall");
        Assert.Equal(0, bytes - (physics.LibraryAllocatedBytes - library));
    }

    /// <summary>
    /// A static mesh of enough triangles that taking them out of the tree frees more nodes than the library first
    /// keeps room for, or a box on a kinematic body (a knife's blade), at the given place.
    /// </summary>
    private static Collider Switched(string kind, Vector3 at, int triangles)
    {
        var o = new SceneObject(kind);
        o.Transform.Position = at;
        if (kind == "static mesh")
        {
            var mesh = o.AddComponent<MeshCollider>();
            mesh.Mesh = TestMeshes.Fan(segments: triangles);
            return mesh;
        }
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.2f, 1f);
        o.AddComponent<RigidBody>().IsKinematic = true;
        return box;
    }

    [Theory]
    [InlineData("static mesh")]
    [InlineData("body's box")]
    public void AColliderSwitchedOffTheFirstTimeAllocatesNothingAndIsNoLongerMet(string kind)
    {
        var top = Switched(kind, Vector3.Zero, 900);
        Ball(new Vector3(0.3f, 0.5f, 0.2f), radius: 0.25f);
        // A small one of the kind switched off first, so the code's first run is not what is counted.
        var warm = Switched(kind, new Vector3(5f, 0f, 0f), 8);
        Ball(new Vector3(5f, 0.5f, 0f), radius: 0.25f);
        Steps(20);
        warm.Enabled = false;
        var down = new Ray(new Vector3(-0.3f, 5f, 0.1f), -Vector3.UnitY);
        Assert.True(Physics3D.RayCast(down, out var hit) && hit.Collider == top);

        long bytes = AllocationMeter.Bytes(() => top.Enabled = false);
        Assert.True(bytes == 0, $"switching off a {kind} allocated {bytes} bytes");
        Steps(1);
        Assert.False(Physics3D.RayCast(down, out _), "switched off, it is not met");
        top.Enabled = true;
        Steps(1);
        Assert.True(Physics3D.RayCast(down, out hit) && hit.Collider == top, "switched on again, it is met");
    }

    [Fact]
    public void ATriggerBroughtOverAMeshOfManyTrianglesFindsItsOverlapsAllocatingNothing()
    {
        // A carried trigger comes over a container: its box meets the boxes of hundreds of the mesh's triangles.
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(-5f, 0.2f, 0f);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.Radius = 1.5f;
        sphere.IsTrigger = true;
        zone.AddComponent<RigidBody>().IsKinematic = true;
        var counter = zone.AddComponent<Counter>();
        new SceneObject("Small").AddComponent<MeshCollider>().Mesh = TestMeshes.Fan(segments: 8);
        var mesh = new SceneObject("Mesh");
        mesh.Transform.Position = new Vector3(5f, 0f, 0f);
        mesh.AddComponent<MeshCollider>().Mesh = TestMeshes.Fan(segments: 900);
        // Over the small one first, so the code's first run is not what is counted.
        zone.Transform.Position = new Vector3(0f, 0.2f, 0f);
        Steps(20);
        zone.Transform.Position = new Vector3(-5f, 0.2f, 0f);
        Steps(5);
        int met = counter.triggers;

        var physics = Run.World.GetSystem<PhysicsWorld3D>();
        long library = physics.LibraryAllocatedBytes;
        long bytes = AllocationMeter.Bytes(() =>
        {
            zone.Transform.Position = new Vector3(5f, 0.2f, 0f);
            Steps(2);
        });
        bytes -= physics.LibraryAllocatedBytes - library; // the library's own pair tables are counted apart
        Assert.True(bytes == 0, $"two steps of a trigger brought over a mesh of 900 triangles allocated {bytes} bytes");
        Assert.True(counter.triggers > met, "the trigger meets the mesh");
    }

    [Fact]
    public void ABodysBoxBuiltAheadWhileOffComesOnAllocatingNothingAndFalls()
    {
        // A later group's piece made ahead: made switched off, built ahead, and switched on where it arrives.
        Ground();
        SceneObject Piece(float x)
        {
            var o = new SceneObject("Piece");
            o.Transform.Position = new Vector3(x, 2f, 0f);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            o.AddComponent<RigidBody>();
            o.SetActive(false);
            return o;
        }
        // One of the kind brought out and put away first: the code's first run, and a library body let go of.
        var warm = Piece(-4f);
        Steps(2);
        Assert.Equal(1, Physics3D.BuildSwitchedOffAhead(warm));
        warm.SetActive(true);
        Steps(2);
        warm.SetActive(false);
        var piece = Piece(0f);
        Steps(2);
        Assert.Equal(1, Physics3D.BuildSwitchedOffAhead(piece));
        Steps(2);

        long bytes = AllocationMeter.Bytes(() =>
        {
            piece.SetActive(true);
            Steps(1);
        });
        Assert.True(bytes == 0, $"switching on a body's box built ahead allocated {bytes} bytes");
        Steps(100);
        Assert.InRange(piece.Transform.Position.Y, 0.2f, 0.3f); // it falls and rests on the ground at its size
    }

    /// <summary>A static mesh made switched off, as a copy made ahead of a choice is.</summary>
    private static SceneObject MadeOff(Vector3 at, int triangles)
    {
        var o = new SceneObject("Copy");
        o.Transform.Position = at;
        o.AddComponent<MeshCollider>().Mesh = TestMeshes.Fan(segments: triangles);
        o.SetActive(false);
        return o;
    }

    [Theory]
    [InlineData(1f, 0.3f, true)] // brought to its place as it is: met, having allocated nothing
    [InlineData(0.2f, 0.3f, false)] // shrunk while off: built anew at its new size, the ray beyond its rim passes
    [InlineData(0.2f, 0.1f, false)] // and within it, it is met
    public void AStaticMeshBuiltAheadWhileOffComesOnWhereItIsPut(float scale, float rayX, bool allocatesNothing)
    {
        Ball(new Vector3(5f, 0.5f, 5f), radius: 0.25f);
        // One of the kind brought out first, so the code's first run is not what is counted.
        var warm = MadeOff(new Vector3(-5f, 0f, 0f), 8);
        var copy = MadeOff(new Vector3(0f, -3f, 0f), 900);
        Steps(2);
        Assert.Equal(1, Physics3D.BuildSwitchedOffAhead(warm));
        warm.SetActive(true);
        Steps(2);
        Assert.Equal(1, Physics3D.BuildSwitchedOffAhead(copy));
        Assert.Equal(1, Physics3D.BuildSwitchedOffAhead(copy)); // a second call finds them built
        Steps(2);
        var down = new Ray(new Vector3(rayX, 5f, 0.05f), -Vector3.UnitY);
        Assert.False(Physics3D.RayCast(down, out _), "built ahead, it is not met while off");

        copy.Transform.LocalScale = new Vector3(scale, 1f, scale);
        long bytes = AllocationMeter.Bytes(() =>
        {
            copy.Transform.Position = Vector3.Zero;
            copy.SetActive(true);
            Steps(1);
        });
        if (allocatesNothing) Assert.True(bytes == 0, $"switching on a static mesh built ahead allocated {bytes} bytes");
        bool met = Physics3D.RayCast(down, out var hit) && hit.Collider.SceneObject == copy;
        Assert.Equal(rayX < scale, met);
        if (met) Assert.InRange(hit.Point.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void ABoxResizedWhileOffComesBackAtItsNewSize()
    {
        var knife = new SceneObject("Knife");
        var blade = knife.AddComponent<BoxCollider>();
        blade.Size = new Vector3(1f);
        knife.AddComponent<RigidBody>().IsKinematic = true;
        Steps(2);
        blade.Enabled = false;
        Steps(1);
        blade.Size = new Vector3(3f);
        blade.Enabled = true;
        Steps(1);
        Assert.True(Physics3D.RayCast(new Ray(new Vector3(1.2f, 5f, 0f), -Vector3.UnitY), out var hit), "the ray meets the wider box");
        Assert.Equal(1.5f, hit.Point.Y, 2);
    }

    private sealed class Counter2D : Component, IContactHandler2D, ITriggerHandler2D
    {
        public int contacts, triggers;

        public void OnContactEnter2D(in Contact2D contact) => contacts++;
        public void OnContactStay2D(in Contact2D contact) => contacts++;
        public void OnContactExit2D(in Contact2D contact) => contacts++;
        public void OnTriggerEnter2D(in TriggerContact2D trigger) => triggers++;
        public void OnTriggerStay2D(in TriggerContact2D trigger) => triggers++;
        public void OnTriggerExit2D(in TriggerContact2D trigger) => triggers++;
    }

    private sealed class Swinger2D : Component
    {
        public RigidBody2D paddle = null!;
        public readonly List<Collider2D> overlaps = new();

        protected internal override void OnPhysicsStep()
        {
            float t = Time.PhysicsTime;
            paddle.MovePosition(new Vector2(3f * MathF.Sin(t * 2f), 0.5f));
            paddle.MoveRotation(t * 40f);
            Physics2D.RayCast(new Vector2(0, 10), -Vector2.UnitY, out _);
            Physics2D.OverlapCircle(new Vector2(0, 1), 1f, overlaps);
        }
    }

    [Fact]
    public void AThousand2DStepsAllocateNothing()
    {
        var floor = new SceneObject("Floor");
        floor.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(-20, 0), new Vector2(20, 0) };
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject($"Piece{i}");
            o.Transform.Position = new Vector3(-4 + 0.45f * i, 1 + 0.3f * i, 0);
            if (i % 2 == 0) o.AddComponent<CircleCollider2D>().Radius = 0.2f;
            else o.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f);
            o.AddComponent<RigidBody2D>().Interpolate = true;
            o.AddComponent<Counter2D>();
        }
        var paddleObject = new SceneObject("Paddle");
        paddleObject.AddComponent<BoxCollider2D>().Size = new Vector2(1, 0.3f);
        var paddle = paddleObject.AddComponent<RigidBody2D>();
        paddle.BodyType = BodyType2D.Kinematic;
        var zone = new SceneObject("Zone");
        var trigger = zone.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(2, 1);
        trigger.Offset = new Vector2(0, 0.5f);
        trigger.IsTrigger = true;
        var zoneLog = zone.AddComponent<Counter2D>();
        new SceneObject("Swinger").AddComponent<Swinger2D>().paddle = paddle;

        Run.Frames(300, 1f / 60f);
        var physics = Run.World.GetSystem<PhysicsWorld2D>();
        var (outside, library, _) = OutsideTheLibrary(() => physics.LibraryAllocatedBytes);

        Assert.True(zoneLog.triggers > 100, "the paddle swings through the zone");
        // The 2D library allocates a little whenever pairs begin and end (the paddle keeps making new ones).
        Assert.True(outside < 1024, $"1000 2D physics steps allocated {outside} bytes outside the library ({library} inside)");
    }

    /// <summary>What windows of 1,000 steps allocate outside the library once steady, the library's share of the last, and the windows run.</summary>
    private (long outside, long library, int windows) OutsideTheLibrary(Func<long> libraryBytes)
    {
        long library = 0;
        int windows = 0;
        long outside = AllocationMeter.Steady(() =>
        {
            long before = libraryBytes();
            long bytes = AllocationMeter.Bytes(() => Steps(1000));
            library = libraryBytes() - before;
            windows++;
            return bytes - library;
        });
        return (outside, library, windows);
    }
}
