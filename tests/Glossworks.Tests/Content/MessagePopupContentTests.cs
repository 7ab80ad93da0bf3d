using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>
/// The popups built on <c>Screens/MessagePopup</c>: each is the base's dim and panel with its own screen component,
/// its own title and body, and a close button that closes that screen. A change the copy misses (a child renamed in
/// the base, a patch path that no longer finds it) would show the base's empty words or close nothing.
/// </summary>
public class MessagePopupContentTests
{
    [Theory]
    [InlineData("Pause", typeof(UI_Pause), "PAUSED", "Take a breather.")]
    [InlineData("Revive", typeof(UI_Revive), "REVIVE", "Keep going where you left off.")]
    [InlineData("NoInternet", typeof(UI_NoInternet), "NO INTERNET", "Check your connection and try again.")]
    public void EachPopupHasItsOwnScreenWordsAndCloseOnTheBase(string name, Type screen, string title, string body)
    {
        using var run = new HeadlessRunner();
        var popup = run.World.Content.LoadTemplate("Screens/" + name);

        Assert.NotNull(popup);
        Assert.Equal(name, popup!.Name);
        Assert.False(popup.ActiveSelf);
        Assert.Equal([typeof(RectTransform), typeof(CanvasGroup), typeof(Animator), screen], popup.GetComponents<Component>().Select(c => c.GetType()));
        Assert.Equal(title, Label(popup, "Panel/Title"));
        Assert.Equal(body, Label(popup, "Panel/Body"));
        Assert.Equal("CLOSE", Label(popup, "Panel/CloseButton/Label"));
        var call = Assert.Single(popup.Transform.Find("Panel/CloseButton")!.SceneObject.GetComponent<Button>()!.OnClick.calls);
        Assert.Same(popup, call.target);
        Assert.Equal((screen.Name, "Close"), (call.component, call.method));
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
    }

    private static string? Label(SceneObject root, string path) => root.Transform.Find(path)?.SceneObject.GetComponent<Label>()?.Text;
}
