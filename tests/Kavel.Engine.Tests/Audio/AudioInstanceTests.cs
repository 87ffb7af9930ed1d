/*
 * Drives the audio system through headless frames and checks what the instances, the recorder and
 * the output report. Tests build a HeadlessHost first, since a new host frees the live instances,
 * empties the record and restarts numbering at 1, which the literal ids such as #1 depend on.
 * Registering the fixture sounds comes next, except where an unknown path is the point. Audio time
 * then moves with the frames the host runs, so frame step times frame count gives an instance's
 * age. The audio system is static, so the tests that swap its output put the headless one back in
 * a finally block.
 */
using Kavel.Engine;

namespace Kavel.Engine.Tests.Audio;

/// <summary>Instances: one-shots, loops, release, stop, parameters, silence of unknown paths, the output contract.</summary>
public class AudioInstanceTests
{
    const string Blip = "event:/SFX/test blip";
    const string Hum = "event:/SFX/test hum";

    static void RegisterFixtures()
    {
        // At a frame step of 0.05 s this sound has a little left after four frames (0.2 s) and is
        // over after six (0.3 s); the tests below count on that length.
        AudioEvents.Register(Blip, new SoundCue { Frequency = 660, Duration = 0.25f });
        // With loop set, the hum does not end by itself, so only Stop or a new run silences it.
        AudioEvents.Register(Hum, new SoundCue { Frequency = 110, Duration = 1f, Envelope = Envelope.Hold }, loop: true);
    }

    /// <summary>Writes down what the audio system tells its output.</summary>
    sealed class ListOutput : IAudioOutput
    {
        /// <summary>
        /// Volumes are read when the call arrives and written with at most three decimals, so an
        /// entry shows the level the output would have used at that moment.
        /// </summary>
        public readonly List<string> Calls = new();
        public bool IsAudible => true;
        public void Start(AudioEventInstance i) => Calls.Add($"Start #{i.Id} {i.EffectiveVolume:0.###}");
        public void Stop(AudioEventInstance i) => Calls.Add($"Stop #{i.Id}");
        public void MixChanged(AudioEventInstance i) => Calls.Add($"Mix #{i.Id} {i.EffectiveVolume:0.###}");
        public void Free(AudioEventInstance i) => Calls.Add($"Free #{i.Id}");
        /// <summary>
        /// Leaves no entry, so the expected lists hold only state changes and do not depend on how
        /// many frames ran.
        /// </summary>
        public void Update() { }
    }

    /// <summary>
    /// Turns the records of one path into text such as "Start #1 event:/SFX/test blip", so that one
    /// comparison covers kind, id, value and order.
    /// </summary>
    static List<string> Kinds(string path) => AudioSystem.Recorder.For(path).Select(r => r.ToString()).ToList();

    [Theory]
    [InlineData(0.35f)]
    [InlineData(0f)] // a muted effect is still started
    public void One_shot_is_recorded_plays_to_its_end_and_frees_itself(float volume)
    {
        var host = new HeadlessHost(frameStep: 0.05f);
        RegisterFixtures();

        var shot = AudioSystem.PlayOneShot(Blip, volume);

        // PlayOneShot does all four steps before a frame has run. The volume comes before the
        // start, and it is recorded even at 0.
        Assert.Equal([$"Create #1 {Blip}", $"Volume #1 {Blip} = {volume:0.###}", $"Start #1 {Blip}", $"Release #1 {Blip}"], Kinds(Blip));
        // Released but still valid: releasing a playing instance only lets the audio update free
        // it once it has finished.
        Assert.True(shot.IsValid);
        Assert.True(shot.IsPlaying);
        Assert.Equal(volume, shot.Volume);

        host.RunFrames(4); // 0.2 s of 0.25
        Assert.True(shot.IsPlaying);
        Assert.Equal(1, AudioSystem.LiveInstanceCount);

        // Brings the total to 0.3 s. The second frame leaves room for rounding, because five steps
        // of 0.05 s land right on the sound's end.
        host.RunFrames(2);
        Assert.False(shot.IsPlaying);
        Assert.False(shot.IsValid);
        Assert.Equal(0, AudioSystem.LiveInstanceCount);
        // Skips the four records PlayOneShot made, which leaves the end and the freeing, in that
        // order.
        Assert.Equal([AudioRecordKind.End, AudioRecordKind.Free], AudioSystem.Recorder.For(Blip).Skip(4).Select(r => r.Kind));

        // A freed instance ignores everything.
        shot.Start();
        shot.Volume = 1f;
        Assert.False(shot.IsPlaying);
        // Still the four opening records plus End and Free: starting the freed instance and
        // setting its volume added nothing.
        Assert.Equal(6, AudioSystem.Recorder.For(Blip).Count);
    }

