using System.Globalization;
using System.Runtime.InteropServices;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// The window's picture quality: multisample anti-aliasing (fixed when the window opens) and the render scale
/// of the 3D view (the scene is drawn smaller and stretched up; the UI stays at full resolution). What the
/// player has not chosen follows the graphics chip: a software renderer gets the light setting.
/// </summary>
public sealed class GraphicsQuality
{
    /// <summary>Store key: 1 = anti-aliasing on, 0 = off; missing = the chip's default.</summary>
    public const string KeyAntiAliasing = "Quality_AntiAliasing";

    /// <summary>Store key: the render scale, <see cref="MinScale"/> to 1; missing = the chip's default.</summary>
    public const string KeyRenderScale = "Quality_RenderScale";

    /// <summary>Store key: the renderer name the window reported last time (the default before a window opens).</summary>
    public const string KeyRenderer = "Quality_Renderer";

    public const float MinScale = 0.5f;
    public const float MaxScale = 1f;

    /// <summary>
    /// The light setting's render scale: on a software renderer two thirds of the resolution brings the frame to
    /// the bare loop's cost while thin lines still read.
    /// </summary>
    public const float LightScale = 0.67f;

    /// <summary>The light setting, for software renderers and chips that cannot be named.</summary>
    public static readonly GraphicsQuality Light = new(false, LightScale);

    /// <summary>The full setting, for a real graphics chip.</summary>
    public static readonly GraphicsQuality Full = new(true, 1f);

    public GraphicsQuality(bool antiAliasing, float renderScale)
    {
        AntiAliasing = antiAliasing;
        RenderScale = ClampScale(renderScale);
    }

    public bool AntiAliasing { get; }
    public float RenderScale { get; }

    /// <summary>The scale kept within <see cref="MinScale"/> … <see cref="MaxScale"/> (not a number: 1).</summary>
    public static float ClampScale(float s) => float.IsFinite(s) ? Math.Clamp(s, MinScale, MaxScale) : MaxScale;

    private static readonly string[] SoftwareNames =
    {
        "llvmpipe", "softpipe", "swiftshader", "software rasterizer", "swrast", "openswr", "microsoft basic render", "gdi generic", "lavapipe",
    };

    /// <summary>Whether a GL renderer name is a software rasteriser (or unknown, which counts as one).</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return true;
        foreach (var n in SoftwareNames)
            if (renderer.Contains(n, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The default quality for a GL renderer name.</summary>
    public static GraphicsQuality DefaultFor(string? renderer) => IsSoftware(renderer) ? Light : Full;

    /// <summary>
    /// The stored choice, each value missing from the store taking the default for <paramref name="renderer"/>
    /// (null: the one the store remembers from the last window). A stored value that cannot be used is replaced
    /// in the store by the default, with one warning each.
    /// </summary>
    public static GraphicsQuality Load(KeyValueStore store, string? renderer = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        var defaults = DefaultFor(renderer ?? (store.HasKey(KeyRenderer) ? store.GetString(KeyRenderer) : null));
        bool aa = defaults.AntiAliasing;
        if (store.HasKey(KeyAntiAliasing))
        {
            int v = store.GetInt(KeyAntiAliasing, -1);
            if (v is 0 or 1) aa = v == 1;
            else
            {
                Log.Warning($"Sửa Quality: {KeyAntiAliasing} is not 0 or 1; it takes its default ({(aa ? 1 : 0)})");
                store.DeleteKey(KeyAntiAliasing);
            }
        }
        float scale = defaults.RenderScale;
        if (store.HasKey(KeyRenderScale))
        {
            float v = store.GetFloat(KeyRenderScale, float.NaN);
            if (float.IsFinite(v) && v >= MinScale && v <= MaxScale) scale = v;
            else
            {
                float fixedValue = float.IsFinite(v) ? ClampScale(v) : defaults.RenderScale;
                Log.Warning($"Sửa Quality: {KeyRenderScale} is not a number from {MinScale.ToString(CultureInfo.InvariantCulture)} to {MaxScale.ToString(CultureInfo.InvariantCulture)}; it becomes {fixedValue.ToString(CultureInfo.InvariantCulture)}");
                store.SetFloat(KeyRenderScale, fixedValue);
                scale = fixedValue;
            }
        }
        return new GraphicsQuality(aa, scale);
    }

    /// <summary>Stores the player's choice of anti-aliasing.</summary>
    public static void StoreAntiAliasing(KeyValueStore store, bool on) => store.SetInt(KeyAntiAliasing, on ? 1 : 0);

    /// <summary>Stores the player's choice of render scale (kept within range).</summary>
    public static void StoreRenderScale(KeyValueStore store, float scale) => store.SetFloat(KeyRenderScale, ClampScale(scale));

    // ---- the chip -------------------------------------------------------------------------------

    private const uint GL_VENDOR = 0x1F00, GL_RENDERER = 0x1F01;

    /// <summary>"vendor / renderer" of the current GL context, or null when it cannot be asked (no window).</summary>
    public static string? QueryRenderer()
    {
        if (!GraphicsDevice.IsReady) return null;
        try
        {
            string? renderer = GlString(GL_RENDERER), vendor = GlString(GL_VENDOR);
            if (string.IsNullOrWhiteSpace(renderer)) return null;
            return string.IsNullOrWhiteSpace(vendor) ? renderer : vendor + " / " + renderer;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Graphics chip could not be named: {e.Message}");
            return null;
        }
    }

    private static string? GlString(uint name)
    {
        IntPtr p = OperatingSystem.IsWindows() ? WinGL.glGetString(name)
            : OperatingSystem.IsMacOS() ? MacGL.glGetString(name)
            : UnixGL.glGetString(name);
        return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
    }

    private static class UnixGL
    {
        [DllImport("libGL.so.1")] public static extern IntPtr glGetString(uint name);
    }

    private static class WinGL
    {
        [DllImport("opengl32.dll")] public static extern IntPtr glGetString(uint name);
    }

    private static class MacGL
    {
        [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL")] public static extern IntPtr glGetString(uint name);
    }

    public override string ToString() =>
        $"anti-aliasing {(AntiAliasing ? "on" : "off")}, render scale {RenderScale.ToString("0.##", CultureInfo.InvariantCulture)}";
}
