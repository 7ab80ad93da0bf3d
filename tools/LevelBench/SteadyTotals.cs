using System.Globalization;
using Glossworks.AutoPlay;

namespace Glossworks.Tools.LevelBench;

/// <summary>
/// The frames of the steady phases (a finger dragging, holding, shaking, ... the goal is measured on) summed
/// over every play, with how many allocated nothing.
/// </summary>
public sealed class SteadyTotals
{
    public static readonly PlayPhase[] Steady =
    {
        PlayPhase.Dragging, PlayPhase.Holding, PlayPhase.Shaking, PlayPhase.Stirring, PlayPhase.Tapping,
        PlayPhase.Pouring, PlayPhase.Chopping, PlayPhase.Grating, PlayPhase.Blending, PlayPhase.Melting,
    };

    private readonly int[] frames = new int[Steady.Length], zero = new int[Steady.Length];

    public void Add(FrameStats stats)
    {
        for (int i = 0; i < Steady.Length; i++)
        {
            frames[i] += stats.FramesOf(Steady[i]);
            zero[i] += stats.FramesWithoutBytes(Steady[i]);
        }
    }

    /// <summary>"steady PHASE: N frames, P % of frames 0 B", for each steady phase any play went through.</summary>
    public IEnumerable<string> Lines()
    {
        for (int i = 0; i < Steady.Length; i++)
            if (frames[i] > 0)
                yield return string.Create(CultureInfo.InvariantCulture,
                    $"steady {Steady[i]}: {frames[i]} frames, {100.0 * zero[i] / frames[i]:0.0} % of frames 0 B");
    }
}
