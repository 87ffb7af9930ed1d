/*
 * Plays levels 6.1, 6.2 and 6.3 without a window, frame by frame, and checks how each run ends.
 * Both tests give Play a stop condition and a callback that records what each frame shows, such as
 * stages, camera roll or boss attacks, and they assert on those records once Play returns. Running
 * out of frames is no failure inside Play, so each test repeats its stop condition as the first
 * assertion after the call. That assertion's message gathers the state needed to see where a run
 * got stuck.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

/// <summary>World 6's levels played headless by the scripted player from stage 1, each to its stored result.</summary>
public class World6RunTests
{
    /// <summary>
    /// Joins the first twelve distinct error messages. With no error logged it gives an empty
    /// string, which the tests require at the end of a run.
    /// </summary>
    static string Errors() => string.Join("\n", Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Distinct().Take(12));

    /// <summary>
    /// Keeps the end screen between calls, because the stop condition asks for it before each frame
    /// and a search by name would otherwise run each time.
    /// </summary>
    static EndMenu? endMenu;

    /// <summary>The end screen of the loaded scene (a retry's reload makes a new one).</summary>
    internal static EndMenu? EndScreen()
    {
        if (endMenu == null) endMenu = GameObject.Find("EndMenu")?.GetComponent<EndMenu>();
        return endMenu;
    }

    /// <summary>
    /// Lists the living, active enemies as name@x for the stuck message. That message is built even
    /// when the assertion passes, so this has to cope with a scene that has no spawn manager or
    /// enemy holder.
    /// </summary>
    static string Alive()
    {
        var holder = NewSpawnManager.NSM?.enemiesTransform;
        if (holder == null) return "";
        return string.Join(", ", holder!.Transform.GetComponentsInChildren<Enemy>().Where(e => !e.isDead && e.GameObject.ActiveInHierarchy).Select(e => e.GameObject.Name + "@" + e.Transform.Position.X.ToString("0")));
    }

    /// <summary>Plays until <paramref name="done"/> holds; a death is retried (at most three a stage).</summary>
    internal static void Play(HeadlessHost host, ScriptedPlayer player, Func<bool> done, int maxFrames, Action? eachFrame = null)
    {
        // Counts deaths by stage id, so three deaths on stage 2 and three on stage 4 still pass,
        // while a fourth on either one fails.
        var deaths = new Dictionary<int, int>();
        for (int frame = 0; frame < maxFrames && !done(); frame++)
        {
            player.Frame();
            eachFrame?.Invoke();
            if (GM.state == GM.States.death)
            {
                int stage = GM.Current!.stageId;
                deaths[stage] = deaths.GetValueOrDefault(stage) + 1;
                Assert.True(deaths[stage] <= 3, $"died a fourth time on stage {stage} by {AM.Instance!.deathData.LastOrDefault()?.causeName}");
                // These 3 seconds and the frame after the click run on the host directly: the
                // scripted player doesn't act in them and they don't count towards maxFrames.
                host.RunSeconds(3f);
                HUD.Instance!.OnClickRevenge();
                host.RunFrame();
            }
        }
    }

    [Theory]
    [InlineData("6.1")]
    [InlineData("6.2")]
    public void A_world_6_level_plays_from_stage_1_to_its_stored_result(string level)
    {
        var host = GameFixture.Start("Level_" + level);
        var player = new ScriptedPlayer(host);
        host.RunFrame();
        Assert.True(EndScreen() is not null, Errors());
        var seen = new HashSet<int>();
        var rolls = new Dictionary<int, float>();
        // The limit is 54,000 frames, which is 15 minutes of play at 60 frames a second.
        Play(host, player, () => EndScreen() is { Enabled: true }, 60 * 900, () =>
        {
            int stage = GM.Current!.stageId;
            seen.Add(stage);
            // Each play frame overwrites the value, so a stage keeps its last roll. Frames of a
            // stage move are left out, since the camera may be turning in them.
            if (GM.state == GM.States.play) rolls[stage] = Utils.NormalizedRotation(Camera.Main!.Transform.EulerAngles.Z);
        });
        Assert.True(EndScreen() is { Enabled: true }, $"stuck on stage {GM.Current!.stageId} in state {GM.state} after {player.Throws} throws, obstacles {GM.Current.activeObstacles}, alive: {Alive()}\n{Errors()}");
        // The sorted set must match exactly, so a skipped stage fails as well as an unexpected
        // one.
        Assert.Equal([1, 2, 3, 4, 5], seen.Order());
        if (level == "6.2")
        {
            // Stages 4 and 5 are played upside down; the end screen opens upright.
            Assert.Equal(180f, rolls[4], 1);
            Assert.Equal(180f, rolls[5], 1);
            Assert.Equal(0f, rolls[3], 1);
            Assert.Equal(0f, Utils.NormalizedRotation(Camera.Main!.Transform.EulerAngles.Z), 1);
        }
        host.RunFrame();
        // Single fails on an empty list and on a second record, so the run must have stored one
        // result and no more.
        var record = Assert.Single(EndLevel.EndScreen.StoredSlot().levelsData);
        Assert.Equal(level, record.name);
        Assert.Equal("", Errors());
    }

    [Fact]
    public void Level_6_3_plays_through_its_stages_and_the_heads_fight_into_the_bodys_stage()
    {
        var host = GameFixture.Start("Level_6.3");
        var player = new ScriptedPlayer(host);
        host.RunFrame();
        var seen = new HashSet<int>();
        var attacks = new HashSet<string>();
        Play(host, player, () => GM.Current!.stageId == 6 && GM.state == GM.States.play, 60 * 900, () =>
        {
            seen.Add(GM.Current!.stageId);
            var boss = GameObject.Find(TolvaBossTemplate.RootName)?.GetComponent<TolvaBoss>();
            // Samples the head's latest attack in every frame of phase 1. The set may also pick up
            // other values, so the checks below ask only that the three names are contained.
            if (boss?.head != null && boss.phase == 1) attacks.Add(boss.head!.lastAttack);
        });
        Assert.True(GM.Current!.stageId == 6 && GM.state == GM.States.play,
            $"stuck on stage {GM.Current.stageId} in state {GM.state} after {player.Throws} throws, obstacles {GM.Current.activeObstacles}, alive: {Alive()}\n{Errors()}");
        Assert.Equal([1, 2, 3, 4, 5, 6], seen.Order());
        for (int stage = 1; stage <= 4; stage++) Assert.True(GameFixture.Logged($">>>> CHANGE STAGE 6.3_{stage} <<<<"));
        // The head ran its chain: lasers, charges and power balls before it fell.
        Assert.Contains("laser", attacks);
        Assert.Contains("charge", attacks);
        Assert.Contains("powerball", attacks);
        var root = GameObject.Find(TolvaBossTemplate.RootName)!.GetComponent<TolvaBoss>()!;
        Assert.Equal(2, root.phase);
        Assert.True(root.head == null, "the beaten head is gone");
        Assert.Equal("", Errors());
    }
}
