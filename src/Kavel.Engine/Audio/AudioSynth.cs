/*
 * Renders a clip to float samples by stepping oscillators through their phase and shaping the
 * result with a volume envelope. A sound cue is a single voice written from start to end; a music
 * loop sums its notes and optional drums into one circular buffer, which is then filtered and
 * scaled. Noise comes from generators seeded afresh in each render, so no state is carried from
 * one call to the next. Conversion is a separate step: the floats go through ToPcm16, and its
 * shorts through EncodeWav when a WAV file is wanted.
 */
using System.Buffers.Binary;

namespace Kavel.Engine;

/// <summary>
/// Turns clips into mono samples (and 16-bit PCM, and WAV bytes for streamed loops). Pure arithmetic, so
/// the same clip gives the same samples everywhere; the window host's output plays what this makes.
/// </summary>
internal static class AudioSynth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>One pass of the clip, from -1 to 1. A music loop's notes that run past its end wrap to its start.</summary>
    public static float[] Render(AudioClip clip, int sampleRate = DefaultSampleRate) => clip switch
    {
        SoundCue cue => RenderCue(cue, sampleRate),
        MusicLoop loop => RenderLoop(loop, sampleRate),
        _ => [],
    };

    /// <summary>
    /// At least one sample, even for a zero length, so Wrap never takes a remainder by zero.
    /// </summary>
    static int SampleCount(double seconds, int sampleRate) => Math.Max(1, (int)Math.Round(seconds * sampleRate));

    static float[] RenderCue(SoundCue cue, int rate)
    {
        var samples = new float[SampleCount(cue.Duration, rate)];
        // The floor of 1 Hz keeps the ratio f1 / f0 below finite.
        double f0 = Math.Max(1f, cue.Frequency);
        double f1 = cue.EndFrequency > 0 ? cue.EndFrequency : f0;
        double duration = Math.Max(cue.Duration, 1.0 / rate);
        // Setting the lowest bit keeps the seed from being 0, a state the noise generator could
        // never leave.
        var osc = new Oscillator(cue.Waveform, (uint)(f0 * 1000) | 1);
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / rate;
            // The glide is exponential, so equal times cover equal musical intervals: from 440 to
            // 880 Hz, the halfway point is about 622 Hz, not 660.
            double f = f0 * Math.Pow(f1 / f0, t / duration);
            // Dividing by 12 makes the vibrato depth a number of semitones either side of the
            // glide.
            if (cue.VibratoDepth > 0) f *= Math.Pow(2, cue.VibratoDepth * Math.Sin(2 * Math.PI * cue.VibratoRate * t) / 12);
            double level = Level(cue.Envelope, t, duration);
            // The bracket runs from 0 to 1 and back, so tremolo only lowers the level, down to 1 -
            // depth, and starts at full level.
            if (cue.TremoloDepth > 0) level *= 1 - cue.TremoloDepth * (0.5 - 0.5 * Math.Cos(2 * Math.PI * cue.TremoloRate * t));
            samples[i] = (float)(cue.Gain * level * osc.Next(f / rate));
        }
        return samples;
    }

    /// <summary>
    /// Notes and drums are mixed without regard to level; the order matters, because the peak is
    /// measured last, after the filter has changed it.
    /// </summary>
    static float[] RenderLoop(MusicLoop loop, int rate)
    {
        var samples = new float[SampleCount(loop.Length, rate)];
        int total = samples.Length;
        double secondsPerBeat = loop.Tempo.SecondsPerBeat;
        foreach (var note in loop.Notes)
        {
            double length = Math.Max(0.01, note.Beats * secondsPerBeat);
            // Decay and release shrink with short notes: at the minimum of 0.01 seconds, attack
            // and decay take 0.005 each and the release the last 0.0033.
            var envelope = new Envelope(0.005f, (float)Math.Min(0.2, length * 0.5), 0.55f, (float)Math.Min(0.06, length / 3));
            var osc = new Oscillator(note.Waveform, (uint)(note.Key * 7919) | 1);
            double f = AudioCueGenerator.KeyToHz(note.Key);
            int start = (int)Math.Round(note.Beat * secondsPerBeat * rate);
            int count = (int)(length * rate);
            for (int i = 0; i < count; i++)
            {
                double t = (double)i / rate;
                samples[Wrap(start + i, total)] += (float)(note.Velocity * Level(envelope, t, length) * osc.Next(f / rate));
            }
        }
        if (loop.Drums) AddDrums(samples, loop, rate);
        if (loop.LowPass > 0f) LowPass(samples, loop.LowPass, rate);

        float peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        // Brings the loudest sample to exactly the loop's gain, however many notes overlap. A
        // silent loop is skipped, as it would divide by zero.
        if (peak > 0f)
        {
            float scale = loop.Gain / peak;
            for (int i = 0; i < total; i++) samples[i] *= scale;
        }
        return samples;
    }

    static void AddDrums(float[] samples, MusicLoop loop, int rate)
    {
        int total = samples.Length;
        double secondsPerBeat = loop.Tempo.SecondsPerBeat;
        // One state runs through all beats, so successive hits differ, while the fixed seed makes
        // every render identical.
        uint noise = 0x9E3779B9;
        for (int k = 0; k < loop.BeatCount; k++)
        {
            int beatStart = (int)Math.Round(k * secondsPerBeat * rate);
            // Counted within the bar: four beats give kick, snare, kick, snare; three give kick,
            // snare, kick, so the next bar's kick follows directly.
            if (k % loop.Tempo.BeatsPerBar % 2 == 0)
            {
                // Kick: a sine falling from 120 to 45 Hz.
                double phase = 0;
                for (int i = 0, n = (int)(0.15 * rate); i < n; i++)
                {
                    double t = (double)i / rate;
                    // Adds up the falling pitch sample by sample; multiplying the current pitch by
                    // t instead would bend the sweep, since phase is the sum of all past
                    // frequencies.
                    phase += 45 * Math.Pow(120.0 / 45, 1 - t / 0.15) / rate;
                    samples[Wrap(beatStart + i, total)] += (float)(0.6 * Math.Exp(-t * 25) * Math.Sin(2 * Math.PI * phase));
                }
            }
            else
            {
                // Snare: noise with a little body.
                for (int i = 0, n = (int)(0.12 * rate); i < n; i++)
                {
                    double t = (double)i / rate;
                    double body = Math.Sin(2 * Math.PI * 190 * t) * Math.Exp(-t * 40) * 0.2;
                    samples[Wrap(beatStart + i, total)] += (float)(White(ref noise) * Math.Exp(-t * 30) * 0.3 + body);
                }
            }
            // Hat on the off-beat: differenced noise is bright.
            int hatStart = beatStart + (int)Math.Round(secondsPerBeat * 0.5 * rate);
            double last = 0;
            for (int i = 0, n = (int)(0.04 * rate); i < n; i++)
            {
                double t = (double)i / rate;
                double w = White(ref noise);
                samples[Wrap(hatStart + i, total)] += (float)((w - last) * Math.Exp(-t * 90) * 0.1);
                last = w;
            }
        }
    }

    /// <summary>
    /// Two one-pole low-pass stages, run around the loop twice so its end flows into its start without a
    /// step: the second pass starts from where the first ended.
    /// </summary>
    static void LowPass(float[] samples, float cutoff, int rate)
    {
        // Share of the gap to the input closed per sample. Capping the cutoff at 0.45 of the rate
        // keeps it below 1, about 0.94 at most.
        double a = 1 - Math.Exp(-2 * Math.PI * Math.Min(cutoff, rate * 0.45) / rate);
        double y1 = 0, y2 = 0;
        var source = (float[])samples.Clone();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < source.Length; i++)
            {
                y1 += a * (source[i] - y1);
                y2 += a * (y1 - y2);
                // The first pass only settles y1 and y2; its output is discarded.
                if (pass == 1) samples[i] = (float)y2;
            }
    }

    /// <summary>
    /// The second remainder handles negative indexes, since % keeps the sign in C#: -1 of 10 gives
    /// 9.
    /// </summary>
    static int Wrap(int index, int total) => ((index % total) + total) % total;

    /// <summary>Attack, decay to sustain, then release over the last <c>Release</c> seconds.</summary>
    internal static double Level(Envelope e, double t, double duration)
    {
        // A release longer than the sound is cut to its duration, so releaseStart is never
        // negative.
        double release = Math.Clamp(e.Release, 0, duration);
        double releaseStart = duration - release;
        double Held(double at)
        {
            if (e.Attack > 0 && at < e.Attack) return at / e.Attack;
            double d = at - e.Attack;
            if (e.Decay > 0 && d < e.Decay) return 1 - (1 - e.Sustain) * d / e.Decay;
            return e.Sustain;
        }
        if (t < releaseStart || release <= 0) return t < duration ? Held(t) : 0;
        // Fades from the level reached when the release begins, even in mid-attack or mid-decay,
        // so there is no jump. With duration 0.3, release 0.1 and a held level of 0.5, t = 0.25
        // gives 0.25.
        return Held(releaseStart) * Math.Max(0, (duration - t) / release);
    }

    /// <summary>
    /// A xorshift step on the caller's state, scaled to between -1 and 1. The state must not be 0,
    /// which the shifts would leave at 0.
    /// </summary>
    static double White(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>
    /// A mutable struct: keep it in a plain local, because calling Next on a copy would not advance
    /// the source. Noise gives 0 until its phase first wraps.
    /// </summary>
    struct Oscillator(Waveform wave, uint seed)
    {
        double phase;
        uint noise = seed;
        double held;

        /// <summary>The next sample; <paramref name="step"/> is the pitch in cycles per sample.</summary>
        public double Next(double step)
        {
            double p = phase;
            double value = wave switch
            {
                Waveform.Sine => Math.Sin(2 * Math.PI * p),
                Waveform.Square => p < 0.5 ? 0.8 : -0.8,
                Waveform.Triangle => 1 - 4 * Math.Abs(p - 0.5),
                Waveform.Saw => (2 * p - 1) * 0.8,
                _ => held,
            };
            // Noise holds a random value for an eighth of a cycle, so its "pitch" still colours it.
            phase += wave == Waveform.Noise ? step * 8 : step;
            if (phase >= 1)
            {
                // Removes all whole cycles, not just one, because noise steps eight times as fast
                // and can pass several at once: a step of 0.25 advances it by 2.
                phase -= Math.Floor(phase);
                if (wave == Waveform.Noise) held = White(ref noise);
            }
            return value;
        }
    }

    /// <summary>Samples as signed 16-bit PCM, clipped to the range.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        // Clamping first keeps loud samples from wrapping to the opposite sign in the cast; -1
        // becomes -32767, so the range is symmetrical.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    /// <summary>A complete mono 16-bit WAV file.</summary>
    public static byte[] EncodeWav(ReadOnlySpan<short> pcm, int sampleRate)
    {
        int dataBytes = pcm.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 1000 samples make 2000 data bytes, a
        // 2044-byte array and 2036 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        // Size of the format chunk's body, the 16 bytes from offset 20 to 35.
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second, then bytes per sample frame and bits per sample; all three follow from
        // mono 16-bit and must change together with the format.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], pcm[i]);
        return bytes;
    }
}
