/*
 * Drives the painting of MakeupApplication with simulated pointer presses in a headless run and
 * checks what reaches texChords, the splat map, faceColliders and applyProgress. The constructor
 * builds the scene, runs one step and then sets the two flags that turn painting on. A test adds
 * what it needs, presses at a point that Screen has projected, and runs frames so that the press
 * is handled. Dispose puts back the shared input offset that the constructor set to zero.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.level.face;

/// <summary>
/// A face quad on "Face" facing a camera, its region map all of the loaded level's kind, and two regions on
/// "FaceCollider" (left and right halves). The painting mode is on.
/// </summary>
public sealed class PaintingModeTests : IDisposable
{
    private readonly HeadlessRunner run = new();
    private readonly MakeupApplication face;
    private readonly Camera cam;
    /// <summary>
    /// The offset lives in shared settings, so it is kept here and restored in Dispose; otherwise
    /// the zero would leak into other tests.
    /// </summary>
    private readonly Vector3 savedOffset;

    public PaintingModeTests()
    {
        savedOffset = GameSettings.InGame.inputOffset;
        // With no offset the press hits the very point that Screen projects, which the exact UV
        // checks rely on.
        GameSettings.InGame.inputOffset = Vector3.Zero;
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0f, 0f, -10f);
        cam = camObj.AddComponent<Camera>();

        var root = new SceneObject("Face");
        var skin = new SceneObject("Skin") { Layer = Layers.NameToLayer("Face") };
        skin.Transform.SetParent(root.Transform, false);
        var quad = MeshGenerators.Quad(4f, 4f);
        skin.AddComponent<MeshFilter>().SharedMesh = quad;
        var renderer = skin.AddComponent<MeshRenderer>();
        skin.AddComponent<MeshCollider>().Mesh = quad;

        var map = new Texture2D(8, 8, name: "Regions");
        // The whole map carries the current kind, so a press anywhere on the quad is on paintable
        // skin unless a test refills it.
        map.Fill(RegionOf(Kind));
        face = root.AddComponent<MakeupApplication>();
        face.faceRenderer = renderer;
        face.faceRenderers.Add(renderer);
        face.applyPositionMap = map;
        // Each box is 2 wide and centred at -1 or 1, so together they span the quad's x range from
        // -2 to 2 and meet at 0. They sit at z -0.5, between the camera and the skin, on a layer
        // of their own.
        foreach (var (name, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var region = new SceneObject(name) { Layer = Layers.NameToLayer("FaceCollider") };
            region.Transform.SetParent(root.Transform, false);
            region.Transform.LocalPosition = new Vector3(x, 0f, -0.5f);
            region.AddComponent<BoxCollider>().Size = new Vector3(2f, 4f, 0.2f);
            face.allFaceColliders.Add(region.AddComponent<FaceCollider>());
        }
        run.Step();
        face.mDown = true;
        face.productOnTool = true;
    }

    /// <summary>
    /// Falls back to Eyes when there is no game controller or no current level, so the map still
    /// gets a valid kind.
    /// </summary>
    private static int Kind => (int)(GameManager.Instance.gameController?.currentLevel?.makeupApplicationType ?? MakeupApplicationType.Eyes);

    /// <summary>
    /// Sets the one channel that stands for the kind: 1 gives (0, 1, 0, 0) and 3 gives alpha alone.
    /// A number outside 0 to 3 gives all zeros.
    /// </summary>
    private static Color RegionOf(int kind) => new(kind == 0 ? 1 : 0, kind == 1 ? 1 : 0, kind == 2 ? 1 : 0, kind == 3 ? 1 : 0);

    public void Dispose()
    {
        GameSettings.InGame.inputOffset = savedOffset;
        run.Dispose();
    }

    /// <summary>
    /// Projects a point in the quad's plane, z 0. The quad is 4 by 4 around the origin, so u is (x
    /// + 2) / 4 and v is (y + 2) / 4.
    /// </summary>
    private Vector2 Screen(float x, float y)
    {
        var s = cam.WorldToScreenPoint(new Vector3(x, y, 0f));
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void APressOnTheFaceStampsItsUvOnceAndTheLastRegionEndsThePaintingOnce()
    {
        var tool = new SceneObject("Tool");
        var body = tool.AddComponent<RigidBody>();
        body.IsKinematic = true;
        face.toolRb = body;
        face.toolMr = tool.AddComponent<MeshRenderer>();
        var skinnedStandIn = new SceneObject("AfterFace");
        skinnedStandIn.SetActive(false);
        face.skmr = skinnedStandIn.AddComponent<MeshRenderer>();

        run.Pointer.Press(Screen(-1f, 0.5f));   // left half: u 0.25, v 0.625
        // The finger rests on one spot for ten frames, and the single chord below shows that it
        // isn't stamped again each frame.
        run.Frames(10);
        var uv = Assert.Single(face.texChords);
        Assert.Equal(0.25f, uv.X, 3);
        Assert.Equal(0.625f, uv.Y, 3);
        Assert.Equal(1f, face.splatMapper.splatMap!.GetPixelBilinear(uv.X, uv.Y).R, 3);
        Assert.Single(face.faceColliders);
        Assert.NotEqual(Vector3.Zero, body.Position);

        // One region of two is painted: the painting ends a second later, however long the finger stays.
        run.RunSeconds(0.7f);
        // Ten frames and 0.7 seconds make about 0.87 seconds since the press, just short of the
        // delay; the next 0.7 seconds carry it past one second.
        Assert.Equal(0f, face.applyProgress);
        run.RunSeconds(0.7f);
        Assert.Equal(1f, face.applyProgress);
        Assert.False(face.faceRenderer!.SceneObject.ActiveSelf);
        Assert.True(skinnedStandIn.ActiveSelf);
        Assert.False(face.toolMr.Enabled);
        // Cleared by hand so that a second ending would show as a new 1 during the next two
        // seconds.
        face.applyProgress = 0f;
        run.RunSeconds(2f);
        Assert.Equal(0f, face.applyProgress);
        Assert.Single(face.texChords);
    }

    [Fact]
    public void WithoutAToolItPaintsAndMovesNothing()
    {
        run.Pointer.Press(Screen(1f, -1f));
        run.Frames(5);
        Assert.Single(face.texChords);
        Assert.Null(face.toolRb);
    }

    [Fact]
    public void AnotherKindsRegionIsNotPainted()
    {
        // Picks a kind that differs from the current one: 0 if that is 1, otherwise 1.
        face.applyPositionMap!.Fill(RegionOf(Kind == 1 ? 0 : 1));   // another kind's region
        run.Pointer.Press(Screen(0f, 0f));
        run.Frames(5);
        Assert.Empty(face.texChords);
        Assert.Equal(0f, face.splatMapper.splatMap!.GetPixelBilinear(0.5f, 0.5f).R);
    }
}
