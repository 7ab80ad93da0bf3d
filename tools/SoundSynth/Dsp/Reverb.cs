namespace Glossworks.Tools.SoundSynth.Dsp;

/// <summary>
/// Small mono room: parallel damped combs into series allpasses. Returns only the wet signal,
/// so callers choose how much to blend in.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = [558, 594, 638, 678, 711, 745, 778, 808];
    private static readonly int[] AllpassLengths = [278, 220, 170, 112];

    private readonly double[][] _combs;
    private readonly int[] _combPos;
    private readonly double[] _combStore;
    private readonly double[][] _allpasses;
    private readonly int[] _allpassPos;
    private readonly double _feedback;
    private readonly double _damp;

    /// <param name="room">0..1, longer tail as it grows.</param>
    /// <param name="damp">0..1, darker tail as it grows.</param>
    public Reverb(double room = 0.6, double damp = 0.4)
    {
        _feedback = 0.7 + 0.28 * room;
        _damp = damp;
        _combs = CombLengths.Select(n => new double[n]).ToArray();
        _combPos = new int[CombLengths.Length];
        _combStore = new double[CombLengths.Length];
        _allpasses = AllpassLengths.Select(n => new double[n]).ToArray();
        _allpassPos = new int[AllpassLengths.Length];
    }

    public double Process(double x)
    {
        double input = x * 0.03;
        double sum = 0;
        for (int c = 0; c < _combs.Length; c++)
        {
            double[] buf = _combs[c];
            int p = _combPos[c];
            double y = buf[p];
            _combStore[c] = y * (1 - _damp) + _combStore[c] * _damp;
            buf[p] = input + _combStore[c] * _feedback;
            _combPos[c] = p + 1 == buf.Length ? 0 : p + 1;
            sum += y;
        }
        for (int a = 0; a < _allpasses.Length; a++)
        {
            double[] buf = _allpasses[a];
            int p = _allpassPos[a];
            double delayed = buf[p];
            double y = delayed - sum;
            buf[p] = sum + delayed * 0.5;
            _allpassPos[a] = p + 1 == buf.Length ? 0 : p + 1;
            sum = y;
        }
        return sum;
    }

    /// <summary>Dry signal plus <paramref name="wet"/> of the room, for one-shots with room to ring out.</summary>
    public static double[] Apply(double[] x, double wet, double room = 0.6, double damp = 0.4)
    {
        var r = new Reverb(room, damp);
        var o = new double[x.Length];
        for (int i = 0; i < x.Length; i++) o[i] = x[i] + wet * r.Process(x[i]);
        return o;
    }
}
