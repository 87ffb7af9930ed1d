namespace Kavel.Engine.Tests.Core;

public class HostTests : CoreTest
{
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
