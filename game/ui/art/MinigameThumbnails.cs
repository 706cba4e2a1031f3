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

/// <summary>Builds a minigame's thumbnail scene; false when it could not (the painted picture stays).</summary>
public delegate bool ThumbnailBuilder(ThumbnailStage stage);

/// <summary>
/// Thumbnails rendered from the minigames' own scenes. Each minigame that has a scene adds its builder here
/// in one line; with a window, <see cref="Install"/> renders them one per frame, once per process, and
/// registers each with <see cref="MinigameArt"/> under the minigame's thumbnail ids. Headless, and for
/// minigames without a builder, the painted pictures stay.
/// </summary>
public static class MinigameThumbnails
{
    /// <summary>Pictures are rendered this many times larger and scaled down, for smooth edges.</summary>
    public const int Supersample = 2;

    private static readonly Dictionary<Minigame, ThumbnailBuilder> Builders = new();
    private static readonly Dictionary<Minigame, Texture?> Done = new();
    private static readonly object Gate = new();

    /// <summary>Whether pictures can be rendered now; tests stand in for the window.</summary>
    internal static Func<bool> CanRender = static () => GraphicsDevice.IsReady;

    /// <summary>Turns a built stage into a picture of <see cref="ThumbnailStage.Size"/>; tests stand in for the GPU.</summary>
    internal static Func<ThumbnailStage, Texture?> RenderStage = RenderWithGpu;

    static MinigameThumbnails()
    {
        Add(Minigame.WackyRun, WackyRunThumbnail.Build);
    }

    /// <summary>Uses <paramref name="builder"/> for <paramref name="minigame"/>'s thumbnail (a later one replaces it).</summary>
    public static void Add(Minigame minigame, ThumbnailBuilder builder)
    {
        if (builder == null) return;
        lock (Gate) Builders[minigame] = builder;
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

    /// <summary>Renders the thumbnails in the window's frames, one per frame (nothing happens headless).</summary>
    public static void Install(World world) => world?.GetOrAddSystem(static w => new MinigameThumbnailSystem(w));

    /// <summary>
    /// Renders and registers the first minigame of the catalogue that has a builder and no thumbnail yet.
    /// False when none is left (or nothing can be rendered now).
    /// </summary>
    public static bool BuildNext(World world, GameManager game)
    {
        if (world == null || game == null || !CanRender()) return false;
        var list = game.arrayDatasMinigame;
        for (int i = 0; i < list.Length; i++)
        {
            var def = list[i];
            if (def == null || !HasBuilder(def.minigame) || IsDone(def.minigame)) continue;
            Build(world, def, game);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The minigame's rendered thumbnail, made on the first call and registered under its thumbnail ids; null
    /// when it has no builder, nothing can be rendered, or building failed (one warning; not tried again).
    /// </summary>
    public static Texture? Build(World world, Data_Minigame def, GameManager? game = null)
    {
        if (world == null || def == null) return null;
        ThumbnailBuilder? builder;
        lock (Gate)
        {
            if (Done.TryGetValue(def.minigame, out var made)) return made;
            if (!Builders.TryGetValue(def.minigame, out builder)) return null;
        }
        if (!CanRender()) return null;
        var sw = Stopwatch.StartNew();
        Texture? picture = null;
        try { picture = Make(world, def, game, builder); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Thumbnail of {def.minigame} could not be rendered, the painted one stays: {e.Message}");
        }
        lock (Gate) Done[def.minigame] = picture;
        if (picture == null) return null;
        if (!string.IsNullOrEmpty(def.imgThumbnail)) MinigameArt.Register(def.imgThumbnail, picture);
        if (!string.IsNullOrEmpty(def.imgThumbnail_IOS)) MinigameArt.Register(def.imgThumbnail_IOS, picture);
        Log.Info($"Thumbnail of {def.minigame} rendered in {sw.Elapsed.TotalMilliseconds:F0} ms");
        return picture;
    }

    private static Texture? Make(World world, Data_Minigame def, GameManager? game, ThumbnailBuilder builder)
    {
        var live = Renderer.Of(world).Settings;
        var before = new RenderSettings();
        before.CopyFrom(live);
        GameObject? holder = null;
        try
        {
            ThumbnailStage? stage = null;
            bool built = false;
            // One build, so nothing wakes before the whole tree hangs under the inactive holder.
            world.Build(() =>
            {
                holder = new GameObject(world, "Thumbnail_" + def.minigame);
                holder.SetActive(false);
                var root = new GameObject(world, "Stage");
                root.Transform.SetParent(holder.Transform, false);
                stage = new ThumbnailStage(world, root.Transform, def, game, MinigameArt.ThumbnailSize * Supersample);
                stage.Settings.CopyFrom(live);
                built = builder(stage);
            });
            // Builders may set the world's look the way the game does; the picture has its own copy.
            live.CopyFrom(before);
            if (!built || stage == null)
            {
                Log.Warning($"Thumbnail of {def.minigame} has no scene, the painted one stays.");
                return null;
            }
            return RenderStage(stage);
        }
        finally
        {
            live.CopyFrom(before);
            if (holder != null && !holder.IsDestroyed) world.DestroyImmediate(holder);
        }
    }

    private static Texture? RenderWithGpu(ThumbnailStage stage)
    {
        int size = stage.Size;
        using var target = new RenderTarget(size, size, "Thumbnail " + stage.Minigame.minigame);
        if (!Renderer.Of(stage.World).RenderTo(target, stage.View, stage.Root.GameObject, stage.Settings)) return null;
        var big = target.ReadPixels();
        return Downsample(big, MinigameArt.ThumbnailSize, "thumb_" + stage.Minigame.minigame);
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

/// <summary>Renders one missing thumbnail per frame once the window shows and the catalogue is read.</summary>
internal sealed class MinigameThumbnailSystem : IWorldSystem
{
    // The first frames show the loading screen before any picture is made.
    private const int FirstFrame = 3;
    private readonly World _world;
    private bool _finished;

    public MinigameThumbnailSystem(World world) => _world = world;

    // After the screens' updates, before the frame is drawn.
    public int Order => -100;

    public void Update()
    {
        if (_finished || _world.Time.FrameCount < FirstFrame) return;
        var game = GameManager.Existing;
        if (game == null || game.arrayDatasMinigame.Length == 0 || !MinigameThumbnails.CanRender()) return;
        if (!MinigameThumbnails.BuildNext(_world, game)) _finished = true;
    }
}
