using Glossworks.Engine;

namespace Glossworks;

/// <summary>A pooled particle effect that hands itself back once its system has stopped playing.</summary>
public sealed class ParticleFXBasic : PooledObject
{
    public Action<ParticleFXBasic>? returnAction;

    private ParticleSystem? _ps;

    public ParticleSystem? ps => _ps.IsLive() ? _ps : _ps = GetComponent<ParticleSystem>();

    public void Init(Action<ParticleFXBasic>? action) => returnAction = action;

    public void Play()
    {
        var system = ps;
        if (system == null) return;
        system.Clear();
        system.Play();
    }

    public void Stop() => ps?.Stop();

    /// <summary>Switched on again here: it switches itself off when it hands itself back.</summary>
    public override void OnInitPoolObj()
    {
        base.OnInitPoolObj();
        Enabled = true;
    }

    protected override void OnFrame()
    {
        var system = ps;
        if (system != null && system.IsPlaying) return;
        Enabled = false;
        returnAction?.Invoke(this);
    }
}
