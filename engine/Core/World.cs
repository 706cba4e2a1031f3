using System.Numerics;
using PocketParty.Engine.Audio;
using PocketParty.Engine.Input;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Scenes;
using PocketParty.Engine.Sequences;
using PocketParty.Engine.Time;

namespace PocketParty.Engine.Core;

/// <summary>
/// The running game: scenes and their objects, the clocks, the timed sequences, the engine systems and the
/// frame loop. One world runs at a time and is reachable as <see cref="Current"/>.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<IWorldSystem> _systems = new();
    private bool _systemsSorted = true;

    /// <summary>The world objects are created in when none is named.</summary>
    public static World Current { get; private set; } = null!;

    public World(int seed = 0, IClock? clock = null)
    {
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineRunner(this);
        Scenes = new SceneLoader(this);
        Random = new GameRandom(seed);
        Clock = clock ?? new SystemClock();
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("DontDestroyOnLoad");
        Input = new InputState();
        Audio = new AudioSystem(new SilentAudioBackend());
        Current = this;
    }

    internal Lifecycle Lifecycle { get; }

    public GameTime Time { get; } = new();
    public CoroutineRunner Coroutines { get; }
    public SceneLoader Scenes { get; }
    public GameRandom Random { get; }
    public IClock Clock { get; set; }
    public InputState Input { get; set; }
    public AudioSystem Audio { get; set; }

    /// <summary>The scene new objects join.</summary>
    public Scene ActiveScene { get; internal set; }

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Frames per second the window host aims for (the game's boot sets it).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the window waits for the display's refresh (off: the frame rate target paces instead).</summary>
    public bool VSync { get; set; }

    /// <summary>True once <see cref="Quit"/> ran.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>Raised when the game asks to quit.</summary>
    public event Action? QuitRequested;

    // ---- systems ----------------------------------------------------------------------------

    public void AddSystem(IWorldSystem system)
    {
        if (_systems.Contains(system)) return;
        _systems.Add(system);
        _systemsSorted = false;
    }

    public void RemoveSystem(IWorldSystem system) => _systems.Remove(system);

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return null;
    }

    /// <summary>Returns the system of type <typeparamref name="T"/>, creating it on first use.</summary>
    public T GetOrAddSystem<T>(Func<World, T> create) where T : class, IWorldSystem
    {
        var s = GetSystem<T>();
        if (s != null) return s;
        s = create(this);
        AddSystem(s);
        return s;
    }

    private void SortSystems()
    {
        if (_systemsSorted) return;
        // Stable by order, then by registration.
        var copy = _systems.Select((s, i) => (s, i)).OrderBy(x => x.s.Order).ThenBy(x => x.i).Select(x => x.s).ToList();
        _systems.Clear();
        _systems.AddRange(copy);
        _systemsSorted = true;
    }

    // ---- objects ----------------------------------------------------------------------------

    /// <summary>Builds a copy of <paramref name="template"/> under <paramref name="parent"/> and activates it.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        Lifecycle.BeginBuild();
        GameObject root;
        try
        {
            root = template.Build();
            if (parent != null) root.Transform.SetParent(parent, false);
        }
        finally { Lifecycle.EndBuild(); }
        return root;
    }

    /// <summary>Builds a copy placed at a world position and rotation.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        Lifecycle.BeginBuild();
        GameObject root;
        try
        {
            root = template.Build();
            if (parent != null) root.Transform.SetParent(parent, false);
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally { Lifecycle.EndBuild(); }
        return root;
    }

    /// <summary>Builds a copy and returns the component of type <typeparamref name="T"/> on its root.</summary>
    public T? Instantiate<T>(Template template, Transform? parent = null) where T : class =>
        Instantiate(template, parent).GetComponent<T>();

    /// <summary>Builds objects in one go: lifecycle calls run when <paramref name="build"/> returns.</summary>
    public void Build(Action build)
    {
        Lifecycle.BeginBuild();
        try { build(); }
        finally { Lifecycle.EndBuild(); }
    }

    /// <summary>Destroys an object (and its children) at the end of the frame.</summary>
    public void Destroy(GameObject go) => Lifecycle.QueueDestroy(go);

    /// <summary>Destroys a component at the end of the frame.</summary>
    public void Destroy(Component c) => Lifecycle.QueueDestroy(c);

    /// <summary>Destroys at once. Use sparingly: other code may still hold the object this frame.</summary>
    public void DestroyImmediate(GameObject go) => Lifecycle.DestroyNow(go);

    /// <summary>Marks a root object (or the root of its tree) to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        if (root.Scene == PersistentScene) return;
        root.Scene?.roots.Remove(root);
        PersistentScene.roots.Add(root);
        root.MoveToScene(PersistentScene);
        root.dontDestroyOnLoad = true;
    }

    /// <summary>First active object with this name in the loaded scenes.</summary>
    public GameObject? Find(string name)
    {
        return FindIn(ActiveScene.roots, name) ?? FindIn(PersistentScene.roots, name);

        static GameObject? FindIn(List<GameObject> roots, string name)
        {
            foreach (var r in roots)
            {
                if (!r.ActiveInHierarchy) continue;
                if (r.Name == name) return r;
                var t = r.Transform.FindDeep(name);
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
    }

    /// <summary>Every live component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in ActiveScene.roots) r.GetComponentsInChildren(list, includeInactive);
        foreach (var r in PersistentScene.roots) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var r in ActiveScene.roots) { var c = r.GetComponentInChildren<T>(); if (c != null) return c; }
        foreach (var r in PersistentScene.roots) { var c = r.GetComponentInChildren<T>(); if (c != null) return c; }
        return null;
    }

    // ---- frame loop -------------------------------------------------------------------------

    /// <summary>Runs one frame that took <paramref name="realDelta"/> real seconds.</summary>
    public void Tick(float realDelta)
    {
        Current = this;
        if (_quitAsked && !IsQuitting) Quit();
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        SortSystems();
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = realDelta;
        t.RealTime += realDelta;
        float gameDelta = MathF.Min(realDelta, t.MaximumDeltaTime) * t.TimeScale;
        t.FrameDelta = gameDelta;
        t.Time += gameDelta;

        long p = FrameProfile.Begin();
        Scenes.ProcessPending();
        Lifecycle.RunStarts();
        FrameProfile.Add("scenes+starts", p);

        t.Accumulator += gameDelta;
        int steps = 0;
        while (t.Accumulator >= GameTime.FixedStep - 1e-7)
        {
            if (steps == t.MaxStepsPerFrame) { t.Accumulator = 0; break; }
            t.Accumulator -= GameTime.FixedStep;
            FixedStep();
            steps++;
        }

        p = FrameProfile.Begin();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();
        FrameProfile.Add("update", p);
        p = FrameProfile.Begin();
        Coroutines.Tick();
        FrameProfile.Add("coroutines", p);
        RunSystems(Phase.Update);
        p = FrameProfile.Begin();
        Audio.Update(realDelta);
        FrameProfile.Add("audio", p);
        p = FrameProfile.Begin();
        Lifecycle.RunLateUpdate();
        FrameProfile.Add("late update", p);
        RunSystems(Phase.LateUpdate);
        RunSystems(Phase.Render);
        p = FrameProfile.Begin();
        Coroutines.TickEndOfFrame();
        Lifecycle.FlushDestroyed();
        FrameProfile.Add("end of frame", p);
    }

    private enum Phase { Update, LateUpdate, Render }

    private readonly Dictionary<IWorldSystem, string>[] _profileLabels = { new(), new(), new() };

    private void RunSystems(Phase phase)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            long p = FrameProfile.Begin();
            switch (phase)
            {
                case Phase.Update: Guard(s, static s => s.Update()); break;
                case Phase.LateUpdate: Guard(s, static s => s.LateUpdate()); break;
                default: Guard(s, static s => s.Render()); break;
            }
            if (p != 0) FrameProfile.Add(ProfileLabel(phase, s), p);
        }
    }

    private string ProfileLabel(Phase phase, IWorldSystem s)
    {
        var labels = _profileLabels[(int)phase];
        if (!labels.TryGetValue(s, out var label)) labels[s] = label = s.GetType().Name + "." + phase;
        return label;
    }

    private void FixedStep()
    {
        var t = Time;
        t.InFixedStep = true;
        t.FixedTime += GameTime.FixedStep;
        t.FixedStepCount++;
        long p = FrameProfile.Begin();
        Lifecycle.RunStarts();
        Lifecycle.RunFixedUpdate();
        FrameProfile.Add("fixed update", p);
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            p = FrameProfile.Begin();
            try { s.FixedStep(GameTime.FixedStep); }
            catch (Exception e) { Log.Error($"Lỗi FixedStep {s.GetType().Name}: {e}"); }
            FrameProfile.Add("fixed systems", p);
        }
        p = FrameProfile.Begin();
        Coroutines.TickFixed();
        FrameProfile.Add("fixed coroutines", p);
        t.InFixedStep = false;
    }

    private static void Guard(IWorldSystem s, Action<IWorldSystem> call)
    {
        try { call(s); }
        catch (Exception e) { Log.Error($"Lỗi {s.GetType().Name}: {e}"); }
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> of real time passed.</summary>
    public void Run(float seconds, float frameSeconds = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / frameSeconds - 1e-4f);
        for (int i = 0; i < frames && !IsQuitting; i++) Tick(frameSeconds);
    }

    // ---- application events -----------------------------------------------------------------

    /// <summary>Tells every live component that the application was paused or resumed.</summary>
    public void Pause(bool paused) => Broadcast(c => c.OnApplicationPause(paused));

    private volatile bool _quitAsked;

    /// <summary>
    /// Asks for <see cref="Quit"/> from any thread (a signal handler); the quit itself runs on the next frame, on
    /// the world's own thread.
    /// </summary>
    public void RequestQuit() => _quitAsked = true;

    /// <summary>Whether <see cref="RequestQuit"/> has been called.</summary>
    public bool QuitRequestedFromOutside => _quitAsked;

    /// <summary>Tells every live component that the application quits, then marks the world quitting.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        Broadcast(c => c.OnApplicationQuit());
        IsQuitting = true;
        QuitRequested?.Invoke();
    }

    private void Broadcast(Action<Component> call)
    {
        var list = new List<Component>();
        foreach (var r in PersistentScene.roots.ToArray()) r.GetComponentsInChildren(list);
        foreach (var r in ActiveScene.roots.ToArray()) r.GetComponentsInChildren(list);
        foreach (var c in list)
        {
            if (!c.IsActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { Log.Error($"Lỗi {c.GetType().Name}: {e}"); }
        }
    }

    internal void NotifyDestroyed(GameObject go)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].OnObjectDestroyed(go); }
            catch (Exception e) { Log.Error($"Lỗi {_systems[i].GetType().Name}: {e}"); }
        }
    }

    internal void NotifySceneLoaded(Scene scene)
    {
        SortSystems();
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], s => s.OnSceneLoaded(scene));
    }

    public void Dispose()
    {
        foreach (var s in _systems) (s as IDisposable)?.Dispose();
        _systems.Clear();
        Audio.Dispose();
    }
}
