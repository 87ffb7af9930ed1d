/*
 * Tests the way into the game: the Start scene handing over to the menu, the choice of sprite sets
 * by device memory, and the warming of skeletons when a scene is entered. Cloud readiness and
 * memory are set between GameFixture.Start and the loading of "Start", because that scene reads
 * them as it runs. PreloadingManager is carried from scene to scene and counts reloads, while each
 * scene has its own Preloading object that lists what it warmed.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Screens;

public class StartupTests
{
    /// <summary>
    /// The time is checked 0.1 s before and 0.1 s after the given moment. A ready cloud has the
    /// menu up by 0.4 s; without one, Start still stands at 9.9 s and the menu is there at 10.1 s.
    /// </summary>
    [Theory]
    [InlineData(CloudReadiness.AtOnce, 0.5f)]
    [InlineData(CloudReadiness.Never, 10f)]
    public void Start_hands_over_to_the_menu_when_the_cloud_is_ready_or_after_ten_seconds(CloudReadiness readiness, float seconds)
    {
        var host = GameFixture.Start();
        CloudStore.SetReadiness(readiness);
        Assert.True(host.LoadScene("Start"));
        host.RunSeconds(seconds - 0.1f);
        Assert.Equal(readiness == CloudReadiness.AtOnce ? "Menu" : "Start", SceneManager.ActiveSceneName);
        host.RunSeconds(0.2f);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        // The error belongs to the timeout alone; a normal start must not log it.
        Assert.Equal(readiness == CloudReadiness.Never, Log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("cloud service was not initialised")));
        // The first menu of a run plays no transition.
        Assert.False(GameObject.Find("Main Menu")!.Transform.Find("EndMenu/Loading/LoadPanel")!.GameObject.ActiveSelf);
        // The run-wide services came along.
        Assert.NotNull(ControllerManager.Instance);
        Assert.NotNull(PreloadingManager.Instance);
    }

    /// <summary>
    /// 1024 MB gets the lighter sets and 1200 MB the normal ones, so the limit lies between them.
    /// The log lines are compared as text and have to match the game's spelling.
    /// </summary>
    [Theory]
    [InlineData(1024, "2x", "--- USE SD COLLECIONS ---")]
    [InlineData(1200, "", "--- USE NORMAL/HD COLLECIONS ---")]
    public void A_small_device_uses_the_lighter_sprite_sets(int memory, string platform, string line)
    {
        var host = GameFixture.Start();
        Device.SystemMemoryMB = memory;
        Assert.True(host.LoadScene("Start"));
        Assert.Equal(platform, SpriteCollections.CurrentPlatform);
        Assert.True(GameFixture.Logged(line));
    }

    [Fact]
    public void The_warm_up_counts_reloads_of_the_same_scene_and_warms_only_a_fresh_entry()
    {
        var host = GameFixture.Start("Menu");
        var manager = PreloadingManager.Instance!;
        SceneManager.LoadScene("Level_2.1");
        host.RunFrame();
        // Coming from another scene starts the count at 0 and remembers where the player came
        // from.
        Assert.Equal((0, "Level_2.1", "Menu"), (manager.SceneReloadCounter, manager.LastOpenSceneName, manager.PreviousSceneName));
        Assert.Contains("Player", GameObject.Find("Preloading")!.GetComponent<Preloading>()!.warmed);

        SceneManager.ReloadActiveScene();
        host.RunFrame();
        Assert.Equal(1, manager.SceneReloadCounter);
        // A reload of the same scene raises the count to 1 and warms nothing.
        Assert.Empty(GameObject.Find("Preloading")!.GetComponent<Preloading>()!.warmed);

        // The reload adds one, so -1 becomes 0, the same count as on a fresh entry.
        manager.SceneReloadCounter = -1; // the end screen's restart
        SceneManager.ReloadActiveScene();
        host.RunFrame();
        Assert.Equal(0, manager.SceneReloadCounter);
    }

    /// <summary>
    /// Levels use their world's digit and other scenes a letter. Map has "M", so Menu takes "I".
    /// </summary>
    [Theory]
    [InlineData("Level_3.2", "3")]
    [InlineData("Level_6.3", "6")]
    [InlineData("Map", "M")]
    [InlineData("Story", "S")]
    [InlineData("Menu", "I")]
    public void A_scene_warms_the_listed_skeletons_of_its_code(string scene, string code)
    {
        Assert.Equal(code, Preloading.SceneCode(scene));
        // The exact size is fixed here, so adding or removing a skeleton means changing this
        // number too.
        Assert.Equal(67, Preloading.sceneSkeletons.Count);
        if (code == "3")
        {
            Assert.All((string[])["Oculus", "MechaSnake", "Giant"], n => Assert.Contains(code, Preloading.sceneSkeletons[n]));
            Assert.DoesNotContain(code, Preloading.sceneSkeletons["Serpent"]);
        }
    }
}
