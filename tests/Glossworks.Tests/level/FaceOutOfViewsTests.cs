/*
 * Opens the main scene headless, sends the camera from the table to both blender views and back,
 * and checks at each stage whether the avatar's renderers are on. A change of view starts a glide,
 * so each blender leg is checked twice, two frames after the request and again once the camera has
 * arrived. The legs build on one another: the return starts from the last blender view and reuses
 * the renderer list collected at the start.
 */
using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.level;

/// <summary>The avatar behind the table, on a funnel level in the main scene, as the camera goes to the blender's views and back.</summary>
public class FaceOutOfViewsTests
{
    [Fact]
    public void TheAvatarLeavesTheBlenderViewsAndComesBackWhenTheCameraIsOnTheTableAgain()
    {
        using var run = new HeadlessRunner();
        AutoPlayer.OpenMainScene(run);
        var level = AutoPlayer.CurrentLevel!;
        var face = level.face!;
        var renderers = face.GetComponentsInChildren<Renderer>();
        Assert.NotEmpty(renderers);
        // One already off (a hidden garment) stays off after the views.
        var offBefore = renderers[^1];
        offBefore.Enabled = false;
        var camera = CameraPositionController.Instance!.CameraTransform!;

        foreach (var view in new[] { CameraPositions.Blender, CameraPositions.Blender_Blending })
        {
            CameraPositionController.SetCameraPosition(view, 0f, false);
            run.Frames(2);
            Assert.All(renderers, r => Assert.False(r.Enabled, $"{r.SceneObject.Name} shows on the way to {view}"));
            Assert.True(run.RunUntil(() => CameraPositionController.IsCameraOnPosition(camera.Position, view), 5f), $"the camera reaches {view}");
            Assert.All(renderers, r => Assert.False(r.Enabled, $"{r.SceneObject.Name} shows in {view}"));
        }

        CameraPositionController.SetCameraPosition(CameraPositions.AddIngredients, 0f, false);
        run.Frames(2);
        Assert.All(renderers, r => Assert.False(r.Enabled, $"{r.SceneObject.Name} shows while the camera still glides from the blender"));
        // The wait watches the first renderer, so the avatar needs at least two: a lone one would
        // also be offBefore, stay off and time the wait out.
        Assert.True(run.RunUntil(() => renderers[0].Enabled, 5f), "the avatar shows again");
        // Checked in the very frame the renderer came on, so showing the avatar early in the glide
        // fails here.
        Assert.True(CameraPositionController.IsCameraOnPosition(camera.Position, CameraPositions.AddIngredients), "not before the camera is back on the table");
        Assert.All(renderers.Where(r => r != offBefore), r => Assert.True(r.Enabled, r.SceneObject.Name));
        Assert.False(offBefore.Enabled);
    }
}