    [Fact]
    public void Released_loop_plays_until_stopped_and_is_freed_on_the_next_frame()
    {
        var host = new HeadlessHost(frameStep: 0.1f);
        RegisterFixtures();
        var hum = AudioSystem.CreateInstance(Hum);
        hum.Start();
        hum.Release();

        // Five passes of the one-second hum: neither the end of a pass nor the early release stops
        // a loop.
        host.RunSeconds(5f, scaled: false);
        Assert.True(hum.IsPlaying);
        Assert.True(hum.IsValid);
        Assert.Equal(1, AudioSystem.CountPlaying(Hum));

        hum.Stop();
        Assert.True(hum.IsValid); // until the audio update
        host.RunFrame();
        Assert.False(hum.IsValid);
        Assert.Equal(0, AudioSystem.LiveInstanceCount);
    }

    [Fact]
    public void Unreleased_instances_stay_after_stopping_and_never_started_released_ones_go()
    {
        var host = new HeadlessHost(frameStep: 0.1f);
        RegisterFixtures();
        var kept = AudioSystem.CreateInstance(Blip);
        kept.Start();
        var unused = AudioSystem.CreateInstance(Blip);
        // Released without a start, so there is no end to wait for and an audio update can free it
        // straight away.
        unused.Release();

        host.RunSeconds(1f, scaled: false);
        Assert.False(unused.IsValid);
        Assert.True(kept.IsValid);
        Assert.False(kept.IsPlaying); // it ended, but nobody released it

        // The instance was not released, so it stays usable after its end. One frame later its
        // position is about 0.1 s, not 1.1 s, which shows the restart from zero.
        kept.Start();
        host.RunFrame();
        Assert.True(kept.IsPlaying);
        Assert.InRange(kept.Position, 0.09, 0.11); // started again from the beginning
        kept.Stop();
        kept.Release();
        host.RunFrame();
        Assert.False(kept.IsValid);
    }

    [Fact]
    public void Unknown_path_gives_a_silent_instance_that_does_nothing_and_fails_nothing()
    {
        var host = new HeadlessHost();
        var output = new ListOutput();
        // The output is shared static state; without the finally below, later tests would go on
        // writing to this list.
        AudioSystem.Output = output;
        try
        {
            const string path = "event:/SFX/no such sound";
            int calls = 0;
            var silent = AudioSystem.CreateInstance(path);
            silent.Volume = 0.5f;
            silent.SetParameter("Pause", 1f);
            silent.UserData = "record";
            silent.SetCallback((AudioEventInstance _, in AudioTimelineEvent _) => calls++);
            silent.Start();
            // Second request for the same path. The recorder counts two starts for it, one from
            // silent.Start and one from here, while the unknown list and the log name the path
            // once.
            AudioSystem.PlayOneShot(path);
            AudioSystem.PlayOneShot("event:/VO/a story event");
            host.RunFrames(30);
            silent.Stop();
            silent.Release();

            Assert.True(silent.IsSilent);
            Assert.False(silent.IsValid);
            Assert.False(silent.IsPlaying);
            Assert.Equal(0, calls);
            Assert.Empty(output.Calls);
            Assert.Equal(0, AudioSystem.LiveInstanceCount);
            // User data and parameters are plain storage on a silent instance: they read back even
            // after Stop and Release.
            Assert.Equal("record", silent.UserData);
            Assert.Equal(1f, silent.GetParameter("Pause"));
            // Sorted first, so the check does not rest on the order in which the unknown paths are
            // kept.
            Assert.Equal(["event:/SFX/no such sound", "event:/VO/a story event"], AudioEvents.UnknownRequested.Order());
            // Noted once per path, never as a warning or an error.
            Assert.Single(Log.Entries, e => e.Message.Contains(path, StringComparison.Ordinal));
            Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
            Assert.All(AudioSystem.Recorder.Records, r => Assert.True(r.Silent));
            Assert.Equal(2, AudioSystem.Recorder.Count(AudioRecordKind.Start, path));
        }
        finally { AudioSystem.Output = HeadlessAudioOutput.Instance; }
    }

