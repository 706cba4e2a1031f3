/*
 * Checks when component callbacks run and when objects count as active. LifecycleTests uses small
 * probe components that record their callbacks, then steps frames of chosen length and compares
 * the record with the expected order. ActivationTests changes a tree of objects at random and,
 * after each step, compares the engine's answer with one worked out afresh from the switches.
 */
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
        // Both callbacks run inside AddComponent, before any frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);

        tw.Frame(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, p.Calls);

        p.Calls.Clear();
        // Destroy leaves the object alive for now, so it still gets Update and LateUpdate in the
        // coming frame and is torn down after them.
        tw.World.Destroy(go);
        Assert.False(go.IsDestroyed);
        // Too short to bring on a fixed step, unlike the 0.02 s frame above, so FixedUpdate is
        // missing from the expected list.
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
        // Joining makes sure both requests are in before the count is read, so zero quits shows
        // that RequestQuit itself does not run the callback.
        t.Join();
        Assert.Equal(0, p.quits);
        tw.Frame();
        // The second frame would show a quit that repeats, or a second request that was queued
        // separately.
        tw.Frame();
        Assert.Equal(1, p.quits);
        Assert.Equal(Environment.CurrentManagedThreadId, p.threadId);
        Assert.True(tw.World.IsQuitting);
    }
}

public class ActivationTests
{
    /// <summary>
    /// While enables and disables are paired correctly, their difference is 1 for a live component
    /// and 0 for one that is not.
    /// </summary>
    private sealed class Counter : Component
    {
        public int enables, disables, awakes;
        protected internal override void Awake() => awakes++;
        protected internal override void OnEnable() => enables++;
        protected internal override void OnDisable() => disables++;
    }

    /// <summary>
    /// Works out the answer from the switches alone, without the engine's ActiveInHierarchy. A
    /// child that is on under a parent that is off gives false.
    /// </summary>
    private static bool Expected(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (!t.GameObject.ActiveSelf) return false;
        return true;
    }

    // Random switching, re-parenting and growing of a tree, inside and outside builds: after each step every
    // object is active exactly when it and all its parents are switched on, and each component is live with it.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Activity_follows_the_switches_of_an_object_and_its_parents(int seed)
    {
        using var tw = new TestWorld();
        // A fixed seed repeats the same steps, so a failing case can be run again.
        var rng = new Random(seed);
        var all = new List<GameObject>();
        GameObject Make(Transform? parent)
        {
            var go = new GameObject(tw.World, "n" + all.Count);
            if (parent != null) go.Transform.SetParent(parent, false);
            go.AddComponent<Counter>();
            if (rng.Next(3) == 0) go.AddComponent<Counter>();
            all.Add(go);
            return go;
        }
        Make(null);
        // Each parent is picked from the objects made so far, so all 41 objects form one tree.
        for (int i = 0; i < 40; i++) Make(all[rng.Next(all.Count)].Transform);

        for (int step = 0; step < 400; step++)
        {
            var go = all[rng.Next(all.Count)];
            switch (rng.Next(5))
            {
                case 0:
                case 1:
                    go.SetActive(!go.ActiveSelf);
                    break;
                case 2:
                    var parent = all[rng.Next(all.Count)];
                    bool loop = false;
                    // The walk starts at the new parent itself, so it catches both an object put
                    // under itself and one put under its own descendant.
                    for (var t = parent.Transform; t != null; t = t.Parent) loop |= t == go.Transform;
                    if (!loop) go.Transform.SetParent(parent.Transform, false);
                    break;
                case 3:
                    // Objects made in a build wake when it ends, under switches set during it.
                    tw.World.Build(() =>
                    {
                        var made = Make(go.Transform);
                        Make(made.Transform).SetActive(rng.Next(2) == 0);
                        if (rng.Next(2) == 0) made.SetActive(false);
                    });
                    break;
                default:
                    tw.Frame();
                    break;
            }
            // Most steps run no frame before this check, so a switch or a move has to take effect
            // within the call.
            foreach (var o in all)
            {
                bool want = Expected(o);
                Assert.Equal(want, o.ActiveInHierarchy);
                foreach (var c in o.Components)
                {
                    var k = (Counter)c;
                    Assert.Equal(want, k.IsActiveAndEnabled);
                    Assert.Equal(want ? 1 : 0, k.enables - k.disables);
                    // Zero is allowed, because an object that has not yet been active has not
                    // woken.
                    Assert.True(k.awakes <= 1);
                }
            }
        }
    }
}
