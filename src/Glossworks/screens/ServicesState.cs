using Glossworks.Engine;

namespace Glossworks;

/// <summary>What the screens ask the services before offering a rewarded advert; no services means offline.</summary>
public static class ServicesState
{
    public static bool Online
    {
        get
        {
            var services = OvraManager.Instance;
            return services.IsLive() && services.IsConnectedToTheInternet();
        }
    }

    public static bool RewardReady
    {
        get
        {
            var services = OvraManager.Instance;
            return services.IsLive() && services.IsRewardAdReady();
        }
    }

    /// <summary>Online with a rewarded advert ready.</summary>
    public static bool AdvertAvailable => Online && RewardReady;

    public static string Flag(bool value) => value ? "True" : "False";
}
