using Glossworks.Engine;

namespace Glossworks;

/// <summary>Sits where the results' coins land (the top bar's currency counter) and reports each coin.</summary>
public sealed class CurrncyParticleCounter : Component, IParticleTargetReceiver, IParticleCollisionReceiver
{
    public static Action OnCoinFlyToUI = () => { };

    static CurrncyParticleCounter() => RunReset.Register(() => OnCoinFlyToUI = () => { });

    public void OnParticleArrived(ParticleSystem system) => CoinLanded();

    public void OnParticleCollision(SceneObject other) => CoinLanded();

    private static void CoinLanded()
    {
        if (Time.TimeScale > 0f) HapticFeedback.Generate(UIFeedbackType.ImpactLight);
        OnCoinFlyToUI?.Invoke();
    }
}
