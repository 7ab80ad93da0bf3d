/*
 * Boots the main scene on a headless runner and gives the makeover tests their ways in: starting a
 * level or an avatar makeover, tapping buttons and reading the analytics. The constructor returns
 * only after MainScene is active and its opening animations have had time to finish, so a test can
 * act at once. The helpers that start something run two frames and then settle, for the same
 * reason. Disposing the scene disposes the runner.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.makeover;

/// <summary>
/// The game's main scene, headless, with its real screens; taps land on a button's screen rectangle and fail
/// when something else is topmost there.
/// </summary>
internal sealed class MakeoverScene : IDisposable
{
    public HeadlessRunner Run { get; }

    public MakeoverScene(Action<HeadlessRunner>? before = null)
    {
        Run = new HeadlessRunner();
        // Runs before the scene loads, for setup that has to be in place when the game starts up.
        before?.Invoke(Run);
        Run.World.SceneManager.LoadScene(0);
        Assert.True(Run.RunUntil(() => Run.World.SceneManager.Active.Name == "MainScene", 20f, 1f / 30f));
        Settle();
    }

    public UI_MakeOver Overlay => CanvasController.GetOverlay<UI_MakeOver>()!;
    public UI_PhotoFilter Filter => CanvasController.GetOverlay<UI_PhotoFilter>()!;
    public Level Level => GameManager.Instance.gameController!.currentLevel!;
    public IReadOnlyList<AnalyticsRecord> Analytics => ServicesLibrary.Current.Analytics.Records;

    /// <summary>
    /// Waits until no screen animation is counted. The result is not asserted, so after five
    /// seconds the caller goes on either way.
    /// </summary>
    public void Settle() => Run.RunUntil(() => CanvasController.AnimationCount == 0, 5f);

    public void StartMakeoverLevel(string name = "Makeover01")
    {
        // The override has to be set before LoadAndStartLevel, because the call passes null and
        // names no level itself.
        GameController.overrideLevel = LevelAssets.GetLevelFromResources(name);
        GameManager.Instance.LoadAndStartLevel(null);
        Run.Frames(2);
        Settle();
    }

    public MakeOverController StartAvatarMakeover(Action? done = null)
    {
        var holder = new SceneObject("AvatarMakeover");
        var moc = holder.AddComponent<MakeOverController>();
        // Without a callback from the caller, finishing the makeover destroys the holder and the
        // controller on it. A caller's own callback replaces that, and this helper then leaves the
        // holder alone.
        moc.StartAvatarMakeover(done ?? (() => EngineObject.Destroy(holder)));
        Run.Frames(2);
        Settle();
        return moc;
    }

    /// <summary>Taps the centre of the button's rectangle; the button must be what the pointer hits there.</summary>
    public void Tap(Button button)
    {
        Assert.True(button.IsActiveAndEnabled, $"{Path(button)} is not shown");
        var rect = (RectTransform)button.Transform;
        var at = rect.GetScreenBounds().Center;
        var hit = Run.World.GetSystem<EventSystem>().Raycast(at);
        // A hit on a child, such as the button's icon or label, counts as the button; anything
        // else on top fails with its path in the message.
        Assert.True(hit != null && (hit.SceneObject == button.SceneObject || hit.Transform.IsChildOf(button.Transform)),
            $"tapping {Path(button)}: {(hit == null ? "nothing" : Path(hit))} is topmost there");
        Run.Pointer.Tap(at);
        Run.Frames(2);
    }

    public void Tap(string path) => Tap(SceneObject.Find(path)!.GetComponent<Button>()!);

    public static string Path(Component c) => c.Transform.GetPath();

    /// <summary>
    /// The first parameter with this key decides.
    /// </summary>
    public static object? Param(AnalyticsRecord r, string key) => r.Parameters.FirstOrDefault(p => p.Key == key).Value;

    /// <summary>The advert events of one placement, in the order they were sent.</summary>
    public List<AnalyticsRecord> Adverts(string location) =>
        Analytics.Where(r => r.Name is "rvImpression" or "rvClicked" or "rvWatched" && Equals(Param(r, "location"), location)).ToList();

    public int Count(string eventName, string location) => Adverts(location).Count(r => r.Name == eventName);

    /// <summary>Waits out the advert's stand-in, in real time.</summary>
    public void AdvertPlays() => Run.RunSeconds(ServicesSettings.RewardedSeconds + 0.2f);

    public SceneObject Client(MakeOverController moc) => moc.client!;

    /// <summary>
    /// Keeps the order of the array and gives the names of the parts whose own active flag is set,
    /// whatever their parents' state.
    /// </summary>
    public static string[] Shown(SceneObject[] parts) => parts.Where(p => p.ActiveSelf).Select(p => p.Name).ToArray();

    public void Dispose() => Run.Dispose();
}
