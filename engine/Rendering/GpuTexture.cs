using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using Rl = Raylib_cs;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// The GPU side of a <see cref="Core.Texture"/>, kept in its <see cref="Core.Texture.Gpu"/> slot.
/// Anything that draws engine textures (the UI too) calls <see cref="TryGet"/>: it uploads the CPU pixels on
/// first use and again after <see cref="Core.Texture.MarkChanged"/>. A render target's texture has
/// <see cref="FlipY"/> set: draw it with a negative source height.
/// </summary>
public sealed class GpuTexture
{
    private static readonly HashSet<string> Warned = new();

    internal GpuTexture(Rl.Texture2D handle, int version, bool owned, bool flipY)
    {
        Handle = handle;
        Version = version;
        Owned = owned;
        FlipY = flipY;
    }

    /// <summary>The Raylib texture.</summary>
    public Rl.Texture2D Handle { get; internal set; }

    /// <summary>The CPU version last uploaded.</summary>
    public int Version { get; internal set; }

    /// <summary>True when the picture is stored bottom-up (render targets).</summary>
    public bool FlipY { get; }

    /// <summary>Uploaded from the CPU pixels (false: filled by the GPU, e.g. a render target).</summary>
    public bool Owned { get; }

    /// <summary>
    /// The drawable Raylib texture for <paramref name="texture"/>; false headless or when the upload failed
    /// (one warning per texture name), in which case callers draw a plain colour instead.
    /// </summary>
    public static bool TryGet(Texture? texture, out Rl.Texture2D handle, out bool flipY)
    {
        handle = default;
        flipY = false;
        if (texture == null || !GraphicsDevice.IsReady) return false;
        switch (texture.Gpu)
        {
            case GpuTexture g:
                if (g.Owned && g.Version != texture.Version) Update(texture, g);
                handle = g.Handle;
                flipY = g.FlipY;
                return handle.Id != 0;
            case Rl.Texture2D t:
                handle = t;
                return t.Id != 0;
            case null:
                var up = Upload(texture);
                if (up == null) return false;
                texture.Gpu = up;
                handle = up.Handle;
                return true;
            default:
                WarnOnce(texture.Name, $"Texture '{texture.Name}' holds GPU data of an unknown kind; drawn as a plain colour.");
                return false;
        }
    }

    /// <summary>Frees the GPU copy of <paramref name="texture"/> if this renderer made it.</summary>
    public static void Release(Texture texture)
    {
        if (texture.Gpu is GpuTexture { Owned: true } g && GraphicsDevice.IsReady) Rl.Raylib.UnloadTexture(g.Handle);
        if (texture.Gpu is GpuTexture { Owned: true }) texture.Gpu = null;
    }

    private static unsafe GpuTexture? Upload(Texture texture)
    {
        Rl.Texture2D tex;
        fixed (byte* p = texture.Pixels)
        {
            var img = new Rl.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Rl.PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Rl.Raylib.LoadTextureFromImage(img);
        }
        if (tex.Id == 0)
        {
            WarnOnce(texture.Name, $"Texture '{texture.Name}' could not be uploaded; drawn as a plain colour.");
            texture.Gpu = new GpuTexture(default, texture.Version, true, false); // remember the failure
            return null;
        }
        Rl.Raylib.SetTextureFilter(tex, texture.Smooth ? Rl.TextureFilter.Bilinear : Rl.TextureFilter.Point);
        Rl.Raylib.SetTextureWrap(tex, texture.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
        return new GpuTexture(tex, texture.Version, true, false);
    }

    private static unsafe void Update(Texture texture, GpuTexture g)
    {
        g.Version = texture.Version;
        if (g.Handle.Id == 0) return;
        if (g.Handle.Width != texture.Width || g.Handle.Height != texture.Height) return;
        fixed (byte* p = texture.Pixels) Rl.Raylib.UpdateTexture(g.Handle, p);
    }

    private static void WarnOnce(string name, string message)
    {
        lock (Warned)
            if (!Warned.Add(name)) return;
        Log.Warning(message);
    }
}
