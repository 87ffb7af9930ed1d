namespace Kavel.Engine;

/// <summary>
/// Makes a placeholder sound from a path alone, so every sound the game names can be authored by its
/// name: the path's hash picks waveform, pitch (on a pentatonic scale, so cues sit well together),
/// glide, length and envelope. The same path always gives the same sound, on every machine.
/// </summary>
public static class AudioCueGenerator
{
    static readonly int[] Pentatonic = [0, 2, 4, 7, 9];
    static readonly int[] Glides = [-12, -7, -5, -2, 0, 3, 7, 12];
    static readonly Waveform[] EffectWaves = [Waveform.Square, Waveform.Triangle, Waveform.Saw, Waveform.Sine, Waveform.Square, Waveform.Triangle, Waveform.Saw, Waveform.Noise];
    static readonly Waveform[] VoiceWaves = [Waveform.Saw, Waveform.Square, Waveform.Triangle];

    // Chord progressions as scale degrees of the key (0-based), one chord per bar.
    static readonly int[][] Progressions = [[0, 4, 5, 3], [0, 5, 3, 4], [5, 3, 0, 4], [0, 3, 4, 4], [0, 6, 5, 4]];
    static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>The clip for a path by its family: music loop, held loop, voice line or effect.</summary>
    public static AudioClip ForPath(string path, bool loop = false)
    {
        if (path.StartsWith(AudioEvents.MusicPrefix, StringComparison.Ordinal)) return Music(path);
        if (loop) return HeldLoop(path);
        if (path.StartsWith(AudioEvents.VoicePrefix, StringComparison.Ordinal)) return Voice(path);
        return Effect(path);
    }

    /// <summary>A short effect, 0.08 to 0.35 s.</summary>
    public static SoundCue Effect(string path)
    {
        var h = new Bits(Hash(path));
        var wave = EffectWaves[h.Take(3)];
        int key = PentatonicKey(52, h.Take(5) % 20);
        float start = KeyToHz(key);
        float end = KeyToHz(key + Glides[h.Take(3)]);
        float duration = 0.08f + 0.27f * h.Unit(12);
        return new SoundCue
        {
            Waveform = wave,
            Frequency = start,
            EndFrequency = end,
            Duration = duration,
            Envelope = new Envelope(0.002f + 0.012f * h.Unit(4), 0.03f + 0.1f * h.Unit(4), 0.2f + 0.4f * h.Unit(4), Math.Min(0.08f, duration * 0.4f)),
            Gain = wave is Waveform.Square or Waveform.Saw or Waveform.Noise ? 0.35f : 0.5f,
        };
    }

    /// <summary>A voice-like line, 0.45 to 0.9 s: a low buzzy tone with vibrato and syllable pulses.</summary>
    public static SoundCue Voice(string path)
    {
        var h = new Bits(Hash(path));
        int key = PentatonicKey(45, h.Take(4) % 12);
        float duration = 0.45f + 0.45f * h.Unit(10);
        return new SoundCue
        {
            Waveform = VoiceWaves[h.Take(4) % 3],
            Frequency = KeyToHz(key),
            EndFrequency = KeyToHz(key + (int)(h.Take(3) % 8) - 4),
            Duration = duration,
            Envelope = new Envelope(0.02f, 0.1f, 0.7f, 0.1f),
            Gain = 0.35f,
            VibratoDepth = 0.3f + 0.5f * h.Unit(4),
            VibratoRate = 5f + 2f * h.Unit(4),
            TremoloDepth = 0.6f + 0.3f * h.Unit(4),
            TremoloRate = 3.5f + 3.5f * h.Unit(4),
        };
    }

    /// <summary>
    /// A held tone of exactly one second that repeats without a click: whole-hertz pitch and pulse rate,
    /// so every cycle ends where the pass ends.
    /// </summary>
    public static SoundCue HeldLoop(string path)
    {
        var h = new Bits(Hash(path));
        var wave = EffectWaves[h.Take(3)];
        return new SoundCue
        {
            Waveform = wave,
            Frequency = MathF.Round(KeyToHz(PentatonicKey(48, h.Take(5) % 20))),
            Duration = 1f,
            Envelope = Envelope.Hold,
            Gain = wave is Waveform.Square or Waveform.Saw or Waveform.Noise ? 0.2f : 0.3f,
            TremoloDepth = 0.2f + 0.4f * h.Unit(4),
            TremoloRate = 2 + h.Take(3),
        };
    }

    /// <summary>A four-bar music loop: key, mode, progression and tempo (96 to 144 bpm) from the path.</summary>
    public static MusicLoop Music(string path, AudioTempo? tempo = null)
    {
        var h = new Bits(Hash(path));
        int root = 45 + (int)(h.Take(4) % 12);
        var scale = h.Take(1) == 0 ? Major : Minor;
        var progression = Progressions[h.Take(4) % Progressions.Length];
        var t = tempo ?? new AudioTempo(96 + 6 * (h.Take(4) % 9), 4);
        var chords = new int[progression.Length][];
        for (int i = 0; i < progression.Length; i++)
        {
            int d = progression[i];
            chords[i] = [root + Degree(scale, d), root + Degree(scale, d + 2), root + Degree(scale, d + 4)];
        }
        return MusicLoop.FromChords(t, chords, drums: true, lead: h.Take(1) == 0 ? Waveform.Square : Waveform.Sine);
    }

    static int Degree(int[] scale, int degree) => scale[degree % 7] + 12 * (degree / 7);

    static int PentatonicKey(int baseKey, uint step) => baseKey + 12 * (int)(step / 5) + Pentatonic[step % 5];

    public static float KeyToHz(int key) => 440f * MathF.Pow(2f, (key - 69) / 12f);

    /// <summary>FNV-1a over the characters, then a mixing step so neighbouring names spread apart.</summary>
    internal static ulong Hash(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        h = (h ^ (h >> 30)) * 0xBF58476D1CE4E5B9UL;
        h = (h ^ (h >> 27)) * 0x94D049BB133111EBUL;
        return h ^ (h >> 31);
    }

    /// <summary>Reads a hash a few bits at a time.</summary>
    struct Bits(ulong value)
    {
        ulong rest = value;

        public uint Take(int count)
        {
            uint v = (uint)(rest & ((1UL << count) - 1));
            rest >>= count;
            return v;
        }

        public float Unit(int count) => Take(count) / (float)((1 << count) - 1);
    }
}
