namespace Kavel.Engine.Tests.Core;

public class HostTests : CoreTest
{
    sealed class Focus : Recorder
    {
        protected override void OnApplicationFocus(bool hasFocus) => Trace($"focus {hasFocus}");

        void Leave() => Application.Quit();
    }

    [Fact]
    public void Quitting_ends_the_headless_run_and_is_logged()
    {
        var f = new GameObject("A").AddComponent<Focus>();
        f.Invoke("Leave", 0.5f);
        Host.RunSeconds(10f);
        Assert.True(Host.HasQuit);
        Assert.InRange(Time.TimeSinceStart, 0.5f, 0.52f);
        Assert.True(Logged("quit", LogLevel.Info));
        int frames = Time.FrameCount;
        Host.RunFrames(10);
        Assert.Equal(frames, Time.FrameCount);
        _ = new HeadlessHost(); // a new run starts afresh
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void Focus_changes_reach_components_on_active_objects()
    {
        new GameObject("A").AddComponent<Focus>();
        var off = new GameObject("B");
        off.AddComponent<Focus>();
        off.SetActive(false);
        Take();
        Host.SetFocus(false);
        Host.SetFocus(true);
        Assert.Equal(["A.focus False", "A.focus True"], Take());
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
        Assert.True(old == null && r == null);
        Assert.Null(GameObject.Find("Old"));
        next.RunFrame();
        Assert.Empty(Take());
    }
}
