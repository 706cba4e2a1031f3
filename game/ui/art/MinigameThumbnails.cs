using System.Diagnostics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// A minigame's thumbnail scene while it is built: the builder puts its objects under <see cref="Root"/> and
/// sets the camera and the look. The root hangs under an inactive holder, so nothing of it wakes up (no
/// physics, triggers, managers or sounds) and the live view never draws it.
/// </summary>
public sealed class ThumbnailStage
{
    internal ThumbnailStage(World world, Transform root, Data_Minigame def, GameManager? game, int size)
    {
        World = world;
        Root = root;
        Minigame = def;
        Game = game;
        Size = size;
    }

    public World World { get; }
    public Transform Root { get; }
    public Data_Minigame Minigame { get; }
    public GameManager? Game { get; }

    /// <summary>Pixel size of the picture the view is rendered at (square).</summary>
    public int Size { get; }

    /// <summary>Where the picture is taken from.</summary>
    public CameraView View { get; set; }

    /// <summary>Sky, light and fog of the picture (the live world's look is left alone).</summary>
    public RenderSettings Settings { get; } = new();
}

/// <summary>
/// Builds a minigame's thumbnail scene in steps: each item yielded ends one frame's share of the work
/// (true: go on; false: give up, the painted picture stays).
/// </summary>
public delegate IEnumerable<bool> ThumbnailBuilder(ThumbnailStage stage);

/// <summary>
/// Thumbnails rendered from the minigames' own scenes. Each minigame that has a scene adds its builder here
/// in one line; with a window, <see cref="Install"/> builds them a step per frame, once per process, renders
/// each and registers it with <see cref="MinigameArt"/> under the minigame's thumbnail ids. Headless, and for
/// minigames without a builder, the painted pictures stay.
/// </summary>
public static class MinigameThumbnails
{
    /// <summary>Pictures are rendered this many times larger and scaled down, for smooth edges.</summary>
    public const int Supersample = 2;

    private static readonly Dictionary<Minigame, ThumbnailBuilder> Builders = new();
    private static readonly Dictionary<Minigame, Texture?> Done = new();
    private static readonly object Gate = new();

    /// <summary>What the last picture cost: building its scene (all steps), and rendering it (milliseconds).</summary>
    public static double LastBuildMilliseconds { get; internal set; }
    public static double LastRenderMilliseconds { get; internal set; }
    /// <summary>The longest single step of the last picture's scene (the most one frame carried).</summary>
    public static double LastLongestStepMilliseconds { get; internal set; }

    /// <summary>Whether pictures can be rendered now; tests stand in for the window.</summary>
    internal static Func<bool> CanRender = static () => GraphicsDevice.IsReady;

    /// <summary>Turns a built stage into a picture of <see cref="MinigameArt.ThumbnailSize"/>; tests stand in for the GPU.</summary>
    internal static Func<ThumbnailStage, Texture?> RenderStage = RenderWithGpu;

    static MinigameThumbnails()
    {
        foreach (var def in MapLibrary.All)
            if (def.Thumbnail is { } build) Add(def.Minigame, build);
    }

    /// <summary>Uses <paramref name="builder"/> for <paramref name="minigame"/>'s thumbnail (a later one replaces it).</summary>
    public static void Add(Minigame minigame, ThumbnailBuilder builder)
    {
        if (builder == null) return;
        lock (Gate) Builders[minigame] = builder;
    }

    /// <summary>A builder that does its work in one go.</summary>
    public static void Add(Minigame minigame, Func<ThumbnailStage, bool> build)
    {
        if (build == null) return;
        Add(minigame, stage => OneStep(stage, build));
    }

    private static IEnumerable<bool> OneStep(ThumbnailStage stage, Func<ThumbnailStage, bool> build)
    {
        yield return build(stage);
    }

    /// <summary>Drops a minigame's builder (tests).</summary>
    internal static void Remove(Minigame minigame)
    {
        lock (Gate) Builders.Remove(minigame);
    }

    public static bool HasBuilder(Minigame minigame)
    {
        lock (Gate) return Builders.ContainsKey(minigame);
    }

    /// <summary>True once the minigame's thumbnail was made (or tried and given up on).</summary>
    public static bool IsDone(Minigame minigame)
    {
        lock (Gate) return Done.ContainsKey(minigame);
    }

    /// <summary>Builds the thumbnails in the window's frames, a step per frame (nothing happens headless).</summary>
    public static void Install(World world) => world?.GetOrAddSystem(static w => new MinigameThumbnailSystem(w));

