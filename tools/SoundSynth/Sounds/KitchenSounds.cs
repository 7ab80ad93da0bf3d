/*
 * Synthesises one-shot effects as sample arrays by layering short noises, tones, clicks and
 * bubbles. A typical method allocates a silent buffer with New, mixes voices into it with Add at a
 * start time in seconds and a gain, and returns the raw mix. The blender's spin-up and spin-down
 * go through Motor instead, which turns speed and level curves into arrays for Blender.Render.
 * Variation comes from the Rng passed in, so adding, removing or reordering draws changes what the
 * later layers receive. AddStroke writes into a caller's buffer and also serves the looping
 * grater.
 */
using Glossworks.Tools.SoundSynth.Dsp;
using static Glossworks.Tools.SoundSynth.Dsp.Sig;
using static Glossworks.Tools.SoundSynth.Dsp.Voices;

namespace Glossworks.Tools.SoundSynth.Sounds;

/// <summary>One-shot sounds of handling ingredients, tools and jars.</summary>
public static class KitchenSounds
{
    /// <summary>Knife chop on a board; <paramref name="pitch"/> varies the board and blade so repeats don't sound cloned.</summary>
    public static double[] Cut(Rng r, double pitch)
    {
        // A further 2% wobble on top of the caller's pitch. The noises, the knock and the thump
        // share p, so they move together: with pitch 1 the knock lands between 803.6 and 836.4 Hz.
        // The click is left unscaled.
        double p = pitch * r.Range(0.98, 1.02);
        var o = New(0.26);
        // Blade edge through the food: a crisp bright tick and a short "shk".
        Add(o, Click(r, 3500, 0.003), 0, 1.0);
        Add(o, BandNoise(0.08, r, 5200 * p, 2.0, t => Env.Perc(t, 0.0005, 0.018)), 0, 0.7);
        Add(o, BandNoise(0.05, r, 2600 * p, 2.5, t => Env.Perc(t, 0.0005, 0.01)), 0, 0.4);
        // Then the board: a short wooden knock with only a little low thump under it.
        Add(o, Partials(820 * p, 0.15, new Partial(1, 1, 0.014), new Partial(1.82, 0.6, 0.01), new Partial(3.1, 0.35, 0.007)), 0.002, 0.35);
        // The thump's pitch drops from 290 Hz towards 170 Hz with a 10 ms time constant, so it is
        // near 214 Hz after 10 ms (all times p).
        Add(o, Tone(0.2, t => (170 + 120 * Math.Exp(-t / 0.01)) * p, t => Env.Perc(t, 0.001, 0.02)), 0.002, 0.2);
        return o;
    }

    public static double[] Shake(Rng r)
    {
        // Strokes begin at 0.01, 0.29 and 0.57 s. Beads start at most 0.2 s after their stroke, so
        // the last fall before 0.77 s and fit the 0.95 s buffers; a wider gap or more strokes
        // needs longer ones.
        const double strokeGap = 0.28;
        // Beads collect in their own buffer so that both band filters below can run over the whole
        // train of hits. The swish goes straight into the output and skips those filters.
        var beads = New(0.95);
        var o = New(0.95);
        for (int stroke = 0; stroke < 3; stroke++)
        {
            double start = 0.01 + stroke * strokeGap;
            // Beads hit hardest as the stroke reverses, then scatter and settle.
            for (int g = 0; g < 110; g++)
            {
                double at = start + r.Next() * 0.2;
                // Hits are spread evenly in time, so only their level makes the stroke fade: 60 ms
                // in they are down to about 37%, and at 0.2 s to under 4%.
                double level = r.Range(0.5, 1.0) * Math.Exp(-(at - start) / 0.06);
                Add(beads, Shape(White(0.008, r), t => Math.Exp(-t / 0.0012)), at, level);
            }
            // The swish leads the beads by 10 ms. For the first stroke that gives exactly 0, and
            // the Max keeps rounding or a smaller offset from making the start negative.
            Add(o, BandNoise(0.12, r, 1200, 0.7, t => Env.Bump(t, 0.12, 0.7)), Math.Max(0, start - 0.01), 0.08);
        }
        Add(o, Filter.Band(beads, 4200, 1.0), 0, 1.0);
        Add(o, Filter.Band(beads, 1700, 4.0), 0, 0.35);
        return o;
    }

