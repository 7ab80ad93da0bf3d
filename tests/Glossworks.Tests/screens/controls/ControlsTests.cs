/*
 * Checks click sound and toggle behaviour by tapping controls on a bare canvas with a simulated
 * pointer. xUnit builds a new instance for each case, so the constructor gives every case its own
 * runner and canvas, and Dispose ends that runner. A test builds a button with MakeButton, adds
 * the behaviour under test, steps a frame, then goes through Click and reads the resulting state.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.screens.controls;

/// <summary>The shared controls on a canvas of their own, clicked through the pointer.</summary>
public class ControlsTests : IDisposable
{
    private readonly HeadlessRunner run = new(screenWidth: 540, screenHeight: 960);
    private readonly RectTransform root;

    public ControlsTests()
    {
        new SceneObject("Services").AddComponent<OvraManager>();
        root = new SceneObject("Canvas").AddComponent<Canvas>().RectTransform;
        run.Step();
    }

    public void Dispose() => run.Dispose();

    private Button MakeButton(string name)
    {
        var obj = new SceneObject(name);
        var rt = RectTransform.Of(obj);
        rt.SetParent(root, false);
        // The explicit size gives the button a real area on screen; Click aims at the centre of
        // that rectangle.
        rt.SizeDelta = new Vector2(200, 100);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    private void Click(Component c)
    {
        run.Pointer.Tap(((RectTransform)c.Transform).GetScreenBounds().Center);
        run.Step();
    }

    /// <summary>
    /// Recognises a sound by the name of the active scene object that carries its audio source, so
    /// the expected clip name is compared with an object name.
    /// </summary>
    private static string[] Sounding() =>
        SoundManager.Instance!.audioSources.Where(s => s.SceneObject.ActiveSelf).Select(s => s.SceneObject.Name).ToArray();

    [Theory]
    [InlineData(true, "", "MenuClick")]
    [InlineData(true, "Pop", "Pop")]
    [InlineData(false, "", null)]
    [InlineData(false, "Pop", null)]
    public void AClickSoundsUnlessTheButtonIsNotInteractable(bool interactable, string clipName, string? expected)
    {
        var button = MakeButton("Play");
        button.Interactable = interactable;
        button.SceneObject.AddComponent<ButtonClick>().clipName = clipName;
        // The value is discarded: the property is read for its effect before the click, and
        // Sounding later dereferences the same instance.
        _ = SoundManager.Instance;
        run.Step();
        Click(button);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, Sounding());
    }

    [Fact]
    public void AToggleButtonClickedTwiceEndsInItsFirstStateAndCallsBackTwice()
    {
        var button = MakeButton("Music");
        var on = new SceneObject("On");
        var off = new SceneObject("Off");
        on.Transform.SetParent(button.Transform, false);
        off.Transform.SetParent(button.Transform, false);
        var toggle = button.SceneObject.AddComponent<ToggleButton>();
        toggle.onImg = on;
        toggle.offImg = off;
        toggle.SetToggle(true);
        var seen = new List<bool>();
        // Records the state as the callback sees it, which is how the final assertion can tell
        // whether the flip came before or after the call.
        toggle.onClick = () => seen.Add(toggle.isToggleEnabled);
        run.Step();

        Click(button);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        Click(button);
        Assert.True(toggle.isToggleEnabled);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        // The state is applied before the callback runs.
        Assert.Equal(new[] { false, true }, seen);
    }
}