    /// <summary>The first minigame of the catalogue that has a builder and no thumbnail yet.</summary>
    public static Data_Minigame? NextMissing(GameManager game)
    {
        var list = game?.arrayDatasMinigame;
        if (list == null) return null;
        for (int i = 0; i < list.Length; i++)
        {
            var def = list[i];
            if (def != null && HasBuilder(def.minigame) && !IsDone(def.minigame)) return def;
        }
        return null;
    }

    /// <summary>
    /// The minigame's rendered thumbnail, made in one go on the first call and registered under its thumbnail
    /// ids; null when it has no builder, nothing can be rendered, or building failed (one warning; not tried again).
    /// </summary>
    public static Texture? Build(World world, Data_Minigame def, GameManager? game = null)
    {
        if (world == null || def == null) return null;
        lock (Gate)
        {
            if (Done.TryGetValue(def.minigame, out var made)) return made;
        }
        var job = Begin(world, def, game);
        if (job == null) return null;
        while (job.Step()) { }
        return job.Picture;
    }

    /// <summary>Starts making a thumbnail a step at a time; null when there is nothing to make.</summary>
    internal static ThumbnailJob? Begin(World world, Data_Minigame def, GameManager? game)
    {
        ThumbnailBuilder? builder;
        lock (Gate)
        {
            if (Done.ContainsKey(def.minigame) || !Builders.TryGetValue(def.minigame, out builder)) return null;
        }
        if (!CanRender()) return null;
        return new ThumbnailJob(world, def, game, builder);
    }

    /// <summary>Records the result of a job and registers its picture.</summary>
    internal static void Finish(Data_Minigame def, Texture? picture)
    {
        lock (Gate) Done[def.minigame] = picture;
        if (picture == null) return;
        if (!string.IsNullOrEmpty(def.imgThumbnail)) MinigameArt.Register(def.imgThumbnail, picture);
        if (!string.IsNullOrEmpty(def.imgThumbnail_IOS)) MinigameArt.Register(def.imgThumbnail_IOS, picture);
        // A trace for log.txt (and --verbose): the player needs none of these on the console.
        Log.Warning($"Thumbnail of {def.minigame} made: scene {LastBuildMilliseconds:F0} ms, picture {LastRenderMilliseconds:F0} ms");
    }

    private static Texture? RenderWithGpu(ThumbnailStage stage)
    {
        int size = stage.Size;
        using var target = new RenderTarget(size, size, "Thumbnail " + stage.Minigame.minigame);
        if (!Renderer.Of(stage.World).RenderTo(target, stage.View, stage.Root.GameObject, stage.Settings)) return null;
        var big = target.ReadPixels();
        var picture = Downsample(big, MinigameArt.ThumbnailSize, "thumb_" + stage.Minigame.minigame);
        RoundCorners(picture);
        return picture;
    }

    /// <summary>Gives a picture the painted tiles' outline: rounded corners, clear outside, smooth edge.</summary>
    internal static void RoundCorners(Texture t, float radius = 0.16f, float margin = 0.015f)
    {
        int size = t.Width;
        if (size < 2 || t.Height != size) return;
        var px = t.Pixels;
        float half = 0.5f - margin, inner = half - radius;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float qx = MathF.Abs((x + 0.5f) / size - 0.5f) - inner;
                float qy = MathF.Abs((y + 0.5f) / size - 0.5f) - inner;
                float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
                float d = outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
                float a = Math.Clamp(0.5f - d * size, 0f, 1f);
                if (a >= 1f) continue;
                int o = (y * size + x) * 4 + 3;
                px[o] = (byte)(px[o] * a + 0.5f);
            }
        t.MarkChanged();
    }

    /// <summary>Box-filters a square picture down to <paramref name="size"/> (a whole-number ratio), opaque.</summary>
    internal static Texture Downsample(Texture src, int size, string name)
    {
        int k = Math.Max(1, src.Width / size);
        var dst = new Texture(name, size, size);
        var s = src.Pixels;
        var d = dst.Pixels;
        int n = k * k;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int r = 0, g = 0, b = 0;
                for (int j = 0; j < k; j++)
                {
                    int row = ((y * k + j) * src.Width + x * k) * 4;
                    for (int i = 0; i < k; i++, row += 4)
                    {
                        r += s[row];
                        g += s[row + 1];
                        b += s[row + 2];
                    }
                }
                int o = (y * size + x) * 4;
                d[o] = (byte)(r / n);
                d[o + 1] = (byte)(g / n);
                d[o + 2] = (byte)(b / n);
                d[o + 3] = 255;
            }
        dst.MarkChanged();
        return dst;
    }

    /// <summary>Forgets what was made (tests).</summary>
    internal static void ResetForTests()
    {
        lock (Gate) Done.Clear();
        CanRender = static () => GraphicsDevice.IsReady;
        RenderStage = RenderWithGpu;
    }
}

