/*
 * Plays short clips on the tracks of an AnimationState under a headless host and checks which
 * callbacks fire, in what order and at what time. A test creates the host, then a skeleton,
 * subscribes its recorder or handlers, and sets or queues entries; running frames moves the track
 * time. SetAnimation and ClearTrack fire Start and End during the call itself, while loop ends,
 * clip events and the starts of waiting entries come from frames. The expected times follow from
 * the clip lengths in SkeletonFixture and its 1/8 s frame, so a change there shifts them.
 */
using static Kavel.Engine.Tests.Skeletons.SkeletonFixture;

namespace Kavel.Engine.Tests.Skeletons;

public class AnimationStateTests
{
    /// <summary>
    /// Attack lasts 0.5 s and carries its hit event on that last moment, so one frame has to
    /// deliver the event, Complete, End and then walk's Start, in this order. Walk's first step
    /// lies 0.25 s into its clip and therefore lands at 0.5 + 0.25 = 0.75.
    /// </summary>
    [Fact]
    public void Queued_without_delay_after_a_non_looping_entry_starts_at_its_end_after_complete_and_end()
    {
        var host = Host();
        var log = new CallbackLog(Make().AnimationState);
        log.State.SetAnimation(0, "attack", false);
        log.State.AddAnimation(0, "walk", true, 0f);
        host.Run(0.75f);
        // The names in brackets are the state text read inside the callback. End still reads
        // [attack], so the entry holds its track while End is dispatched, and #0 is the LoopCount
        // of an entry that does not loop.
        Assert.Equal([
            "start attack @0",
            "event hit 7 @0.5",
            "complete attack #0 [attack] @0.5",
            "end attack [attack] @0.5",
            "start walk @0.5",
            "event step 1 @0.75",
        ], log.Lines);
        Assert.Equal("walk", log.State.Text);
    }

    /// <summary>
    /// A looping entry has no end of its own, so a delay of 0 is resolved to the end of the loop:
    /// walk lasts 1 s, attack starts at 1, and its hit and end fall on 1.5. Nothing is queued
    /// behind attack, which leaves the track without an entry.
    /// </summary>
    [Fact]
    public void Queued_without_delay_after_a_looping_entry_waits_for_one_loop_then_the_track_empties()
    {
        var host = Host();
        var log = new CallbackLog(Make().AnimationState);
        log.State.SetAnimation(0, "walk", true);
        log.State.AddAnimation(0, "attack", false, 0f);
        host.Run(2f);
        Assert.Equal([
            "start walk @0",
            "event step 1 @0.25",
            "event step 2 @0.75",
            "complete walk #1 [walk] @1",
            "end walk [walk] @1",
            "start attack @1",
            "event hit 7 @1.5",
            "complete attack #0 [attack] @1.5",
            "end attack [attack] @1.5",
        ], log.Lines);
        Assert.Null(log.State.GetCurrent(0));
        Assert.Equal("<none>", log.State.Text);
    }

    [Theory]
    // set, set looping, queued, delay, queued after (seconds), the moment the queued entry starts
    [InlineData("walk", true, "attack", 2.5f, 0f, 2.5f)]     // a positive delay cuts into a loop
    [InlineData("attack", false, "walk", 1f, 0f, 1f)]        // longer than the entry: it holds its end until then
    [InlineData("idle", false, "walk", 0.5f, 0f, 0.5f)]      // shorter than the entry: interrupts it
    [InlineData("walk", true, "attack", 1.25f, 0.5f, 1.25f)] // counted from the entry's start, not from the queueing
    [InlineData("walk", true, "attack", 0f, 1.5f, 2f)]       // no delay behind a loop gone round: at the end of the loop in progress
    public void Queued_entries_start_at_the_right_moment(string first, bool loop, string queued, float delay, float queueAt, float startsAt)
    {
        var host = Host();
        var state = Make().AnimationState;
        // Stays at -1, which no row expects, when the queued entry does not start at all.
        float started = -1f;
        state.Start += e => { if (e.Name == queued) started = Time.TimeSinceStart; };
        state.SetAnimation(0, first, loop);
        // With queueAt 0 this runs no frame and the entry is queued at time 0. In the fourth row
        // 0.5 s pass first, yet the start stays at 1.25 instead of moving to 1.75. In the fifth,
        // walk is in its second loop at 1.5, so attack waits until 2.
        host.Run(queueAt);
        state.AddAnimation(0, queued, false, delay);
        host.Run(3f);
        // The exact comparison holds because frame times are sums of 1/8, which a float stores
        // without rounding.
        Assert.Equal(startsAt, started);
    }

