/*
 * Checks the background of world 6: its night sky and moons, the bridges of level 6.1 and the face
 * walls of level 6.2. Each test loads a real level through Level, which runs one frame so that the
 * manager has built its scene, and then reads the manager's state or calls its methods directly.
 * LowerBridges is also tried on a hand-made holder, so that a badly named child can be placed
 * among the bridges.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Backgrounds;

public class World6BackgroundTests
{
    /// <summary>
    /// The stage has to be requested before LoadScene, because the level reads it while starting.
    /// Stage 1 needs no request.
    /// </summary>
    static (HeadlessHost host, BackgroundManager6 bm) Level(string level, int stage = 1)
    {
        var host = GameFixture.Start();
        if (stage > 1) DirectLevelStart.RequestedStage = stage;
        Assert.True(host.LoadScene("Level_" + level));
        host.RunFrame();
        return (host, BackgroundManager6.BM6!);
    }

    static float Y(Transform bridges, int n) => bridges.FindChild(n.ToString(System.Globalization.CultureInfo.InvariantCulture))!.Position.Y;

    [Fact]
    public void The_sky_fills_and_the_moons_stand_a_fifth_further_on_per_stage()
    {
        var (_, bm) = Level("6.2", stage: 3);
        Assert.Equal(BackgroundManager6.Stars, bm.Transform.FindChild("Stars")!.Children.Count);
        Assert.Equal(BackgroundManager6.CloudsAtStart, bm.cloudsGenerated.Count);
        Assert.Same(Camera.Main!.Transform, bm.moons!.Parent);
        // Stage 3 is two steps past stage 1, hence two fifths of the way from start to end.
        var expected = bm.moonsStartPosition + (bm.moonsEndPosition - bm.moonsStartPosition) / 5f * 2f;
        Assert.True(Vector3.Distance(expected, bm.moons.LocalPosition) < 1f, $"{bm.moons.LocalPosition} is not {expected}");
    }

    [Fact]
    public void Level_6_1s_bridges_wait_lowered_except_1_11_and_12_and_a_stray_child_is_skipped()
    {
        var (_, bm) = Level("6.1");
        var bridges = bm.bridges!;
        float top = LevelLayout.GroundY - 15f;
        foreach (int n in new[] { 1, 11, 12 }) Assert.Equal(top, Y(bridges, n), 1);
        foreach (int n in new[] { 2, 5, 10, 13, 16 }) Assert.Equal(top - BackgroundManager6.BridgeDrop, Y(bridges, n), 1);
        Assert.True(Tween.IsTweening(bm.seaWave1));

        // A holder with a stray child among its bridges: the bridges after it are still lowered.
        var holder = new GameObject("Bridges").Transform;
        foreach (var name in new[] { "2", "Rope", "13", "12" }) new GameObject(name, holder);
        BackgroundManager6.LowerBridges(holder);
        // Children keep the order they were made in: 2 and 13 drop by 300, Rope is passed over,
        // and 12 is one of the bridges that stay up.
        Assert.Equal([-300f, 0f, -300f, 0f], holder.Children.Select(c => c.Position.Y));
        Assert.True(GameFixture.Logged("is not named by a number", LogLevel.Warning));
    }

    [Theory]
    [InlineData(false, new[] { 0, 1, 2, 3, 4, 5 }, new[] { "2+01", "3", "4+01", "2", "3+01", "4" })]
    [InlineData(true, new[] { 0, 4, 8, 12, 16, 20 }, new[] { "2+01", "3", "4+01", "2", "3+01", "4" })]
    public void Level_6_2s_face_walls_move_on_the_beat(bool slowMotion, int[] beats, string[] moved)
    {
        var (_, bm) = Level("6.2");
        GM.Current!.superHeiss = slowMotion;
        for (int i = 0; i < beats.Length; i++)
        {
            // Copied before the beat, since BeatChange flips the down flags in place.
            var before = bm.faceWalls.Select(w => w.down).ToArray();
            bm.BeatChange(beats[i]);
            var changed = string.Join("", Enumerable.Range(0, 5).Where(w => bm.faceWalls[w].down != before[w]).Select(w => w.ToString()));
            // "2+01" stands for walls 0, 1 and 2 moving together and becomes "012"; a plain "3"
            // stays as it is.
            string expect = moved[i].Contains('+') ? "01" + moved[i][..1] : moved[i];
            Assert.Equal(string.Concat(expect.Order()), changed);
        }
        // A wall alternates: dropping, then rising.
        Assert.Equal("wall rising", bm.faceWalls[2].wallSkeleton!.AnimationState.GetCurrent(0)!.Name);
        Assert.Equal("3_wall", bm.faceWalls[2].wallSkeleton!.Skeleton.FindSlot("wall face")!.AttachmentName);
    }
}