/// <summary>
/// One thumbnail in the making: the stage under its inactive holder (kept across scene loads), the builder's
/// steps, then the picture. Each <see cref="Step"/> is one frame's work; the stage is destroyed at the end.
/// </summary>
internal sealed class ThumbnailJob
{
    private readonly World _world;
    private readonly Data_Minigame _def;
    private readonly GameManager? _game;
    private readonly ThumbnailBuilder _builder;
    private GameObject? _holder;
    private ThumbnailStage? _stage;
    private IEnumerator<bool>? _steps;
    private double _buildMs, _longestMs;
    private bool _finished;

    public ThumbnailJob(World world, Data_Minigame def, GameManager? game, ThumbnailBuilder builder)
    {
        _world = world;
        _def = def;
        _game = game;
        _builder = builder;
    }

    public Texture? Picture { get; private set; }
    public bool Finished => _finished;

    /// <summary>Does the next share of the work; false once the job is over.</summary>
    public bool Step()
    {
        if (_finished) return false;
        var live = Renderer.Of(_world).Settings;
        var before = new RenderSettings();
        before.CopyFrom(live);
        var sw = Stopwatch.StartNew();
        bool more = false, ok = true;
        try
        {
            // One build per step, so nothing wakes before it hangs under the inactive holder.
            _world.Build(() =>
            {
                if (_stage == null)
                {
                    _holder = new GameObject(_world, "Thumbnail_" + _def.minigame);
                    _holder.SetActive(false);
                    var root = new GameObject(_world, "Stage");
                    root.Transform.SetParent(_holder.Transform, false);
                    _stage = new ThumbnailStage(_world, root.Transform, _def, _game, MinigameArt.ThumbnailSize * MinigameThumbnails.Supersample);
                    _stage.Settings.CopyFrom(live);
                    _steps = _builder(_stage).GetEnumerator();
                }
                if (_holder == null || _holder.IsDestroyed) { ok = false; return; }
                more = _steps!.MoveNext();
                if (more && !_steps.Current) ok = false;
            });
            if (_holder != null && !_holder.IsDestroyed) _world.DontDestroyOnLoad(_holder);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Thumbnail of {_def.minigame} could not be built, the painted one stays: {e.Message}");
            ok = false;
        }
        finally
        {
            // Builders may set the world's look the way the game does; the picture keeps its own copy.
            live.CopyFrom(before);
        }
        _buildMs += sw.Elapsed.TotalMilliseconds;
        _longestMs = Math.Max(_longestMs, sw.Elapsed.TotalMilliseconds);
        if (ok && more) return true;
        if (!ok)
        {
            if (_holder != null && _holder.IsDestroyed) Log.Warning($"Thumbnail of {_def.minigame} lost its scene, the painted one stays.");
            End(null);
            return false;
        }
        // The builder is done: take the picture.
        Texture? picture = null;
        sw.Restart();
        try { picture = MinigameThumbnails.RenderStage(_stage!); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Thumbnail of {_def.minigame} could not be rendered, the painted one stays: {e.Message}");
        }
        MinigameThumbnails.LastBuildMilliseconds = _buildMs;
        MinigameThumbnails.LastLongestStepMilliseconds = _longestMs;
        MinigameThumbnails.LastRenderMilliseconds = sw.Elapsed.TotalMilliseconds;
        End(picture);
        return false;
    }

    private void End(Texture? picture)
    {
        _finished = true;
        Picture = picture;
        try { _steps?.Dispose(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Warning($"Thumbnail of {_def.minigame}: {e.Message}"); }
        if (_holder != null && !_holder.IsDestroyed) _world.DestroyImmediate(_holder);
        _holder = null;
        _stage = null;
        MinigameThumbnails.Finish(_def, picture);
    }
}

/// <summary>Makes the missing thumbnails, one step per frame, once the window shows and the catalogue is read.</summary>
internal sealed class MinigameThumbnailSystem : IWorldSystem
{
    // The first frames show the loading screen before any work starts.
    private const int FirstFrame = 3;
    private readonly World _world;
    private ThumbnailJob? _job;
    private bool _finished;

    public MinigameThumbnailSystem(World world) => _world = world;

    public void Update()
    {
        if (_finished || _world.Time.FrameCount < FirstFrame) return;
        if (_job == null)
        {
            var game = GameManager.Existing;
            if (game == null || game.arrayDatasMinigame.Length == 0 || !MinigameThumbnails.CanRender()) return;
            var def = MinigameThumbnails.NextMissing(game);
            if (def == null) { _finished = true; return; }
            _job = MinigameThumbnails.Begin(_world, def, game);
            if (_job == null) return;
        }
        if (!_job.Step()) _job = null;
    }
}