    [Fact]
    public void A_queued_delay_counts_from_the_start_of_the_entry_before_it_in_the_queue()
    {
        var host = Host();
        var state = Make().AnimationState;
        var log = new CallbackLog(state);
        state.SetAnimation(0, "attack", false);
        state.AddAnimation(0, "idle", false, 0f);   // starts at 0.5
        state.AddAnimation(0, "walk", true, 0.75f); // 0.75 s after idle started
        host.Run(1.5f);
        // Idle lasts 2 s but is cut 0.75 s after its start at 0.5, which gives 1.25. An entry cut
        // short gets End without Complete, hence the last assertion.
        Assert.Contains("end idle [idle] @1.25", log.Lines);
        Assert.Contains("start walk @1.25", log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("complete idle", StringComparison.Ordinal));
    }

    [Fact]
    public void Complete_fires_at_every_loop_end_also_several_in_one_long_frame()
    {
        var host = Host();
        var state = Make().AnimationState;
        var log = new CallbackLog(state);
        state.SetAnimation(0, "walk", true);
        host.Run(3f);
        // LoopCount is already raised when Complete runs, so the first loop end reports #1.
        Assert.Equal(["complete walk #1 [walk] @1", "complete walk #2 [walk] @2", "complete walk #3 [walk] @3"],
            log.Lines.Where(l => l.StartsWith("complete", StringComparison.Ordinal)));

        // 0.125 s loops under a 0.3125 s frame: two loop ends and their opening events, in order, in one step.
        log.Clear();
        // Track 0 still plays walk, which is why both names stand in the bracketed text below.
        state.SetAnimation(1, "blink", true);
        host.FrameStep = 0.3125f;
        host.RunFrame();
        // Loop starts at 0, 0.125 and 0.25 fit into 0.3125 s and give three open events; loop ends
        // at 0.125 and 0.25 give two Complete calls. The filters leave out walk's own lines and
        // blink's Start, and the time suffix is cut off.
        Assert.Equal(["event open 0", "complete blink #1 [walk, blink]", "event open 0", "complete blink #2 [walk, blink]", "event open 0"],
            log.Lines.Where(l => l.Contains("blink", StringComparison.Ordinal) || l.Contains("open", StringComparison.Ordinal))
                .Where(l => !l.StartsWith("start", StringComparison.Ordinal)).Select(l => l[..l.LastIndexOf(" @", StringComparison.Ordinal)]));
    }

    [Fact]
    public void Loop_ends_on_frame_boundaries_call_the_start_events_once_per_loop()
    {
        var host = Host();
        var state = Make().AnimationState;
        var log = new CallbackLog(state);
        state.SetAnimation(0, "blink", true); // 0.125 s: every frame ends a loop exactly
        host.Run(0.5f);
        // Run(0.5f) is four frames. The opening event fires at 0 and again at each of the four
        // loop ends, which makes five. A loop's end and the next loop's start share one moment,
        // and the event must not fire twice for it.
        Assert.Equal(5, log.Lines.Count(l => l.StartsWith("event open", StringComparison.Ordinal)));
        Assert.Equal(4, log.Lines.Count(l => l.StartsWith("complete blink", StringComparison.Ordinal)));
        // Complete of the finished loop comes before the opening event of the next one, although
        // both carry the same time.
        Assert.Equal("complete blink #4 [blink] @0.5", log.Lines[^2]);
        Assert.Equal("event open 0 @0.5", log.Lines[^1]);
    }

    [Fact]
    public void Set_ends_the_current_entry_while_it_is_current_and_drops_its_queue_silently()
    {
        Host();
        var state = Make().AnimationState;
        state.SetAnimation(0, "walk", true);
        state.AddAnimation(0, "idle", false, 0f);
        // Subscribed after walk and idle are in place, so the list holds only what the replacement
        // causes.
        var log = new CallbackLog(state);
        var entry = state.SetAnimation(0, "attack", false);
        // Idle was queued but had not started, so it gets neither Start nor End.
        Assert.Equal(["end walk [walk] @0", "start attack @0"], log.Lines);
        Assert.Null(entry.Next);
        Assert.True(entry.IsCurrent);

        log.Clear();
        // Clearing gives End but no Complete, and the entry still occupies its track while End
        // runs, as [attack] shows.
        state.ClearTrack(0);
        Assert.Equal(["end attack [attack] @0"], log.Lines);
        Assert.False(entry.IsCurrent);
        Assert.Equal("<none>", state.Text);
    }

