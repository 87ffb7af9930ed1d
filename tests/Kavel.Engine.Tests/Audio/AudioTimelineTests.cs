/*
 * Checks when beats and markers reach a callback, which of them a mask lets through, and how a
 * beat count passes from the callback to the frame. The three songs have fixed tempos, so the time
 * of a beat is its index times 60 / bpm. StartWithLog collects deliveries as text for the order
 * tests. CountBeats and BeatReader share the static beatCount instead, which a new host does not
 * clear, so the tests that read it set it to 0 before starting their music.
 */
using Kavel.Engine;

namespace Kavel.Engine.Tests.Audio;

/// <summary>Beats and markers: real-time timing, loop passes, masks, and the counter the frame thread reads.</summary>
public class AudioTimelineTests
{
    const string Song = "event:/MUSIC/test song";
    const string Fast = "event:/MUSIC/test fast";
    const string Outro = "event:/MUSIC/test outro";

    /// <summary>
    /// One chord fills one bar, so the loops built from this have two bars.
    /// </summary>
    static readonly int[][] TwoChords = [[57, 60, 64], [55, 59, 62]];

    /// <summary>
    /// The markers of Fast are registered out of time order, "Drop" at 1.0 s before "A" at 0.3 s,
    /// so their sorted delivery is the audio system's doing.
    /// </summary>
    static void RegisterFixtures()
    {
        // 120 bpm: a beat every 0.5 s, a two-bar pass of 4 s.
        AudioEvents.Register(Song, MusicLoop.FromChords(new AudioTempo(120, 4), TwoChords), loop: true);
        // 240 bpm: a beat every 0.25 s, a pass of 2 s; "Drop" sits on the first beat of bar 2.
        AudioEvents.Register(Fast, MusicLoop.FromChords(new AudioTempo(240, 4), TwoChords), loop: true,
            new AudioMarker("Drop", 1.0f), new AudioMarker("A", 0.3f));
        // Not a loop: one 3/4 bar at 120 bpm, 1.5 s.
        AudioEvents.Register(Outro, MusicLoop.FromChords(new AudioTempo(120, 3), [[57, 60, 64]]), loop: false);
    }

    /// <summary>
    /// Logs a beat as "bar.beat", both counted from 1, and a marker by its name: "2.1" is the first
    /// beat of the second bar. The callback is set before the start so that the beat at 0 s is not
    /// missed.
    /// </summary>
    static AudioEventInstance StartWithLog(string path, List<string> log, AudioCallbackType mask = AudioCallbackType.Timeline)
    {
        var music = AudioSystem.CreateInstance(path);
        music.SetCallback((AudioEventInstance _, in AudioTimelineEvent e) =>
            log.Add(e.Type == AudioCallbackType.TimelineBeat ? $"{e.Bar}.{e.Beat}" : e.MarkerName), mask);
        music.Start();
        return music;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(1f / 3f)] // the longest frame the window host lets through
    public void Beats_follow_real_time_and_go_on_at_time_scale_zero(float frameStep)
    {
        var host = new HeadlessHost(frameStep: frameStep);
        RegisterFixtures();
        Time.TimeScale = 0f;
        var beats = new List<string>();
        StartWithLog(Song, beats);

        // Stops well between the beats at 1.0 and 1.5 s. Even with frames of 1/3 s, which
        // overshoot to about 1.33 s, the fourth beat stays out.
        host.RunSeconds(1.2f, scaled: false);

        Assert.Equal(["1.1", "1.2", "1.3"], beats); // at 0, 0.5 and 1.0 s
        Assert.Equal(0f, Time.TimeSinceStart);
    }

    [Fact]
    public void A_loop_delivers_beats_and_markers_in_time_order_and_starts_its_bars_again_each_pass()
    {
        var host = new HeadlessHost(frameStep: 0.1f);
        RegisterFixtures();
        var log = new List<string>();
        var music = StartWithLog(Fast, log);

        // One pass of 2 s and 0.6 s of the next, which is the position checked below. "Drop" and
        // beat 2.1 both fall at 1.0 s, and the marker is delivered first.
        host.RunSeconds(2.6f, scaled: false);

        Assert.Equal(
        [
            "1.1", "1.2", "A", "1.3", "1.4",
            "Drop", "2.1", "2.2", "2.3", "2.4",
            "1.1", "1.2", "A", "1.3",
        ], log);
        Assert.InRange(music.Position, 0.59, 0.61);
    }

