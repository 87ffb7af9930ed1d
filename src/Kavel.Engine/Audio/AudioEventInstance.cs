namespace Kavel.Engine;

/// <summary>Kinds of timeline callback; also the mask a callback is registered with (6144 = both).</summary>
[Flags]
public enum AudioCallbackType
{
    None = 0,
    TimelineMarker = 2048,
    TimelineBeat = 4096,
    Timeline = TimelineMarker | TimelineBeat,
}

/// <summary>
/// What a timeline callback is told: a marker (its name) or a beat (its bar and beat, both counted
/// from 1 within the pass, with the tempo). <see cref="Position"/> is seconds into the pass.
/// </summary>
public readonly struct AudioTimelineEvent
{
    internal AudioTimelineEvent(AudioCallbackType type, string markerName, int bar, int beat, float position, AudioTempo tempo)
    {
        Type = type;
        MarkerName = markerName;
        Bar = bar;
        Beat = beat;
        Position = position;
        Tempo = tempo.BeatsPerMinute;
        BeatsPerBar = tempo.BeatsPerBar;
    }

    public AudioCallbackType Type { get; }
    public string MarkerName { get; }
    public int Bar { get; }
    public int Beat { get; }
    public float Position { get; }
    public float Tempo { get; }
    public int BeatsPerBar { get; }

    public override string ToString() =>
        Type == AudioCallbackType.TimelineMarker ? $"marker {MarkerName} at {Position:0.###}" : $"beat {Bar}.{Beat} at {Position:0.###}";
}

/// <summary>
/// A timeline callback. The audio update calls it at frame step 1 on the frame thread, but write it as if
/// it came from an audio thread: touch only the instance's user data and atomic counters (the music's
/// beat counter is one), never objects of the scene.
/// </summary>
public delegate void AudioEventCallback(AudioEventInstance instance, in AudioTimelineEvent timeline);

/// <summary>
/// One playing (or ready) copy of an event. Create with <see cref="AudioSystem.CreateInstance"/>; start,
/// stop at once, release (freed when it has stopped: a released one-shot plays to its end first).
/// An instance of an unknown path is silent: it keeps what is set on it and never plays or calls back.
/// Everything but the timeline callback belongs to the frame thread.
/// </summary>
public sealed class AudioEventInstance
{
    /// <summary>How far "Pause" at 1 lowers the level: a muffled, distant music under the pause menu.</summary>
    public const float PauseAttenuation = 0.65f;

    sealed class Registration(AudioEventCallback callback, AudioCallbackType mask)
    {
        public readonly AudioEventCallback Callback = callback;
        public readonly AudioCallbackType Mask = mask;
    }

    Registration? registration;
    object? userData;
    float volume = 1f;
    float pause;
    Dictionary<string, float>? parameters;
    internal double elapsed;
    internal bool playing;
    internal bool released;
    internal bool freed;
    // Bumped by every start and stop, so a callback that restarts or stops its own instance ends the delivery.
    internal int generation;

    internal AudioEventInstance(int id, string path, AudioEvent? audioEvent)
    {
        Id = id;
        Path = path;
        Event = audioEvent;
    }

    /// <summary>
    /// A fire-and-forget one-shot's instance once freed, made ready for the next one: nobody holds it,
    /// so it starts over as a new instance of another path.
    /// </summary>
    internal void Reuse(int id, string path, AudioEvent? audioEvent)
    {
        Id = id;
        Path = path;
        Event = audioEvent;
        registration = null;
        userData = null;
        volume = 1f;
        pause = 0f;
        parameters?.Clear();
        elapsed = 0;
        playing = released = freed = false;
    }

    /// <summary>Made by <see cref="AudioSystem.PlayOnce"/>: no caller holds it, so once freed it is reused.</summary>
    internal bool Pooled;

    /// <summary>Number of this instance in the run (1, 2, …), as the recorder shows it.</summary>
    public int Id { get; private set; }

    public string Path { get; private set; }

    /// <summary>The event played, or null for an unknown path.</summary>
    public AudioEvent? Event { get; private set; }

    public bool IsSilent => Event is null;

    /// <summary>False for a silent instance and once the instance has been freed.</summary>
    public bool IsValid => Event is not null && !freed;

    public bool IsPlaying => playing;

    public bool IsReleased => released;

    /// <summary>Seconds into the current pass (a loop starts again from 0 each pass).</summary>
    public double Position
    {
        get
        {
            double length = Event?.Length ?? 0;
            if (length <= 0) return 0;
            return Event!.Loop ? elapsed % length : Math.Min(elapsed, length);
        }
    }

