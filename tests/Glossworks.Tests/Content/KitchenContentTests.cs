/*
 * Loads the kitchen scene, its camera markers and the interface sprites from the content and
 * checks the names, positions and timings that other code looks up. Each test makes its own
 * HeadlessRunner first, since templates are loaded through its world, and then advances time by
 * frames or seconds where animation matters. Most tests end by requiring a log without warnings,
 * so a problem reported during loading or playing fails them too. The marker test loads both
 * templates, because the markers are judged by where the kitchen's parts stand.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

public class KitchenContentTests
{
    /// <summary>
    /// The order is part of the rule: the names are compared with the children of CameraMarkers one
    /// by one, so adding, removing or moving a marker means changing this list in the same place.
    /// </summary>
    private static readonly string[] MarkerNames =
    {
        "Start", "AddIngredients", "Mix", "ApplyMakeup", "Process", "Container", "LevelComplete", "Cutting", "Blender",
        "Blender_Blending", "Grating", "MakeOver", "MakeOverClose", "ApplyMakeupSS", "MakeOverCloseSS", "MakeOverCloseNormal",
    };

    /// <summary>
    /// Fails at the assertion when the template cannot be loaded, so a wrong path shows up here and
    /// not as a null reference later.
    /// </summary>
    private static SceneObject Instantiate(HeadlessRunner run, string path)
    {
        var template = run.World.Content.LoadTemplate(path);
        Assert.NotNull(template);
        return SceneObject.Instantiate(template!);
    }

    [Fact]
    public void TheKitchenLoadsWithItsNamedPartsLitAndDrawnWithoutAProblem()
    {
        using var run = new HeadlessRunner();
        var kitchen = Instantiate(run, "Kitchen/Kitchen");
        run.Frames(2);
        Assert.Equal("Kitchen", kitchen.Name);
        // Find takes a path from the kitchen's root, so "Microwave/MicrowaveBowlPos" also fixes
        // the parent of the bowl position.
        foreach (var path in new[] { "Background", "Microwave", "Microwave/MicrowaveBowlPos", "AvatarSpot", "MakeOverStage", "Light" })
            Assert.True(kitchen.Transform.Find(path) != null, $"the kitchen has {path}");

        var background = kitchen.Transform.Find("Background")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal("Background", background.SharedMaterial!.Name);
        Assert.Equal("Background", LayerName(background.SceneObject.Layer));
        foreach (var variant in new[] { "Background", "BackgroundBonus", "BackgroundSponsor" })
            Assert.NotNull(run.World.Content.Load<Material>("Kitchen/Materials/" + variant)!.MainTexture);

        var avatar = kitchen.Transform.Find("AvatarSpot")!;
        Assert.True(Vector3.Distance(new Vector3(18, 1.3f, 20), avatar.Position) < 1e-3f);
        // The spot is a bare marker: any component besides its Transform fails the test.
        Assert.Equal(0, avatar.SceneObject.Components.Count(c => c is not Transform));
        Assert.True(MathF.Abs(avatar.EulerAngles.Y - 180) < 0.01f);

        var light = kitchen.Transform.Find("Light")!.SceneObject;
        Assert.NotNull(light.GetComponent<DirectionalLight>());
        // The ambient colour must have reached the global render settings, so this checks that the
        // light was applied and not just that it is present.
        Assert.Equal(light.GetComponent<AmbientLight>()!.Color, RenderSettings.AmbientColor);

        // Everything the kitchen draws has its mesh and material.
        foreach (var r in kitchen.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // The pattern rejects a missing filter, a missing mesh and a mesh without triangles in
            // one step. Inactive parts are included in the loop.
            Assert.True(r.SceneObject.GetComponent<MeshFilter>()?.SharedMesh is { TriangleCount: > 0 }, $"{r.SceneObject.Name} has a mesh");
            Assert.True(r.SharedMaterial != null, $"{r.SceneObject.Name} has a material");
        }
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
    }

    private static string LayerName(int layer) => Layers.LayerToName(layer);

    [Fact]
    public void TheMicrowaveOpensTurnsItsPlateWithTheLightOnAndClosesAgain()
    {
        using var run = new HeadlessRunner();
        var kitchen = Instantiate(run, "Kitchen/Kitchen");
        var microwave = kitchen.Transform.Find("Microwave")!;
        var animator = microwave.SceneObject.GetComponent<Animator>()!;
        var door = microwave.Find("DoorHinge")!;
        var plate = microwave.Find("Plate")!;
        var light = microwave.Find("InteriorLight")!.SceneObject;
        run.Frames(2);
        // The state names are checked before the trigger is set, so a missing state fails here and
        // not in the timed checks below.
        Assert.True(animator.HasState("Idle") && animator.HasState("PutIn"));
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(light.ActiveSelf);

        animator.SetTrigger("PutIn");
        // The times in this test add up from the trigger: 0.8 seconds for the open door, 3 for
        // cooking, 3.5 for the second look at the plate and 6.5 for the return to Idle. Changing
        // the length of the clip means moving these points together.
        run.RunSeconds(0.8f);
        Assert.Equal("PutIn", animator.CurrentStateName);
        Assert.True(door.LocalEulerAngles.Y > 80, $"the door stands open ({door.LocalEulerAngles.Y})");

        run.RunSeconds(2.2f); // three seconds in: closed, cooking
        // A shut door can read as a small positive angle or as one just below 360, so -0.5 degrees
        // given as 359.5 still counts as shut.
        Assert.True(door.LocalEulerAngles.Y < 1 || door.LocalEulerAngles.Y > 359, $"the door is shut ({door.LocalEulerAngles.Y})");
        Assert.True(light.ActiveSelf, "the light is on while the plate turns");
        float turned = plate.LocalEulerAngles.Y;
        run.RunSeconds(0.5f);
        // Only a change of angle is required, so the speed and direction of the plate stay free. A
        // plate that made exactly whole turns in this half second would look still.
        Assert.NotEqual(turned, plate.LocalEulerAngles.Y);

        run.RunSeconds(3f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(light.ActiveSelf);
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
    }

    [Fact]
    public void TheCameraMarkersAreSixteenDisabledPortraitCamerasInTheGamesOrder()
    {
        using var run = new HeadlessRunner();
        var markers = Instantiate(run, "Kitchen/CameraMarkers");
        Assert.Equal("CameraMarkers", markers.Name);
        Assert.Equal(MarkerNames, markers.Transform.Children.Select(t => t.SceneObject.Name).ToArray());
        foreach (var t in markers.Transform.Children)
        {
            var cam = t.SceneObject.GetComponent<Camera>()!;
            // A marker's camera must stay disabled, or it would join the active cameras; the check
            // of AllCameras after the loop relies on this.
            Assert.False(cam.Enabled, $"{t.SceneObject.Name}'s camera is for authoring only");
            Assert.InRange(cam.FieldOfView, 40f, 50f);
        }
        Assert.Empty(Camera.AllCameras);
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
    }

    [Fact]
    public void TheMarkersLookAtWhatTheyFrame()
    {
        using var run = new HeadlessRunner();
        var markers = Instantiate(run, "Kitchen/CameraMarkers");
        var kitchen = Instantiate(run, "Kitchen/Kitchen");
        // What each marker must hold near the middle of a portrait view.
        var face = kitchen.Transform.Find("AvatarSpot")!.Position + new Vector3(0, 25, 0);
        // The same height of 25 above a floor of 1.3, at the makeover stage. The position is
        // written out here, so it has to follow if the stage is moved.
        var stageFace = new Vector3(-31.4f, 1.3f + 25, 20);
        var expectations = new (string marker, Vector3 point)[]
        {
            ("Start", Vector3.Zero), ("AddIngredients", Vector3.Zero), ("Mix", Vector3.Zero), ("Cutting", Vector3.Zero),
            ("ApplyMakeup", face), ("ApplyMakeupSS", face), ("Process", kitchen.Transform.Find("Microwave")!.Position + new Vector3(0, 5, 0)),
            ("MakeOverClose", stageFace), ("MakeOverCloseSS", stageFace), ("MakeOver", stageFace - new Vector3(0, 12, 0)),
        };
        // One probe camera is moved from marker to marker, so that each is judged with the same 45
        // degree view and 9 to 16 portrait shape whatever its own camera is set to.
        var probe = new SceneObject("Probe").AddComponent<Camera>();
        probe.FieldOfView = 45;
        probe.Aspect = 9f / 16f;
        foreach (var (name, point) in expectations)
        {
            var marker = markers.Transform.Find(name)!;
            probe.Transform.SetPositionAndRotation(marker.Position, marker.Rotation);
            var v = probe.WorldToViewportPoint(point);
            // In viewport coordinates the middle is 0.5 and the edges are 0 and 1, while Z is the
            // distance in front of the camera. The Z test comes first because a point behind the
            // camera can also project into the range.
            Assert.True(v.Z > 0 && v.X is > 0.15f and < 0.85f && v.Y is > 0.1f and < 0.9f, $"{name} sees {point} at {v}");
        }
    }

    [Fact]
    public void TheInlineSpriteSheetAndTheUiSkinLoad()
    {
        using var run = new HeadlessRunner();
        var sheet = SpriteSheet.Default;
        Assert.NotNull(sheet);
        Assert.NotNull(sheet!.Get(0));
        Assert.NotNull(sheet.Get(1));
        // Sliced sprites carry their borders.
        foreach (var name in new[] { "UI/Panel", "UI/ButtonPrimary", "UI/ButtonSecondary", "UI/ButtonDisabled", "UI/ClientCard", "UI/BarFrame", "textures/cover/ProgressFrame" })
            Assert.True(run.World.Content.Load<Sprite>(name) is { } s && s.Border != Vector4.Zero, $"{name} is a sliced sprite");
        foreach (var name in new[] { "UI/ButtonClose", "UI/BarFill", "textures/cover/CoverBackground", "textures/cover/Logo", "textures/cover/ProgressFill" })
            Assert.NotNull(run.World.Content.Load<Sprite>(name));
        foreach (var icon in new[] { "Follower", "Like", "Currency", "Experience", "Settings", "SoundOn", "SoundOff", "MusicOn", "MusicOff",
                     "VibrationOn", "VibrationOff", "SalesBag", "IngredientJar", "Lock", "Check" })
            Assert.NotNull(run.World.Content.Load<Sprite>("UI/Icons/" + icon));
        // The cover's background is drawn for the 1080 x 1920 reference screen.
        var cover = run.World.Content.Load<Texture2D>("textures/cover/CoverBackground")!;
        Assert.Equal((1080, 1920), (cover.Width, cover.Height));
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
    }
}
