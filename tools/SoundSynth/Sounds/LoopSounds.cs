/*
 * Builds seamless laps from noise beds filtered by Loop and events placed with AddWrapped, which
 * carries a tail over the end back to the start. A method fixes the lap length n first, since
 * noise, modulators and event positions all depend on it. Modulators must fit the lap, either
 * through Sin with a whole cycle count or through a frequency taken from Audio.LoopFrequency.
 * Mastering only subtracts the mean from loops and adds no fades, so a seam left here stays
 * audible.
 */
using Glossworks.Tools.SoundSynth.Dsp;
using static Glossworks.Tools.SoundSynth.Dsp.Sig;
using static Glossworks.Tools.SoundSynth.Dsp.Voices;

namespace Glossworks.Tools.SoundSynth.Sounds;

/// <summary>
/// Sounds the game loops. Each is one lap: periodic parts have whole cycles per lap, events are
/// written with wrap-around and filters run circularly, so the last sample leads into the first.
/// </summary>
public static class LoopSounds
{
    private const double TwoPi = 2 * Math.PI;

    /// <summary>
    /// Takes cycles per lap, not Hz, and a phase in radians. The seam closes only for a whole
    /// number of cycles, where i = n would give the same value as i = 0.
    /// </summary>
    private static double Sin(double cycles, int i, int n, double phase = 0) => Math.Sin(TwoPi * cycles * i / n + phase);

    public static double[] Stirring(Rng r)
    {
        // The lap length 2.4 is repeated in the swish's filter sweep below; change both together
        // or the sweep no longer completes its two turns.
        int n = Audio.Samples(2.4);
        const int turns = 2;
        // Creamy rather than hissy: the swish is band-passed and then darkened.
        var swish = Loop.Low(Loop.Band(White(n, r), t => 650 + 350 * Math.Sin(TwoPi * turns * t / 2.4), 1.0), _ => 2200);
        var wet = Loop.Low(White(n, r), _ => 500);
        var scrape = Loop.Band(White(n, r), _ => 2600, 3);
        var o = new double[n];
        for (int i = 0; i < n; i++)
        {
            // Ranges from 0.1 to 1 and is squared in the mix, so the swish nearly vanishes between
            // strokes.
            double stroke = 0.55 + 0.45 * Sin(turns, i, n, 0.5);
            // The spoon brushes the bowl wall once per turn.
            double side = Math.Pow(Math.Max(0, Sin(turns, i, n, 2.2)), 6);
            o[i] = 0.5 * swish[i] * stroke * stroke + 0.3 * wet[i] * (0.6 + 0.4 * Sin(turns, i, n, 2)) + 0.12 * scrape[i] * side;
        }
        for (int b = 0; b < 9; b++)
        {
            // A bubble may start anywhere in the lap, even on the last sample, because its tail
            // wraps.
            AddWrapped(o, Bubble(r.LogRange(180, 450), r.Range(6, 14), r.Range(0.015, 0.035)), r.Below(n), r.Range(0.12, 0.3));
        }
        for (int turn = 0; turn < turns; turn++)
        {
            var clink = Partials(2900 * r.Range(0.97, 1.03), 0.2, new Partial(1, 1, 0.03), new Partial(2.7, 0.4, 0.015));
            // Puts the clinks at 0.4 and 1.6 s, the same point in each turn. Multiplying before
            // dividing keeps the integer division from losing position.
            AddWrapped(o, clink, n * turn / turns + Audio.Samples(0.4), 0.06);
        }
        return o;
    }

    /// <summary>Thick slime stream: low body, slow gloopy bubbles.</summary>
    public static double[] SlimePour(Rng r, double seconds)
    {
        int n = Audio.Samples(seconds);
        // 1.3 Hz over a 2 s lap would be 2.6 cycles and jump at the seam, so both wobble rates are
        // fitted to n before use.
        double wobble = Audio.LoopFrequency(1.3, n);
        double wobble2 = Audio.LoopFrequency(2.1, n);
        var body = Loop.Low(White(n, r), t => 260 + 80 * Math.Sin(TwoPi * wobble * t), 1.2);
        var glorp = Loop.Band(White(n, r), t => 420 + 150 * Math.Sin(TwoPi * wobble2 * t + 1), 2.5);
        var o = new double[n];
        for (int i = 0; i < n; i++) o[i] = 0.55 * body[i] + 0.22 * glorp[i];
        int bubbles = (int)(seconds * 7);
        for (int b = 0; b < bubbles; b++)
        {
            var bubble = Bubble(r.LogRange(110, 360), r.Range(4, 10), r.Range(0.03, 0.075));
            // Gives each bubble its own equal slot and a random place within it, so the stream has
            // neither long holes nor clumps. A 2 s lap has 14 slots of about 0.14 s.
            AddWrapped(o, bubble, n * b / bubbles + r.Below(n / bubbles), r.Range(0.35, 0.75));
        }
        int slurps = (int)Math.Round(seconds * 1.2);
        for (int s = 0; s < slurps; s++)
        {
            var slurp = Tone(0.3, t => 200 + 300 * Math.Exp(-t / 0.08), t => Env.Perc(t, 0.01, 0.07));
            // The offset stays within the first half of a slot, so neighbouring slurps start at
            // least about half a slot apart.
            AddWrapped(o, slurp, n * s / slurps + r.Below(n / slurps / 2), 0.18);
        }
        return o;
    }

