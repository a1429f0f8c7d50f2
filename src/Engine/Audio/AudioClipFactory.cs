namespace Engine.Audio;

/// <summary>
/// The game's short sounds, synthesised in code so no sound files ship: a bright rising blip for
/// picking something up, a punchy shot, a soft click for buttons and a two-note coin chime. Each is
/// made once per process, mono at 44.1 kHz, peaking at <see cref="Peak"/> with its ends faded so
/// nothing clicks.
/// </summary>
public static class AudioClipFactory
{
    public const int SampleRate = 44100;

    /// <summary>The loudest sample of every made clip.</summary>
    public const float Peak = 0.8f;

    private static readonly Dictionary<string, AudioClip> Made = new();
    private static readonly object Gate = new();

    /// <summary>A bright rising blip (0.14 s).</summary>
    public static AudioClip Collect => Get("collect", CollectSeconds, MakeCollect);

    /// <summary>A punchy shot: a noise crack over a falling thump (0.28 s).</summary>
    public static AudioClip Fire => Get("fire", FireSeconds, MakeFire);

    /// <summary>A soft click for buttons (0.04 s).</summary>
    public static AudioClip Click => Get("click", ClickSeconds, MakeClick);

    /// <summary>A two-note coin chime (0.42 s).</summary>
    public static AudioClip Coin => Get("coin", CoinSeconds, MakeCoin);

    /// <summary>Every made sound, for menus and demos.</summary>
    public static IReadOnlyList<AudioClip> All => [Collect, Fire, Click, Coin];

    private const float CollectSeconds = 0.14f;
    private const float FireSeconds = 0.28f;
    private const float ClickSeconds = 0.04f;
    private const float CoinSeconds = 0.42f;

    // Sounds are synthesised when a device first plays them; a silent run only needs their lengths.
    private static AudioClip Get(string name, float seconds, Func<float[]> make)
    {
        lock (Gate)
        {
            if (!Made.TryGetValue(name, out var clip) || !clip)
            {
                clip = AudioClip.Synthesised(name, Frames(seconds), SampleRate, 1, () =>
                {
                    var samples = make();
                    Finish(samples);
                    return samples;
                });
                Made[name] = clip;
            }

            return clip;
        }
    }

    private static float[] MakeCollect()
    {
        var s = Buffer(CollectSeconds);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            double f = 880 * Math.Pow(2, t / 0.09); // an octave up over 90 ms
            phase += 2 * Math.PI * f / SampleRate;
            double env = Math.Exp(-t / 0.05);
            s[i] = (float)(env * (Math.Sin(phase) + 0.25 * Math.Sin(2 * phase) + 0.1 * Math.Sin(3 * phase)));
        }

        return s;
    }

    private static float[] MakeFire()
    {
        var s = Buffer(FireSeconds);
        var noise = new Noise(0x5EED);
        double phase = 0;
        double low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;

            // A body that drops from 160 Hz to 45 Hz gives the punch; filtered noise gives the crack.
            double f = 45 + 115 * Math.Exp(-t / 0.03);
            phase += 2 * Math.PI * f / SampleRate;
            double thump = Math.Sin(phase) * Math.Exp(-t / 0.09);
            low += 0.35 * (noise.Next() - low);
            double crack = low * Math.Exp(-t / 0.025);
            s[i] = (float)Math.Tanh(1.8 * (0.9 * thump + 1.2 * crack));
        }

        return s;
    }

    private static float[] MakeClick()
    {
        var s = Buffer(ClickSeconds);
        var noise = new Noise(0xC11C);
        double low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            low += 0.2 * (noise.Next() - low);
            double env = Math.Exp(-t / 0.006);
            s[i] = (float)(env * (0.6 * Math.Sin(2 * Math.PI * 1500 * t) + 0.8 * low));
        }

        return s;
    }

    private static float[] MakeCoin()
    {
        var s = Buffer(CoinSeconds);
        const double first = 987.77;  // B5
        const double second = 1318.51; // E6
        const double split = 0.075;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            double f = t < split ? first : second;
            double local = t < split ? t : t - split;
            double env = t < split ? Math.Exp(-local / 0.2) : Math.Exp(-local / 0.12);
            double bell = Math.Sin(2 * Math.PI * f * local) + 0.3 * Math.Sin(2 * Math.PI * 2 * f * local) * Math.Exp(-local / 0.05);
            s[i] = (float)(env * bell);
        }

        return s;
    }

    private static float[] Buffer(float seconds) => new float[Frames(seconds)];

    private static int Frames(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Fades both ends (2 ms in, 8 ms out) and scales the loudest sample to <see cref="Peak"/>.</summary>
    private static void Finish(float[] s)
    {
        int fadeIn = SampleRate / 500;
        int fadeOut = SampleRate / 125;
        for (int i = 0; i < fadeIn && i < s.Length; i++)
        {
            s[i] *= (float)i / fadeIn;
        }

        for (int i = 0; i < fadeOut && i < s.Length; i++)
        {
            s[s.Length - 1 - i] *= (float)i / fadeOut;
        }

        float max = 0f;
        foreach (float v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        if (max > 0f)
        {
            float k = Peak / max;
            for (int i = 0; i < s.Length; i++)
            {
                s[i] *= k;
            }
        }
    }

    /// <summary>A small fixed-seed noise source, so every run makes the same sounds.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (double)uint.MaxValue * 2) - 1;
        }
    }
}