    [Fact]
    public void State_text_names_the_occupied_tracks_in_track_order()
    {
        var host = Host();
        var state = Make().AnimationState;
        Assert.True(state.TextIs("<none>"));
        Assert.Equal("<none>", state.Text);
        // Filled from the highest track down with track 2 left empty, so neither the order of the
        // calls nor the gap may show in the text.
        state.SetAnimation(3, "idle", true);
        state.SetAnimation(1, "attack", false);
        state.SetAnimation(0, "walk", true);
        // Told before the text is made and after, the same.
        foreach (var (text, reads) in new[] { ("walk, attack, idle", true), ("walk, attack", false), ("walk", false), ("walk, attack, idle, x", false), ("<none>", false) })
            Assert.Equal(reads, state.TextIs(text));
        Assert.Equal("walk, attack, idle", state.Text);
        Assert.True(state.TextIs("walk, attack, idle"));
        Assert.False(state.TextIs("walk"));
        Assert.Equal("walk, attack, idle", state.ToString());
        host.Run(0.5f); // the attack on track 1 ends and empties its track
        Assert.Equal("walk, idle", state.Text);
        state.ClearTracks();
        Assert.Equal("<none>", state.Text);
    }

    [Fact]
    public void An_empty_track_takes_a_queued_entry_at_once_and_a_delay_holds_its_time_back()
    {
        var host = Host();
        var state = Make().AnimationState;
        var log = new CallbackLog(state);
        // With nothing to wait for, the entry becomes current and fires Start at 0. The delay is
        // spent before its own time begins, so the hit at 0.5 arrives at 0.25 + 0.5 = 0.75.
        state.AddAnimation(0, "attack", false, 0.25f);
        Assert.Equal("attack", state.Text);
        host.Run(1f);
        Assert.Equal(["start attack @0", "event hit 7 @0.75", "complete attack #0 [attack] @0.75", "end attack [attack] @0.75"], log.Lines);
    }

    [Fact]
    public void Track_time_can_be_set_to_start_part_way_in()
    {
        var host = Host();
        var state = Make().AnimationState;
        var log = new CallbackLog(state);
        // TrackTime is moved before the first frame, so step 1 at 0.25 is passed over without a
        // callback. Step 2 at 0.75 comes after 0.25 s and the loop end at 1 after 0.5 s.
        state.SetAnimation(0, "walk", true).TrackTime = 0.5f;
        host.Run(0.5f);
        Assert.Equal(["start walk @0", "event step 2 @0.25", "complete walk #1 [walk] @0.5"], log.Lines);
    }

    [Fact]
    public void A_looping_entry_switched_to_not_looping_ends_at_once_and_one_set_past_its_end_completes()
    {
        var host = Host();
        var state = Make().AnimationState;
        var log = new CallbackLog(state);
        var walk = state.SetAnimation(0, "walk", true);
        host.Run(2.5f);
        // At 2.5 the track time is past walk's 1 s length. Once the entry stops looping, the next
        // frame treats it as finished: Complete with LoopCount 0, then End.
        walk.Loop = false;
        host.RunFrame();
        Assert.Equal(["complete walk #0 [walk] @2.625", "end walk [walk] @2.625"], log.Lines.TakeLast(2));
        Assert.Equal("<none>", state.Text);

        // An entry given a time beyond its end still gets its Complete on the next frame, at 2.625
        // + 0.125 = 2.75, and then leaves the track.
        state.SetAnimation(0, "attack", false).TrackTime = 3f;
        host.RunFrame();
        Assert.Equal("<none>", state.Text);
        Assert.Contains("complete attack #0 [attack] @2.75", log.Lines);
    }

