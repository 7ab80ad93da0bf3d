using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.AutoPlay;

/// <summary>
/// Reads the hand hint off the HUD: which hint image shows, where it is drawn and what its label reads.
/// The HUD's fixed hint images say how to move but not where; each is read as the path its picture draws,
/// over the box where it stands.
/// </summary>
public static class HintReader
{
    private const string Hints = "Canvas/Panels/Ingame/Hints/";

    private static readonly (string Name, SeenHintPath Path)[] Pictures =
    {
        ("TutorialTap", SeenHintPath.Tap), ("TutorialSwipe", SeenHintPath.Swipe), ("TutorialSwipeSideways", SeenHintPath.Rub),
        ("TutorialHold", SeenHintPath.Hold), ("TutorialShake", SeenHintPath.Rub),
    };

    public static ScreenHint Read()
    {
        foreach (var (name, path) in Pictures)
        {
            var o = SceneObject.Find(Hints + name);
            if (o == null || !o.ActiveInHierarchy) continue;
            var box = ((RectTransform)o.Transform).GetScreenBounds();
            string label = o.Transform.Find("Label")?.SceneObject.GetComponent<Label>()?.Text ?? "";
            // Top-left origin, as the HUD reports its hand.
            float h = Screen.Height;
            var centre = new Vector2(box.Center.X, h - box.Center.Y);
            var (from, to) = path switch
            {
                SeenHintPath.Swipe => (centre + new Vector2(0f, box.Height * 0.5f), centre - new Vector2(0f, box.Height * 0.5f)),
                SeenHintPath.Rub => (centre - new Vector2(box.Width * 0.5f, 0f), centre + new Vector2(box.Width * 0.5f, 0f)),
                _ => (centre, centre),
            };
            return new ScreenHint(path, from, to, label, true);
        }
        return ScreenHint.None;
    }
}
