/*
 * Checks the light show and the comet that BackgroundManager5 runs in world 5. Level loads a scene
 * and returns the host with the manager, and Shown, Track and Arms read what a light displays.
 * Most beat tests call BeatChange directly and compare the lights with a snapshot taken before the
 * call; beatCountLast decides whether a beat counts as new, so some tests set it first. The last
 * test leaves the beats to the running game and follows Utils.beatCount frame by frame.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Backgrounds;

public class World5BackgroundTests
{
    static (HeadlessHost host, BackgroundManager5 bm) Level(string level)
    {
        var host = GameFixture.Start("Level_" + level);
        host.RunFrame();
        return (host, BackgroundManager5.BM5!);
    }

    static string Shown(SkeletonAnimation s, string slot) => s.Skeleton.FindSlot(slot)!.AttachmentName!;

    static TrackEntry? Track(SkeletonAnimation s) => s.AnimationState.GetCurrent(0);

    /// <summary>
    /// Attachment names in the order of NeonSetArms, so two readings of a set can be compared arm
    /// by arm.
    /// </summary>
    static string[] Arms(SkeletonAnimation set) => BackgroundManager5.NeonSetArms.Select(a => Shown(set, a)).ToArray();

    static readonly string[] Cycle = ["Red", "Green", "Blue", "Yellow"];

    /// <summary>
    /// Steps forward in Cycle between two names, taking the colour after the last underscore.
    /// Adding 4 before the remainder keeps it from going negative: Yellow to Red is (0 - 3 + 4) % 4
    /// = 1.
    /// </summary>
    static int Steps(string from, string to) => (Array.IndexOf(Cycle, to[(to.LastIndexOf('_') + 1)..]) - Array.IndexOf(Cycle, from[(from.LastIndexOf('_') + 1)..]) + 4) % 4;

    /// <summary>
    /// Beat 6 is even and a multiple of three, 7 is neither, 3 is only a multiple of three and 2 is
    /// only even. Standing neons restart their animation on the even beats.
    /// </summary>
    [Theory]
    [InlineData(6, true, true, true)]
    [InlineData(7, false, false, false)]
    [InlineData(3, false, false, true)]
    [InlineData(2, true, true, false)]
    public void Each_new_beat_changes_the_lights_of_its_kind(int beat, bool even, bool restarts, bool third)
    {
        var (_, bm) = Level("5.2");
        // Makes the beat under test follow directly on the last one, so it counts as new.
        bm.beatCountLast = beat - 1;
        // The track entry itself is kept, not just its name: a restart plays the same animation in
        // a new entry, which only a comparison by reference can tell.
        var standing = bm.standingNeons.Select(n => (Shown(n, "Standing_Neon"), Track(n))).ToArray();
        var slides = bm.slideNeons.Select(n => Shown(n, "Short_Light")).ToArray();
        var sets = bm.neonSets.Select(Arms).ToArray();
        var longs = bm.longNeons.Select(n => Shown(n, "neon_long")).ToArray();
        var straight = bm.laserStraightLights.Select(n => (Shown(n, "Light_Color"), Track(n))).ToArray();
        var moving = bm.laserMovingLights.Select(n => (Shown(n, "Light_Color"), Track(n))).ToArray();

        bm.BeatChange(beat);
        Assert.Equal(beat, bm.beatCountLast);
        // With no neons the loop below would pass without checking anything.
        Assert.NotEmpty(bm.standingNeons);
        for (int i = 0; i < standing.Length; i++)
        {
            var n = bm.standingNeons[i];
            Assert.NotEqual(standing[i].Item1, Shown(n, "Standing_Neon"));
            Assert.Equal(restarts, !ReferenceEquals(standing[i].Item2, Track(n)));
            if (restarts) Assert.Equal("standing neon working", Track(n)!.Name);
        }
        // The slide neons march one colour on: green, blue, yellow, red.
        for (int i = 0; i < slides.Length; i++)
            Assert.Equal(bm.slideNeonsOrder[slides[i]], Shown(bm.slideNeons[i], "Short_Light"));
        for (int i = 0; i < longs.Length; i++) Assert.NotEqual(longs[i], Shown(bm.longNeons[i], "neon_long"));
        for (int i = 0; i < sets.Length; i++)
        {
            var now = Arms(bm.neonSets[i]);
            if (!even) Assert.Equal(sets[i], now);
            else
            {
                // Every arm of a set moves by the same one to three steps.
                var steps = sets[i].Zip(now, Steps).Distinct().ToArray();
                Assert.Single(steps);
                Assert.InRange(steps[0], 1, 3);
            }
        }
        for (int i = 0; i < straight.Length; i++)
        {
            var light = bm.laserStraightLights[i];
            Assert.Equal(even, straight[i].Item1 != Shown(light, "Light_Color"));
            if (even) Assert.Equal("straight", Track(light)!.Name);
        }
        for (int i = 0; i < moving.Length; i++)
        {
            var light = bm.laserMovingLights[i];
            // On a multiple of 6 this holds whatever the colour; the next line checks that beat by
            // its restarted track.
            Assert.Equal(third, moving[i].Item1 != Shown(light, "Light_Color") || beat % 6 == 0);
            Assert.Equal(beat % 6 == 0, !ReferenceEquals(moving[i].Item2, Track(light)));
        }
    }

    [Fact]
    public void The_same_beat_again_changes_nothing_and_beat_0_at_the_start_is_no_beat()
    {
        var (host, bm) = Level("5.1");
        // With 0 already stored, beat 0 is a repeat and must leave the lights alone.
        bm.beatCountLast = 0;
        Assert.NotEmpty(bm.discoPods);
        var before = bm.standingNeons.Select(n => Shown(n, "Standing_Neon")).ToArray();
        bm.BeatChange(0);
        Assert.Equal(before, bm.standingNeons.Select(n => Shown(n, "Standing_Neon")));
        bm.BeatChange(1);
        var after = bm.standingNeons.Select(n => Shown(n, "Standing_Neon")).ToArray();
        bm.BeatChange(1);
        Assert.Equal(after, bm.standingNeons.Select(n => Shown(n, "Standing_Neon")));
        // Neighbouring standing neons start in successive colours.
        var first = bm.standingNeons[0];
        var names = first.Skeleton.GetAttachmentNames("Standing_Neon", first.Skeleton.DefaultSkin);
        // Runs past the end of the list to cover the wrap: n = Count shows names[0] and Count + 1
        // shows names[1].
        for (int n = 1; n <= names.Count + 1; n++)
        {
            bm.StartNeonAttachment(first, n);
            Assert.Equal(names[n % names.Count], Shown(first, "Standing_Neon"));
        }
        host.RunFrame();
    }

    [Fact]
    public void A_light_showing_a_name_its_skin_lacks_keeps_it_and_the_beat_is_still_stored()
    {
        var (host, bm) = Level("5.1");
        var pod = bm.discoPods[0];
        // An empty slot has a null name, which has no place in the list of colours to choose the
        // next one from.
        pod.Skeleton.FindSlot("Pod Color")!.ClearAttachment();
        bm.BeatChange(5);
        Assert.Null(pod.Skeleton.FindSlot("Pod Color")!.AttachmentName);
        Assert.Equal(5, bm.beatCountLast);
        host.RunFrame();
        Assert.False(GameFixture.Logged("No such name in list", LogLevel.Error));
    }

    [Fact]
    public void The_comet_flies_left_and_comes_round_far_right_at_a_new_height_in_its_box()
    {
        var (host, bm) = Level("5.2");
        var comet = bm.comet!;
        comet.Position = new Vector3(-1499f, 300f, 0f);
        host.RunFrame();
        Assert.True(comet.Position.X < -1499f);
        comet.Position = new Vector3(-1500.5f, 300f, 0f);
        // Called directly, not through a frame, so the result is the bare jump: -1500.5 + 13000 =
        // 11499.5.
        bm.CometMovement();
        Assert.Equal(11499.5f, comet.Position.X, 2);
        // The box gives the height range: its position is the middle and its y scale the full
        // height.
        var box = bm.cometPostionY!;
        Assert.InRange(comet.Position.Y, box.Position.Y - box.LocalScale.Y / 2f, box.Position.Y + box.LocalScale.Y / 2f);
    }

    [Fact]
    public void Over_twenty_seconds_of_5_2_every_standing_neon_changes_on_each_new_beat()
    {
        var (host, bm) = Level("5.2");
        int changes = 0, beats = 0;
        var last = bm.standingNeons.Select(n => Shown(n, "Standing_Neon")).ToArray();
        int beat = Utils.beatCount;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            host.RunFrame();
            int now = Utils.beatCount;
            var shown = bm.standingNeons.Select(n => Shown(n, "Standing_Neon")).ToArray();
            if (now != beat)
            {
                beats++;
                // Second is the light in the frame before and First the light now; every neon has
                // to differ.
                Assert.All(shown.Zip(last), p => Assert.NotEqual(p.Second, p.First));
                changes++;
            }
            else Assert.Equal(last, shown);
            (beat, last) = (now, shown);
        }
        // Guards against a beat counter that stands still, with which the loop would prove nothing
        // about new beats.
        Assert.True(beats >= 20, $"only {beats} beats in 20 s");
        Assert.Equal(beats, changes);
        Assert.False(Log.Entries.Any(e => e.Level == LogLevel.Error), string.Join("\n", Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Distinct()));
    }
}
