using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Holds the picture behind the advert banner. It survives scene loads; the desktop shows no banner, so the
/// picture stays as the scene placed it.
/// </summary>
public sealed class BackgroundController : Component
{
    private static BackgroundController? instance;

    public static BackgroundController Instance => instance.IsLive() ? instance! : null!;

    /// <summary>The last banner height seen; nothing sets it.</summary>
    public static int backgroundLastHeight;

    public SceneObject? backgroundImage;
    [NonSerialized] public RectTransform? backgroundRect;

    private bool subscribed;

    static BackgroundController() => RunReset.Register(() =>
    {
        instance = null;
        backgroundLastHeight = 0;
    });

    protected override void OnCreate()
    {
        if (instance.IsLive() && instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossLoads();
        backgroundRect = backgroundImage.IsLive() ? backgroundImage!.Transform as RectTransform : null;
        ServicesLibrary.Current.BannerStatusChanged += ShowBannersBackground;
        subscribed = true;
        if (backgroundLastHeight > 0) ShowBannersBackground(backgroundLastHeight);
    }

    protected override void OnDestroy()
    {
        if (subscribed) ServicesLibrary.Current.BannerStatusChanged -= ShowBannersBackground;
        if (instance == this) instance = null;
    }

    /// <summary>Changes nothing on screen: the background stays where the scene put it.</summary>
    public void ShowBannersBackground(int adHeight)
    {
    }
}
