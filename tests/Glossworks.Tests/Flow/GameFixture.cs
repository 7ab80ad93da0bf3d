/*
 * Builds a small playable main scene in code for the flow tests and hands out its parts. The
 * constructor starts a headless world, runs the caller's preparation, then creates services,
 * camera markers, screens and lastly the game manager, which loads a level as soon as it is
 * switched on. Components that need references are added to inactive objects, filled in and then
 * activated. Tests then act through Manager and read the outcome from Level, Screens and
 * Analytics. Disposing the fixture disposes the world's runner.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Flow;

/// <summary>
/// The main scene's managers built in code over the real content: services, camera with its sixteen
/// markers, the screen manager with a screen per group member, and the game manager.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public HeadlessRunner Run { get; }
    public GameManager Manager { get; private set; } = null!;
    public CanvasController Canvas { get; private set; } = null!;
    public Camera Cam { get; private set; } = null!;
    public Camera ScreenshotCam { get; private set; } = null!;
    public SceneObject Blocker { get; private set; } = null!;
    /// <summary>
    /// Keyed by the member's bare name without its group, so a name used in two groups would leave
    /// just the later screen here.
    /// </summary>
    public Dictionary<string, SceneObject> Screens { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The order matters: the world must exist before any scene object, and the services, camera
    /// controller and canvas must be there before the manager is activated.
    /// </summary>
    public GameFixture(Platform platform = Platform.Desktop, bool animatedScreens = false, Action<HeadlessRunner>? before = null)
    {
        Run = new HeadlessRunner(platform: platform);
        // Runs with the world and its content available but before any manager exists. This is the
        // place to set player data or change the funnel so that the first level load sees it.
        before?.Invoke(Run);
        var services = new SceneObject("Services");
        services.AddComponent<OvraManager>();
        services.AddComponent<RemoteConfigHelper>();

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Cam = camObj.AddComponent<Camera>();

        var markers = new SceneObject("CameraMarkers");
        var controllerObj = new SceneObject("CameraPositionController");
        // Kept inactive until the markers are listed, so the controller does not start with an
        // empty list.
        controllerObj.SetActive(false);
        var controller = controllerObj.AddComponent<CameraPositionController>();
        // Markers are added in enum order, so a position's number serves as its index in the list;
        // this holds while the enum counts up from 0 without gaps. Each marker stands 3 units
        // further along X, so position 2 is at (6, 10, -30) and no two share a place.
        foreach (var position in Enum.GetValues<CameraPositions>())
        {
            var m = new SceneObject(position.ToString());
            m.Transform.SetParent(markers.Transform, false);
            m.Transform.Position = new System.Numerics.Vector3((int)position * 3f, 10f, -30f);
            controller.cameraTransforms.Add(m.Transform);
        }
        controllerObj.SetActive(true);

        BuildCanvas(animatedScreens);
        BuildManager();
    }

    /// <summary>Opens the HUD and gives it the real template's hint objects (hands, clips and labels).</summary>
    public UI_Ingame HudWithRealHints()
    {
        // The panel is opened first, then fetched as the live HUD that receives the hints.
        CanvasController.Open(CanvasController.Panels.Ingame);
        var hud = CanvasController.GetPanel<UI_Ingame>()!;
        var template = SceneObject.Instantiate(Run.World.Content.LoadTemplate("Screens/Ingame")!);
        var real = template.GetComponent<UI_Ingame>()!;
        // Moves the object holding the hints out of the template before the template is destroyed;
        // otherwise the references copied below would point at destroyed objects. Only the tap
        // hint's parent is moved, so the other hints survive because they sit beneath it too.
        real.tutorialTap!.Transform.Parent!.SetParent(hud.Transform, false);
        hud.tutorialTap = real.tutorialTap;
        hud.tutorialSwipe = real.tutorialSwipe;
        hud.tutorialSwipeHorizontal = real.tutorialSwipeHorizontal;
        hud.tutorialHold = real.tutorialHold;
        hud.tutorialShake = real.tutorialShake;
        hud.tutorialDrag = real.tutorialDrag;
        hud.tutorialStir = real.tutorialStir;
        EngineObject.Destroy(template);
        // One frame passes so that the destroyed template is gone before the caller looks at the
        // scene.
        Run.Step();
        return hud;
    }

    /// <summary>The screen type each member of the controller's lists is built with, by "Group.Member".</summary>
    private static readonly Dictionary<string, Type> ScreenTypes = new()
    {
        // The manager's flows are tested here; the main panel's own checks (which skip special levels) are not.
        ["Panels.Main"] = typeof(UI_Panel),
        ["Panels.Ingame"] = typeof(UI_Ingame),
        ["Panels.LevelSelect"] = typeof(UI_LevelSelect),
        ["Panels.Skins"] = typeof(UI_Skins),
        ["Panels.AvatarSelect"] = typeof(UI_AvatarSelect),
        ["Popups.Settings"] = typeof(UI_Settings),
        ["Popups.Pause"] = typeof(UI_Pause),
        ["Popups.GameOver"] = typeof(UI_GameOver),
        ["Popups.Revive"] = typeof(UI_Revive),
        ["Popups.UnlockIngredient"] = typeof(UI_UnlockIngredient),
        ["Popups.BonusLevelSelect"] = typeof(UI_BonusLevelSelect),
        ["Popups.NoInternet"] = typeof(UI_NoInternet),
        ["Popups.Missions"] = typeof(UI_Missions),
        ["Popups.UnlockedIngredients"] = typeof(UI_UnlockedIngredients),
        // Its template carries the plain popup too.
        ["Popups.ReviveCountDown"] = typeof(UI_Popup),
        ["Overlays.PhotoFilter"] = typeof(UI_PhotoFilter),
        ["Overlays.RankUp"] = typeof(UI_RankUp),
        ["Overlays.MakeOver"] = typeof(UI_MakeOver),
    };

    /// <summary>
    /// The controller stays inactive until its three screen lists and the blocker are assigned.
    /// Screens hang under the canvas object, not under the controller, so switching the controller
    /// on does not show them.
    /// </summary>
    private void BuildCanvas(bool animated)
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var holder = new SceneObject("CanvasController");
        holder.SetActive(false);
        Canvas = holder.AddComponent<CanvasController>();
        Canvas.panels = Group<CanvasController.Panels>(canvasObj, animated);
        Canvas.popups = Group<CanvasController.Popups>(canvasObj, animated);
        Canvas.overlays = Group<CanvasController.Overlays>(canvasObj, animated);
        // Looks up a popup by name, so it can run only after the popups group has been built.
        AddContainerPage(Screens["BonusLevelSelect"]);
        Blocker = new SceneObject("InteractionBlocker");
        Blocker.Transform.SetParent(canvasObj.Transform, false);
        Blocker.SetActive(false);
        Canvas.interactionBlocker = Blocker;
        holder.SetActive(true);
    }

    /// <summary>The selection popup's container page as the main scene has it: a button template with an icon and a badge.</summary>
    private static void AddContainerPage(SceneObject popup)
    {
        var page = new SceneObject("ContainerPage");
        RectTransform.Of(page);
        page.Transform.SetParent(popup.Transform, false);
        // The page starts hidden, which also lets the button template be assigned below before the
        // page component becomes active.
        page.SetActive(false);
        var button = new SceneObject("ContainerButton");
        RectTransform.Of(button);
        button.Transform.SetParent(page.Transform, false);
        button.AddComponent<Image>();
        foreach (var part in new[] { "Icon", "AdBadge" })
        {
            var child = new SceneObject(part);
            RectTransform.Of(child);
            child.Transform.SetParent(button.Transform, false);
            child.AddComponent<Image>();
        }
        page.AddComponent<UI_SelectContainer>().btnTemplate = button.AddComponent<Button>();
    }

    /// <summary>A screen per member of the group, of the type <paramref name="screenType"/> gives its name.</summary>
    /// <exception cref="InvalidOperationException">A member has no type: a new screen must be mapped, not given a stand-in.</exception>
    private SceneObject[] Group<TEnum>(SceneObject canvas, bool animated) where TEnum : struct, Enum
    {
        // The returned array follows the enum's order, so the controller can find a screen by its
        // member's number.
        var list = new List<SceneObject>();
        foreach (var name in Enum.GetNames<TEnum>())
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(canvas.Transform, false);
            // Switched off before any component is added, so no screen becomes active until
            // something opens it.
            o.SetActive(false);
            RectTransform.Of(o);
            o.AddComponent<CanvasGroup>();
            if (animated)
            {
                var anim = o.AddComponent<Animator>();
                anim.Controller = Run.World.Content.Load<AnimatorController>("Screens/Animations/Screen");
                // Unscaled time lets a screen's animation go on while the game is frozen with a
                // time scale of 0.
                anim.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            }
            var member = $"{typeof(TEnum).Name}.{name}";
            o.AddComponent(ScreenTypes.GetValueOrDefault(member) ?? throw new InvalidOperationException(
                $"GameFixture has no screen type for {member}: map it to its screen's type in ScreenTypes"));
            Screens[name] = o;
            list.Add(o);
        }
        return list.ToArray();
    }

    private void BuildManager()
    {
        var obj = new SceneObject("GameManager");
        // Activation comes last because it makes the manager load its level and show the main
        // panel, for which the camera references must be set.
        obj.SetActive(false);
        Manager = obj.AddComponent<GameManager>();
        Manager.cam = Cam;
        // As the scene leaves it: switched on, on an inactive object.
        var ssObj = new SceneObject("ScreenshotCamera");
        ssObj.SetActive(false);
        ScreenshotCam = ssObj.AddComponent<Camera>();
        Manager.ssCam = ScreenshotCam;
        // Read from the static instance, which is why the camera controller has to be active
        // before this method runs.
        Manager.cameraPositionController = CameraPositionController.Instance;
        obj.SetActive(true);
    }

    /// <summary>
    /// Looked up on each call, so after a retry or the next level it gives the new level and not
    /// the one seen before. It throws when no level is loaded.
    /// </summary>
    public Level Level => Manager.gameController!.currentLevel!;

    /// <summary>
    /// Reads the screen's own active flag, whatever its parents are. An unknown name throws instead
    /// of counting as closed.
    /// </summary>
    public bool IsOpen(string screen) => Screens[screen].ActiveSelf;

    /// <summary>
    /// May already hold records sent during construction, so a test of a single send should note
    /// the count first or search by name.
    /// </summary>
    public IReadOnlyList<AnalyticsRecord> Analytics => ServicesLibrary.Current.Analytics.Records;

    public void Dispose() => Run.Dispose();
}