    /// <summary>
    /// Compares the exact calls two outputs get. The first sees both instances up to the swap; the
    /// second is told to start what is playing at that moment and follows it from there.
    /// </summary>
    [Fact]
    public void Output_mirrors_known_instances_and_takes_them_over_when_swapped()
    {
        var host = new HeadlessHost(frameStep: 0.1f);
        RegisterFixtures();
        var output = new ListOutput();
        AudioSystem.Output = output;
        try
        {
            var hum = AudioSystem.CreateInstance(Hum);
            hum.Volume = 0.8f;
            hum.Start();
            hum.SetParameter("Boss", 1f); // stored, no audible change
            // Pause changes the effective volume, so unlike Boss it reaches the output as a mix
            // change.
            hum.SetParameter("Pause", 1f);
            var shot = AudioSystem.PlayOneShot(Blip, 0.5f);
            // Longer than the blip's 0.25 s, so its natural end reaches the output as "Stop #2"
            // and then "Free #2".
            host.RunSeconds(0.4f, scaled: false);
            // Both calls reach the output at once, without waiting for a frame; otherwise they
            // would turn up in the second list.
            hum.Stop();
            hum.Start();

            var next = new ListOutput();
            // The old output is told to free the hum, with no stop before it, and the new one to
            // start it at its present, muffled volume.
            AudioSystem.Output = next;
            hum.Release();
            hum.Stop();
            host.RunFrame();

            float muffled = 0.8f * (1 - AudioEventInstance.PauseAttenuation);
            Assert.Equal(
            [
                "Mix #1 0.8", "Start #1 0.8", $"Mix #1 {muffled:0.###}",
                "Mix #2 0.5", "Start #2 0.5", "Stop #2", "Free #2",
                "Stop #1", $"Start #1 {muffled:0.###}",
                "Free #1",
            ], output.Calls);
            Assert.Equal([$"Start #1 {muffled:0.###}", "Stop #1", "Free #1"], next.Calls);
            Assert.False(shot.IsValid);
        }
        finally { AudioSystem.Output = HeadlessAudioOutput.Instance; }
    }

    /// <summary>
    /// Values outside the range are clamped (1.5 reads 1, -0.2 reads 0) and NaN becomes 0. The
    /// recorder holds the clamped value too, not the one written.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Parameters_read_back_within_0_and_1_and_are_recorded(float written, float read)
    {
        new HeadlessHost();
        RegisterFixtures();
        var music = AudioSystem.CreateInstance(Hum);
        // A second instance of the same event, to show that parameters belong to the instance and
        // not to the event.
        var other = AudioSystem.CreateInstance(Hum);

        Assert.Equal(0f, music.GetParameter("ZuperTime"));
        music.SetParameter("ZuperTime", written);
        music.SetParameter("TolvaTrance", 0.25f);

        Assert.Equal(read, music.GetParameter("ZuperTime"));
        Assert.Equal(0.25f, music.GetParameter("TolvaTrance"));
        Assert.Equal(0f, other.GetParameter("ZuperTime"));
        Assert.Equal(0f, music.GetParameter("zupertime")); // names are exact
        Assert.Equal(read, AudioSystem.Recorder.LastParameter(Hum, "ZuperTime"));
    }

    [Fact]
    public void Pause_lowers_the_effective_volume_in_proportion()
    {
        new HeadlessHost();
        RegisterFixtures();
        var music = AudioSystem.CreateInstance(Hum);
        music.Volume = 0.6f;
        Assert.Equal(0.6f, music.EffectiveVolume);
        music.SetParameter("Pause", 0.5f);
        // Half the Pause value takes half of PauseAttenuation off. Compared to five decimals
        // because the two float calculations may round differently.
        Assert.Equal(0.6f * (1 - AudioEventInstance.PauseAttenuation / 2), music.EffectiveVolume, 5);
        music.SetParameter("Pause", 0f);
        Assert.Equal(0.6f, music.EffectiveVolume);
    }

