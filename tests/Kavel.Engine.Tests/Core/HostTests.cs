/*
 * Checks how a headless run ends: a quit request stops later frames, and making another
 * HeadlessHost discards the previous run's objects and clears the request.
 */
namespace Kavel.Engine.Tests.Core;

public class HostTests : CoreTest
{
    sealed class Leaver : Behaviour
    {
        void Leave() => Application.Quit();
    }

    [Fact]
    public void Quitting_ends_the_headless_run_after_that_frame()
    {
        new GameObject("A").AddComponent<Leaver>().Invoke("Leave", 0.5f);
        Host.RunSeconds(10f);
        Assert.True(Host.HasQuit);
        // The call comes after 0.5 s, which is 30 frames at 60 a second, so most of the 10 s is
        // not run.
        Assert.Equal(30, Time.FrameCount);
        Host.RunFrames(10);
        // The condition can't come true, so returning at all shows that the quit ends the wait.
        Assert.False(Host.RunUntil(() => false));
        Assert.Equal(30, Time.FrameCount);
        Assert.True(Logged("quit", LogLevel.Info));
        _ = new HeadlessHost(); // a new run starts afresh
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void A_new_run_drops_the_last_one_without_running_its_callbacks()
    {
        var old = new GameObject("Old");
        var r = old.AddComponent<Recorder>();
        EngineObject.DontDestroyOnLoad(old);
        Host.RunFrame();
        Take();
        var next = new HeadlessHost();
        Assert.Empty(Take());
        // Both count as destroyed although no OnDisable or OnDestroy was recorded, and although
        // the object was marked to outlive scene loads.
        Assert.True(old == null && r == null);
        Assert.Null(GameObject.Find("Old"));
        next.RunFrame();
        Assert.Empty(Take());
    }
}
