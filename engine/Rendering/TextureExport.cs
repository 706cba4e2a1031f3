using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using Rl = Raylib_cs;

namespace PocketParty.Engine.Rendering;

/// <summary>Saves textures as image files (for checking icons and screenshots by eye).</summary>
public static class TextureExport
{
    /// <summary>Writes the CPU pixels as a PNG; false (and a warning) on failure.</summary>
    public static unsafe bool SavePng(Texture texture, string path)
    {
        try
        {
            fixed (byte* p = texture.Pixels)
            {
                var img = new Rl.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
                if (Rl.Raylib.ExportImage(img, path)) return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or IOException)
        {
            Log.Warning($"Could not save '{path}': {e.Message}");
            return false;
        }
        Log.Warning($"Could not save '{path}'.");
        return false;
    }
}
