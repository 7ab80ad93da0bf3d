/*
 * Loads the ingame screen in a headless run and compares the size each tutorial label asks for
 * with the rectangle it is given, so a longer text or a larger font in the content fails here.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>The HUD's hint labels as shipped.</summary>
public class HintContentTests
{
    [Fact]
    public void EveryHintLabelFitsItsBoxOnOneLine()
    {
        using var run = new HeadlessRunner();
        var hud = SceneObject.Instantiate(run.World.Content.LoadTemplate("Screens/Ingame")!).GetComponent<UI_Ingame>()!;
        var hints = new[] { hud.tutorialTap, hud.tutorialSwipe, hud.tutorialSwipeHorizontal, hud.tutorialHold, hud.tutorialShake, hud.tutorialDrag, hud.tutorialStir };
        Assert.All(hints, h => Assert.NotNull(h));
        // Inactive children are searched as well, because a hint may be switched off in a freshly
        // instantiated screen.
        var labels = hints.Select(h => h!.GetComponentInChildren<Label>(includeInactive: true)!).ToList();
        Assert.Contains(labels, l => l.Text == "SWIPE SIDEWAYS");
        foreach (var label in labels)
        {
            var box = RectTransform.Of(label.SceneObject).Rect;
            Assert.True(label.PreferredWidth <= box.Width, $"'{label.Text}' is {label.PreferredWidth} wide in a box of {box.Width}");
            Assert.True(label.PreferredHeight <= box.Height, $"'{label.Text}' is {label.PreferredHeight} high in a box of {box.Height}");
        }
    }
}
