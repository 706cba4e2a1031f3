using System.Threading;
using PocketParty.Engine.Core;

namespace PocketParty.Tests.Engine;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_lifecycle_order_and_destroy_waits_for_frame_end()
    {
        using var tw = new TestWorld();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);

        tw.Frame(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, p.Calls);

        p.Calls.Clear();
        tw.World.Destroy(go);
        Assert.False(go.IsDestroyed);
        tw.Frame(0.001f);
        Assert.True(go.IsDestroyed);
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, p.Calls);
    }

    private sealed class QuitProbe : Component
    {
        public int quits;
        public int threadId;
        protected internal override void OnApplicationQuit() { quits++; threadId = Environment.CurrentManagedThreadId; }
    }

    [Fact]
    public void A_quit_asked_from_another_thread_runs_once_on_the_next_frame_on_the_world_thread()
    {
        using var tw = new TestWorld();
        var p = new GameObject("q").AddComponent<QuitProbe>();
        var t = new Thread(() => { tw.World.RequestQuit(); tw.World.RequestQuit(); });
        t.Start();
        t.Join();
        Assert.Equal(0, p.quits);
        tw.Frame();
        tw.Frame();
        Assert.Equal(1, p.quits);
        Assert.Equal(Environment.CurrentManagedThreadId, p.threadId);
        Assert.True(tw.World.IsQuitting);
    }
}
