using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Flow;

/// <summary>
/// The real main scene, headless, driven through its buttons: a tap lands on a button's centre only when that
/// button is what the pointer would hit there.
/// </summary>
internal sealed class MainSceneFixture : IDisposable
{
    public HeadlessRunner Run { get; }

    public MainSceneFixture(Action? before = null) : this(_ => before?.Invoke()) { }

    public MainSceneFixture(Action<HeadlessRunner> before, Platform platform = Platform.Desktop)
    {
        Run = new HeadlessRunner(platform: platform);
        // A returning player: the first play-through's trip to the avatar choice is tested on its own.
        PlayerData.FirstPlaythrough = false;
        before(Run);
        Run.World.SceneManager.LoadScene("MainScene");
        if (!Run.RunUntil(() => Level != null, 10f))
            throw new InvalidOperationException("the main scene brought up no level");
        Settle();
    }

    // Found by name: asking the manager's instance before the scene is up would make one.
    public Level? Level => SceneObject.Find("GameManager")?.GetComponent<GameManager>()?.gameController?.currentLevel.OrNull();

    public UI_Main Main => CanvasController.GetPanel<UI_Main>()!;

    public SceneObject Find(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"nothing at {path}");

    public bool Shown(string path) => SceneObject.Find(path)?.ActiveInHierarchy == true;

    /// <summary>Runs until no screen animates.</summary>
    public void Settle()
    {
        Run.Frames(2);
        Run.RunUntil(() => CanvasController.AnimationCount == 0, 5f);
        Run.Frames(1);
    }

    /// <summary>Taps the button at that path; fails when it is hidden or another target is topmost there.</summary>
    public void Tap(string path) => Tap(Find(path), path);

    public void Tap(Component button) => Tap(button.SceneObject, button.SceneObject.Name);

    private void Tap(SceneObject obj, string path)
    {
        Assert.True(obj.ActiveInHierarchy, $"{path} is not shown");
        var rect = (RectTransform)obj.Transform;
        var at = rect.GetScreenBounds().Center;
        var hit = EventSystem.Current!.Raycast(at);
        Assert.True(hit != null && (hit.SceneObject == obj || hit.Transform.IsChildOf(obj.Transform)),
            $"{path}: the pointer at {at} hits {hit?.SceneObject.Name ?? "nothing"}");
        Run.Pointer.Tap(at);
        Run.Step();
    }

    public IReadOnlyList<AnalyticsRecord> Analytics => ServicesLibrary.Current.Analytics.Records;

    public IEnumerable<AnalyticsRecord> Named(string name) => Analytics.Where(r => r.Name == name);

    public static object? Param(AnalyticsRecord r, string key) => r.Parameters.FirstOrDefault(p => p.Key == key).Value;

    public void Dispose() => Run.Dispose();
}
