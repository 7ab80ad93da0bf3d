using System.Numerics;
using Glossworks.AutoPlay;

namespace Glossworks.Window.Tests;

/// <summary>
/// The player's avatar at the face view of a cooking level, as a new player meets her and after a rank-up's
/// hair change: the crown and the hair style show in one colour, the stored style's.
/// </summary>
public class AvatarLookWindowCheck
{
    private static Vector3 Rgb(Color32 c) => new(c.R, c.G, c.B);

    private static Vector3 Chroma(Vector3 c) => c / MathF.Max(1f, c.X + c.Y + c.Z);

    [Theory]
    [InlineData("", "Hair_Bob", "Bob")]
    [InlineData("Curls", "Hair_Curls", "Curls")]
    public void TheAvatarsHairShowsInTheColourOfTheStyleSheWears(string storedHair, string shownObject, string worn)
    {
        using var h = WindowPlay.OpenOnLevel(() =>
        {
            PlayerData.SelectedAvatarIdx = 1;
            if (storedHair.Length > 0) PlayerData.avatarSettingsSet = new PlayerData.AvatarSettings { hair = storedHair };
            return FunnelLevels.PlayableOnTheTable().First().Index;
        }, out _);
        var player = WindowPlay.Player(h);
        Assert.True(h.Run(() => player.PressStart() && player.WaitForSpawnedGroup()), player.Failure);
        // The face view, as the application frames her (the position waits its own delay before it moves).
        h.Run(() => CameraPositionController.SetCameraPosition(CameraPositions.ApplyMakeup, 0f, 0f, true));
        bool OnFace() => h.Run(() => CameraPositionController.IsCameraOnPosition(Camera.Main!.Transform.Position, CameraPositions.ApplyMakeup));
        for (int i = 0; i < 600 && !OnFace(); i++) h.Frames(1);
        Assert.True(OnFace(), "the camera frames the face");
        h.Frames(2);
        string name = $"avatar-hair-{(storedHair.Length > 0 ? storedHair : "portrait")}";
        var shot = h.Capture(name);

        var client = h.Run(() => AutoPlayer.CurrentLevel!.face!.GetComponent<MakeOverClient>()!);
        var style = h.Run(() => client.hairMeshes.Single(m => m.ActiveSelf));
        Assert.Equal(shownObject, h.Run(() => style.Name));
        var crown = h.Run(() => client.hairBase.Single().SceneObject);

        // Each piece's pixels: those on the head that change when it alone is hidden.
        var head = h.Run(() => ScreenRects.Of(client.headMr!.SceneObject, shot.Width, shot.Height));
        var crownMean = PiecePixels(h, shot, crown, head, out int crownCount);
        var styleMean = PiecePixels(h, shot, style, head, out int styleCount);
        Assert.True(crownCount > 200 && styleCount > 50, $"{name}: the crown shows in {crownCount} pixels, the style in {styleCount}");
        var material = h.Run(() => Rgb(MeshAssets.GetMakeOverHair(worn).material!.GetColor("_BaseColor")));
        float apart = Vector3.Distance(Chroma(crownMean), Chroma(styleMean));
        Assert.True(apart < 0.04f, $"{name}: the crown {crownMean} and the style {styleMean} differ in colour");
        Assert.True(Vector3.Distance(Chroma(crownMean), Chroma(material)) < 0.05f, $"{name}: the crown {crownMean} is not the {worn} colour {material}");
    }

    private static Vector3 PiecePixels(WindowHarness h, Texture2D shot, SceneObject piece, (int x0, int y0, int x1, int y1) r, out int count)
    {
        h.Run(() => piece.SetActive(false));
        var without = h.Capture();
        h.Run(() => piece.SetActive(true));
        var sum = Vector3.Zero;
        count = 0;
        for (int y = r.y0; y < r.y1; y++)
            for (int x = r.x0; x < r.x1; x++)
            {
                var a = Rgb(Pixels.At(shot, x, y));
                if (Vector3.Distance(a, Rgb(Pixels.At(without, x, y))) < 30f) continue;
                sum += a;
                count++;
            }
        return count > 0 ? sum / count : Vector3.Zero;
    }
}
