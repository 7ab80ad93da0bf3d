/*
 * Checks that animation clips reach rendering properties and leave shared materials alone. A test
 * builds objects in code, adds curves to a clip by object path and property name, wraps the clip
 * in a one-state controller and hands that to an Animator. The runner then steps the world, and
 * the results are read back from the components. One test also measures what a blinking sprite
 * allocates, and another asks only the property registry, with no scene at all.
 */
using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Animation;

public class RenderingAnimationTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so frame times add up without rounding: 1.25 s is
    /// 10 frames. xUnit makes a new instance of the class for each test, so no world carries over.
    /// </summary>
    private readonly HeadlessRunner run = new() { FrameTime = 0.125f };

    public void Dispose() => run.Dispose();

    private static T Child<T>(SceneObject root, string name) where T : Component, new()
    {
        // The name doubles as the curve path: "Bowl" in a ClipCurve finds this child below the
        // object that has the Animator.
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        return o.AddComponent<T>();
    }

    [Fact]
    public void AClipDrivesMaterialColoursRenderersCamerasLightsAndGroupAlpha()
    {
        var root = new SceneObject("Rig");
        var shared = new Material("Standard", "Bowl");
        shared.Color = Color.White;
        var bowl = Child<MeshRenderer>(root, "Bowl");
        bowl.SharedMaterial = shared;
        // Outside the rig but on the same material, so a write to the shared material would show
        // up here.
        var other = new SceneObject("Other Bowl").AddComponent<MeshRenderer>();
        other.SharedMaterial = shared;
        var sprite = Child<SpriteRenderer>(root, "Sprite"); // no material: its own copy must stay blended
        var line = Child<LineRenderer>(root, "Line");
        var camera = Child<Camera>(root, "Camera");
        var sun = Child<DirectionalLight>(root, "Sun");
        var sparkles = Child<ParticleRenderer>(root, "Sparkles");
        var group = Child<CanvasGroup>(root, "Group");

        var clip = new AnimationClip("Show") { length = 1 };
        // The curve ends at time 1, the clip's length, so `to` is the value left once the clip has
        // played out.
        void Curve(string path, string property, float from, float to) =>
            clip.curves.Add(new ClipCurve(path, property, AnimationCurve.Linear(0, from, 1, to)));
        Curve("Bowl", "material._BaseColor.g", 1, 0.2f);
        Curve("Bowl", "material._Level", 0, 0.75f);
        Curve("Sprite", "color.a", 1, 0.25f);
        Curve("Sprite", "material._BaseColor.b", 1, 0.5f);
        Curve("Line", "startColor.r", 1, 0);
        Curve("Line", "widthMultiplier", 1, 3);
        Curve("Camera", "fieldOfView", 60, 30);
        Curve("Camera", "orthographicSize", 5, 2);
        Curve("Sun", "intensity", 1, 0.4f);
        Curve("Sun", "color.r", 1, 0.5f);
        Curve("Sparkles", "material._BaseColor.a", 1, 0);
        Curve("Group", "alpha", 0, 1);
        var controller = new AnimatorController("Rig");
        controller.states.Add(new AnimatorState { name = "Show", clip = clip });
        root.AddComponent<Animator>().Controller = controller;

        // Runs past the clip's one second, so the checks below see end values and not a point on
        // the way. The clip does not loop, so they stay.
        run.RunSeconds(1.25f);
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
        // Animating a material property gives the renderer its own copy, which SharedMaterial then
        // returns. The original keeps its white colour and the other bowl keeps the original.
        Assert.NotSame(shared, bowl.SharedMaterial);
        Assert.Equal(0.2f, bowl.SharedMaterial!.Color.G, 4);
        Assert.Equal(0.75f, bowl.SharedMaterial.GetFloat("_Level"), 4);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, other.SharedMaterial);
        Assert.Equal(0.25f, sprite.Color.A, 4);
        Assert.Equal(0.5f, sprite.SharedMaterial!.Color.B, 4);
        Assert.True(sprite.SharedMaterial.IsTransparent);
        Assert.Equal(0f, line.StartColor.R, 4);
        Assert.Equal(3f, line.WidthMultiplier, 4);
        Assert.Equal(30f, camera.FieldOfView, 3);
        Assert.Equal(2f, camera.OrthographicSize, 4);
        Assert.Equal(0.4f, sun.Intensity, 4);
        Assert.Equal(0.5f, sun.Color.R, 4);
        // No material was assigned here either. The animated copy keeps the soft dot texture,
        // while the built-in particle material must stay at alpha 1 because it does not belong to
        // this renderer.
        Assert.Equal(0f, sparkles.SharedMaterial!.Color.A, 4);
        Assert.Same(BuiltinMaterials.SoftDot, sparkles.SharedMaterial.MainTexture);
        Assert.Equal(1f, BuiltinMaterials.Particle.Color.A);
        Assert.Equal(1f, group.Alpha, 4);
    }

    [Fact]
    public void ASpriteWhoseColourIsAnimatedRewritesItsQuadWithoutAllocating()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var picture = new Texture2D(4, 4);
        var sprite = new SceneObject("Blink").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(picture, new Vector2(0.5f));
        var clip = new AnimationClip("Blink") { length = 1, loop = true };
        // An empty path means the object that has the Animator.
        clip.curves.Add(new ClipCurve("", "color.a", AnimationCurve.Linear(0, 1, 1, 0)));
        var controller = new AnimatorController("Blink");
        controller.states.Add(new AnimatorState { name = "Blink", clip = clip });
        sprite.SceneObject.AddComponent<Animator>().Controller = controller;
        // Warm-up: the mesh and other things made once must exist before the measuring starts, or
        // they would count as per-frame cost.
        for (int i = 0; i < 10; i++)
        {
            run.Step();
            cam.CollectDrawList();
        }
        var mesh = sprite.Mesh!;
        // Taken as a plain float, because the same mesh is rewritten in place and would otherwise
        // be compared with itself.
        float before = mesh.Colors[0].A;
        long bytes = AllocationMeter.Steady(() =>
        {
            // 50 frames are 6.25 s, or six and a quarter laps of the one-second loop. One run
            // therefore leaves the alpha a quarter lap away from where it began, and the NotEqual
            // below can see it.
            for (int i = 0; i < 50; i++)
            {
                run.Step();
                cam.CollectDrawList();
            }
        });
        Assert.Same(mesh, sprite.Mesh);
        Assert.NotEqual(before, mesh.Colors[0].A);
        Assert.Equal(sprite.Color, mesh.Colors[3]);
        // The smallest object takes 24 bytes on 64-bit .NET, so even one allocation a frame would
        // come to 1200 bytes and fail.
        Assert.True(bytes < 1024, $"50 frames of a blinking sprite allocated {bytes} bytes");
    }

    /// <summary>
    /// Looks the names up without playing anything, so a property that loses its registration is
    /// reported by type and name.
    /// </summary>
    [Theory]
    [InlineData(typeof(Graphic), "color.a")]
    [InlineData(typeof(Image), "fillAmount")]
    [InlineData(typeof(Image), "material._GreyScale")]
    [InlineData(typeof(CanvasGroup), "alpha")]
    [InlineData(typeof(RectTransform), "anchoredPosition.y")]
    [InlineData(typeof(RectTransform), "sizeDelta.x")]
    [InlineData(typeof(MeshRenderer), "material._BaseColor.a")]
    [InlineData(typeof(Camera), "fieldOfView")]
    [InlineData(typeof(DirectionalLight), "intensity")]
    public void PropertiesTheGameAnimatesAreRegistered(Type type, string property) =>
        Assert.True(AnimatableProperties.Has(type, property), $"{type.Name} {property}");
}
