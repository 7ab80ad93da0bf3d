using Glossworks.Engine;

namespace Glossworks.Tests.Flow;

/// <summary>Lists the sounds the sound service starts, one entry per start, by watching its sources each frame.</summary>
internal sealed class SoundEar : Component
{
    public List<string> Heard { get; } = new();

    private readonly HashSet<AudioSourceCtrl> sounding = new();

    public static SoundEar Listen() => new SceneObject("SoundEar").AddComponent<SoundEar>();

    public int Count(string clipName) => Heard.Count(h => h == clipName);

    protected override void OnLateFrame()
    {
        var sound = SoundManager.Instance;
        if (sound == null) return;
        foreach (var s in sound.audioSources)
        {
            if (!s.IsLive()) continue;
            if (!s.SceneObject.ActiveSelf) sounding.Remove(s);
            else if (sounding.Add(s)) Heard.Add(s.SceneObject.Name);
        }
    }
}
