/*
 * Takes one scene object through the engine's basics in a single test: lifecycle order, messages,
 * timed calls and destruction. Recorder adds a line to a list for each call it gets, and the test
 * compares or searches that list. The list is static and outlives a test, so it is cleared before
 * use.
 */
using System.Collections;
using Kavel.Engine;

namespace Kavel.Engine.Tests;

public class SmokeTests
{
    sealed class Recorder : Behaviour
    {
        public static readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add($"{Name}.Awake");
        protected override void OnEnable() => Calls.Add($"{Name}.OnEnable");
        protected override void Start() => Calls.Add($"{Name}.Start");
        protected override void Update() => Calls.Add($"{Name}.Update");
        protected override void OnDestroy() => Calls.Add($"{Name}.OnDestroy");
        void Ping() => Calls.Add($"{Name}.Ping");
        void Hit(int n) => Calls.Add($"{Name}.Hit{n}");
        public IEnumerator Wait() { Calls.Add("w0"); yield return new WaitForSeconds(0.5f); Calls.Add("w1"); }
    }

    [Fact]
    public void Lifecycle_messages_routines_calls()
    {
        var host = new HeadlessHost();
        Recorder.Calls.Clear();
        SceneManager.Register("T", () => new GameObject("A").AddComponent<Recorder>());
        host.LoadScene("T");
        Assert.Equal(["A.Awake", "A.OnEnable"], Recorder.Calls);
        host.RunFrame();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update"], Recorder.Calls);
        var a = GameObject.Find("A")!;
        Recorder.Calls.Clear();
        a.SendMessage("Ping");
        a.SendMessage("Hit", 3);
        a.SendMessage("Nobody");
        Assert.Equal(["A.Ping", "A.Hit3"], Recorder.Calls);
        var r = a.GetComponent<Recorder>()!;
        Recorder.Calls.Clear();
        // A routine runs up to its first yield within StartRoutine, so "w0" is there before any
        // frame, while the Invoke still waits.
        r.StartRoutine(r.Wait());
        r.Invoke("Ping", 0.25f);
        Assert.Equal(["w0"], Recorder.Calls);
        // 0.6 seconds covers both the call at 0.25 and the wait of 0.5. Updates are recorded
        // meanwhile, so the list is searched, not compared.
        host.RunSeconds(0.6f);
        Assert.Contains("A.Ping", Recorder.Calls);
        Assert.Contains("w1", Recorder.Calls);
        EngineObject.Destroy(a);
        // Destroy waits for the next frame: until then the object counts as alive, afterwards it
        // equals null though the variable still holds a reference.
        Assert.True(a);
        host.RunFrame();
        Assert.False(a);
        Assert.True(a == null);
        Assert.Contains("A.OnDestroy", Recorder.Calls);
    }
}