    /// <summary>
    /// The same 2.6 s under four masks. The mask given as a number lets both kinds through, and
    /// None delivers nothing while the music plays.
    /// </summary>
    [Theory]
    [InlineData(AudioCallbackType.TimelineMarker, "A Drop A")]
    [InlineData(AudioCallbackType.TimelineBeat, "1.1 1.2 1.3 1.4 2.1 2.2 2.3 2.4 1.1 1.2 1.3")]
    [InlineData((AudioCallbackType)6144, "1.1 1.2 A 1.3 1.4 Drop 2.1 2.2 2.3 2.4 1.1 1.2 A 1.3")]
    [InlineData(AudioCallbackType.None, "")]
    public void The_mask_chooses_what_is_delivered(AudioCallbackType mask, string expected)
    {
        var host = new HeadlessHost(frameStep: 0.1f);
        RegisterFixtures();
        var log = new List<string>();
        StartWithLog(Fast, log, mask);
        host.RunSeconds(2.6f, scaled: false);
        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void Music_that_does_not_loop_ends_after_its_last_beat()
    {
        var host = new HeadlessHost(frameStep: 0.1f);
        RegisterFixtures();
        var log = new List<string>();
        var outro = StartWithLog(Outro, log);

        // Just short of the 1.5 s the bar lasts. The next second passes its end, which stops the
        // music but leaves the unreleased instance valid.
        host.RunSeconds(1.4f, scaled: false);
        Assert.True(outro.IsPlaying);
        host.RunSeconds(1f, scaled: false);

        Assert.Equal(["1.1", "1.2", "1.3"], log);
        Assert.False(outro.IsPlaying);
        Assert.True(outro.IsValid);
        Assert.Equal(1, AudioSystem.Recorder.Count(AudioRecordKind.End, Outro));
    }

    [Fact]
    public void A_callback_that_stops_its_own_instance_gets_nothing_more()
    {
        // The beats at 0 and 0.25 s share the first frame. Five frames cover about 1.67 s, enough
        // for seven beats if the stop were ignored.
        var host = new HeadlessHost(frameStep: 1f / 3f); // several beats fall in one frame
        RegisterFixtures();
        var music = AudioSystem.CreateInstance(Fast);
        int beats = 0;
        music.SetCallback((AudioEventInstance i, in AudioTimelineEvent _) =>
        {
            if (++beats == 2) i.Stop();
        }, AudioCallbackType.TimelineBeat);
        music.Start();

        host.RunFrames(5);

        Assert.Equal(2, beats);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_music_goes_on()
    {
        var host = new HeadlessHost(frameStep: 0.1f);
        RegisterFixtures();
        int beats = 0;
        var music = AudioSystem.CreateInstance(Song);
        music.SetCallback((AudioEventInstance _, in AudioTimelineEvent _) =>
        {
            beats++;
            throw new InvalidOperationException("bad record");
        });
        music.Start();

        host.RunSeconds(1.2f, scaled: false);

        // Beats at 0, 0.5 and 1.0 s: the exception from the first does not keep the later ones
        // away.
        Assert.Equal(3, beats);
        Assert.True(music.IsPlaying);
        Assert.True(Log.Contains("bad record", LogLevel.Error));
    }

    /// <summary>The music service's record, handed to the event as user data.</summary>
    sealed class TimelineRecord
    {
        public int CurrentBar;
        public string LastMarker = "";
    }

    /// <summary>
    /// Written by whichever thread raises the beat and read by the frame thread, hence the
    /// Interlocked increment and the Volatile reads. It only grows while music plays, so a reader
    /// compares it with the last value it saw.
    /// </summary>
    static int beatCount;

    /// <summary>
    /// Takes its state from UserData, which must be a TimelineRecord before the first event
    /// arrives; with null the callback throws before it counts. Whatever is not a marker is counted
    /// as a beat.
    /// </summary>
    static void CountBeats(AudioEventInstance instance, in AudioTimelineEvent e)
    {
        var record = (TimelineRecord)instance.UserData!;
        if (e.Type == AudioCallbackType.TimelineMarker) record.LastMarker = e.MarkerName;
        else
        {
            record.CurrentBar = e.Bar;
            Interlocked.Increment(ref beatCount);
        }
    }

    /// <summary>Polls the counter each frame, as the beat-driven backgrounds do.</summary>
    sealed class BeatReader : Behaviour
    {
        public readonly List<(int Frame, int Count)> Changes = new();
        /// <summary>
        /// Starts at 0 like the counter, so no entry is made until the first beat.
        /// </summary>
        int last;

        protected override void Update()
        {
            int now = Volatile.Read(ref beatCount);
            if (now == last) return;
            Changes.Add((Time.FrameCount, now));
            last = now;
        }
    }

    [Fact]
    public void The_frame_reads_each_beat_in_the_frame_it_came_and_the_count_is_never_reset()
    {
        var host = new HeadlessHost(frameStep: 0.125f); // exact in binary, so no beat sits on a rounding edge
        RegisterFixtures();
        SceneManager.Register("BeatTest", () => new GameObject("Reader").AddComponent<BeatReader>());
        host.LoadScene("BeatTest");
        var reader = GameObject.Find("Reader")!.GetComponent<BeatReader>()!;
        beatCount = 0;
        var record = new TimelineRecord();

        var music = AudioSystem.CreateInstance(Fast);
        music.UserData = record;
        music.SetCallback(CountBeats, AudioCallbackType.TimelineMarker | AudioCallbackType.TimelineBeat);
        music.Start();
        // A beat on a frame's starting edge belongs to that frame: the beat at 0.25 s, after two
        // steps of 0.125 s, is read in frame 3, and the one at 1.0 s in frame 9.
        host.RunSeconds(1.2f, scaled: false); // beats at 0, 0.25, … 1.0 s

        Assert.Equal([(1, 1), (3, 2), (5, 3), (7, 4), (9, 5)], reader.Changes);
        Assert.Equal(2, record.CurrentBar);
        Assert.Equal("Drop", record.LastMarker);

        // The next scene's music starts its own timeline; the count carries on from where it was.
        music.Stop();
        music.Release();
        var next = AudioSystem.CreateInstance(Fast);
        next.UserData = new TimelineRecord();
        next.SetCallback(CountBeats);
        next.Start();
        // One frame is enough, because the new music has its first beat at 0 s: five beats from
        // before and this one make six.
        host.RunFrame();
        Assert.Equal(6, Volatile.Read(ref beatCount));
        Assert.Equal(6, reader.Changes[^1].Count);
    }

    [Fact]
    public void Callbacks_from_another_thread_keep_the_count_whole_while_the_frame_reads_it()
    {
        var host = new HeadlessHost();
        RegisterFixtures();
        beatCount = 0;
        // Not started, so the host's frames add no beats of their own and the total is exactly
        // what the thread raises.
        var music = AudioSystem.CreateInstance(Song);
        music.UserData = new TimelineRecord();
        music.SetCallback(CountBeats);
        const int Beats = 200_000;

        // An audio thread of an output that keeps its own time would deliver like this.
        var audioThread = new Thread(() =>
        {
            var beat = new AudioTimelineEvent(AudioCallbackType.TimelineBeat, "", 1, 1, 0f, new AudioTempo(120, 4));
            for (int i = 0; i < Beats; i++) music.Raise(beat);
        });
        audioThread.Start();
        int seen = 0;
        bool ordered = true;
        while (audioThread.IsAlive)
        {
            host.RunFrame();
            int now = Volatile.Read(ref beatCount);
            // A later read must not be lower than an earlier one, whichever frame it falls in.
            ordered &= now >= seen;
            seen = now;
        }
        // The loop may end on a read taken before the last beats, so the total is checked only
        // after the thread has finished.
        audioThread.Join();

        Assert.True(ordered);
        Assert.Equal(Beats, Volatile.Read(ref beatCount));
    }

    [Fact]
    public void The_audio_update_allocates_nothing_while_music_and_loops_play()
    {
        new HeadlessHost();
        RegisterFixtures();
        AudioEvents.Register("event:/SFX/test steady hum", new SoundCue { Duration = 1f, Envelope = Envelope.Hold }, loop: true);
        beatCount = 0;
        var music = AudioSystem.CreateInstance(Fast);
        music.UserData = new TimelineRecord();
        music.SetCallback(CountBeats);
        music.Start();
        AudioSystem.CreateInstance("event:/SFX/test steady hum").Start();
        // Two seconds of warm-up, so that one-time allocations of the first frames are not
        // counted.
        for (int i = 0; i < 128; i++) Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 640; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 128 + 640 frames of 1/64 s are 12 s. The beat due at exactly 12 s belongs to the next
        // frame, so the count is 48 and not 49.
        Assert.Equal(48, Volatile.Read(ref beatCount)); // 12 s at 4 beats a second

        static void Frame()
        {
            // Moves the clock and the audio directly instead of through a host, so that the
            // measured bytes are not those of a whole engine frame.
            Time.Advance(1f / 64f);
            AudioSystem.Step();
        }
    }
}