    /// <summary>The instance's own level, 0 or more (1 is the level the clip was made at).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (freed) return;
            volume = float.IsNaN(value) || value < 0f ? 0f : value;
            AudioSystem.Recorder.Add(AudioRecordKind.Volume, this, null, volume);
            if (IsValid) AudioSystem.Tell(AudioSystem.OutputCall.Mix, this);
        }
    }

    /// <summary>The level the output plays at: the volume, lowered by "Pause".</summary>
    public float EffectiveVolume => volume * (1f - PauseAttenuation * pause);

    /// <summary>The level the clip itself plays at: <see cref="EffectiveVolume"/>, lowered by every replacing layer that is in.</summary>
    public float MainVolume => EffectiveVolume * ReplacedShare();

    /// <summary>
    /// The level layer <paramref name="index"/> of the event plays at: its parameter's value times the
    /// effective volume; an adding layer also falls under the replacing ones, as the clip does.
    /// </summary>
    public float LayerVolume(int index)
    {
        var layers = Event?.Layers;
        if (layers is null || index < 0 || index >= layers.Count) return 0f;
        var layer = layers[index];
        float level = EffectiveVolume * GetParameter(layer.Parameter);
        return layer.Replaces ? level : level * ReplacedShare();
    }

    float ReplacedShare()
    {
        float share = 1f;
        var layers = Event?.Layers;
        if (layers is null) return share;
        for (int i = 0; i < layers.Count; i++)
            if (layers[i].Replaces) share *= 1f - GetParameter(layers[i].Parameter);
        return share;
    }

    /// <summary>Any object the owner wants to find again in a callback. Safe to read from any thread.</summary>
    public object? UserData
    {
        get => Volatile.Read(ref userData);
        set => Volatile.Write(ref userData, value);
    }

    /// <summary>A named parameter's value; 0 when it was never set.</summary>
    public float GetParameter(string name) =>
        name is not null && parameters is not null && parameters.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Sets a named parameter ("Pause", "Boss", "Battle", "ZuperTime", "TolvaTrance"), kept within 0 to 1.</summary>
    public void SetParameter(string name, float value)
    {
        if (freed || string.IsNullOrEmpty(name)) return;
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        parameters ??= new Dictionary<string, float>(StringComparer.Ordinal);
        parameters[name] = value;
        AudioSystem.Recorder.Add(AudioRecordKind.Parameter, this, name, value);
        if (name == "Pause") pause = value;
        if ((name == "Pause" || Event?.HasLayerFor(name) == true) && IsValid) AudioSystem.Tell(AudioSystem.OutputCall.Mix, this);
    }

    /// <summary>
    /// Registers the timeline callback for the kinds in <paramref name="mask"/> (null removes it). Beats and
    /// markers crossed while it is registered are delivered in time order.
    /// </summary>
    public void SetCallback(AudioEventCallback? callback, AudioCallbackType mask = AudioCallbackType.Timeline)
    {
        Volatile.Write(ref registration, callback is null || mask == AudioCallbackType.None ? null : new Registration(callback, mask));
    }

    /// <summary>Plays from the beginning (again, when already playing).</summary>
    public void Start()
    {
        if (freed) return;
        AudioSystem.Recorder.Add(AudioRecordKind.Start, this, null, 0f);
        if (Event is null) return;
        generation++;
        elapsed = 0;
        playing = true;
        AudioSystem.Tell(AudioSystem.OutputCall.Start, this);
    }

    /// <summary>Stops at once; a loop's tail and a one-shot's rest are cut.</summary>
    public void Stop()
    {
        if (freed) return;
        AudioSystem.Recorder.Add(AudioRecordKind.Stop, this, null, 0f);
        if (!playing) return;
        generation++;
        playing = false;
        AudioSystem.Tell(AudioSystem.OutputCall.Stop, this);
    }

    /// <summary>Frees the instance as soon as it is not playing: at once when stopped, at its end for a one-shot.</summary>
    public void Release()
    {
        if (freed) return;
        AudioSystem.Recorder.Add(AudioRecordKind.Release, this, null, 0f);
        released = true;
        if (Pooled && IsSilent) AudioSystem.FreeSilent(this);
    }

    /// <summary>Moves the timeline on by <paramref name="seconds"/> of audio time, delivering what it crosses.</summary>
    internal void Advance(double seconds)
    {
        var ev = Event!;
        double from = elapsed, to = elapsed + seconds, length = ev.Length;
        bool ends = !ev.Loop && to >= length;
        if (ends) to = length;
        elapsed = to;

        if (Volatile.Read(ref registration) is { } reg && (reg.Mask & ev.TimelineTypes) != 0 && !Deliver(ev, from, to))
            return; // the callback started or stopped this instance itself

        if (ends)
        {
            generation++;
            playing = false;
            AudioSystem.Recorder.Add(AudioRecordKind.End, this, null, 0f);
            AudioSystem.Tell(AudioSystem.OutputCall.Stop, this);
        }
    }

    /// <summary>Delivers the timeline entries in [from, to); false when a callback restarted or stopped the instance.</summary>
    bool Deliver(AudioEvent ev, double from, double to)
    {
        var timeline = ev.Timeline;
        var tempo = ev.Tempo ?? default;
        double length = ev.Length;
        int startedAs = generation;
        long pass = ev.Loop ? (long)Math.Floor(from / length) : 0;
        for (double passStart = pass * length; passStart < to; passStart = ++pass * length)
        {
            foreach (var entry in timeline)
            {
                double t = passStart + entry.Time;
                if (t < from) continue;
                if (t >= to) break;
                Raise(new AudioTimelineEvent(entry.Type, entry.Marker, entry.Bar, entry.Beat, (float)entry.Time, tempo));
                if (generation != startedAs) return false;
            }
            if (!ev.Loop) break;
        }
        return true;
    }

    /// <summary>Calls the registered callback if its mask covers the event. Safe from any thread.</summary>
    internal void Raise(in AudioTimelineEvent timeline)
    {
        var reg = Volatile.Read(ref registration);
        if (reg is null || (reg.Mask & timeline.Type) == 0) return;
        try { reg.Callback(this, timeline); }
        catch (Exception e) { Log.Error($"Timeline callback of '{Path}' failed: {e.GetType().Name}: {e.Message}"); }
    }

    internal void MarkFreed()
    {
        freed = true;
        playing = false;
        Volatile.Write(ref registration, null);
    }

    public override string ToString() => $"#{Id} {Path}{(IsSilent ? " (silent)" : "")}{(playing ? " playing" : "")}";
}
