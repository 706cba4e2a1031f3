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
}
