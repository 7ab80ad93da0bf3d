using System.Numerics;

namespace Glossworks.Window.Tests;

/// <summary>The studio's sign on the kitchen wall reads on the main panel: nothing of the top bar or the panel covers its lettering.</summary>
public partial class ScreensWindowCheck
{
    // Where the lettering lies in the sign's picture (u from the left, v from the top), measured on
    // textures/cover/Logo.png with its sparkles left out.
    private const float LetteringLeft = 0.04f, LetteringRight = 0.97f, LetteringTop = 0.31f, LetteringBottom = 0.73f;

    // The lettering's rectangle on screen, from the sign's quad as the main camera sees it.
    private static Rect SignLettering()
    {
        var sign = SceneObject.Find("Kitchen/Sign")!;
        var box = sign.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
        var world = sign.Transform.LocalToWorldMatrix;
        var cam = Camera.Main!;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var u in new[] { LetteringLeft, LetteringRight })
        foreach (var v in new[] { LetteringTop, LetteringBottom })
        {
            var local = new Vector3(box.Min.X + (box.Max.X - box.Min.X) * u, box.Max.Y - (box.Max.Y - box.Min.Y) * v, box.Center.Z);
            var p = cam.WorldToScreenPoint(Vector3.Transform(local, world));
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    // What is drawn over the wall on the main panel: every visible picture and text of the top bar and the panel,
    // a label by the columns its text covers rather than by its box.
    private static List<(string Name, Rect Box)> MainPanelCovers()
    {
        var found = new List<(string, Rect)>();
        foreach (var root in new[] { "Canvas/TopUI/Bar", "Canvas/Panels/Main" })
            foreach (var g in SceneObject.Find(root)!.GetComponentsInChildren<Graphic>())
            {
                // A light wash over the screen (the panel's tint) leaves the wall readable.
                if (!g.Enabled || !g.SceneObject.ActiveInHierarchy || g.Color.A < 0.3f) continue;
                var box = ((RectTransform)g.Transform).GetScreenBounds();
                if (g is Label label)
                {
                    if (string.IsNullOrWhiteSpace(label.Text) || label.Layout.Lines.Count == 0) continue;
                    var (l, r) = TextColumns(label);
                    box = new Rect(l, box.Y, r - l, box.Height);
                }
                found.Add((g.SceneObject.Name, box));
            }
        return found;
    }

    [Fact]
    public void TheSignOnTheWallIsClearOfTheMainPanelsBarsAndCard()
    {
        using var h = WindowHarness.Start(world =>
        {
            PlayerData.FirstPlaythrough = false;
            world.SceneManager.LoadScene("MainScene");
        });
        for (int i = 0; i < 300 && h.Run(() => SceneObject.Find("GameManager")?.GetComponent<GameManager>()?.gameController?.currentLevel) == null; i++) h.Frames(2);
        h.Run(() =>
        {
            PlayerData.SelectedLevelIdx = 1;
            Manager.LoadLevel(null);
            CanvasController.Open(CanvasController.Panels.Main);
        });
        Settle(h);
        h.Capture("screens-main-sign");
        var (lettering, covers, screen) = h.Run(() => (SignLettering(), MainPanelCovers(), new Vector2(Screen.Width, Screen.Height)));
        Assert.True(lettering.X >= 0 && lettering.XMax <= screen.X && lettering.Y >= 0 && lettering.YMax <= screen.Y, $"the sign's lettering {lettering} is on the screen");
        Assert.NotEmpty(covers);
        var over = covers.Where(c => c.Box.Overlaps(lettering)).Select(c => $"{c.Name} {c.Box}").ToList();
        Assert.True(over.Count == 0, $"the sign's lettering {lettering} lies under: {string.Join("; ", over)}");
    }
}
