/*
 * Composes the looping music track from note tables and returns it as one raw sample buffer.
 * Render walks the chord progression bar by bar for pads, plucks, bass and drums, then lays the
 * tune and bells over it. Every voice goes through the local Place function, which feeds a dry mix
 * and a separate reverb send of the same length. Only when all voices are placed is the send run
 * through the reverb and added to the dry mix.
 */
using Glossworks.Tools.SoundSynth.Dsp;
using static Glossworks.Tools.SoundSynth.Dsp.Sig;

namespace Glossworks.Tools.SoundSynth.Sounds;

/// <summary>
/// Sixteen bars in C major: pad and off-beat plucks, bouncing bass, marimba tune, soft kit.
/// Every note is written with wrap-around and the reverb runs circularly, so tails from the last
/// bar ring into the first and the loop point is inaudible.
/// </summary>
public static class BackgroundMusic
{
    // 2500 samples per sixteenth is about 132 BPM at 22050 Hz and keeps the grid on whole samples.
    private const int Sixteenth = 2500;
    private const int Eighth = 2 * Sixteenth;
    /// <summary>
    /// Positions are counted in samples: an eighth is 5000, a bar 40000 and the sixteen bars
    /// 640000.
    /// </summary>
    private const int Bar = 16 * Sixteenth;

    /// <summary>
    /// Bass and Tones are MIDI note numbers. The pad and plucks play the Tones, and the bass line
    /// counts its semitone intervals up from Bass.
    /// </summary>
    private readonly record struct Chord(int Bass, int[] Tones);

    /// <summary>
    /// Bar and Eighth count from 0, so new(3, 4, 71, 2) starts at 3 * 40000 + 4 * 5000 = 140000
    /// samples.
    /// </summary>
    private readonly record struct Note(int Bar, int Eighth, int Midi, int Eighths);

    private static readonly Chord C = new(48, [60, 64, 67]);
    private static readonly Chord Am = new(45, [57, 60, 64]);
    private static readonly Chord Am2 = new(45, [60, 64, 69]);
    private static readonly Chord F = new(41, [57, 60, 65]);
    private static readonly Chord G = new(43, [59, 62, 67]);
    private static readonly Chord G7 = new(43, [59, 62, 65, 67]);
    private static readonly Chord Dm7 = new(38, [57, 60, 62, 65]);
    private static readonly Chord Em = new(40, [59, 64, 67]);

    /// <summary>
    /// One chord per bar. The length of this array sets the length of the loop, so Tune has to
    /// cover the same bars; a note placed beyond the last one would wrap round to the start.
    /// </summary>
    private static readonly Chord[] Progression = [C, Am, F, G, C, Am2, Dm7, G7, F, G, Em, Am, F, G, C, G7];

    private static readonly Note[] Tune =
    [
        new(0, 0, 76, 1), new(0, 1, 79, 1), new(0, 2, 84, 2), new(0, 4, 83, 1), new(0, 5, 84, 1), new(0, 6, 79, 2),
        new(1, 0, 76, 2), new(1, 2, 72, 1), new(1, 3, 76, 1), new(1, 4, 81, 3), new(1, 7, 79, 1),
        new(2, 0, 77, 1), new(2, 1, 81, 1), new(2, 2, 84, 2), new(2, 4, 81, 1), new(2, 5, 79, 1), new(2, 6, 77, 2),
        new(3, 0, 79, 3), new(3, 3, 74, 1), new(3, 4, 71, 2), new(3, 6, 74, 2),
        new(4, 0, 76, 1), new(4, 1, 79, 1), new(4, 2, 84, 2), new(4, 4, 86, 1), new(4, 5, 84, 1), new(4, 6, 79, 2),
        new(5, 0, 81, 2), new(5, 2, 79, 1), new(5, 3, 76, 1), new(5, 4, 72, 2), new(5, 6, 76, 2),
        new(6, 0, 74, 1), new(6, 1, 77, 1), new(6, 2, 81, 2), new(6, 4, 79, 1), new(6, 5, 77, 1), new(6, 6, 74, 2),
        new(7, 0, 79, 3), new(7, 4, 74, 1), new(7, 5, 77, 1), new(7, 6, 79, 2),
        new(8, 0, 81, 2), new(8, 2, 84, 1), new(8, 3, 81, 1), new(8, 4, 77, 2), new(8, 6, 81, 1), new(8, 7, 84, 1),
        new(9, 0, 86, 2), new(9, 2, 83, 1), new(9, 3, 79, 1), new(9, 4, 74, 2), new(9, 6, 79, 2),
        new(10, 0, 83, 2), new(10, 2, 79, 1), new(10, 3, 76, 1), new(10, 4, 79, 1), new(10, 5, 83, 1), new(10, 6, 88, 2),
        new(11, 0, 84, 3), new(11, 3, 81, 1), new(11, 4, 76, 2), new(11, 6, 79, 1), new(11, 7, 81, 1),
        new(12, 0, 81, 1), new(12, 1, 84, 1), new(12, 2, 89, 2), new(12, 4, 88, 1), new(12, 5, 86, 1), new(12, 6, 84, 2),
        new(13, 0, 86, 2), new(13, 2, 83, 2), new(13, 4, 79, 2), new(13, 6, 81, 1), new(13, 7, 83, 1),
        new(14, 0, 84, 4), new(14, 4, 79, 1), new(14, 5, 76, 1), new(14, 6, 72, 2),
        new(15, 0, 74, 2), new(15, 2, 77, 1), new(15, 3, 79, 1), new(15, 4, 83, 2), new(15, 6, 79, 1), new(15, 7, 74, 1),
    ];

