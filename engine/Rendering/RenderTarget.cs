using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using Rl = Raylib_cs;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// An off-screen picture the 3D view can be drawn into (icons, thumbnails, live previews). Its
/// <see cref="Texture"/> is an ordinary engine texture whose GPU slot holds the render texture
/// (<see cref="GpuTexture.FlipY"/> set), so the UI draws it like any other; <see cref="ReadPixels"/> copies the
/// picture to the CPU. Headless nothing is drawn and the texture stays transparent.
/// </summary>
public sealed class RenderTarget : IDisposable
{
    private Rl.RenderTexture2D _rt;
    private bool _created, _failed;

    public RenderTarget(int width, int height, string name = "RenderTarget")
    {
        Width = Math.Clamp(width, 1, 4096);
        Height = Math.Clamp(height, 1, 4096);
        Texture = new Texture(name, Width, Height);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The picture as an engine texture (its GPU slot is filled once something was drawn).</summary>
    public Texture Texture { get; }

    /// <summary>Figures of the last draw into this target.</summary>
    public RenderStats LastStats { get; internal set; }

    internal Rl.RenderTexture2D Handle => _rt;

    internal bool EnsureGpu()
    {
        if (_created) return true;
        if (_failed || !GraphicsDevice.IsReady) return false;
        _rt = Rl.Raylib.LoadRenderTexture(Width, Height);
        if (_rt.Id == 0)
        {
            _failed = true;
            Log.Warning($"Render target '{Texture.Name}' ({Width}x{Height}) could not be created.");
            return false;
        }
        Rl.Raylib.SetTextureFilter(_rt.Texture, Rl.TextureFilter.Bilinear);
        _created = true;
        Texture.Gpu = new GpuTexture(_rt.Texture, Texture.Version, owned: false, flipY: true);
        return true;
    }

    /// <summary>Draws <paramref name="camera"/>'s view of its world into this target.</summary>
    public bool Render(Camera camera)
    {
        var v = camera.View;
        return Renderer.Of(camera.World).RenderTo(this, v);
    }

    /// <summary>Copies the GPU picture into a new CPU texture (top row first); a transparent one headless.</summary>
    public unsafe Texture ReadPixels(string? name = null)
    {
        var copy = new Texture(name ?? Texture.Name, Width, Height);
        if (!_created || !GraphicsDevice.IsReady) return copy;
        var img = Rl.Raylib.LoadImageFromTexture(_rt.Texture);
        try
        {
            if (img.Data == null || img.Width != Width || img.Height != Height || img.Format != Rl.PixelFormat.UncompressedR8G8B8A8) return copy;
            var src = new ReadOnlySpan<byte>(img.Data, Width * Height * 4);
            int row = Width * 4;
            // GL stores render targets bottom-up.
            for (int y = 0; y < Height; y++)
                src.Slice((Height - 1 - y) * row, row).CopyTo(copy.Pixels.AsSpan(y * row, row));
            copy.MarkChanged();
        }
        finally { Rl.Raylib.UnloadImage(img); }
        return copy;
    }

    public void Dispose()
    {
        if (_created && GraphicsDevice.IsReady) Rl.Raylib.UnloadRenderTexture(_rt);
        _created = false;
        Texture.Gpu = null;
    }
}