    /// <summary>Liquid pour: a gurgling stream with bubbles breaking on the surface.</summary>
    public static double[] Pour(Rng r, double seconds)
    {
        var o = New(seconds);
        // The release is capped at 35% of the length so that short pours keep a sustained part. A
        // 1 s pour gets 0.06 attack, 0.72 hold and 0.22 release; a 0.4 s pour gets 0.06, 0.2 and
        // 0.14.
        double release = Math.Min(0.22, seconds * 0.35);
        Func<double, double> env = t => Env.Smooth(t, 0.06, seconds - 0.06 - release, release);
        double ph = r.Range(0, 6);
        // The two sines swing the band centre between 425 and 1275 Hz at most. Their rates, 3.1
        // and 5.7 Hz, do not line up quickly, so the gurgle doesn't sound like a plain wobble.
        Add(o, BandNoise(seconds, r, t => 850 * (1 + 0.3 * Math.Sin(2 * Math.PI * 3.1 * t + ph) + 0.2 * Math.Sin(2 * Math.PI * 5.7 * t)), 1.3, env), 0, 0.35);
        Add(o, LowNoise(seconds, r, 380, env), 0, 0.4);
        Add(o, HighNoise(seconds, r, 3000, env), 0, 0.03);
        int bubbles = (int)(seconds * 32);
        for (int b = 0; b < bubbles; b++)
        {
            // The last bubble starts 80 ms before the end. The range only runs forwards when the
            // pour is longer than 0.1 s.
            double at = r.Range(0.02, seconds - 0.08);
            var bubble = Bubble(r.LogRange(350, 1300), r.Range(10, 30), r.Range(0.006, 0.02));
            // Scaling by the stream's envelope at the bubble's start lets bubbles swell and thin
            // out with the stream.
            Add(o, bubble, at, r.Range(0.2, 0.55) * env(at));
        }
        return o;
    }

    public static double[] FallIntoBlender(Rng r)
    {
        var o = New(0.6);
        Add(o, Tone(0.2, t => 100 + 110 * Math.Exp(-t / 0.015), t => Env.Perc(t, 0.001, 0.05)), 0, 0.7);
        Add(o, Partials(1150, 0.3, new Partial(1, 1, 0.07), new Partial(2.4, 0.5, 0.04), new Partial(3.9, 0.3, 0.02)), 0, 0.16);
        Add(o, Bubble(240, 18, 0.035), 0.012, 0.8);
        Add(o, BandNoise(0.15, r, 1500, 0.9, t => Env.Perc(t, 0.002, 0.035)), 0.005, 0.3);
        // Six small bubbles follow the impact, none before 60 ms, so they are heard as an
        // aftermath and not as part of the thump.
        for (int b = 0; b < 6; b++)
        {
            Add(o, Bubble(r.LogRange(500, 1100), r.Range(12, 25), r.Range(0.008, 0.014)), r.Range(0.06, 0.3), r.Range(0.12, 0.3));
        }
        return o;
    }

    public static double[] LidOpen(Rng r)
    {
        var o = New(0.55);
        // Twisting against the thread, then the seal lets go with a pop.
        for (int k = 0; k < 4; k++) Add(o, Squeak(r), 0.005 + k * 0.065, 0.35 - k * 0.03);
        // Chirp, click and noise all start at 0.3 s so they fuse into one pop; move them together.
        // The last squeak starts at 0.2 s and lasts 50 ms, which leaves a short silence before the
        // pop.
        Add(o, Chirp(0.15, 320, 950, 0.012, 0.03), 0.3, 0.9);
        Add(o, Click(r, 2000, 0.002), 0.3, 0.4);
        Add(o, BandNoise(0.15, r, 3000, 0.8, t => Env.Perc(t, 0.002, 0.05)), 0.3, 0.14);
        return o;
    }

