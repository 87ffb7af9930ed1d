namespace Kavel.Engine;

/// <summary>Oscillator shape of a synthesized voice.</summary>
public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>Attack, decay and release in seconds; sustain is a level from 0 to 1.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short plucked note: fast attack, falling to a low level.</summary>
    public static readonly Envelope Pluck = new(0.004f, 0.08f, 0.35f, 0.06f);

    /// <summary>Full level for the whole length, with clicks smoothed away; what loops use.</summary>
    public static readonly Envelope Hold = new(0.005f, 0f, 1f, 0.005f);
}

/// <summary>Tempo of a music event: its beats follow this in audio (real) time.</summary>
public readonly record struct AudioTempo(float BeatsPerMinute, int BeatsPerBar = 4)
{
    public double SecondsPerBeat => 60.0 / BeatsPerMinute;
}

/// <summary>A named point on an event's timeline, in seconds from the start of one pass.</summary>
public readonly record struct AudioMarker(string Name, float Time);

/// <summary>What an event sounds like: a synthesized cue or a music loop.</summary>
public abstract class AudioClip
{
    private protected AudioClip() { }

    /// <summary>Length of one pass, in seconds.</summary>
    public abstract double Length { get; }
}

/// <summary>
/// One synthesized tone: a waveform gliding from <see cref="Frequency"/> to <see cref="EndFrequency"/>
/// under an envelope, with optional vibrato (pitch wobble) and tremolo (level pulses, syllable-like).
/// </summary>
public sealed class SoundCue : AudioClip
{
    public Waveform Waveform { get; init; } = Waveform.Sine;

    /// <summary>Start pitch in Hz (for noise: how often the noise changes value, times eight).</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>End pitch in Hz; 0 keeps the start pitch.</summary>
    public float EndFrequency { get; init; }

    public float Duration { get; init; } = 0.2f;

    public Envelope Envelope { get; init; } = Envelope.Pluck;

    /// <summary>Peak level, 0 to 1.</summary>
    public float Gain { get; init; } = 0.5f;

    /// <summary>Vibrato depth in semitones and rate in Hz.</summary>
    public float VibratoDepth { get; init; }
    public float VibratoRate { get; init; }

    /// <summary>Tremolo depth (0 to 1) and rate in Hz.</summary>
    public float TremoloDepth { get; init; }
    public float TremoloRate { get; init; }

    public override double Length => Duration;

    public override string ToString() =>
        $"{Waveform} {Frequency:0.#}->{(EndFrequency > 0 ? EndFrequency : Frequency):0.#} Hz {Duration:0.###} s";
}

/// <summary>A note of a music loop: start beat, length in beats, MIDI key (69 = A 440 Hz).</summary>
public readonly record struct MusicNote(float Beat, float Beats, int Key, Waveform Waveform = Waveform.Triangle, float Velocity = 0.3f);

/// <summary>
/// A loop of a few bars: notes on a beat grid, with an optional plain drum pattern (kick on the first
/// and third beat, snare on the others, hats between) so the tempo can be heard.
/// </summary>
public sealed class MusicLoop : AudioClip
{
    public MusicLoop(AudioTempo tempo, int bars, IReadOnlyList<MusicNote> notes, bool drums = true)
    {
        Tempo = tempo;
        Bars = bars;
        Notes = notes ?? [];
        Drums = drums;
    }

    public AudioTempo Tempo { get; }
    public int Bars { get; }
    public IReadOnlyList<MusicNote> Notes { get; }
    public bool Drums { get; }

    /// <summary>Overall level, 0 to 1.</summary>
    public float Gain { get; init; } = 0.7f;

    public int BeatCount => Bars * Tempo.BeatsPerBar;

    /// <summary>
    /// Cut-off of a low-pass filter over the mixed loop, in Hz; 0 leaves it bright. A muffled copy of a
    /// loop (the same notes, a low cut-off) is what a filter layer crossfades to.
    /// </summary>
    public float LowPass { get; init; }

    public override double Length => Tempo.BeatsPerMinute > 0 ? BeatCount * Tempo.SecondsPerBeat : 0;

    /// <summary>
    /// A loop of one chord per bar: a pad holding the chord, a bass on every beat and an arpeggio in
    /// eighths. Chords are lists of MIDI keys, lowest first.
    /// </summary>
    public static MusicLoop FromChords(AudioTempo tempo, IReadOnlyList<int[]> chords, bool drums = true, Waveform lead = Waveform.Square)
    {
        var notes = new List<MusicNote>();
        int perBar = Math.Max(1, tempo.BeatsPerBar);
        for (int bar = 0; bar < chords.Count; bar++)
        {
            var chord = chords[bar];
            if (chord.Length == 0) continue;
            float start = bar * perBar;
            foreach (var key in chord) notes.Add(new MusicNote(start, perBar, key, Waveform.Triangle, 0.12f));
            for (int b = 0; b < perBar; b++) notes.Add(new MusicNote(start + b, 0.9f, chord[0] - 12, Waveform.Square, 0.16f));
            for (int e = 0; e < perBar * 2; e++)
                notes.Add(new MusicNote(start + e * 0.5f, 0.45f, chord[e % chord.Length] + 12, lead, 0.07f));
        }
        return new MusicLoop(tempo, chords.Count, notes, drums);
    }

