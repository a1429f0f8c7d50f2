using Engine.Audio;

namespace Game.Content;

/// <summary>
/// The game's background tune, synthesised so no music file ships: a soft two-bar arpeggio over a
/// bass note per bar (100 beats a minute, 4.8 s), made to loop without a seam.
/// </summary>
public static class GameMusic
{
    private const int Rate = AudioClipFactory.SampleRate;
    private const double Beat = 0.6;

    // Pentatonic steps (semitones above A3) of the eight eighth notes of each bar, and each bar's bass.
    private static readonly int[][] Arpeggios = [[0, 7, 12, 16, 19, 16, 12, 7], [-3, 4, 9, 12, 16, 12, 9, 4]];
    private static readonly int[] Basses = [-12, -15];

    private static AudioClip? _clip;

    // Synthesised when a device first plays it: a silent (headless) run never does.
    public static AudioClip Clip => _clip ? _clip! : (_clip = AudioClip.Synthesised("music", Frames, Rate, 1, Make));

    private static int Frames => (int)Math.Round(Arpeggios.Length * 4 * Beat * Rate);

    private static float[] Make()
    {
        int bars = Arpeggios.Length;
        var s = new float[Frames];
        for (int bar = 0; bar < bars; bar++)
        {
            double barStart = bar * 4 * Beat;
            Note(s, barStart, 4 * Beat, Hz(Basses[bar]), 0.35, 0.9);
            for (int i = 0; i < 8; i++)
            {
                Note(s, barStart + (i * Beat / 2), Beat * 0.9, Hz(Arpeggios[bar][i]), 0.22, 0.18);
            }
        }

        float max = 0f;
        foreach (float v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        if (max > 0f)
        {
            for (int i = 0; i < s.Length; i++)
            {
                s[i] *= 0.6f / max;
            }
        }

        return s;
    }

    private static double Hz(int semitonesAboveA3) => 220.0 * Math.Pow(2, semitonesAboveA3 / 12.0);

    // A soft bell-like tone: quick attack, exponential decay, a faint octave; notes that run past the
    // end wrap to the start, so the loop point has no seam.
    private static void Note(float[] s, double start, double length, double hz, double level, double decay)
    {
        int from = (int)(start * Rate);
        int count = (int)(length * Rate);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / Rate;
            double env = Math.Min(1.0, t / 0.008) * Math.Exp(-t / decay) * Math.Min(1.0, (count - i) / (0.02 * Rate));
            double v = level * env * (Math.Sin(2 * Math.PI * hz * t) + (0.25 * Math.Sin(4 * Math.PI * hz * t)));
            s[(from + i) % s.Length] += (float)v;
        }
    }
}
