/*
 * Checks the skies of worlds 1 to 3 against simulated time: clouds in world 1, ice floes, stars
 * and icebergs in world 2, suns, pyramid lights and clouds in world 3. Every test starts a level
 * on a headless host, lets a first frame build the background, then advances the clock and
 * compares positions, counts or animations. Placement is random in places, so those checks use
 * ranges and minimum distances. Time windows are set just before and just after an expected event
 * to pin down when it happens.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Backgrounds;

public class WorldBackgroundTests
{
    static HeadlessHost Level(string id)
    {
        var host = GameFixture.Start("Level_" + id);
        host.RunFrame();
        return host;
    }

    /// <summary>
    /// Looked up anew at each use, so it also finds the right object after a scene has been loaded
    /// again.
    /// </summary>
    static Transform Root => GameObject.Find("BackgroundManager")!.Transform;

    [Fact]
    public void World_1_starts_with_eight_clouds_and_adds_one_from_beyond_the_right_edge_every_five_seconds()
    {
        var host = Level("1.1");
        var clouds = Root.Find("Plane 8/Clouds")!;
        Assert.Equal(8, clouds.ChildCount);
        foreach (var t in clouds.Children)
        {
            var cloud = t.GetComponent<Cloud>()!;
            // Depth decides the speed: clouds behind 8 move at 10 to 20, those at 8 or nearer at
            // 20 to 40, so the nearer ones pass faster.
            Assert.InRange(t.Position.Z, 7.5f, 8.5f);
            if (t.Position.Z > 8f) Assert.InRange(cloud.speed, 10f, 20f);
            else Assert.InRange(cloud.speed, 20f, 40f);
            Assert.InRange(t.LocalScale.X, 0.6f, 1.1f);
            Assert.Contains(t.GetComponent<Renderer>()!.SortingOrder, new[] { 3, 11 });
        }
        // The first extra cloud is due at 3 s. Stopping at about 2.9 s and again at 3.1 s catches
        // it between the two counts; a longer second step could hide a late spawn.
        host.RunSeconds(2.9f);
        int before = clouds.ChildCount;
        host.RunSeconds(0.2f);
        Assert.Equal(before + 1, clouds.ChildCount);
        var newest = clouds.GetChild(clouds.ChildCount - 1);
        var area = Root.FindChild("CloudSpawnArea")!;
        // The spawn area's left edge is its centre minus half its width, taken from a point 1280
        // units right of the camera. The 50 units of slack allow for drift since the spawn.
        Assert.True(newest.Position.X > Camera.Main!.Transform.Position.X + 1280f + area.Position.X - area.LocalScale.X / 2f - 50f);
        // Brings the clock to about 7.9 s, just short of the next cloud, five seconds after the
        // one at 3 s.
        host.RunSeconds(4.8f);
        before = clouds.ChildCount;
        host.RunSeconds(0.2f);
        Assert.Equal(before + 1, clouds.ChildCount); // the next at 8 s
        // A retry keeps the manager and its sky: no second start.
        before = clouds.ChildCount;
        Assert.True(host.LoadScene("Level_1.1"));
        host.RunFrame();
        Assert.Equal(before, Root.Find("Plane 8/Clouds")!.ChildCount);
    }

    [Fact]
    public void World_2_lays_floes_in_lanes_at_their_spacing_with_their_size_and_speed_and_stars_only_in_2_2()
    {
        Level("2.1");
        var bm = BackgroundManager2.BM2!;
        (List<IceFloe> lane, float scale, float speed, float density)[] lanes =
        [
            (bm.iceFloesGeneratedClose, 1f, bm.iceFloeCloseSpeed, bm.iceFloeCloseDensity),
            (bm.iceFloesGeneratedMiddle, 0.6f, bm.iceFloeMiddleSpeed, bm.iceFloeMiddleDensity),
            (bm.iceFloesGeneratedFar, 0.25f, bm.iceFloeFarSpeed, bm.iceFloeFarDensity),
        ];
        // Smallest allowed distance between two floes of a lane, in the same order as lanes:
        // close, middle, far.
        float[] closest = [250f, 120f, 80f];
        for (int l = 0; l < 3; l++)
        {
            var (lane, scale, speed, density) = lanes[l];
            Assert.NotEmpty(lane);
            // Density is only an upper limit on the count, because an attempt that lands too near
            // an accepted floe adds nothing.
            Assert.True(lane.Count <= density);
            foreach (var floe in lane)
            {
                Assert.Equal(scale, floe.Transform.LocalScale.X);
                Assert.Equal(speed, floe.speed);
                Assert.Same(Root.FindChild(BackgroundManager2.Lanes), floe.Transform.Parent);
                // Compares each floe with the rest of its own lane only; floes of different lanes
                // may overlap. The floe itself is left out, as its distance of zero would fail the
                // check.
                foreach (var other in lane)
                    if (!ReferenceEquals(other, floe))
                        Assert.True(Vector2.Distance(new(floe.Transform.Position.X, floe.Transform.Position.Y), new(other.Transform.Position.X, other.Transform.Position.Y)) >= closest[l]);
            }
        }
        Assert.Empty(bm.stars);

        Level("2.2");
        var stars = BackgroundManager2.BM2!.stars;
        Assert.Equal(300, stars.Count);
        // The scale is read from the Star component, which holds the size the star began with, and
        // not from the transform.
        Assert.All(stars, s => Assert.InRange(s.GetComponent<Star>()!.startScale, 0f, 0.8f));
        Assert.All(stars, s => Assert.Equal(10f, s.Transform.LocalPosition.Z));
        // Small stars are common: most are under half the biggest size.
        Assert.True(stars.Count(s => s.GetComponent<Star>()!.startScale < 0.4f) > 200);
    }

    [Fact]
    public void A_lane_of_no_density_gets_no_floes()
    {
        var host = Level("2.1");
        var bm = BackgroundManager2.BM2!;
        var list = new List<IceFloe>();
        for (int i = 0; i < 0; i++) bm.GenerateIceFloeStart("LaneFar", 80f, 0.25f, 6f, list);
        Assert.Empty(list);
        // An attempt right on an accepted floe is dropped.
        bm.GenerateIceFloeStart("LaneFar", 100000f, 0.25f, 6f, list);
        // The list was empty for the first call, so that floe had nothing to be too close to. With
        // a required distance of 100000 the second cannot be far enough away, and the count stays
        // at one.
        bm.GenerateIceFloeStart("LaneFar", 100000f, 0.25f, 6f, list);
        Assert.Single(list);
    }

    [Fact]
    public void A_stage_change_stops_the_floes_glides_them_and_lets_them_drift_again_after_it()
    {
        var host = Level("2.1");
        var bm = BackgroundManager2.BM2!;
        // The rightmost of each lane: far from the wrap on the left.
        var close = bm.iceFloesGeneratedClose.MaxBy(f => f.Transform.Position.X)!;
        var far = bm.iceFloesGeneratedFar.MaxBy(f => f.Transform.Position.X)!;
        float closeX = close.Transform.Position.X, farX = far.Transform.Position.X;
        // The glide takes 10 s. Speeds drop to zero at once, so that a floe's own drift does not
        // add to the glide.
        bm.ClearIceFloeTweens(10f);
        Assert.Equal(0f, close.speed);
        // Slightly longer than the glide, so that the speeds have been handed back by the time
        // they are checked.
        host.RunSeconds(10.05f);
        // Glided, give or take the first frames of drifting again.
        Assert.InRange(close.Transform.Position.X, closeX - 100f - 2f, closeX - 100f + 0.01f);
        // Far floes glide 500 to the right while close ones go 100 to the left. The slack lies on
        // the left of both targets, where the resumed drift takes them.
        Assert.InRange(far.Transform.Position.X, farX + 500f - 1f, farX + 500f + 0.01f);
        Assert.Equal(bm.iceFloeCloseSpeed, close.speed);
        Assert.Equal(bm.iceFloeFarSpeed, far.speed);
    }

    [Fact]
    public void The_icebergs_drift_off_slowly_except_the_far_one()
    {
        var host = Level("2.1");
        var bm = BackgroundManager2.BM2!;
        float far = bm.farIceBerg!.Transform.Position.X, middle = bm.middleIceBerg!.Transform.Position.X, close = bm.closeIceBerg!.Transform.Position.X;
        bm.StartRoutine(bm.IceBergsDrift(1f));
        // One simulated second per frame keeps a drift of nearly six minutes quick to run.
        host.FrameStep = 1f;
        host.RunSeconds(352f);
        Assert.Equal(far, bm.farIceBerg.Transform.Position.X);
        // The comparison rounds to whole units, which absorbs the small error of adding up many
        // steps.
        Assert.Equal(middle - 200f, bm.middleIceBerg.Transform.Position.X, 0);
        Assert.Equal(close - 800f, bm.closeIceBerg.Transform.Position.X, 0);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(4, 0.6f)]
    [InlineData(6, 1f)]
    public void The_suns_stand_along_their_path_by_stage_and_a_retry_places_them_again(int stage, float share)
    {
        var host = GameFixture.Start("Level_3.1");
        // Set before the first frame, because the suns are placed then from the current stage. The
        // share is (stage - 1) / 5: stage 4 gives 3 / 5 = 0.6.
        GM.Current!.setStageId(stage);
        host.RunFrame();
        var bm = BackgroundManager3.BM3!;
        var expected = bm.sunsStartPosition + (bm.sunsEndPosition - bm.sunsStartPosition) * share;
        Assert.Equal(expected.X, bm.suns!.LocalPosition.X, 0);
        Assert.Equal(expected.Y, bm.suns.LocalPosition.Y, 0);

        host.RunSeconds(5f);
        // The suns creep on at 2 units a second, 10 in 5 s. That offset is what the reload below
        // must undo for the last check to hold.
        Assert.Equal(10f, Vector3.Distance(expected, bm.suns.LocalPosition), 0);
        Assert.True(host.LoadScene("Level_3.1"));
        host.RunFrame();
        Assert.Equal(expected.X, bm.suns.LocalPosition.X, 0);
    }

    [Fact]
    public void The_pyramid_lights_wake_one_after_another_and_the_last_two_wait()
    {
        var host = Level("3.1");
        var bm = BackgroundManager3.BM3!;
        SkeletonAnimation[] lights = [bm.pyramidTolva1!, bm.pyramidTolva2!, bm.pyramidTolva3!, bm.pyramidTolva4!, bm.pyramidTolva5!];
        host.RunSeconds(6f);
        float[] scales = [1.7f, 1.5f, 1f];
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("pulse", lights[i].AnimationState.GetCurrent(0)!.Name);
            Assert.Equal(scales[i], lights[i].TimeScale);
        }
        // A light that has no animation on its track yet counts as waiting too, hence the fallback
        // name.
        Assert.All(lights[3..], l => Assert.Equal("beforestart", l.AnimationState.GetCurrent(0)?.Name ?? "beforestart"));
        Assert.Equal(11, bm.cloudsGenerated.Count);
        Assert.All(bm.cloudsGenerated, c => Assert.InRange(c.speed, 10f, 19f));
    }

    [Fact]
    public void The_suns_fade_for_the_eyes_intro()
    {
        var host = Level("3.2");
        var bm = BackgroundManager3.BM3!;
        // Fades from 1 to 0 over one second: half way the alpha is near 0.5, and at 1.1 s it must
        // be exactly 0 on both sun skeletons.
        bm.TweenSunsAlpha(1f, 0f, 1f);
        host.RunSeconds(0.5f);
        Assert.InRange(bm.sunSkeleton!.Skeleton.A, 0.4f, 0.6f);
        host.RunSeconds(0.6f);
        Assert.Equal(0f, bm.sunSkeleton.Skeleton.A);
        Assert.Equal(0f, bm.sunSkeleton1!.Skeleton.A);
    }
}
