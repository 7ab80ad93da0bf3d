/*
 * Builds each reward sound by layering instrument notes into a fixed-length buffer and finishing
 * with one pass of reverb. Most jingles run a quick figure of single notes up to a moment called
 * hit, where a full chord lands. Offsets are in seconds and notes are MIDI numbers. Neither the
 * layers nor the reverb can lengthen the buffer, so its size must leave room for the tail after
 * the last note.
 */
using Glossworks.Tools.SoundSynth.Dsp;
using static Glossworks.Tools.SoundSynth.Dsp.Sig;

namespace Glossworks.Tools.SoundSynth.Sounds;

/// <summary>Rewards and celebrations: coin chimes and short jingles in C major.</summary>
public static class JingleSounds
{
    /// <summary>
    /// Notes without a name here are written as bare MIDI numbers, such as 83 for the B just below
    /// C6. Adding 12 goes up an octave.
    /// </summary>
    private const int C5 = 72, D5 = 74, E5 = 76, G5 = 79, A5 = 81, C6 = 84, D6 = 86, E6 = 88, G6 = 91, C7 = 96;

    private static double Hz(int midi) => Audio.MidiToHz(midi);

    private static void Marimba(double[] o, Rng r, int midi, double at, double gain) =>
        Add(o, Instruments.Marimba(Hz(midi), r), at, gain);

    /// <summary>
    /// One decay figure scales both values passed on, so a bell with decay 0.6 gets 1.5 and 0.6,
    /// and short notes do not carry needlessly long buffers.
    /// </summary>
    private static void Bell(double[] o, int midi, double at, double gain, double decay = 1) =>
        Add(o, Instruments.Bell(Hz(midi), 2.5 * decay, decay), at, gain);

    /// <summary>Classic two-note coin: a short grace note into a ringing higher one.</summary>
    private static double[] CoinPair(int first, int second)
    {
        // The pair is returned without reverb, so that ClaimX2 can layer two of them and put the
        // whole mix in one room.
        var o = New(0.7);
        var grace = Instruments.Coin(Hz(first), 0.08, 0.09);
        // Shape works in place, so grace itself is changed and the returned reference can be
        // ignored.
        Shape(grace, t => Env.Smooth(t, 0.001, 0.06, 0.025));
        Add(o, grace, 0, 0.6);
        Add(o, Instruments.Coin(Hz(second), 0.22, 0.65), 0.07, 0.75);
        return o;
    }

    public static double[] Collect(Rng r) => Reverb.Apply(CoinPair(83, E6), 0.12, 0.4);

    public static double[] ClaimX2(Rng r)
    {
        var o = New(1.3);
        Add(o, CoinPair(83, E6), 0, 0.6);
        Add(o, CoinPair(E6, 93), 0.2, 0.65);
        int[] run = [C6, E6, G6, C7];
        // The bells start at 0.40, 0.45, 0.50 and 0.55 s, and the sparkle joins on the last one.
        for (int k = 0; k < run.Length; k++) Bell(o, run[k], 0.4 + k * 0.05, 0.18, 0.6);
        Add(o, Instruments.Sparkle(r, 0.4, 7), 0.55, 0.1);
        return Reverb.Apply(o, 0.2, 0.55);
    }

    /// <summary>Arpeggio into a held chord; <paramref name="flash"/> adds the glitter burst.</summary>
    public static double[] Win(Rng r, bool flash)
    {
        var o = New(2.4);
        int[] arp = [C5, E5, G5, C6];
        for (int k = 0; k < arp.Length; k++)
        {
            Marimba(o, r, arp[k], k * 0.09, 0.5);
            Bell(o, arp[k] + 12, k * 0.09, 0.1, 0.5);
        }
        // The last arpeggio note starts at 0.27 s, so the chord comes after a slightly longer wait
        // than the 0.09 s steps before it.
        const double hit = 0.42;
        foreach (int m in new[] { C5, E5, G5, C6 }) Marimba(o, r, m, hit, 0.3);
        foreach (int m in new[] { C6, E6, G6 }) Bell(o, m, hit, 0.17);
        foreach (int m in new[] { 60, 64, 67, 72 }) Add(o, Instruments.Pad(Hz(m), 0.7, 0.04, 0.9), hit, 0.07);
        Add(o, Instruments.Bass(Hz(48), 0.6), hit, 0.35);
        // The flash layers draw from r after everything else, so with the same seed the rest of
        // the jingle is identical with or without them. They still go in before the reverb.
        if (flash)
        {
            Add(o, Instruments.Sparkle(r, 0.9, 18), hit, 0.13);
            Add(o, Voices.HighNoise(0.9, r, 6000, t => Env.Bump(t, 0.9, 0.15)), hit, 0.035);
        }
        return Reverb.Apply(o, 0.25, 0.6);
    }

