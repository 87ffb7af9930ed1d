namespace Kavel.Engine;

/// <summary>
/// The animations playing on a skeleton, on tracks 0 to 9. Each track has a current entry and a queue
/// behind it. The rules the game relies on:
/// - Set replaces the current entry (its End fires while it is still current, its queue is dropped
///   without callbacks) and the new entry's Start fires at once.
/// - A queued entry with a positive delay starts that many seconds after the entry before it started;
///   with a delay of 0 it starts when that entry ends: after the loop in progress of a looping one, at
///   the end of a non-looping one. Queued on an empty track it becomes current at once (a positive
///   delay then holds its time back by that much).
/// - Complete fires at the end of every loop of a looping entry and at the end of a non-looping one;
///   events fire in time order in the frame whose step reaches them, before that loop's Complete.
/// - Complete and End fire while the ending entry is still current; only then does the queued entry
///   become current (Start) or, for a finished non-looping entry with nothing queued, the track empty.
/// - Time advances by the scaled frame step times <see cref="TimeScale"/>; at 0 everything stands.
/// Unknown animation names and track numbers are logged once per skeleton and change nothing.
/// Entries are reused: one that ended (or was dropped from a queue) goes back to this state's free list
/// once the outermost call or frame step in progress returns, so callbacks never meet a reused entry.
/// </summary>
public sealed class AnimationState
{
    public const int TrackCount = 10;

    readonly TrackEntry?[] tracks = new TrackEntry?[TrackCount];
    readonly CallbackList<Action<TrackEntry>> start = new(), end = new(), complete = new();
    readonly CallbackList<Action<TrackEntry, SkeletonEvent>> events = new();
    readonly TrackEntry detached;
    // Ended entries wait in retired until no call of this state is in progress, then become free.
    readonly List<TrackEntry> free = new(EntriesAhead * 2), retired = new(EntriesAhead * 2);

    /// <summary>Entries made with the state: a skeleton made ahead of play (an enemy of a later stage, a kept spear) starts its first animations without making any.</summary>
    const int EntriesAhead = 4;
    int busy;
    int serials;
    int version, textVersion = -1;
    int updateSerial;
    bool updating;
    string text = None;
    float timeScale = 1f;

    /// <summary>The state text when no track is occupied.</summary>
    public const string None = "<none>";

    internal AnimationState(Skeleton skeleton)
    {
        Skeleton = skeleton;
        detached = new TrackEntry(this, -1, EmptyAnimation, false, 0f) { isDetached = true };
        for (int i = 0; i < EntriesAhead; i++) free.Add(new TrackEntry(this, 0, EmptyAnimation, false, 0f));
    }

    /// <summary>Free entries made now up to <paramref name="count"/>, for a skeleton that plays more at once than most (a thrown spear's flight, collapse, glow and the ones its callbacks start).</summary>
    public void ReserveEntries(int count)
    {
        for (int i = free.Count + retired.Count; i < count; i++) free.Add(new TrackEntry(this, 0, EmptyAnimation, false, 0f));
    }

    static readonly AnimationData EmptyAnimation = new("", 0f, [], []);

    public Skeleton Skeleton { get; }
    public SkeletonData Data => Skeleton.Data;

