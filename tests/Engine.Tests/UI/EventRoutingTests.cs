/*
 * Moves and presses a simulated pointer over UI built in code or from JSON templates, and checks
 * which control gets the click. Positions come from laid-out rectangles, so a Step must run before
 * they are read, and raw pointer calls take effect in the Step after them. Buttons made in code
 * write their names to a list, which shows both who was clicked and in what order. Buttons from
 * templates name a component and a method instead, and the component records its calls.
 */
using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.UI;

public class EventRoutingTests
{
    /// <summary>
    /// Pass one list to several buttons to see their clicks in a single order; without one, each
    /// button gets its own. The Image gives the pointer something to hit.
    /// </summary>
    private static (Button button, List<string> clicks) MakeButton(string name, Transform parent, Vector2 pos, Vector2 size, List<string>? log = null)
    {
        var rt = UiFixture.Box(name, parent, pos, size);
        UiFixture.With<Image>(rt);
        var button = UiFixture.With<Button>(rt);
        log ??= new List<string>();
        var clicks = log;
        button.OnClick.AddListener(() => clicks.Add(name));
        return (button, log);
    }

    [Fact]
    public void TheTopmostElementGetsTheClick()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var (back, _) = MakeButton("Back", ui.Root, Vector2.Zero, new Vector2(400, 400), clicks);
        var (front, _) = MakeButton("Front", ui.Root, new Vector2(100, 0), new Vector2(400, 400), clicks);
        ui.Step();
        // Back spans -200 to 200 and Front -100 to 300. The offset is 40 pixels, or 80 units at
        // half scale, so the point lies in both.
        var overlap = UiFixture.CentreOf(back.Transform as RectTransform ?? throw new Exception()) + new Vector2(40, 0);

        ui.Tap(overlap);
        Assert.Equal(new[] { "Front" }, clicks);

        // Sibling order decides: moved first, the front button draws (and is hit) beneath.
        front.Transform.SetAsFirstSibling();
        ui.Tap(overlap);
        Assert.Equal(new[] { "Front", "Back" }, clicks);

