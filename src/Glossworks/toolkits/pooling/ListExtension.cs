using Glossworks.Engine;

namespace Glossworks;

public static class ListExtension
{
    /// <summary>An unbiased in-place shuffle (each position draws from itself and those after it).</summary>
    public static void Shuffle<T>(this IList<T> ts, RandomSource? random = null)
    {
        random ??= RandomSource.Shared;
        for (int i = 0; i < ts.Count - 1; i++)
        {
            int r = random.Range(i, ts.Count); // upper bound exclusive
            (ts[i], ts[r]) = (ts[r], ts[i]);
        }
    }
}