    /// <summary>Coin counter: metallic ticks alternating between two pitches, thirteen a second.</summary>
    public static double[] ScoreCount(Rng r)
    {
        int n = Audio.Samples(2.0);
        const int ticks = 26; // even, so the high/low alternation carries on across the seam
        var o = new double[n];
        for (int k = 0; k < ticks; k++)
        {
            double f = k % 2 == 0 ? 1976 : 2349;
            var tick = Instruments.Coin(f, 0.03, 0.15);
            // The click is mixed into the tick before placement, so it shares the tick's gain and
            // wraps with it.
            Add(tick, Click(r, 5000, 0.0008), 0, 0.25);
            // Each position is worked out from k and not by adding a rounded step, so no error
            // builds up towards the seam.
            AddWrapped(o, tick, n * k / ticks, r.Range(0.85, 1.0));
        }
        return o;
    }

    /// <summary>Softer, quicker blip counter for score bars.</summary>
    public static double[] ScoreCounterLoop(Rng r)
    {
        int n = Audio.Samples(1.6);
        // A multiple of the four pitches, so the lap holds six whole patterns and the melody
        // carries on over the seam. At 1.6 s this makes 15 blips a second.
        const int ticks = 24;
        double[] pitches = [1568, 1760, 1568, 2093];
        var o = new double[n];
        for (int k = 0; k < ticks; k++)
        {
            // Each blip slides up from 6% below its pitch, for example from about 1474 to 1568 Hz.
            var blip = Voices.Chirp(0.08, pitches[k % pitches.Length] * 0.94, pitches[k % pitches.Length], 0.004, 0.014);
            Add(blip, Click(r, 4000, 0.0006), 0, 0.15);
            AddWrapped(o, blip, n * k / ticks, r.Range(0.85, 1.0));
        }
        return o;
    }

    /// <summary>Microwave hum: transformer buzz at twice the mains, fan air and a low rumble.</summary>
    public static double[] Rumbling(Rng r)
    {
        int n = Audio.Samples(3.0);
        double mains = Audio.LoopFrequency(60, n);
        double fanRate = Audio.LoopFrequency(24, n);
        var fan = Loop.Band(White(n, r), _ => 700, 0.7);
        var rumble = Loop.Low(White(n, r), _ => 120);
        // Weights of harmonics 1 to 6 of the mains frequency. The second, about 120 Hz, is the
        // strongest. Whole multiples of a fitted frequency also fit the lap, so entries can be
        // added without opening the seam.
        double[] buzz = [0.25, 0.5, 0.2, 0.12, 0.04, 0.05];
        var o = new double[n];
        for (int i = 0; i < n; i++)
        {
            double hum = 0;
            for (int h = 0; h < buzz.Length; h++) hum += buzz[h] * Math.Sin(TwoPi * mains * (h + 1) * i / Audio.Rate);
            double fanAm = 0.85 + 0.15 * Math.Sin(TwoPi * fanRate * i / Audio.Rate);
            o[i] = 0.35 * hum + 0.1 * fan[i] * fanAm + 0.9 * rumble[i];
        }
        return o;
    }