    // Bass line per bar in eighths: offset from the root and length.
    private static readonly (int Eighth, int Interval, int Eighths)[] BassLine =
        [(0, 0, 3), (3, 12, 1), (4, 7, 2), (6, 0, 1), (7, 12, 1)];

    private static double Hz(int midi) => Audio.MidiToHz(midi);

    private static double Seconds(int samples) => samples / (double)Audio.Rate;

    /// <summary>
    /// The voices share one generator, so the order of the calls is part of the sound: an added or
    /// moved random draw changes the variation of everything after it.
    /// </summary>
    public static double[] Render(Rng r)
    {
        int n = Bar * Progression.Length;
        var dry = new double[n];
        var send = new double[n];

        // reverbSend is a share of the voice's own gain, so changing the gain keeps the balance of
        // dry and wet. Bass and kick pass 0 and stay out of the reverb.
        void Place(double[] voice, int at, double gain, double reverbSend)
        {
            AddWrapped(dry, voice, at, gain);
            if (reverbSend > 0) AddWrapped(send, voice, at, gain * reverbSend);
        }

        for (int bar = 0; bar < Progression.Length; bar++)
        {
            Chord chord = Progression[bar];
            int start = bar * Bar;
            foreach (int tone in chord.Tones)
            {
                Place(Instruments.Pad(Hz(tone), Seconds(Bar) - 0.1, 0.3, 0.5), start, 0.07, 0.6);
                for (int e = 1; e < 8; e += 2)
                {
                    // Odd eighths fall between the beats, and each chord tone draws its own level,
                    // so the tones of one pluck differ slightly.
                    Place(Instruments.Pluck(Hz(tone), 0.09), start + e * Eighth, 0.16 * r.Range(0.9, 1.05), 0.5);
                }
            }
            foreach (var (eighth, interval, eighths) in BassLine)
            {
                // Asking for 85 percent of the slot leaves a gap before the next note: three
                // eighths last about 0.68 s, of which 0.58 s is requested.
                Place(Instruments.Bass(Hz(chord.Bass + interval), Seconds(eighths * Eighth) * 0.85), start + eighth * Eighth, 0.2, 0);
            }
            AddDrums(bar, start, r, Place);
        }

        foreach (var note in Tune)
        {
            int at = note.Bar * Bar + note.Eighth * Eighth;
            // Notes between the beats are softened by 0.88, which puts the marimba gain at 0.36 to
            // 0.40 on the beat and about 0.32 to 0.35 off it. The bell below reuses the same
            // velocity.
            double velocity = r.Range(0.9, 1.0) * (note.Eighth % 2 == 0 ? 1 : 0.88);
            Place(Instruments.Marimba(Hz(note.Midi), r), at, 0.4 * velocity, 0.45);
            // The second half brightens with a bell an octave up.
            if (note.Bar >= 8) Place(Instruments.Bell(Hz(note.Midi + 12), 0.8, 0.4), at, 0.05 * velocity, 0.8);
        }
        foreach (int bar in new[] { 0, 8 })
        {
            foreach (int m in new[] { 84, 88, 91 }) Place(Instruments.Bell(Hz(m + 12), 2.0, 0.8), bar * Bar, 0.04, 1);
        }

        // The reverb must be a fresh one, since it keeps its delay lines between samples and a
        // used one would bring an old tail into the first lap.
        var wet = Loop.Reverb(send, new Reverb(0.7, 0.45));
        for (int i = 0; i < n; i++) dry[i] += 0.8 * wet[i];
        return dry;
    }

    /// <summary>
    /// Place is handed in as a delegate because it writes to buffers local to Render.
    /// </summary>
    private static void AddDrums(int bar, int start, Rng r, Action<double[], int, double, double> place)
    {
        for (int e = 0; e < 8; e++)
        {
            int at = start + e * Eighth;
            // Eighths 0 and 4 are beats one and three, 2 and 6 are beats two and four. The shaker
            // leans on the off-beats, with a fainter tick a sixteenth after each.
            if (e == 0 || e == 4) place(Instruments.Kick(r), at, 0.4, 0);
            if (e == 2 || e == 6) place(Instruments.Clap(r), at, 0.22, 0.6);
            place(Instruments.Shaker(r), at, e % 2 == 1 ? 0.08 : 0.045, 0.2);
            place(Instruments.Shaker(r, 0.012), at + Sixteenth, 0.025, 0.2);
        }
        // A little clap pickup into every fourth bar's downbeat.
        if (bar % 4 == 3)
        {
            // These are the last two sixteenths of bars 3, 7, 11 and 15, growing louder. The
            // pickup in bar 15 leads back into bar 0 of the loop.
            place(Instruments.Clap(r), start + 14 * Sixteenth, 0.08, 0.6);
            place(Instruments.Clap(r), start + 15 * Sixteenth, 0.11, 0.6);
        }
    }
}