    public override string ToString() => $"loop {Bars} bars at {Tempo.BeatsPerMinute:0.#} bpm, {Notes.Count} notes";
}

/// <summary>
/// A second loop that plays in step with an event's music, at the level of one of the event's named
/// parameters (0 silent, 1 full): a boss layer that comes in, or, when <see cref="Replaces"/> is set, a
/// filtered version the music crossfades to (the rest of the mix falls as the layer rises).
/// </summary>
public sealed record AudioLayer(string Parameter, AudioClip Clip, bool Replaces = false);

/// <summary>
/// One entry of the event table: the path the game asks for, what it sounds like, whether it loops
/// (a loop plays until it is stopped), and the named markers of its timeline. A music loop's tempo gives
/// the event its beats.
/// </summary>
public sealed class AudioEvent
{
    public AudioEvent(string path, AudioClip clip, bool loop = false, IReadOnlyList<AudioMarker>? markers = null, IReadOnlyList<AudioLayer>? layers = null)
    {
        Path = path ?? "";
        Clip = clip;
        Loop = loop;
        Markers = markers ?? [];
        Layers = layers ?? [];
    }

    public string Path { get; }
    public AudioClip Clip { get; }
    public bool Loop { get; }
    public IReadOnlyList<AudioMarker> Markers { get; }

    /// <summary>Loops played along with the clip, each at its parameter's level.</summary>
    public IReadOnlyList<AudioLayer> Layers { get; }

    /// <summary>True when a layer follows the parameter, so changing it changes what is heard.</summary>
    public bool HasLayerFor(string parameter)
    {
        var layers = Layers;
        for (int i = 0; i < layers.Count; i++)
            if (layers[i].Parameter == parameter) return true;
        return false;
    }

    /// <summary>The beat grid, for music loops.</summary>
    public AudioTempo? Tempo => Clip is MusicLoop m ? m.Tempo : null;

    /// <summary>Length of one pass, in seconds.</summary>
    public double Length => Clip?.Length ?? 0;

    /// <summary>Beats and markers of one pass in time order (markers first at equal times); built at registration.</summary>
    internal TimelineEntry[] Timeline { get; private set; } = [];

    internal AudioCallbackType TimelineTypes { get; private set; }

    /// <summary>Why the event cannot be played, or null when it is sound.</summary>
    internal string? Problem()
    {
        if (string.IsNullOrWhiteSpace(Path)) return "it has no path";
        if (Clip is null) return "it has no clip";
        if (Clip is MusicLoop m)
        {
            if (!(m.Tempo.BeatsPerMinute > 0) || float.IsInfinity(m.Tempo.BeatsPerMinute)) return $"its tempo {m.Tempo.BeatsPerMinute} is not a positive number of beats per minute";
            if (m.Tempo.BeatsPerBar < 1) return $"it has {m.Tempo.BeatsPerBar} beats per bar";
            if (m.Bars < 1) return $"it has {m.Bars} bars";
        }
        if (!(Length > 0) || double.IsInfinity(Length)) return $"its length {Length} is not a positive number of seconds";
        foreach (var layer in Layers)
        {
            if (layer is null || layer.Clip is null || string.IsNullOrEmpty(layer.Parameter)) return "a layer has no clip or no parameter";
            if (!Loop) return $"its layer '{layer.Parameter}' needs a looping event";
            if (Math.Abs(layer.Clip.Length - Length) > 1e-3) return $"its layer '{layer.Parameter}' lasts {layer.Clip.Length:0.###} s, not the music's {Length:0.###} s";
        }
        foreach (var marker in Markers)
        {
            if (string.IsNullOrEmpty(marker.Name)) return "a marker has no name";
            if (!(marker.Time >= 0) || marker.Time >= Length) return $"marker '{marker.Name}' at {marker.Time} s lies outside its {Length:0.###} s";
        }
        return null;
    }

    internal void BuildTimeline()
    {
        var entries = new List<TimelineEntry>();
        foreach (var marker in Markers) entries.Add(new TimelineEntry(marker.Time, AudioCallbackType.TimelineMarker, marker.Name, 0, 0));
        if (Clip is MusicLoop m)
        {
            int perBar = m.Tempo.BeatsPerBar;
            for (int k = 0; k < m.BeatCount; k++)
                entries.Add(new TimelineEntry(k * m.Tempo.SecondsPerBeat, AudioCallbackType.TimelineBeat, "", k / perBar + 1, k % perBar + 1));
        }
        // Stable sort: markers were added first, so they come before a beat at the same time.
        Timeline = entries.OrderBy(e => e.Time).ToArray();
        TimelineTypes = AudioCallbackType.None;
        foreach (var e in Timeline) TimelineTypes |= e.Type;
    }

    public override string ToString() => $"{Path} ({Clip}{(Loop ? ", loop" : "")})";
}

internal readonly record struct TimelineEntry(double Time, AudioCallbackType Type, string Marker, int Bar, int Beat);