    public static double[] RankUp(Rng r)
    {
        var o = New(2.5);
        // The squared curve makes the sweep speed up towards the chord: the centre is 400 Hz at
        // the start, 1150 Hz halfway and 3400 Hz at 0.6 s.
        Add(o, Voices.BandNoise(0.6, r, t => 400 + 3000 * Math.Pow(t / 0.6, 2), 1.5, t => Env.Bump(t, 0.6, 0.85)), 0, 0.3);
        int[] run = [C5, D5, E5, G5, A5, C6, D6, E6];
        for (int k = 0; k < run.Length; k++)
        {
            // The run swells from 0.25 to 0.46 over its eight notes, the last of which starts at
            // 0.42 s, just ahead of hit.
            Marimba(o, r, run[k], k * 0.06, 0.25 + 0.03 * k);
            Bell(o, run[k] + 12, k * 0.06, 0.05, 0.4);
        }
        const double hit = 0.52;
        foreach (int m in new[] { C6, E6, G6 }) Bell(o, m, hit, 0.22);
        foreach (int m in new[] { C5, G5, C6 }) Marimba(o, r, m, hit, 0.28);
        Add(o, Instruments.Bass(Hz(36), 0.5), hit, 0.35);
        Add(o, Instruments.Kick(r), hit, 0.3);
        foreach (int m in new[] { 60, 64, 67, 71 }) Add(o, Instruments.Pad(Hz(m), 0.9, 0.05, 0.9), hit, 0.06);
        Bell(o, G6, 0.86, 0.2);
        Bell(o, C7, 0.86, 0.22);
        Add(o, Instruments.Sparkle(r, 0.8, 14), hit, 0.1);
        return Reverb.Apply(o, 0.25, 0.6);
    }

    public static double[] PopUpEndSequence(Rng r)
    {
        var o = New(1.5);
        Marimba(o, r, G5, 0, 0.4);
        Marimba(o, r, E5, 0.1, 0.38);
        // The marimba falls from G5 to E5 in steps of 0.1 s and reaches C5 as the lowest marimba
        // note of this chord.
        const double hit = 0.21;
        foreach (int m in new[] { C5, E5, G5 }) Marimba(o, r, m, hit, 0.3);
        Bell(o, C6, hit, 0.2);
        foreach (int m in new[] { 60, 64, 67 }) Add(o, Instruments.Pad(Hz(m), 0.45, 0.03, 0.6), hit, 0.07);
        Add(o, Instruments.Bass(Hz(48), 0.35), hit, 0.3);
        Bell(o, E6, 0.34, 0.09, 0.5);
        Bell(o, G6, 0.4, 0.08, 0.5);
        return Reverb.Apply(o, 0.22, 0.5);
    }

    public static double[] IngredientUnlock(Rng r)
    {
        var o = New(2.3);
        // A magic shimmer climbing to the reveal.
        int[] rise = [G5, A5, C6, D6, E6, G6, 93, C7, 98, 100];
        // Ten overlapping bells grow from 0.12 to about 0.23, the last at 0.522 s, so a longer or
        // slower run would collide with hit at 0.62 s.
        for (int k = 0; k < rise.Length; k++) Bell(o, rise[k], k * 0.058, 0.12 + 0.012 * k, 0.35);
        Add(o, Voices.HighNoise(0.7, r, 4000, t => Env.Bump(t, 0.7, 0.9)), 0, 0.06);
        const double hit = 0.62;
        foreach (int m in new[] { C6, E6, G6 }) Bell(o, m, hit, 0.22);
        foreach (int m in new[] { C5, E5, G5, C6 }) Marimba(o, r, m, hit, 0.28);
        foreach (int m in new[] { 60, 64, 67, 74 }) Add(o, Instruments.Pad(Hz(m), 0.8, 0.05, 0.9), hit, 0.065);
        Add(o, Instruments.Bass(Hz(48), 0.5), hit, 0.3);
        Add(o, Instruments.Sparkle(r, 0.9, 14), hit + 0.05, 0.1);
        return Reverb.Apply(o, 0.28, 0.65);
    }

    public static double[] PopUpNew(Rng r)
    {
        var o = New(1.3);
        Add(o, UiSounds.PopupOpen(r), 0, 0.6);
        int[] arp = [E6, G6, C7];
        for (int k = 0; k < arp.Length; k++)
        {
            Bell(o, arp[k], 0.07 + k * 0.07, 0.22, 0.6);
            Marimba(o, r, arp[k] - 12, 0.07 + k * 0.07, 0.25);
        }
        // The pad enters with the third arpeggio note, at 0.07 + 2 * 0.07 = 0.21 s, so this offset
        // has to move if the arpeggio's timing changes.
        foreach (int m in new[] { 72, 76, 79 }) Add(o, Instruments.Pad(Hz(m), 0.35, 0.04, 0.5), 0.21, 0.05);
        return Reverb.Apply(o, 0.2, 0.5);
    }
}
