/*
 * Plays cutting sessions from start to finish: the station glides over the bowl's place, the fruit
 * lands on the board, a held pointer brings the knife down, and the tenth cut sends the pieces to
 * the blender before the station returns to rest. StartCutting comes first in each test, because
 * it waits until the knife may cut. ScreenAt turns a board point into a pointer position,
 * ChopUntil holds the pointer there, and ChopPieces goes on until the board moves off. Results are
 * read from the station's fields and from the knife's lists of pieces, all on a fixture made anew
 * for each test.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.stations.cutting;

public class PlayerControllerCuttingTests : IDisposable
{
    private readonly CuttingFixture f = new();

    public void Dispose() => f.Dispose();

    private Vector3 BoardCentre => f.Board.Position;

    [Fact]
    public void The_ingredient_lands_on_the_board_and_holding_chops_it_under_the_pointer()
    {
        var fruit = f.Spawn("Avocado", 4);
        f.StartCutting(fruit);
        // The station glided onto the bowl's home; the fruit rests on the board there, on layer "Cut".
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), f.Station.Transform.Position) < 1e-3f, $"station at {f.Station.Transform.Position}");
        var p = fruit.Transform.Position;
        Assert.True(MathF.Abs(p.X) < 1e-3f && MathF.Abs(p.Z) < 1e-3f, $"fruit at {p}");
        // The board's top is at 1 - 0.611 + 0.1 = 0.489 and the fruit's radius is 0.5, so its
        // centre comes to rest at 0.989.
        Assert.Equal(CuttingFixture.BoardTop + 0.5f, p.Y, 3);
        Assert.Equal(Layers.NameToLayer("Cut"), fruit.SceneObject.Layer);
        Assert.False(fruit.GetComponent<SphereCollider>()!.Enabled);
        // The knife came along with the station.
        Assert.True(MathF.Abs(f.Knife.Transform.Position.X) < 1e-3f, $"knife at {f.Knife.Transform.Position}");

        f.ChopUntil(1, x: 0.2f);
        // The whole fruit is hidden and two pieces take its place, one in each of the knife's
        // lists.
        Assert.False(fruit.SceneObject.ActiveSelf);
        Assert.Single(f.Knife.cutObjects);
        var pieces = new[] { f.Knife.cutObjects[0], f.Knife.cutOffObjects[0] };
        foreach (var piece in pieces)
        {
            // As children of the station the pieces move with it, on layer "Cut" the knife can cut
            // them again, and as non-kinematic bodies they can fall and be pushed.
            Assert.Equal(f.Station.Transform, piece.Transform.Parent);
            Assert.Equal(Layers.NameToLayer("Cut"), piece.SceneObject.Layer);
            Assert.False(piece.IsKinematic);
        }
        // The blade came down near x = 0.2 across x: the two halves lie either side of it.
        var centres = pieces.Select(b => b.GetComponent<MeshRenderer>()!.Bounds.Center.X).OrderBy(x => x).ToArray();
        Assert.True(centres[0] < 0.2f && centres[1] > 0.2f, $"{centres[0]} {centres[1]}");
        Assert.Empty(f.CuttingProblems());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, -2f)]
    [InlineData(-3f, 2.5f)]
    public void The_blade_comes_down_where_the_finger_points(float x, float z)
    {
        // The board measures 5 by 4 around its centre, so the second point is its corner and the
        // third lies beyond its edge: the knife has to follow the finger there too.
        f.StartCutting(f.Spawn("Avocado", 4));
        // The `is var s` pattern always matches and only names the projected point, so that X and
        // Y can be taken from a single call.
        f.Run.Pointer.Press(f.Camera.WorldToScreenPoint(f.Station.AimPoint(x, z)) is var s ? new Vector2(s.X, s.Y) : default);
        for (int i = 0; i < 30; i++) f.Run.Step();
        var blade = f.Knife.Transform.Position;
        // Only X and Z are compared, since the knife is moving down while the pointer is held.
        Assert.True(Vector2.Distance(new Vector2(x, z), new Vector2(blade.X, blade.Z)) < 0.05f, $"the blade at {blade} is not under the finger at ({x}, {z})");
    }

    [Theory]
    [InlineData(1f / 15f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]
    public void A_held_stroke_comes_down_in_the_same_time_whatever_the_frame_rate(float frameTime)
    {
        f.StartCutting(f.Spawn("Avocado", 4));
        f.Run.Pointer.Press(f.ScreenAt(0.2f, 0f));
        // Adds up simulated time, so the result does not depend on how fast the test machine runs.
        // The 5 s limit ends the loop if no cut comes.
        float seconds = 0f;
        while (f.Knife.cutObjects.Count == 0 && seconds < 5f)
        {
            f.Run.Step(frameTime);
            seconds += frameTime;
        }
        // The stroke's pace is set in steps of a 1/60 s frame; a frame may land short of the bottom and the next
        // one cuts, so two frames and a physics step of room.
        float expected = f.Station.cutDepth / f.Station.speed / 60f;
        // A depth of 1.3 at 1.3/12 a step takes 12 steps, or 0.2 s. The room allowed is about
        // 0.153 s at 15 frames a second and 0.037 s at 120.
        Assert.True(MathF.Abs(seconds - expected) <= 2f * frameTime + 0.02f, $"the first cut after {seconds:0.000} s at {1f / frameTime:0} frames a second, not about {expected:0.000} s");
    }

    [Fact]
    public void Away_from_the_origin_the_ingredient_still_lands_on_the_board_over_the_bowls_home()
    {
        // Moved before the cut starts, because the station glides to this place. With the home
        // away from the origin, code that aimed at the world's centre would miss it.
        f.Level.ingredientBowlPosition!.Position = new Vector3(3, 0, 1);
        var fruit = f.Spawn("Avocado", 6);
        f.StartCutting(fruit);
        var p = fruit.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(3, 1), new Vector2(p.X, p.Z)) < 1e-3f, $"fruit at {p}");
        Assert.True(Vector2.Distance(new Vector2(3, 1), new Vector2(f.Board.Position.X, f.Board.Position.Z)) < 1e-3f);
        // The home moved only sideways, so the resting height is the same 0.989 as at the origin.
        Assert.Equal(CuttingFixture.BoardTop + 0.5f, p.Y, 3);
    }

    [Fact]
    public void Lifting_mid_stroke_stops_the_knife_where_it_is_and_pressing_again_goes_on()
    {
        f.StartCutting(f.Spawn("Avocado", 4));
        f.Run.Pointer.Press(f.ScreenAt(0, 0));
        // A full stroke takes about 12 frames of 1/60 s, so five leave the knife partway down.
        f.Run.Frames(5);
        f.Run.Pointer.Release();
        f.Run.Step();
        float y = f.Station.knifeY;
        // Strictly between the two ends: the knife has neither gone back up nor finished the
        // stroke.
        Assert.True(y < f.Station.knifeStartPosition.Y && y > f.Station.knifeEndPosition.Y);
        var at = f.Knife.Transform.Position;
        f.Run.Frames(30);
        // Thirty frames would be enough to finish the stroke, so an unchanged height shows that
        // the knife waits for the pointer.
        Assert.Equal(y, f.Station.knifeY);
        Assert.True(Vector3.Distance(at, f.Knife.Transform.Position) < 1e-4f);
        Assert.Empty(f.Knife.cutObjects);

        f.Run.Pointer.Press(f.ScreenAt(0, 0));
        f.Run.Frames(3);
        // Below the height where it stopped, so the stroke resumed. Had it begun again from the
        // top, three frames would have brought it only about 0.33 down, against about 0.54 after
        // the first five.
        Assert.True(f.Station.knifeY < y);
    }

    [Fact]
    public void The_blade_cuts_the_smallest_piece_under_it()
    {
        var fruit = f.Spawn("Avocado", 4);
        f.StartCutting(fruit);
        // Hides the fruit so that only the two blocks lie under the blade.
        fruit.SceneObject.SetActive(false);
        // Both blocks stand on the same spot with the small one inside the big one, so the blade
        // meets both and has to choose by size.
        var big = Block("Big", new Vector3(0.8f, 0.8f, 0.8f));
        var small = Block("Small", new Vector3(0.4f, 0.4f, 0.4f));
        f.ChopUntil(1);
        Assert.False(small.ActiveSelf);
        Assert.True(big.ActiveSelf);
    }

    private SceneObject Block(string name, Vector3 size)
    {
        var o = new SceneObject(name) { Layer = Layers.NameToLayer("Cut") };
        // Half the height above the board's top sets the block's underside on the board. The body
        // is kinematic, so overlapping blocks do not push each other apart.
        o.Transform.Position = new Vector3(0, CuttingFixture.BoardTop + size.Y / 2, 0);
        var mesh = MeshGenerators.Box(size);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>();
        var hull = o.AddComponent<MeshCollider>();
        hull.Mesh = mesh;
        hull.Convex = true;
        o.AddComponent<RigidBody>().IsKinematic = true;
        o.AddComponent<Sliceable>();
        return o;
    }

    [Fact]
    public void Ten_cuts_hand_the_boards_pieces_to_the_blender_and_the_station_comes_back_to_rest()
    {
        var fruit = f.Spawn("Avocado", 4);
        // A fruit's top (sepals, stem) is a part of its own: the knife cuts only the body's mesh.
        var top = new SceneObject("Top");
        top.Transform.SetParent(fruit.Transform, false);
        top.AddComponent<MeshFilter>().SharedMesh = MeshGenerators.Box(new Vector3(0.3f));
        top.AddComponent<MeshRenderer>();
        f.StartCutting(fruit);
        f.ChopPieces();
        Assert.True(f.Station.moveBoard, $"{f.Knife.cutObjects.Count} cuts");
        Assert.Equal(10, f.Knife.cutObjects.Count);
        Assert.True(f.Station.onBoard);
        Assert.False(f.Station.canCut);
        // The camera has cut to the blender: the knife sliding out towards it is not drawn on the way.
        Assert.False(f.Knife.knifeMr!.Enabled, "the knife is still drawn as it leaves");

        // A copy, so the same pieces can be followed into the blender whatever the station does
        // with its own list.
        var pieces = f.Station.boardPieces.ToList();
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.True(p.SceneObject.ActiveInHierarchy && p.Transform.IsChildOf(f.Board), $"{p.SceneObject.Name} {p.SceneObject.ActiveInHierarchy} {p.Transform.Parent?.Name}"));
        Assert.All(pieces, p => Assert.True(p.GetComponent<ObjectSoundController>()!.isCollisionObject));
        Assert.Equal(11, pieces.Count); // each cut hides one piece and adds two

        // The pieces are handed over when the board has finished tilting; the extra 0.1 s lets the
        // frame that does it run.
        f.Run.RunSeconds(f.Station.rotateToBlenderTime + 0.1f);
        Assert.All(pieces, p => Assert.Equal(f.Blender.Transform, p.Transform.Parent));
        Assert.All(pieces, p => Assert.NotNull(p.GetComponent<BlenderIngredient>()));
        // Compares the sequences element by element, so the blender must hold the same bodies in
        // the same order, with none added or missing.
        Assert.Equal(pieces.Select(p => p.GetComponent<RigidBody>()), f.Blender.addedObjs);
        Assert.False(fruit.GetComponent<MeshRenderer>()!.Enabled);
        // An inactive object or a disabled renderer will do: either one keeps the top from being
        // drawn.
        Assert.False(top.ActiveInHierarchy && top.GetComponent<MeshRenderer>()!.Enabled, "the fruit's top is left drawn on the table");

        f.Run.RunSeconds(3.5f);
        Assert.False(f.Station.moveBoard);
        // The number of cuts is this list's length, so it has to be empty before the next
        // ingredient or the old cuts would count towards its ten.
        Assert.Empty(f.Knife.cutObjects);
        Assert.Null(f.Station.cuttingBoard);
        Assert.Null(f.Knife.GetComponent<RigidBody>());
        // Checked in local space against the place the fixture gave the board, so it holds
        // wherever the station is.
        Assert.Equal(new Vector3(0, -0.611f, 0), f.Board.LocalPosition);
        Assert.True(Vector3.Distance(CuttingFixture.StationRest, f.Station.Transform.Position) < 1e-4f);
        Assert.Same(f.Station.oldCutObject, f.Station.cutObject);
        Assert.False(top.ActiveInHierarchy && top.GetComponent<MeshRenderer>()!.Enabled, "the fruit's top is left drawn once the station is back at rest");
        Assert.Empty(f.CuttingProblems());
    }

    [Fact]
    public void A_second_cutting_ingredient_starts_from_the_reset_with_its_own_pieces()
    {
        var first = f.Spawn("Avocado", 4);
        f.StartCutting(first);
        f.ChopPieces();
        // ChopPieces leaves the pointer pressed. Released here, it cannot start the knife on the
        // second fruit before the test means it to.
        f.Run.Pointer.Release();
        f.Run.RunSeconds(8f);
        // Copied now, since the second cut fills the station's list with other pieces.
        var firstPieces = f.Station.boardPieces.ToList();

        // The knife stops the blink hint of this ingredient too, at its first cut.
        var second = f.Spawn("Strawberry", -4);
        f.StartCutting(second);
        Assert.False(f.Knife.notBlinking);
        CollisionFx.AddFlash(second.SceneObject, true);
        // Counted with the flash added. The overlay sits last in the list, so stopping the blink
        // must leave exactly one material fewer.
        int blinking = second.GetComponent<MeshRenderer>()!.MaterialCount;
        Assert.True(CollisionFx.IsOverlay(second.GetComponent<MeshRenderer>()!.GetSharedMaterial(blinking - 1)));
        f.ChopUntil(1);
        Assert.True(f.Knife.notBlinking);
        Assert.Equal(blinking - 1, second.GetComponent<MeshRenderer>()!.MaterialCount);
        // The blade may meet a piece of the first fruit knocked back onto the board first: judge this fruit's own.
        foreach (var piece in f.Knife.cutObjects.Where(o => o.Name.StartsWith(second.SceneObject.Name, StringComparison.Ordinal)))
            Assert.Equal(blinking - 1, piece.GetComponent<MeshRenderer>()!.MaterialCount);
        f.ChopPieces();
        Assert.True(f.Station.moveBoard, f.Describe());
        // Only this cut's pieces: the ones the knife made since the reset (a piece of the first fruit knocked off
        // the board may have been cut again and counts with them).
        Assert.DoesNotContain(f.Station.boardPieces, firstPieces.Contains);
        // Everything the knife made since the reset, from both lists, as a set of objects to check
        // the board's pieces against.
        var made = f.Knife.cutObjects.Concat(f.Knife.cutOffObjects).Select(b => b.SceneObject).ToHashSet();
        Assert.All(f.Station.boardPieces, p => Assert.Contains(p.SceneObject, made));
        // A piece's name begins with the name of what it was cut from. Without this check, a board
        // holding only leftovers of the first fruit, cut again, would pass.
        Assert.Contains(f.Station.boardPieces, p => p.SceneObject.Name.StartsWith("Strawberry"));
    }
}