    [Fact]
    public void A_new_run_frees_every_instance_and_clears_the_record_but_keeps_the_table()
    {
        var host = new HeadlessHost();
        RegisterFixtures();
        var hum = AudioSystem.CreateInstance(Hum);
        hum.Start();
        // An unknown path, so that the list of unknown requests has something to lose when the new
        // run starts.
        AudioSystem.CreateInstance("event:/SFX/missing in the old run");
        host.RunFrame();

        // Constructing the host is what ends the old run; the registered events outlive it.
        new HeadlessHost();

        Assert.False(hum.IsValid);
        Assert.Equal(0, AudioSystem.LiveInstanceCount);
        Assert.Empty(AudioSystem.Recorder.Records);
        Assert.Empty(AudioEvents.UnknownRequested);
        Assert.True(AudioEvents.Contains(Hum));
        Assert.Equal(1, AudioSystem.CreateInstance(Hum).Id); // numbering starts again

        // Without keepRegistrations the event table goes as well.
        EngineRuntime.Reset(keepRegistrations: false);
        Assert.False(AudioEvents.Contains(Hum));
    }

    [Fact]
    public void A_fire_and_forget_one_shot_reuses_a_freed_instance_as_a_fresh_one()
    {
        var host = new HeadlessHost(frameStep: 0.05f);
        RegisterFixtures();
        // Gives the instance a volume, parameter, callback and user data of its own, so anything
        // carried over to the next sound would show.
        var loop = AudioSystem.CreateReusableInstance(Hum);
        loop.Volume = 0.3f;
        loop.SetParameter("Pause", 1f);
        loop.SetCallback((_, in _) => { }, AudioCallbackType.TimelineBeat);
        loop.UserData = "kept";
        loop.Start();
        loop.Stop();
        loop.Release();
        // The playing loop's instance becomes free for reuse in the audio update, not in Release
        // itself.
        host.RunFrame();
        Assert.False(loop.IsValid);

        // Nothing is returned here, so the test looks at the blip through the old loop reference,
        // which now stands for the new sound.
        AudioSystem.PlayOnce(Blip, 0.5f);
        // The freed loop's instance now plays the blip, under a new number, with nothing of the loop left.
        Assert.Equal(Blip, loop.Path);
        Assert.True(loop.IsValid && loop.IsPlaying && loop.IsReleased);
        // A leftover Pause of 1 would lower this below 0.5.
        Assert.Equal(0.5f, loop.EffectiveVolume);
        Assert.Equal(0f, loop.GetParameter("Pause"));
        Assert.Null(loop.UserData);
        Assert.Equal($"Create #{loop.Id} {Blip}", Kinds(Blip)[0]);
        Assert.NotEqual(1, loop.Id);
        host.RunFrames(6);
        Assert.False(loop.IsValid);
        Assert.Equal(0, AudioSystem.LiveInstanceCount);

        // An instance made for a caller that keeps it is never taken over.
        var kept = AudioSystem.PlayOneShot(Blip);
        // The blip has ended and been freed by now, so the next PlayOnce could take this instance
        // if it were up for reuse.
        host.RunFrames(6);
        AudioSystem.PlayOnce(Hum);
        Assert.Equal(Blip, kept.Path);
        Assert.False(kept.IsValid);

        // A loop of a name without a sound is silent, never live, and free again once released (twice is once).
        var silent = AudioSystem.CreateReusableInstance("event:/SFX/no such loop");
        silent.Start();
        silent.Stop();
        silent.Release();
        // If the second release offered the instance again, the two requests below would be given
        // the same object; the NotSame check guards against that.
        silent.Release();
        var again = AudioSystem.CreateReusableInstance("event:/SFX/another loop");
        Assert.Same(silent, again);
        Assert.Equal("event:/SFX/another loop", again.Path);
        Assert.False(again.IsReleased);
        Assert.NotSame(again, AudioSystem.CreateReusableInstance("event:/SFX/another loop"));
    }
}
