/*
 * Walks the catalogue, reads each recipe's WAV, has SoundMetrics measure it, prints a table row
 * and gathers the complaints that Judge yields. A missing or unreadable file becomes a problem
 * itself and gets no row. WAV files that the catalogue does not know are only noted and do not
 * change the result. Problems are held back until the table is done, then printed together, and
 * Run returns 0 for none or 1 otherwise.
 */
using Glossworks.Tools.SoundSynth.Files;
using Glossworks.Tools.SoundSynth.Sounds;

namespace Glossworks.Tools.SoundSynth.Check;

/// <summary>
/// Inspects a folder of generated sounds against the catalogue and reports per file what an ear
/// would notice: length, level, brightness, clicks at the ends and seams in loops.
/// </summary>
public static class SoundCheck
{
    /// <summary>
    /// Peak limits in dB of full scale: -1 dB is about 0.89 and -24 dB about 0.063.
    /// </summary>
    private const double ClipDb = -1.0;
    private const double SilentDb = -24;
    /// <summary>
    /// 64 steps of a 16-bit sample, about 0.002 of full scale.
    /// </summary>
    private const double EdgeLimit = 64 / 32768.0;
    /// <summary>
    /// Relative to the file's own peak, unlike the two peak limits: -45 dB is about 0.0056 of the
    /// peak.
    /// </summary>
    private const double MaxEndLevelDb = -45;
    private const double MaxLeadSeconds = 0.03;
    /// <summary>
    /// Between 650 and 1200 Hz a sound passes as either bright or low.
    /// </summary>
    private const double BrightHz = 1200;
    private const double LowHz = 650;

    public static int Run(string dir, TextWriter output)
    {
        var problems = new List<string>();
        long totalBytes = 0;
        output.WriteLine($"{"name",-28} {"kind",-5} {"sec",6} {"peak",6} {"rms",6} {"zcr/s",7} {"cent",6}  seam/ends");
        foreach (var recipe in SoundCatalogue.All)
        {
            string path = Path.Combine(dir, recipe.Name + ".wav");
            if (!File.Exists(path))
            {
                problems.Add($"{recipe.Name}: missing ({path})");
                continue;
            }
            // Added before parsing, so an unreadable file still counts towards the total size.
            totalBytes += new FileInfo(path).Length;
            WavData wav;
            try
            {
                wav = WavFile.Read(path);
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
            {
                // Only malformed or truncated data is turned into a problem; other exceptions
                // leave Run and end the check.
                problems.Add($"{recipe.Name}: unreadable: {e.Message}");
                continue;
            }
            var m = SoundMetrics.Measure(wav.Samples, wav.SampleRate);
            // For loops, each value before a slash is judged against the limit after it; the level
            // difference is printed only.
            string detail = recipe.IsLoop
                ? $"jump {m.SeamJump:0.0000}/{m.StepLimit:0.0000} bend {m.SeamBend:0.0000}/{m.BendLimit:0.0000} predict {m.SeamResidual:0.00000}/{m.ResidualLimit:0.00000} level {m.SeamLevelDb:+0.0;-0.0}dB"
                : $"first {m.FirstSample:0.0000} last {m.LastSample:0.0000} end {m.EndLevelDb:0}dB lead {m.LeadSeconds * 1000:0}ms";
            output.WriteLine($"{recipe.Name,-28} {(recipe.IsLoop ? "loop" : "shot"),-5} {m.Seconds,6:0.00} {m.PeakDb,6:0.0} {m.RmsDb,6:0.0} {m.ZeroCrossingsPerSecond,7:0} {m.CentroidHz,6:0}  {detail}");
            problems.AddRange(Judge(recipe, wav, m).Select(p => $"{recipe.Name}: {p}"));
        }

        // Ordinal comparison makes case matter: "Coin.wav" is noted as extra when the recipe is
        // named "coin".
        var known = SoundCatalogue.All.Select(s => s.Name + ".wav").ToHashSet(StringComparer.Ordinal);
        foreach (string extra in Directory.EnumerateFiles(dir, "*.wav").Select(Path.GetFileName).OfType<string>().Where(f => !known.Contains(f)).Order())
        {
            output.WriteLine($"note: {extra} is not in the catalogue");
        }

        output.WriteLine();
        output.WriteLine($"{SoundCatalogue.All.Count} sounds expected, {totalBytes / 1024.0 / 1024.0:0.00} MB of WAV data");
        foreach (string p in problems) output.WriteLine("FAIL " + p);
        output.WriteLine(problems.Count == 0 ? "all checks passed" : $"{problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Yields every rule that fails instead of stopping at the first, so one file can add several
    /// problems.
    /// </summary>
    private static IEnumerable<string> Judge(SoundRecipe recipe, WavData wav, SoundMetrics m)
    {
        if (wav.Channels != 1) yield return $"{wav.Channels} channels, expected mono";
        if (wav.SampleRate is not (22050 or 44100)) yield return $"sample rate {wav.SampleRate}";
        // A single sample at either extreme is enough to count as clipped.
        if (wav.Samples.Any(s => s is short.MaxValue or short.MinValue)) yield return "samples at full scale (clipped)";
        if (m.PeakDb > ClipDb) yield return $"peak {m.PeakDb:0.0} dBFS leaves no headroom";
        if (m.PeakDb < SilentDb) yield return $"peak {m.PeakDb:0.0} dBFS is nearly silent";

        if (recipe.IsLoop)
        {
            (double min, double max) = recipe.IsMusic ? (20.0, 40.0) : (1.0, 4.0);
            // Both ends are allowed: a music loop of exactly 20 s passes.
            if (m.Seconds < min || m.Seconds > max) yield return $"loop of {m.Seconds:0.00} s, expected {min}-{max} s";
            if (m.SeamJump > m.StepLimit) yield return $"seam jumps {m.SeamJump:0.0000}, typical step limit {m.StepLimit:0.0000}";
            if (m.SeamBend > m.BendLimit) yield return $"seam bends {m.SeamBend:0.0000}, typical limit {m.BendLimit:0.0000}";
            if (m.SeamResidual > m.ResidualLimit) yield return $"seam is unpredictable from the tail ({m.SeamResidual:0.00000} against {m.ResidualLimit:0.00000})";
        }
        else
        {
            if (Math.Abs(m.FirstSample) > EdgeLimit || Math.Abs(m.LastSample) > EdgeLimit) yield return "does not start and end at silence (click)";
            // Levels are negative, so louder ends are greater: -30 dB fails against -45 and is
            // reported as 30 dB below the peak.
            if (m.EndLevelDb > MaxEndLevelDb) yield return $"last millisecond is only {-m.EndLevelDb:0} dB below the peak: cut off, not faded";
            if (m.LeadSeconds > MaxLeadSeconds) yield return $"starts {m.LeadSeconds * 1000:0} ms late";
        }

        if (recipe.Brightness == Brightness.Bright && m.CentroidHz < BrightHz) yield return $"centroid {m.CentroidHz:0} Hz, expected bright (>= {BrightHz})";
        if (recipe.Brightness == Brightness.Low && m.CentroidHz > LowHz) yield return $"centroid {m.CentroidHz:0} Hz, expected low (<= {LowHz})";
    }
}
