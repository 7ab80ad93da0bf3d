using Glossworks.Engine;

namespace Glossworks;

/// <summary>Loads "MainScene" once the remote values are settled (fetched, or given up waiting).</summary>
public sealed class WaitForRemoteConfigReady : Component
{
    public const string MainSceneName = "MainScene";

    private bool loading;

    protected override void OnCreate()
    {
        // A readiness raised before this waiter existed still counts: the main scene loads at once, once.
        if (RemoteConfigHelper.isRemoteReady)
        {
            Load(true);
            return;
        }
        RemoteConfigHelper.OnRemoteReady += Load;
    }

    protected override void OnDestroy() => RemoteConfigHelper.OnRemoteReady -= Load;

    private void Load(bool _)
    {
        if (loading) return;
        loading = true;
        RemoteConfigHelper.OnRemoteReady -= Load;
        World.Current?.SceneManager.LoadSceneAsync(MainSceneName);
    }
}
