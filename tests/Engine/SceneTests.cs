/*
 * Checks how scenes are swapped and when the components of a new object wake up. Scenes are
 * registered by name with a builder callback; loading one runs its builder and destroys the old
 * scene's objects, except those moved to the persistent scene. The tests step the world frame by
 * frame to pin down when each kind of load takes effect.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Tests.Engine;

public class SceneTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// The count is static and so outlives a world; a test must reset it before the part it
        /// measures.
        /// </summary>
        public static int Destroyed;
        protected internal override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void Loading_a_scene_replaces_objects_but_keeps_survivors()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        w.Scenes.Register("A", _ => new GameObject("a-thing").AddComponent<Marker>());
        w.Scenes.Register("B", _ => new GameObject("b-thing"));
        Assert.True(w.Scenes.LoadNow("A"));
        var keeper = new GameObject("keeper");
        var keeperChild = new GameObject("keeper-child", keeper.Transform);
        w.DontDestroyOnLoad(keeper);
        Marker.Destroyed = 0;

        // Load only queues the change: the old object is still found until the next frame runs.
        // LoadNow, used above, has finished when it returns.
        var handle = w.Scenes.Load("B");
        Assert.False(handle.IsDone);
        Assert.NotNull(w.Find("a-thing"));
        tw.Frame();
        Assert.True(handle.IsDone && handle.Succeeded);
        Assert.Equal("B", w.ActiveScene.Name);
        Assert.Null(w.Find("a-thing"));
        Assert.NotNull(w.Find("b-thing"));
        Assert.Equal(1, Marker.Destroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.False(keeperChild.IsDestroyed);
        // Only the parent was marked to survive, yet the child must move to the persistent scene
        // with it.
        Assert.Same(w.PersistentScene, keeperChild.Scene);
    }

    [Fact]
    public void Async_load_completes_on_a_later_frame_and_unknown_names_change_nothing()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        w.Scenes.Register("A", _ => new GameObject("a-thing"));
        w.Scenes.Register("B", _ => new GameObject("b-thing"));
        w.Scenes.LoadNow("A");

        var bad = w.Scenes.Load("Nope");
        // An unknown name fails at once, without waiting for a frame, and leaves the active scene
        // alone.
        Assert.True(bad.IsDone);
        Assert.False(bad.Succeeded);
        Assert.True(tw.Logged(LogLevel.Error, "Nope"));
        tw.Frame();
        Assert.Equal("A", w.ActiveScene.Name);

        var h = w.Scenes.LoadAsync("B");
        tw.Frame();
        // Unlike Load, LoadAsync is still pending after one frame and completes on the second.
        Assert.False(h.IsDone);
        tw.Frame();
        Assert.True(h.IsDone);
        Assert.Equal("B", w.ActiveScene.Name);
    }

    [Fact]
    public void Awake_runs_after_the_whole_template_is_built()
    {
        using var tw = new TestWorld();
        string? seen = null;
        var template = new Template("thing", () =>
        {
            var root = new GameObject("root");
            // The probe is added before the child exists. If Awake ran inside AddComponent, the
            // lookup would find nothing and record "missing"; the expected "child" shows that
            // waking waits until the template callback has returned.
            root.AddComponent(new Probe(() => seen = root.Transform.Find("child")?.GameObject.Name ?? "missing"));
            _ = new GameObject("child", root.Transform);
            return root;
        });
        var parent = new GameObject("parent");
        var copy = tw.World.Instantiate(template, parent.Transform);
        Assert.Equal("child", seen);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.True(copy.ActiveInHierarchy);
    }

    private sealed class Probe : Component
    {
        private readonly Action _onAwake;
        public Probe(Action onAwake) => _onAwake = onAwake;
        protected internal override void Awake() => _onAwake();
    }
}