    public static double[] LidClose(Rng r)
    {
        var o = New(0.48);
        Add(o, Tone(0.15, t => 170 + 80 * Math.Exp(-t / 0.01), t => Env.Perc(t, 0.001, 0.035)), 0, 0.7);
        Add(o, Partials(900, 0.1, new Partial(1, 1, 0.03), new Partial(2.3, 0.4, 0.015)), 0, 0.3);
        Add(o, Click(r, 2500, 0.0015), 0, 0.3);
        // The squeaks run from 0.1 to 0.27 s, between the lid's first contact at 0 and its seating
        // at 0.3 s.
        for (int k = 0; k < 3; k++) Add(o, Squeak(r), 0.1 + k * 0.06, 0.28);
        // The lid seating home.
        Add(o, Partials(1500, 0.1, new Partial(1, 1, 0.012), new Partial(2.7, 0.5, 0.008)), 0.3, 0.5);
        Add(o, Click(r, 4000, 0.001), 0.3, 0.5);
        Add(o, Tone(0.1, _ => 250, t => Env.Perc(t, 0.001, 0.03)), 0.3, 0.35);
        return o;
    }

    /// <summary>
    /// The band centre is drawn anew on every call, so successive squeaks of one twist differ in
    /// pitch.
    /// </summary>
    private static double[] Squeak(Rng r) =>
        BandNoise(0.05, r, r.Range(1700, 2700), 4, t => Env.Perc(t, 0.001, 0.011));

    public static double[] PickUpJar(Rng r)
    {
        var o = New(0.7);
        // The first two partials, 2350 and 2361.75 Hz, beat about 12 times a second, which gives
        // the glass its shimmer. Higher partials die away sooner, so the ring mellows as it fades.
        Add(o, Partials(2350, 0.65,
            new Partial(1, 1, 0.22),
            new Partial(1.005, 0.6, 0.2),
            new Partial(2.32, 0.45, 0.1),
            new Partial(4.25, 0.22, 0.05),
            new Partial(5.6, 0.12, 0.03)), 0, 0.55);
        Add(o, Click(r, 6000, 0.0008), 0, 0.3);
        Add(o, Tone(0.1, _ => 300, t => Env.Perc(t, 0.001, 0.03)), 0, 0.2);
        return o;
    }

    public static double[] PickUpEnd(Rng r)
    {
        var o = New(0.3);
        Add(o, Tone(0.25, t => 95 + 70 * Math.Exp(-t / 0.02), t => Env.Perc(t, 0.002, 0.06)), 0, 0.9);
        // Some mid body so the thunk still reads on small speakers.
        Add(o, Tone(0.1, _ => 380, t => Env.Perc(t, 0.001, 0.025)), 0, 0.4);
        Add(o, LowNoise(0.1, r, 900, t => Env.Perc(t, 0.001, 0.025)), 0, 0.4);
        return o;
    }

    public static double[] SpoonFly(Rng r)
    {
        const double len = 0.5;
        // Enter the pass-by a little way in, so the whoosh answers the throw at once.
        Func<double, double> env = t => Env.Bump(t + 0.05, len + 0.05, 0.5);
        var o = New(len);
        // Shifting both t and the length by 0.05 skips the start of the bump yet still ends it
        // exactly at len.
        Add(o, BandNoise(len, r, t => 450 + 2000 * Env.Bump(t + 0.05, len + 0.05, 0.45), 1.4, env), 0, 0.8);
        Add(o, LowNoise(len, r, t => 600 + 1500 * Env.Bump(t + 0.05, len + 0.05, 0.45), env), 0, 0.35);
        return o;
    }

    public static double[] WooshSponsor(Rng r)
    {
        const double len = 0.85, lead = 0.07;
        // The extra 0.3 s leaves room for the sparkle, which enters at 0.42 s and rings on after
        // the whoosh has ended.
        var o = New(len + 0.3);
        Add(o, BandNoise(len, r, t => 300 + 2600 * Env.Bump(t + lead, len + lead, 0.4), 1.0, t => Env.Bump(t + lead, len + lead, 0.4)), 0, 0.8);
        Add(o, HighNoise(len, r, 2500, t => Env.Bump(t + lead, len + lead, 0.45)), 0, 0.12);
        Add(o, LowNoise(len, r, 500, t => Env.Bump(t + lead, len + lead, 0.35)), 0, 0.3);
        Add(o, Instruments.Sparkle(r, 0.35, 6), 0.42, 0.12);
        return o;
    }