        // A higher canvas is above every element of a lower one.
        var topCanvas = new SceneObject("Top").AddComponent<Canvas>();
        // Set above the other canvas so that sorting order, not position in a hierarchy, decides
        // this hit.
        topCanvas.SortingOrder = 10;
        var (top, _) = MakeButton("OnTopCanvas", topCanvas.Transform, new Vector2(40, 0), new Vector2(100, 100), clicks);
        ui.Step();
        ui.Tap(UiFixture.CentreOf((RectTransform)top.Transform));
        Assert.Equal("OnTopCanvas", clicks[^1]);
    }

    [Fact]
    public void AClickOnAChildGraphicReachesTheButtonAboveIt()
    {
        using var ui = new UiFixture();
        var (button, clicks) = MakeButton("Button", ui.Root, Vector2.Zero, new Vector2(300, 120));
        // The icon is drawn over the button and is hit first. It has no click handler, so the
        // click must go up to its parent.
        var icon = UiFixture.Box("Icon", button.Transform, Vector2.Zero, new Vector2(60, 60));
        UiFixture.With<Image>(icon);
        ui.Step();
        ui.Tap(UiFixture.CentreOf(icon));
        Assert.Equal(new[] { "Button" }, clicks);
    }

    [Fact]
    public void AFullScreenBlockerSwallowsPressesUntilItLetsThemThrough()
    {
        using var ui = new UiFixture();
        var (button, clicks) = MakeButton("Start", ui.Root, Vector2.Zero, new Vector2(300, 120));
        // Anchors from zero to one with no offsets stretch it over the whole root.
        var blockerNode = UiFixture.Node("Blocker", ui.Root, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var blocker = UiFixture.With<Image>(blockerNode);
        // Invisible on purpose: a graphic with zero alpha must still stop the pointer.
        blocker.Color = Color.Clear;
        ui.Step();
        var at = UiFixture.CentreOf((RectTransform)button.Transform);

        ui.Tap(at);
        Assert.Empty(clicks);
        Assert.True(ui.Events.IsPointerOverUI());
        Assert.Same(blocker, ui.Events.CurrentHit());

        var group = UiFixture.With<CanvasGroup>(blockerNode);
        // The blocker stays active and in front; only its group lets the pointer through to the
        // button.
        group.BlocksRaycasts = false;
        ui.Tap(at);
        Assert.Equal(new[] { "Start" }, clicks);

        blockerNode.SceneObject.SetActive(false);
        // Blocking is switched on again so that the third tap can only get through because the
        // node is inactive.
        group.BlocksRaycasts = true;
        ui.Tap(at);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void PointerOverUiCountsOnlyRaycastTargets()
    {
        using var ui = new UiFixture();
        var text = UiFixture.Box("Caption", ui.Root, new Vector2(0, 300), new Vector2(400, 100));
        var label = UiFixture.With<Label>(text);
        label.Text = "Not a target";
        var panel = UiFixture.Box("Panel", ui.Root, new Vector2(0, -300), new Vector2(400, 100));
        UiFixture.With<Image>(panel);
        ui.Step();

        ui.Runner.Pointer.MoveTo(UiFixture.CentreOf(text));
        ui.Step();
        // A label is no raycast target until it is told to be one, so text does not count as UI
        // under the pointer.
        Assert.False(ui.Events.IsPointerOverUI());
        ui.Runner.Pointer.MoveTo(UiFixture.CentreOf(panel));
        ui.Step();
        Assert.True(ui.Events.IsPointerOverUI());
        // Near the screen's corner, away from both boxes.
        ui.Runner.Pointer.MoveTo(new Vector2(5, 5));
        ui.Step();
        Assert.False(ui.Events.IsPointerOverUI());
        // The same spot that gave false above must now give true.
        label.RaycastTarget = true;
        ui.Runner.Pointer.MoveTo(UiFixture.CentreOf(text));
        ui.Step();
        Assert.True(ui.Events.IsPointerOverUI());
    }

    [Fact]
    public void AClickNeedsTheReleaseOnTheSameControlAndAnInteractableOne()
    {
        using var ui = new UiFixture();
        var (button, clicks) = MakeButton("Button", ui.Root, Vector2.Zero, new Vector2(300, 120));
        var rt = (RectTransform)button.Transform;
        ui.Step();

        ui.Runner.Pointer.Press(UiFixture.CentreOf(rt));
        ui.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        // Leaving the button before the release is what must cost the click; the press itself was
        // accepted, as the Pressed state shows.
        ui.Runner.Pointer.MoveTo(new Vector2(5, 5));
        ui.Step();
        ui.Runner.Pointer.Release();
        ui.Step();
        Assert.Empty(clicks);

        var group = UiFixture.With<CanvasGroup>(rt);
        // The group alone disables the button, whose own Interactable is still true.
        group.Interactable = false;
        ui.Tap(UiFixture.CentreOf(rt));
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        // The tint needs some frames to reach the disabled colour, so it is checked only after 20
        // steps.
        ui.Step(20);
        Assert.Equal(ColorBlock.Default.disabledColor, button.TargetGraphic!.TintColor);

        group.Interactable = true;
        // Now the other way round, with the group on and the button off: either one is enough to
        // refuse the click.
        button.Interactable = false;
        ui.Tap(UiFixture.CentreOf(rt));
        Assert.Empty(clicks);
        button.Interactable = true;
        ui.Tap(UiFixture.CentreOf(rt));
        // This is the only tap in the test with both switches on, so the list holds one click.
        Assert.Single(clicks);
    }

    [Fact]
    public void ClickEventsAddRemoveAllAndReplace()
    {
        using var ui = new UiFixture();
        var (button, clicks) = MakeButton("Button", ui.Root, Vector2.Zero, new Vector2(300, 120));
        var at = UiFixture.CentreOf((RectTransform)button.Transform);
        ui.Step();
        int extra = 0;
        button.OnClick.AddListener(() => extra++);
        ui.Tap(at);
        Assert.Equal((1, 1), (clicks.Count, extra));

        // Clears the listener from MakeButton as well, so neither count may move on the next tap.
        button.OnClick.RemoveAllListeners();
        ui.Tap(at);
        Assert.Equal((1, 1), (clicks.Count, extra));

        button.OnClick.AddListener(() => extra += 10);
        // A new event replaces the old one along with its listeners, so the +10 is lost: 1 + 100 =
        // 101, where a listener left over would give 111.
        button.OnClick = new UiEvent();
        button.OnClick.AddListener(() => extra += 100);
        ui.Tap(at);
        Assert.Equal(101, extra);
    }

    /// <summary>A component content can bind a button to.</summary>
    public sealed class Screen : Component
    {
        /// <summary>
        /// Shows the order of the calls as well as their arguments. The JSON below finds the
        /// methods by name, so renaming one here breaks the binding without a compile error.
        /// </summary>
        public readonly List<string> Calls = new();
        public void ClickedStart() => Calls.Add("start");
        /// <summary>
        /// The content gives the argument as the text "2", which must arrive as a number.
        /// </summary>
        public void ClickAvatar(int id) => Calls.Add($"avatar {id}");
        /// <summary>
        /// The content gives the name of the enum value as text.
        /// </summary>
        public void SetMode(SelectionState s) => Calls.Add($"mode {s}");
        /// <summary>
        /// The content gives no argument here, so the value comes from the toggle's own event.
        /// </summary>
        public void Switched(bool on) => Calls.Add($"switched {on}");
    }

    [Fact]
    public void ContentBindsClicksToHandlersByName()
    {
        using var content = new TestContent();
        // The target "." is the template's root, where the Screen component sits, not the button
        // that holds the call. The toggle starts off, so one tap must report True. Its second call
        // names a method that does not exist, to show that the error is logged while the valid
        // call beside it still runs.
        content.Write("ui/Menu.template.json", """
            {
              "name": "Menu",
              "transform": { "type": "RectTransform", "sizeDelta": [1080, 1920] },
              "components": [ { "type": "EventRoutingTests.Screen" } ],
              "children": [
                { "name": "Start", "transform": { "type": "RectTransform", "anchoredPosition": [0, 300], "sizeDelta": [300, 100] },
                  "components": [ { "type": "Image" },
                    { "type": "Button", "onClick": { "calls": [
                      { "target": { "$ref": "." }, "component": "EventRoutingTests.Screen", "method": "ClickedStart" },
                      { "target": { "$ref": "." }, "component": "EventRoutingTests.Screen", "method": "ClickAvatar", "argument": "2" },
                      { "target": { "$ref": "." }, "component": "EventRoutingTests.Screen", "method": "SetMode", "argument": "Pressed" } ] } } ] },
                { "name": "Switch", "transform": { "type": "RectTransform", "anchoredPosition": [0, -300], "sizeDelta": [300, 100] },
                  "components": [ { "type": "Image" },
                    { "type": "Toggle", "toggledOn": false, "onValueChanged": { "calls": [
                      { "target": { "$ref": "." }, "component": "EventRoutingTests.Screen", "method": "Switched" },
                      { "target": { "$ref": "." }, "component": "EventRoutingTests.Screen", "method": "Missing" } ] } } ] }
              ]
            }
            """);
        using var runner = new Glossworks.Engine.Testing.HeadlessRunner(contentRoot: content.Root);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var menu = EngineObject.Instantiate(runner.World.Content.LoadTemplate("ui/Menu")!, canvas.Transform);
        // Lays the menu out; the bounds used for the taps are read after it.
        runner.Step();
        var screen = menu.GetComponent<Screen>()!;
        runner.Pointer.Tap(((RectTransform)menu.Transform.Find("Start")!).GetScreenBounds().Center);
        runner.Step();
        // One tap makes the three calls in the order in which the content lists them.
        Assert.Equal(new[] { "start", "avatar 2", "mode Pressed" }, screen.Calls);

        runner.Pointer.Tap(((RectTransform)menu.Transform.Find("Switch")!).GetScreenBounds().Center);
        runner.Step();
        Assert.Equal("switched True", screen.Calls[^1]);
        Assert.Contains(runner.LogsAtLeast(LogLevel.Error), l => l.Message.Contains("no public method 'Missing'"));
    }

    /// <summary>Counts its clicks without a list to grow, so a tap's bytes are the routing's own.</summary>
    public sealed class Counter : Component
    {
        /// <summary>
        /// A plain number, since a growing list would add its own bytes to a measured tap.
        /// </summary>
        public int clicks;
        public void Clicked() => clicks++;
        /// <summary>
        /// Gives back a bool because such a method cannot be bound directly to a delegate that
        /// returns nothing, so it needs its own way of being called.
        /// </summary>
        public bool ClickedAndTold() => ++clicks > 0;
    }

    // A screen whose "Start" button calls the screen's Counter by the method named, as content binds it.
    private static void WriteStartScreen(TestContent content, string path, string method) =>
        content.Write(path + ".template.json", $$"""
            {
              "name": "{{System.IO.Path.GetFileName(path)}}",
              "transform": { "type": "RectTransform", "sizeDelta": [1080, 1920] },
              "components": [ { "type": "EventRoutingTests.Counter" } ],
              "children": [
                { "name": "Start", "transform": { "type": "RectTransform", "sizeDelta": [300, 100] },
                  "components": [ { "type": "Image" },
                    { "type": "Button", "onClick": { "calls": [
                      { "target": { "$ref": "." }, "component": "EventRoutingTests.Counter", "method": "{{method}}" } ] } } ] }
              ]
            }
            """);

    // Every level builds its screens anew: the first tap of a button there must not look its call up.
    [Fact]
    public void AContentBoundClickOnAScreenBuiltAgainAllocatesNothing()
    {
        using var content = new TestContent();
        // The helper adds ".template.json" to the path, and LoadTemplate takes the path without
        // it. The last argument becomes the method name in the button's call.
        WriteStartScreen(content, "ui/Tapped", "Clicked");
        using var runner = new Glossworks.Engine.Testing.HeadlessRunner(contentRoot: content.Root);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        // Gives the bytes of one tap and the whole frame that handles it. The layout step and the
        // search for the button come first, outside the measured work, so their cost is not
        // counted.
        long TapStart(SceneObject screen)
        {
            runner.Step();
            var at = ((RectTransform)screen.Transform.Find("Start")!).GetScreenBounds().Center;
            return AllocationMeter.Bytes(() =>
            {
                runner.Pointer.Tap(at);
                runner.Step();
            });
        }
        // The first screen pays what the process pays once (the runtime's reflection caches).
        var first = EngineObject.Instantiate(runner.World.Content.LoadTemplate("ui/Tapped")!, canvas.Transform);
        // The bytes are ignored here: this tap only pays the one-off costs, and the count below
        // proves that it reached the handler.
        TapStart(first);
        Assert.Equal(1, first.GetComponent<Counter>()!.clicks);
        // Both screens put their button in the same place, so the first must be gone before the
        // second is tapped.
        EngineObject.Destroy(first);

        var again = EngineObject.Instantiate(runner.World.Content.LoadTemplate("ui/Tapped")!, canvas.Transform);
        // The instance is new, so a call looked up at its first tap would show here as bytes.
        Assert.Equal(0, TapStart(again));
        // Without this, a tap that missed the button would also pass as free.
        Assert.Equal(1, again.GetComponent<Counter>()!.clicks);
    }

    // A handler may give something back; the button ignores it, as it did when every call went by reflection.
    [Fact]
    public void AContentBoundClickOnAMethodThatGivesAValueIsMadeWithoutAnError()
    {
        using var content = new TestContent();
        WriteStartScreen(content, "ui/Told", "ClickedAndTold");
        using var runner = new Glossworks.Engine.Testing.HeadlessRunner(contentRoot: content.Root);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var screen = EngineObject.Instantiate(runner.World.Content.LoadTemplate("ui/Told")!, canvas.Transform);
        runner.Step();
        runner.Pointer.Tap(((RectTransform)screen.Transform.Find("Start")!).GetScreenBounds().Center);
        runner.Step();
        // Asks for warnings too, so a call that works but complains fails the test.
        Assert.Empty(runner.LogsAtLeast(LogLevel.Warning));
        Assert.Equal(1, screen.GetComponent<Counter>()!.clicks);
    }

    [Fact]
    public void DraggingAListCancelsThePressOnTheButtonUnderIt()
    {
        using var ui = new UiFixture();
        var view = UiFixture.Box("View", ui.Root, Vector2.Zero, new Vector2(400, 400));
        UiFixture.With<Image>(view);
        UiFixture.With<RectMask>(view);
        var scroll = UiFixture.With<ScrollView>(view);
        // Hangs from the view's top edge and is 1200 high in a view of 400, which leaves 800 to
        // scroll.
        var content = UiFixture.Node("Content", view, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1200));
        scroll.Content = content;
        var (button, clicks) = MakeButton("Item", content, new Vector2(0, -100), new Vector2(300, 100));
        // Ties the item to the top of the content, so its -100 counts down from there and it
        // starts inside the view.
        button.Transform.As<RectTransform>().AnchorMin = new Vector2(0.5f, 1);
        button.Transform.As<RectTransform>().AnchorMax = new Vector2(0.5f, 1);
        ui.Step();
        var start = UiFixture.CentreOf((RectTransform)button.Transform);

        ui.Runner.Pointer.Press(start);
        ui.Step();
        // Five moves of 12 pixels, each with its own frame, so the press turns into a drag step by
        // step.
        for (int i = 1; i <= 5; i++)
        {
            ui.Runner.Pointer.MoveTo(start + new Vector2(0, 12 * i));
            ui.Step();
        }
        ui.Runner.Pointer.Release();
        ui.Step();
        // The content follows the pointer, so the release can still be over the item; the drag
        // must have cancelled the press before then.
        Assert.Empty(clicks);
        // The pointer went 60 pixels, 120 units at half scale. More than 50 shows that the list
        // followed without fixing the exact distance.
        Assert.True(content.AnchoredPosition.Y > 50, $"content at {content.AnchoredPosition}");
        Assert.NotEqual(SelectionState.Pressed, button.CurrentState);
    }

    [Fact]
    public void AMaskHidesWhatItClipsFromThePointer()
    {
        using var ui = new UiFixture();
        var view = UiFixture.Box("View", ui.Root, Vector2.Zero, new Vector2(400, 200));
        UiFixture.With<RectMask>(view);
        var (inside, clicks) = MakeButton("Inside", view, Vector2.Zero, new Vector2(100, 100));
        MakeButton("Outside", view, new Vector2(0, 300), new Vector2(100, 100), clicks);
        // Fetched by name because the call above drops the button it returns.
        var outsideRect = (RectTransform)view.Find("Outside")!;
        ui.Step();
        // The view reaches 100 above its centre and this button starts at 250, so it is wholly
        // clipped. It is tapped first and must leave no entry before "Inside".
        ui.Tap(UiFixture.CentreOf(outsideRect));
        ui.Tap(UiFixture.CentreOf((RectTransform)inside.Transform));
        Assert.Equal(new[] { "Inside" }, clicks);
    }
}
