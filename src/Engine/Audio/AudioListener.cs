namespace Glossworks.Engine;

/// <summary>
/// The ears of the scene. Sound is heard while a listener is active and enabled, or while the scene has no
/// listener at all; switching every listener off silences everything (sources go on playing unheard).
/// <see cref="Pause"/> holds all playback where it is.
/// </summary>
public sealed class AudioListener : Component
{
    internal int systemSlot = -1;

    /// <summary>Holds every source where it is, silently, until cleared.</summary>
    public static bool Pause
    {
        get => World.Current?.FindSystem<AudioSystem>()?.Paused ?? false;
        set
        {
            if (World.Current is { } w) w.GetSystem<AudioSystem>().Paused = value;
        }
    }

    /// <summary>Master volume, 0..1.</summary>
    public static float Volume
    {
        get => World.Current?.FindSystem<AudioSystem>()?.MasterVolume ?? 1f;
        set
        {
            if (World.Current is { } w) w.GetSystem<AudioSystem>().MasterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        }
    }

    protected internal override void OnCreate() => World.Current?.GetSystem<AudioSystem>().ListenerCreated();

    protected internal override void OnEnable() => World.Current?.GetSystem<AudioSystem>().AddListener(this);

    protected internal override void OnDisable() => World.Current?.FindSystem<AudioSystem>()?.RemoveListener(this);

    protected internal override void OnDestroy() => World.Current?.FindSystem<AudioSystem>()?.ListenerDestroyed();
}