    /// <summary>Fizzing reaction: dense tiny bubbles over a soft hiss, with the odd larger bubble.</summary>
    public static double[] Reactions(Rng r)
    {
        int n = Audio.Samples(2.5);
        double flutter = Audio.LoopFrequency(7.3, n);
        var hiss = Loop.High(White(n, r), _ => 5000);
        var o = new double[n];
        for (int i = 0; i < n; i++) o[i] = 0.05 * hiss[i] * (0.7 + 0.3 * Math.Sin(TwoPi * flutter * i / Audio.Rate));
        // About 140 tiny bubbles a second, dense enough to blur into fizz; the 20 larger ones
        // below come only 8 a second and stand out singly.
        for (int b = 0; b < 350; b++)
        {
            AddWrapped(o, Bubble(r.LogRange(1200, 4200), r.Range(20, 60), r.Range(0.002, 0.007)), r.Below(n), r.Range(0.08, 0.3));
        }
        for (int b = 0; b < 20; b++)
        {
            AddWrapped(o, Bubble(r.LogRange(500, 1000), r.Range(10, 25), r.Range(0.01, 0.02)), r.Below(n), r.Range(0.25, 0.45));
        }
        return o;
    }

    /// <summary>Sizzle: crackles of varying density over a fluttering hiss, with fat bubbling underneath.</summary>
    public static double[] Melting(Rng r)
    {
        int n = Audio.Samples(3.0);
        var impulses = new double[n];
        double swell = Audio.LoopFrequency(0.67, n);
        for (int i = 0; i < n; i++)
        {
            // Swings between 34 and 170 crackles a second.
            double density = 170 * (0.6 + 0.4 * Math.Sin(TwoPi * swell * i / Audio.Rate));
            // Each sample starts a crackle with probability density / rate, which gives irregular
            // gaps. The average of 102 a second makes about 306 crackles per lap, though the count
            // varies with the draws.
            if (r.Next() >= density / Audio.Rate) continue;
            // Each crackle is a tiny burst, not a single sample, so it has body as well as snap.
            double tau = r.Range(0.0004, 0.0012);
            var burst = Shape(White(0.005, r), t => Math.Exp(-t / tau));
            AddWrapped(impulses, burst, i, r.Range(0.25, 1));
        }
        // The filter carries its state from sample to sample, so one instance has to serve the
        // whole run; creating it inside the callback would reset it each time.
        var spread = new Svf();
        var crackle = Loop.Circular(impulses, (_, x) => spread.Band(x, 4500, 1.5));
        var crackleLow = Loop.High(impulses, _ => 2000);
        var hiss = Loop.Band(White(n, r), _ => 6000, 0.7);
        double a = Audio.LoopFrequency(3.3, n), b = Audio.LoopFrequency(5.1, n);
        var o = new double[n];
        for (int i = 0; i < n; i++)
        {
            double t = Audio.Time(i);
            // Stays between 0.2 and 1, so the hiss flutters but never cuts out.
            double flicker = 0.6 + 0.25 * Math.Sin(TwoPi * a * t) + 0.15 * Math.Sin(TwoPi * b * t + 1);
            o[i] = 1.2 * crackle[i] + 0.5 * crackleLow[i] + 0.3 * hiss[i] * flicker;
        }
        for (int k = 0; k < 12; k++)
        {
            AddWrapped(o, Bubble(r.LogRange(250, 600), r.Range(8, 16), r.Range(0.01, 0.02)), r.Below(n), r.Range(0.08, 0.16));
        }
        return o;
    }

    /// <summary>Three grater strokes per lap.</summary>
    public static double[] GratingShort(Rng r)
    {
        int n = Audio.Samples(1.2);
        const int strokes = 3;
        var teeth = new double[n];
        int period = n / strokes;
        for (int s = 0; s < strokes; s++)
        {
            // Each stroke starts 10 ms into its 0.4 s period and lasts 0.36 s, leaving a 40 ms gap
            // before the next one, also across the seam.
            KitchenSounds.AddStroke(teeth, s * period + Audio.Samples(0.01), period - Audio.Samples(0.04), r, wrap: true);
        }
        var friction = Loop.Band(White(n, r), _ => 3500, 0.8);
        var bright = Loop.Band(teeth, _ => 2800, 1.2);
        var edge = Loop.Band(teeth, _ => 5500, 2);
        var crunch = Loop.Band(teeth, _ => 900, 2);
        var o = new double[n];
        for (int i = 0; i < n; i++)
        {
            // Time since the current stroke's period began; the modulo restarts the friction
            // envelope for each stroke.
            double local = (i % period) / (double)Audio.Rate;
            double env = Env.Bump(local, period / (double)Audio.Rate, 0.4);
            o[i] = bright[i] + 0.5 * edge[i] + 0.35 * crunch[i] + 0.15 * friction[i] * env;
        }
        return o;
    }
}
