namespace Kavel.Engine;

/// <summary>
/// The event-based audio system: instances of the event table's events, their parameters and timelines.
/// Timelines run on audio time, which is real time: at time scale 0 the music and its beats go on.
/// Each frame (step 1, right after the clock) every playing timeline moves on by the frame's real
/// length, delivering the beats and markers it crossed to the registered callbacks, one-shots that
/// reached their end stop, and released instances that are no longer playing are freed.
/// </summary>
public static class AudioSystem
{
    static readonly List<AudioEventInstance> live = new();
    /// <summary>Freed instances of fire-and-forget one-shots, ready for the next.</summary>
    static readonly Stack<AudioEventInstance> spare = new();
    static IAudioOutput output = HeadlessAudioOutput.Instance;
    static int lastId;

    /// <summary>
    /// Where sound comes out; headless (nothing) unless the window host installs its device (null puts
    /// the headless one back). Swapping hands the playing instances to the new output, which starts
    /// them afresh.
    /// </summary>
    public static IAudioOutput Output
    {
        get => output;
        set
        {
            var next = value ?? HeadlessAudioOutput.Instance;
            if (ReferenceEquals(next, output)) return;
            var previous = output;
            foreach (var instance in live) Tell(previous, OutputCall.Free, instance);
            output = next;
            foreach (var instance in live)
                if (instance.IsPlaying) Tell(next, OutputCall.Start, instance);
        }
    }

    /// <summary>Every create, start, stop, release, volume and parameter change of the run.</summary>
    public static AudioRecorder Recorder { get; } = new();

    /// <summary>Instances that are not yet freed (silent ones are never held).</summary>
    public static int LiveInstanceCount => live.Count;

    /// <summary>How many instances of the path are playing.</summary>
    public static int CountPlaying(string path)
    {
        int n = 0;
        foreach (var instance in live)
            if (instance.IsPlaying && instance.Path == path) n++;
        return n;
    }

    /// <summary>A new, stopped instance of the path's event; a silent one when the path names none.</summary>
    public static AudioEventInstance CreateInstance(string path) => Create(path, pooled: false);

    /// <summary>
    /// The same, made from one that was freed when there is one: for an owner that lets go of the handle
    /// once it has released the instance, so that starting sounds again and again allocates nothing.
    /// </summary>
    public static AudioEventInstance CreateReusableInstance(string path) => Create(path, pooled: true);

    /// <summary>Spare instances for the reusable sounds, made now up to <paramref name="count"/>: as many as play at once in a busy stretch, so that play allocates none.</summary>
    public static void MakeAhead(int count)
    {
        for (int i = spare.Count; i < count; i++)
        {
            var instance = new AudioEventInstance(++lastId, "", null) { Pooled = true };
            instance.MarkFreed();
            spare.Push(instance);
        }
    }

    static AudioEventInstance Create(string? path, bool pooled)
    {
        path ??= "";
        var audioEvent = AudioEvents.Resolve(path);
        AudioEventInstance instance;
        if (pooled && spare.TryPop(out var reused))
        {
            reused.Reuse(++lastId, path, audioEvent);
            instance = reused;
        }
        else instance = new AudioEventInstance(++lastId, path, audioEvent) { Pooled = pooled };
        Recorder.Add(AudioRecordKind.Create, instance, null, 0f);
        if (audioEvent is not null) live.Add(instance);
        return instance;
    }

    /// <summary>Create, set the volume, start, release: a sound that plays once and frees itself.</summary>
    public static AudioEventInstance PlayOneShot(string path, float volume = 1f)
    {
        var instance = CreateInstance(path);
        instance.Volume = volume;
        instance.Start();
        instance.Release();
        return instance;
    }

    /// <summary>
    /// The same one-shot for a caller that keeps no handle (the game's sound effects): its instance is
    /// reused once freed, so steady play makes no new ones.
    /// </summary>
    public static void PlayOnce(string path, float volume = 1f)
    {
        var instance = Create(path, pooled: true);
        instance.Volume = volume;
        instance.Start();
        instance.Release();
    }

    /// <summary>A silent reusable instance is never live, so nothing else frees it: it is free once released.</summary>
    internal static void FreeSilent(AudioEventInstance instance)
    {
        instance.MarkFreed();
        spare.Push(instance);
    }

    internal static void Step()
    {
        double seconds = Time.UnscaledDeltaTime;
        // Instances created by a callback join next frame.
        int count = live.Count;
        if (seconds > 0)
            for (int i = 0; i < count; i++)
            {
                var instance = live[i];
                if (instance.IsPlaying) instance.Advance(seconds);
            }

        int kept = 0;
        for (int i = 0; i < live.Count; i++)
        {
            var instance = live[i];
            if (instance.IsReleased && !instance.IsPlaying)
            {
                Free(instance);
                continue;
            }
            live[kept++] = instance;
        }
        if (kept < live.Count) live.RemoveRange(kept, live.Count - kept);

        try { output.Update(); }
        catch (Exception e) { Log.Error($"Audio output update failed: {e.GetType().Name}: {e.Message}"); }
    }

    static void Free(AudioEventInstance instance)
    {
        instance.MarkFreed();
        Recorder.Add(AudioRecordKind.Free, instance, null, 0f);
        Tell(output, OutputCall.Free, instance);
        if (instance.Pooled) spare.Push(instance);
    }

    internal enum OutputCall { Start, Stop, Mix, Free }

    internal static void Tell(OutputCall call, AudioEventInstance instance) => Tell(output, call, instance);

    // A failing device must not take the caller (a game script or the frame loop) down with it.
    static void Tell(IAudioOutput target, OutputCall call, AudioEventInstance instance)
    {
        try
        {
            switch (call)
            {
                case OutputCall.Start: target.Start(instance); break;
                case OutputCall.Stop: target.Stop(instance); break;
                case OutputCall.Mix: target.MixChanged(instance); break;
                default: target.Free(instance); break;
            }
        }
        catch (Exception e) { Log.Error($"Audio output failed to {call.ToString().ToLowerInvariant()} '{instance.Path}': {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>A fresh run: every instance is freed, the record cleared; the output and (unless asked) the table stay.</summary>
    internal static void Reset(bool clearRegistrations = false)
    {
        foreach (var instance in live)
        {
            instance.MarkFreed();
            Tell(output, OutputCall.Free, instance);
        }
        live.Clear();
        lastId = 0;
        Recorder.Clear();
        if (clearRegistrations) AudioEvents.Clear();
        else AudioEvents.ResetRun();
    }
}
