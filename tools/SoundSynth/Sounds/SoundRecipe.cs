using Glossworks.Tools.SoundSynth.Dsp;

namespace Glossworks.Tools.SoundSynth.Sounds;

/// <summary>Rough spectral character a sound must have; the check holds each file to it.</summary>
public enum Brightness
{
    Any,
    Low,
    Bright,
}

/// <summary>
/// How loud a sound is made. Short sounds are set by their peak; beds that play continuously are
/// set by their average (RMS) level so they sit evenly under everything else.
/// </summary>
public readonly record struct Level(double Db, bool ByRms)
{
    public static Level Peak(double db) => new(db, false);

    public static Level Rms(double db) => new(db, true);
}

/// <summary>One sound the game plays: its file name, how it is used, its level and its recipe.</summary>
/// <param name="LevelWith">Another sound whose gain this one reuses, so sounds of one machine match.</param>
public sealed record SoundRecipe(string Name, bool IsLoop, Level Level, Brightness Brightness, Func<Rng, double[]> Render, string? LevelWith = null)
{
    public bool IsMusic => Name == SoundCatalogue.MusicName;
}