    [Fact]
    public void Time_scale_zero_stands_and_the_state_time_scale_multiplies()
    {
        var host = Host();
        var skeleton = Make();
        var state = skeleton.AnimationState;
        var entry = state.SetAnimation(0, "walk", true);
        // A global scale of 0 gives the frames no scaled time, so the track time must not move.
        Time.TimeScale = 0f;
        host.Run(1f);
        Assert.Equal(0f, entry.TrackTime);
        Time.TimeScale = 1f;
        skeleton.TimeScale = 2f;
        // 2 * 0.5 = 1: the compound assignment has to read back the value just written.
        skeleton.TimeScale *= 0.5f;
        Assert.Equal(1f, state.TimeScale);
        state.TimeScale = 0f; // a frozen enemy
        host.Run(1f);
        Assert.Equal(0f, entry.TrackTime);
        state.TimeScale = 2f;
        // 0.25 s at scale 2 advances the track by 0.5.
        host.Run(0.25f);
        Assert.Equal(0.5f, entry.TrackTime);
    }

    [Fact]
    public void Unknown_names_are_logged_once_and_change_nothing()
    {
        Host();
        var skeleton = Make();
        var state = skeleton.AnimationState;
        var walk = state.SetAnimation(0, "walk", true);
        // Two passes use each bad name twice, so the counts of 1 below show that a repeat stays
        // silent.
        for (int i = 0; i < 2; i++)
        {
            // An unknown name still returns an entry that can be written to, so a caller needs no
            // null check.
            var e = state.SetAnimation(0, "run", true);
            e.TrackTime = 3f; // harmless: it belongs to no track
            state.AddAnimation(0, "run", false, 0f);
            // The clip exists here; it is the track number that is refused.
            state.SetAnimation(10, "walk", false);
            Assert.Equal(0f, state.GetDuration("run"));
            skeleton.Skeleton.SetSkin("summer");
            Assert.Null(skeleton.Skeleton.FindSlot("tail"));
            Assert.Null(skeleton.Skeleton.FindBone("tail"));
            // The hat slot exists but no skin holds a crown, so the slot keeps its empty
            // attachment.
            skeleton.Skeleton.SetAttachment("hat", "crown");
        }
        // The refused calls neither replaced walk, nor queued behind it, nor reached its time.
        Assert.Same(walk, state.GetCurrent(0));
        Assert.Null(walk.Next);
        Assert.Equal(0f, walk.TrackTime);
        Assert.Null(skeleton.Skeleton.Skin);
        Assert.Null(skeleton.Skeleton.FindSlot("hat")!.AttachmentName);
        Assert.Equal(1, ErrorsContaining("no animation \"run\""));
        Assert.Equal(1, ErrorsContaining("no track \"10\""));
        Assert.Equal(1, ErrorsContaining("no skin \"summer\""));
        Assert.Equal(1, ErrorsContaining("no slot \"tail\""));
        Assert.Equal(1, ErrorsContaining("no bone \"tail\""));
        Assert.Equal(1, ErrorsContaining("\"crown\""));
        // The message names both the table and the path of the object, which tells apart several
        // objects using one table.
        Assert.Contains(Log.Entries, e => e.Message.Contains("Skeleton \"Guard\" on /Guard", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dispatch_calls_the_handlers_it_began_with_and_later_ones_see_the_changes()
    {
        var host = Host();
        var state = Make().AnimationState;
        var calls = new List<string>();
        Action<TrackEntry> late = _ => calls.Add("late");
        Action<TrackEntry> second = _ => calls.Add("second");
        Action<TrackEntry>? first = null;
        // The first handler takes the second off and adds another while the Start dispatch runs.
        first = _ =>
        {
            calls.Add("first");
            state.Start -= second;
            state.Start += late;
        };
        state.Start += first;
        state.Start += second;
        state.SetAnimation(0, "walk", true);
        // 0.1 s is rounded to one frame of 0.125 s.
        host.Run(0.1f);
        // Late was added during the dispatch and is not called; second was removed during it and
        // still is.
        Assert.Equal(["first", "second"], calls);

        calls.Clear();
        state.Start -= first;
        state.SetAnimation(0, "idle", true);
        host.Run(0.1f);
        // First and second are both gone by now. Late is called once because first, which adds it,
        // ran a single time.
        Assert.Equal(["late"], calls);

        // Taken off and put on again (a kept enemy used again), a handler is called once.
        calls.Clear();
        for (int i = 0; i < 5; i++)
        {
            state.Start -= late;
            state.Start += late;
        }
        state.SetAnimation(0, "walk", true);
        host.Run(0.1f);
        Assert.Equal(["late"], calls);
    }

    [Fact]
    public void Handlers_may_change_the_track_and_a_failing_handler_stops_only_itself()
    {
        var host = Host();
        var state = Make().AnimationState;
        var ends = new List<string>();
        // Subscribed ahead of the next Complete handler, which therefore runs only if the
        // exception is caught for each handler separately.
        state.Complete += _ => throw new InvalidOperationException("boom");
        // Replaces the finishing attack from its own Complete: End fires once, the new entry plays on.
        state.Complete += e => { if (e.Name == "attack") state.SetAnimation(0, "idle", true); };
        state.End += e => ends.Add(e.Name);
        state.SetAnimation(0, "attack", false);
        state.AddAnimation(0, "walk", true, 0f);
        // Attack completes at 0.5 and is replaced there by idle, which also drops the queued walk.
        // Idle loops, so no second End follows in this run.
        host.Run(1f);
        Assert.Equal(["attack"], ends);
        Assert.Equal("idle", state.Text);
        Assert.True(Log.Contains("the Complete handler", LogLevel.Error));

        // Removed handlers are not called.
        int events = 0;
        Action<TrackEntry, SkeletonEvent> count = (_, _) => events++;
        state.Event += count;
        state.SetAnimation(1, "walk", true);
        // This reaches step 1 at 0.25. The following second passes step 2 at 0.75 and step 1 of
        // the next loop at 1.25, so the count stays at 1 only if the handler is really gone.
        host.Run(0.25f);
        state.Event -= count;
        host.Run(1f);
        Assert.Equal(1, events);
    }

    [Fact]
    public void Lengths_and_existence_come_from_the_table()
    {
        Host();
        var state = Make().AnimationState;
        Assert.True(state.HasAnimation("attack"));
        // Names are matched with their case, and asking for a missing one here logs no error, as
        // the last assertion shows.
        Assert.False(state.HasAnimation("Attack"));
        Assert.Equal(0.5f, state.GetDuration("attack"));
        Assert.Equal(0, Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Disabled_or_inactive_skeletons_stand()
    {
        var host = Host();
        var skeleton = Make();
        var entry = skeleton.AnimationState.SetAnimation(0, "walk", true);
        skeleton.Enabled = false;
        host.Run(0.5f);
        // Enabled is put back before the object is switched off, so each of the two switches is
        // tested alone.
        skeleton.Enabled = true;
        skeleton.GameObject.SetActive(false);
        host.Run(0.5f);
        Assert.Equal(0f, entry.TrackTime);
        skeleton.GameObject.SetActive(true);
        // Only the 0.5 s after reactivation count; the 1 s that went by before is not caught up.
        host.Run(0.5f);
        Assert.Equal(0.5f, entry.TrackTime);
    }

    [Fact]
    public void An_entry_kept_past_its_end_reads_as_ended_and_its_reuse_has_another_serial()
    {
        var host = Host();
        var state = Make().AnimationState;
        var attack = state.SetAnimation(0, "attack", false);
        var queued = state.AddAnimation(0, "idle", false, 0f);
        state.SetAnimation(0, "walk", true); // drops the queued idle unplayed
        Assert.True(queued.HasEnded);
        Assert.True(attack.HasEnded);
        Assert.False(attack.IsCurrent);
        // Ending an entry does not wipe its name, so a reference kept by a caller can still be
        // read.
        Assert.Equal("attack", attack.Name);

        int serial = attack.Serial;
        // Both ended entries are free at this point and either may be handed out, so the checks
        // accept both.
        var blink = state.SetAnimation(1, "blink", true);
        Assert.True(ReferenceEquals(blink, attack) || ReferenceEquals(blink, queued), "an ended entry is used again");
        // If attack still has its old serial, queued was the one reused and its serial is
        // compared; otherwise attack was reused and must have a new one.
        Assert.NotEqual(serial, attack.Serial == serial ? queued.Serial : attack.Serial);
        Assert.NotEqual(serial, blink.Serial);
        Assert.False(blink.HasEnded);
        Assert.Equal(0f, blink.TrackTime);
        Assert.Null(blink.Next);
        host.Run(0.25f);
        // 0.25 s over loops of 0.125 s gives 2, counted from 0 in spite of the entry's earlier
        // use.
        Assert.Equal(2, blink.LoopCount);
    }

    [Fact]
    public void No_callback_meets_an_entry_reused_while_it_runs()
    {
        var host = Host();
        var state = Make().AnimationState;
        var entries = new HashSet<TrackEntry>();
        var names = new Dictionary<int, string>();
        var starts = new Dictionary<int, int>();
        var ends = new Dictionary<int, int>();
        // The handlers only set flags. An assertion failing inside one would be caught by the
        // dispatch and logged instead of reaching the test; the error count at the end covers
        // exceptions thrown there.
        bool mixedUp = false, handedTheEndingOne = false;
        // Meeting one serial under two names means that its entry was reused while a callback
        // still referred to it. Event and Complete pass null, since only Start and End are counted
        // per play.
        void See(TrackEntry e, Dictionary<int, int>? count)
        {
            mixedUp |= names.TryGetValue(e.Serial, out var name) && name != e.Name;
            names[e.Serial] = e.Name;
            if (count is not null) count[e.Serial] = count.GetValueOrDefault(e.Serial) + 1;
            entries.Add(e);
        }
        state.Start += e => See(e, starts);
        state.Event += (e, _) => See(e, null);
        state.Complete += e =>
        {
            See(e, null);
            if (e.Name == "attack") state.SetAnimation(0, "blink", false); // replaced from its own Complete
        };
        state.End += e =>
        {
            See(e, ends);
            // An End handler setting and queueing on the track being ended never gets the ending entry back.
            if (e.Name == "blink" && e.TrackIndex == 0)
            {
                // The second SetAnimation drops the first attack and the idle queued behind it, so
                // entries are released and handed out while blink's End is still being dispatched.
                handedTheEndingOne |= ReferenceEquals(e, state.SetAnimation(0, "attack", false));
                handedTheEndingOne |= ReferenceEquals(e, state.AddAnimation(0, "idle", false, 0f));
                handedTheEndingOne |= ReferenceEquals(e, state.SetAnimation(0, "attack", false));
            }
            // Keeps track 1 going: walk lasts 1 s and is added again from its own End, with 0.25 s
            // held back.
            if (e.Name == "walk") state.AddAnimation(1, "walk", false, 0.25f);
        };
        state.SetAnimation(0, "attack", false);
        state.SetAnimation(1, "walk", false);
        host.Run(6f);
        Assert.False(mixedUp, "a serial is one play of one animation");
        Assert.False(handedTheEndingOne);
        Assert.All(starts, p => Assert.Equal(1, p.Value));
        Assert.All(ends, p => Assert.Equal(1, p.Value));
        // Without enough plays the checks above would pass while proving little about reuse.
        Assert.True(names.Count > 20);
        Assert.True(entries.Count < names.Count / 2, "ended entries are used again");
        Assert.Equal(0, Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Reused_entries_play_as_fresh_ones_did()
    {
        var host = Host();
        // Runs one fixed script over three tracks and returns its callbacks. Times are cut off
        // because the host clock goes on between runs. The final ClearTracks adds the last End
        // lines before the log is read and leaves the state empty for the next run.
        List<string> Play(AnimationState state, CallbackLog log)
        {
            log.Clear();
            state.SetAnimation(0, "attack", false);
            state.AddAnimation(0, "walk", true, 0f);
            state.AddAnimation(0, "idle", false, 1.25f);
            // Starts in mid-loop, with half of the 0.125 s clip behind it.
            state.SetAnimation(1, "blink", true).TrackTime = 0.0625f;
            host.Run(1f);
            state.GetCurrent(1)!.Loop = false;
            state.AddAnimation(2, "attack", false, 0.5f);
            host.Run(3f);
            state.ClearTracks();
            return log.Lines.Select(l => l[..l.LastIndexOf(" @", StringComparison.Ordinal)]).ToList();
        }
        // Call it once per state: a second call would add the queueing handler again and queue
        // blink twice.
        CallbackLog Listen(AnimationState state)
        {
            var log = new CallbackLog(state);
            // Blink joins the queue behind walk and idle. Idle starts 1.25 s after walk, at 0.5 +
            // 1.25 = 1.75, and lasts 2 s, so blink begins 3.75 s into the script and is still
            // looping when the tracks are cleared at 4 s.
            state.Complete += e => { if (e.Name == "attack" && e.TrackIndex == 0) state.AddAnimation(0, "blink", true, 0f); };
            return log;
        }

        var fresh = Make("Fresh").AnimationState;
        var expected = Play(fresh, Listen(fresh));
        var used = Make("Used").AnimationState;
        var log = Listen(used);
        Play(used, log); // its entries have played once, loops, events, queues and all
        Assert.Equal(expected, Play(used, log));
    }
}