    /// <summary>Speed of this skeleton's animations (1 normal, 0 frozen); multiplies the scaled frame step.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f ? value : 0f;
    }

    // ---- callbacks --------------------------------------------------------------------------

    /// <summary>An entry became current (by set or from the queue).</summary>
    public event Action<TrackEntry> Start { add => start.Add(value); remove => start.Remove(value); }

    /// <summary>An entry stops being current (replaced, cleared, or finished); it is still current while this runs.</summary>
    public event Action<TrackEntry> End { add => end.Add(value); remove => end.Remove(value); }

    /// <summary>An entry reached the end of a loop (looping) or of the animation (not looping).</summary>
    public event Action<TrackEntry> Complete { add => complete.Add(value); remove => complete.Remove(value); }

    /// <summary>The track time of an entry passed an event of its animation.</summary>
    public event Action<TrackEntry, SkeletonEvent> Event { add => events.Add(value); remove => events.Remove(value); }

    // ---- playing ----------------------------------------------------------------------------

    /// <summary>
    /// Plays an animation on a track at once, replacing what was there. An unknown name or track is
    /// logged and changes nothing; the entry returned then belongs to no track.
    /// </summary>
    public TrackEntry SetAnimation(int track, string animationName, bool loop)
    {
        if (!CheckTrack(track)) return Detached();
        var animation = Data.FindAnimation(animationName);
        if (animation is null)
        {
            Skeleton.Report("animation", animationName);
            return Detached();
        }
        busy++;
        try
        {
            Vacate(track);
            var entry = Take(track, animation, loop, 0f);
            tracks[track] = entry;
            version++;
            FireStart(entry);
            return entry;
        }
        finally { Leave(); }
    }

    /// <summary>
    /// Queues an animation behind the last entry of a track. <paramref name="delay"/> above 0: it starts
    /// that many seconds after the entry before it started; 0: when that entry ends.
    /// </summary>
    public TrackEntry AddAnimation(int track, string animationName, bool loop, float delay)
    {
        if (!CheckTrack(track)) return Detached();
        var animation = Data.FindAnimation(animationName);
        if (animation is null)
        {
            Skeleton.Report("animation", animationName);
            return Detached();
        }
        busy++;
        try
        {
            var entry = Take(track, animation, loop, delay > 0f ? delay : 0f);
            var last = tracks[track];
            if (last is null)
            {
                entry.trackTime = -entry.delay;
                tracks[track] = entry;
                version++;
                FireStart(entry);
                return entry;
            }
            while (last.next is not null) last = last.next;
            last.next = entry;
            return entry;
        }
        finally { Leave(); }
    }

    /// <summary>Ends the current entry of a track (End fires) and drops its queue; the track is empty after.</summary>
    public void ClearTrack(int track)
    {
        if (!CheckTrack(track)) return;
        busy++;
        try { Vacate(track); }
        finally { Leave(); }
    }

    public void ClearTracks()
    {
        busy++;
        try
        {
            for (int i = 0; i < TrackCount; i++) Vacate(i);
        }
        finally { Leave(); }
    }

    /// <summary>The current entry of a track, or null when it is empty.</summary>
    public TrackEntry? GetCurrent(int track) => (uint)track < TrackCount ? tracks[track] : null;

    public bool HasAnimation(string animationName) => Data.FindAnimation(animationName) is not null;

    /// <summary>The length of an animation in seconds; an unknown name is logged once and gives 0.</summary>
    public float GetDuration(string animationName)
    {
        var animation = Data.FindAnimation(animationName);
        if (animation is not null) return animation.Duration;
        Skeleton.Report("animation", animationName);
        return 0f;
    }

    /// <summary>"&lt;none&gt;" when no track is occupied, else the current names of the occupied tracks in track order, joined by ", ".</summary>
    public string Text
    {
        get
        {
            if (textVersion == version) return text;
            textVersion = version;
            string? single = null;
            int count = 0;
            foreach (var e in tracks)
            {
                if (e is null) continue;
                if (count++ == 0) single = e.Name;
            }
            if (count <= 1) return text = single ?? None;
            var names = new List<string>(count);
            foreach (var e in tracks)
                if (e is not null) names.Add(e.Name);
            return text = string.Join(", ", names);
        }
    }

    /// <summary>Whether <see cref="Text"/> reads <paramref name="value"/>, told without making the text (per-frame checks ask).</summary>
    public bool TextIs(string value)
    {
        if (textVersion == version) return text == value;
        var rest = value.AsSpan();
        int count = 0;
        foreach (var e in tracks)
        {
            if (e is null) continue;
            if (count++ > 0)
            {
                if (!rest.StartsWith(", ")) return false;
                rest = rest[2..];
            }
            if (!rest.StartsWith(e.Name)) return false;
            rest = rest[e.Name.Length..];
        }
        return count == 0 ? value == None : rest.IsEmpty;
    }

    public override string ToString() => Text;

    // ---- the frame step ---------------------------------------------------------------------

    /// <summary>Advances every track by <paramref name="delta"/> seconds of animation time, firing callbacks.</summary>
    internal void Update(float delta)
    {
        if (!(delta > 0f)) return;
        // Entries set by a callback during this step wait for the next one, whichever track they are on.
        int serial = ++updateSerial;
        updating = true;
        busy++;
        try
        {
            for (int i = 0; i < TrackCount; i++)
                if (tracks[i] is { } e && e.bornIn != serial) UpdateTrack(i, delta);
        }
        finally
        {
            updating = false;
            Leave();
        }
    }

    void UpdateTrack(int index, float delta)
    {
        var e = tracks[index];
        // Each pass ends at the next thing that happens on the track (a loop end, a queued start), so a
        // long frame or a short loop may take several; the guard only stops a runaway chain of callbacks.
        for (int guard = 0; e is not null && guard < 10_000; guard++)
        {
            float from = e.trackTime, to = from + delta;
            float duration = e.Animation.Duration;
            bool loops = e.Loop && duration > 0f;

            float endAt = float.PositiveInfinity;
            if (from < 0f) endAt = 0f; // held back by a delay on an empty track
            else if (loops) endAt = (e.loopsDone + 1) * duration;
            else if (!e.Loop && !e.endReached) endAt = duration;

            float startAt = float.PositiveInfinity;
            var next = e.next;
            if (next is not null)
            {
                if (next.delay > 0f) startAt = next.delay;
                else if (from < 0f) startAt = float.PositiveInfinity;
                else if (loops || (!e.Loop && !e.endReached)) startAt = endAt;
                else startAt = from; // a finished or zero-length entry: at once
            }

            float stop = MathF.Min(endAt, startAt);
            if (to < stop)
            {
                FireEvents(e, from, to);
                if (tracks[index] == e) e.trackTime = to;
                return;
            }
            if (stop < from) stop = from; // already past it (a time set from outside)
            bool atEnd = from >= 0f && endAt <= stop;
            FireEvents(e, from, stop);
            if (tracks[index] != e) return;
            e.trackTime = stop;
            delta = to - stop;
            if (atEnd)
            {
                if (loops)
                {
                    e.loopsDone++;
                    e.startEventsFired = false;
                }
                else e.endReached = true;
                FireComplete(e);
                if (tracks[index] != e) return;
            }

            next = e.next; // a Complete handler may have queued one
            if (next is not null && (next.delay > 0f ? e.trackTime >= next.delay : (atEnd || (!loops && e.endReached) || (e.Loop && !loops))))
            {
                ApplyEntry(e); // its last pose stays until the next entry keys the bones
                FireEnd(e);
                if (tracks[index] != e) return;
                e.next = null;
                tracks[index] = next;
                version++;
                Retire(e);
                FireStart(next);
                e = tracks[index] == next ? next : null;
                continue;
            }
            if (!e.Loop && e.endReached && e.next is null)
            {
                ApplyEntry(e);
                FireEnd(e);
                if (tracks[index] == e)
                {
                    tracks[index] = null;
                    version++;
                    Retire(e);
                }
                return;
            }
            // After a loop end one more pass calls the events at the new loop's start, even with no time left.
            if (!(delta > 0f) && !atEnd) return;
        }
    }

    /// <summary>
    /// Fires the events whose time lies in (from, to] of the entry's animation, and those at the very
    /// start of a loop once, so each event fires once per loop, in the frame whose step reaches it.
    /// </summary>
    void FireEvents(TrackEntry e, float from, float to)
    {
        var list = e.Animation.events;
        if (list.Length == 0 || events.Count == 0 || from < 0f) return;
        float duration = e.Animation.Duration;
        float offset = e.Loop && duration > 0f ? e.loopsDone * duration : 0f;
        float a = from - offset, b = MathF.Min(duration, to - offset);
        bool withStart = a <= 0f && !e.startEventsFired;
        if (a <= 0f) e.startEventsFired = true;
        for (int i = 0; i < list.Length; i++)
        {
            float t = list[i].Time;
            if (t < a || (t == a && !withStart)) continue;
            if (t > b) break;
            FireEvent(e, list[i]);
            if (e.state.tracks[e.TrackIndex] != e) return;
        }
    }

    /// <summary>Poses the bones keyed by the current animations, lower tracks first.</summary>
    internal void Apply()
    {
        for (int i = 0; i < TrackCount; i++)
            if (tracks[i] is { } e) ApplyEntry(e);
    }

    void ApplyEntry(TrackEntry e)
    {
        var timelines = e.Animation.timelines;
        if (timelines.Length == 0 || e.trackTime < 0f) return;
        float time = e.AnimationTime;
        var bones = Skeleton.Bones;
        foreach (var timeline in timelines)
        {
            timeline.Evaluate(time, out float va, out float vb);
            if (timeline.Slot >= 0)
            {
                Skeleton.Slots[timeline.Slot].A = va;
                continue;
            }
            var bone = bones[timeline.Bone];
            var setup = bone.Data;
            if (timeline.Translate) bone.Pose(setup.X + va, setup.Y + vb, bone.Rotation);
            else bone.Pose(bone.X, bone.Y, setup.Rotation + va);
        }
        Skeleton.MarkWorldDirty();
    }

    // ---- helpers ----------------------------------------------------------------------------

    /// <summary>Empties a track: the queue goes silently, the current entry gets its End while still current.</summary>
    void Vacate(int track)
    {
        // An End handler may set another animation here; that one is ended in turn, so the caller's wins.
        for (int guard = 0; guard < 16 && tracks[track] is { } current; guard++)
        {
            RetireQueue(current);
            if (!current.endFired) FireEnd(current);
            if (tracks[track] == current)
            {
                tracks[track] = null;
                version++;
                Retire(current);
            }
        }
    }

    /// <summary>An entry for a new play: a free one when there is one, fresh otherwise.</summary>
    TrackEntry Take(int track, AnimationData animation, bool loop, float delay)
    {
        TrackEntry entry;
        if (free.Count > 0)
        {
            entry = free[^1];
            free.RemoveAt(free.Count - 1);
            entry.Reset(track, animation, loop, delay);
        }
        else entry = new TrackEntry(this, track, animation, loop, delay);
        entry.serial = ++serials;
        entry.bornIn = updating ? updateSerial : 0;
        return entry;
    }

    /// <summary>An entry that left its track (with whatever was still queued behind it) is done with.</summary>
    void Retire(TrackEntry e)
    {
        RetireQueue(e);
        if (e.isDetached || e.retired) return;
        e.retired = true;
        retired.Add(e);
    }

    void RetireQueue(TrackEntry e)
    {
        var queued = e.next;
        e.next = null;
        while (queued is not null)
        {
            var after = queued.next;
            queued.next = null;
            if (!queued.retired)
            {
                queued.retired = true;
                retired.Add(queued);
            }
            queued = after;
        }
    }

    /// <summary>The outermost call or step returns: the entries it ended may be reused from now on.</summary>
    void Leave()
    {
        if (--busy > 0 || retired.Count == 0) return;
        free.AddRange(retired);
        retired.Clear();
    }

    bool CheckTrack(int track)
    {
        if ((uint)track < TrackCount) return true;
        Skeleton.Report("track", track.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return false;
    }

    TrackEntry Detached()
    {
        detached.trackTime = 0f;
        detached.Loop = false;
        return detached;
    }

    void FireStart(TrackEntry e)
    {
        var list = start.BeginFiring(out int n);
        for (int i = 0; i < n; i++)
        {
            if (AllocationProbe.On) AllocationProbe.Begin();
            try { list[i](e); }
            catch (Exception x) { ReportHandler("Start", list[i], x); }
            if (AllocationProbe.On) AllocationProbe.End(list[i]);
        }
        start.EndFiring(list);
    }

    void FireEnd(TrackEntry e)
    {
        e.endFired = true;
        var list = end.BeginFiring(out int n);
        for (int i = 0; i < n; i++)
        {
            if (AllocationProbe.On) AllocationProbe.Begin();
            try { list[i](e); }
            catch (Exception x) { ReportHandler("End", list[i], x); }
            if (AllocationProbe.On) AllocationProbe.End(list[i]);
        }
        end.EndFiring(list);
    }

    void FireComplete(TrackEntry e)
    {
        var list = complete.BeginFiring(out int n);
        for (int i = 0; i < n; i++)
        {
            if (AllocationProbe.On) AllocationProbe.Begin();
            try { list[i](e); }
            catch (Exception x) { ReportHandler("Complete", list[i], x); }
            if (AllocationProbe.On) AllocationProbe.End(list[i]);
        }
        complete.EndFiring(list);
    }

    void FireEvent(TrackEntry e, SkeletonEvent ev)
    {
        var list = events.BeginFiring(out int n);
        for (int i = 0; i < n; i++)
        {
            if (AllocationProbe.On) AllocationProbe.Begin();
            try { list[i](e, ev); }
            catch (Exception x) { ReportHandler("Event", list[i], x); }
            if (AllocationProbe.On) AllocationProbe.End(list[i]);
        }
        events.EndFiring(list);
    }

    void ReportHandler(string which, Delegate handler, Exception e)
    {
        Log.Error($"Skeleton \"{Data.Name}\"{Skeleton.Owner?.WhereForLog}: the {which} handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    /// <summary>Copies the tracks of another state (a clone of a live object), without callbacks.</summary>
    internal void CopyTracksFrom(AnimationState other)
    {
        timeScale = other.timeScale;
        for (int i = 0; i < TrackCount; i++)
        {
            TrackEntry? previous = null;
            for (var e = other.tracks[i]; e is not null; e = e.next)
            {
                var animation = Data.FindAnimation(e.Name);
                if (animation is null) break;
                var copy = Take(i, animation, e.Loop, e.delay);
                copy.trackTime = e.trackTime;
                copy.loopsDone = e.loopsDone;
                copy.endReached = e.endReached;
                if (previous is null) tracks[i] = copy;
                else previous.next = copy;
                previous = copy;
            }
        }
        version++;
    }
}

/// <summary>
/// One animation on a track: what plays, whether it loops, and its track time (seconds since it began,
/// settable, for example to start a walk part-way in). An entry is valid until its End (or, queued, until
/// its queue is dropped): it then belongs to no track and reads as ended, until a later animation of the
/// same skeleton reuses the object. Whoever keeps an entry longer keeps its <see cref="Serial"/> with it
/// and compares, so that a reused entry is never taken for the old one.
/// </summary>
public sealed class TrackEntry
{
    internal readonly AnimationState state;
    internal TrackEntry? next;
    internal float trackTime;
    internal float delay;
    internal int loopsDone;
    internal int bornIn;
    internal int serial;
    internal bool endReached, endFired, isDetached, retired;
    /// <summary>The events at the start of the current loop were fired (they fire once per loop).</summary>
    internal bool startEventsFired;

    bool loop;

    internal TrackEntry(AnimationState state, int track, AnimationData animation, bool loop, float delay)
    {
        this.state = state;
        TrackIndex = track;
        Animation = animation;
        this.loop = loop;
        this.delay = delay;
    }

    /// <summary>Makes a free entry a new play, as a fresh one would be.</summary>
    internal void Reset(int track, AnimationData animation, bool loop, float delay)
    {
        TrackIndex = track;
        Animation = animation;
        this.loop = loop;
        this.delay = delay;
        next = null;
        trackTime = 0f;
        loopsDone = 0;
        endReached = endFired = retired = startEventsFired = false;
    }

    public AnimationState State => state;
    public int TrackIndex { get; private set; }
    public AnimationData Animation { get; private set; }
    public string Name => Animation.Name;

    /// <summary>Which play this is: a different number each time the object is reused (0 for the stand-in of an unknown name).</summary>
    public int Serial => serial;

    /// <summary>Its End fired, or it was dropped from a queue before it started: it plays no more (nor ever did, the stand-in).</summary>
    public bool HasEnded => endFired || retired || isDetached;

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            float duration = Animation.Duration;
            loopsDone = loop && duration > 0f && trackTime > 0f ? (int)MathF.Floor(trackTime / duration) : 0;
        }
    }

    /// <summary>For a queued entry: seconds after the previous entry started (0: when it ends).</summary>
    public float Delay => delay;

    /// <summary>The entry queued behind this one, if any.</summary>
    public TrackEntry? Next => next;

    /// <summary>Seconds since this entry began; negative while a delay on an empty track holds it back.</summary>
    public float TrackTime
    {
        get => trackTime;
        set
        {
            trackTime = value;
            float duration = Animation.Duration;
            loopsDone = Loop && duration > 0f && value > 0f ? (int)MathF.Floor(value / duration) : 0;
            endReached = false;
            startEventsFired = false;
        }
    }

    /// <summary>Loop ends passed so far (the count at a Complete includes that loop).</summary>
    public int LoopCount => loopsDone;

    /// <summary>The time inside the animation: within the current loop, or held at the end.</summary>
    public float AnimationTime
    {
        get
        {
            float duration = Animation.Duration;
            if (trackTime <= 0f) return 0f;
            if (Loop && duration > 0f) return MathF.Min(duration, trackTime - loopsDone * duration);
            return MathF.Min(duration, trackTime);
        }
    }

    public float Duration => Animation.Duration;

    /// <summary>True while this entry is the current one of its track.</summary>
    public bool IsCurrent => !isDetached && state.GetCurrent(TrackIndex) == this;

    public override string ToString() => Name;
}