    /// <summary>Grater strokes: each tooth is one impulse, so the stroke speed is heard as the rasp's pitch.</summary>
    public static double[] Grating(Rng r)
    {
        const double strokeLen = 0.3;
        // Raw tooth impulses stay apart from the friction noise: the teeth are coloured by three
        // band filters after all strokes are written, while the friction is already band-limited
        // and is only mixed in.
        var teeth = New(1.35);
        var friction = New(1.35);
        for (int s = 0; s < 4; s++)
        {
            double start = 0.01 + s * 0.32;
            AddStroke(teeth, Audio.Samples(start), Audio.Samples(strokeLen), r, wrap: false);
            Add(friction, BandNoise(strokeLen, r, 3500, 0.8, t => Env.Bump(t, strokeLen, 0.4)), start, 1);
        }
        var o = New(1.35);
        Add(o, Filter.Band(teeth, 2800, 1.2), 0, 1.0);
        Add(o, Filter.Band(teeth, 5500, 2), 0, 0.5);
        Add(o, Filter.Band(teeth, 900, 2), 0, 0.35);
        Add(o, friction, 0, 0.15);
        return o;
    }

    /// <summary>Writes one grater stroke's tooth impulses; shared with the looping version.</summary>
    internal static void AddStroke(double[] teeth, int start, int length, Rng r, bool wrap)
    {
        // Counts fractions of a tooth; each time it reaches 1 an impulse is written.
        double phase = 0;
        double strokeSeconds = length / (double)Audio.Rate;
        for (int i = 0; i < length; i++)
        {
            double local = i / (double)Audio.Rate;
            double env = Env.Bump(local, strokeSeconds, 0.4);
            // Teeth per second follow the stroke's speed: 220 where the envelope is 0, 410 where
            // it is 0.5.
            double rate = 220 + 380 * env;
            phase += rate / Audio.Rate;
            if (phase < 1) continue;
            // Taking off 1 give or take 0.15 jitters the spacing of the teeth. The remainder is
            // carried over, so the average rate still follows the speed.
            phase -= 1 + r.Range(-0.15, 0.15);
            int at = start + i;
            // A loop folds teeth past the end back to its start; a one-shot drops them and stops.
            if (wrap) at %= teeth.Length;
            else if (at >= teeth.Length) break;
            // The random sign keeps the impulses roughly balanced around zero.
            teeth[at] += env * r.Range(0.4, 1.0) * (r.Next() < 0.5 ? 1 : -1);
        }
    }

    public static double[] BlendStart(Rng r)
    {
        const double len = 1.3;
        // Speed reaches 63% after 0.28 s and about 99% by the end. Level starts at 0.25, so the
        // motor is heard at once, and is full after about 0.34 s.
        var o = Motor(Audio.Samples(len), i => Blender.Speed * (1 - Math.Exp(-Audio.Time(i) / 0.28)), i => Math.Min(1, 0.25 + Audio.Time(i) / 0.45), r);
        Add(o, SwitchClick(r), 0, 0.5);
        return o;
    }

    public static double[] BlendEnd(Rng r)
    {
        const double len = 1.4;
        // Speed dies faster than level, so the falling pitch stays audible: at 0.55 s speed is
        // near 24% and level near 37%.
        var o = Motor(Audio.Samples(len), i => Blender.Speed * Math.Exp(-Audio.Time(i) / 0.38), i => Math.Exp(-Audio.Time(i) / 0.55), r);
        Add(o, SwitchClick(r), 0, 0.5);
        return o;
    }

    private static double[] SwitchClick(Rng r)
    {
        var o = New(0.06);
        Add(o, Partials(1800, 0.05, new Partial(1, 1, 0.006), new Partial(2.6, 0.5, 0.004)), 0, 0.6);
        Add(o, Click(r, 3000, 0.0015), 0, 0.6);
        return o;
    }

    /// <summary>Blender motor at a changing speed (one-shot spin-up and spin-down).</summary>
    private static double[] Motor(int n, Func<int, double> speed, Func<int, double> level, Rng r)
    {
        // Both curves are sampled once per output sample, because Blender.Render takes whole
        // arrays and not functions.
        var freq = new double[n];
        var lvl = new double[n];
        for (int i = 0; i < n; i++)
        {
            freq[i] = speed(i);
            lvl[i] = level(i);
        }
        return Blender.Render(freq, lvl, r, loop: false);
    }
}
