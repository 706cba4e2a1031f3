using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// The look of a world's 3D view: background, sky gradient, sun, hemispheric ambient, rim light and fog.
/// The defaults are a bright, soft day.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The current world's settings (created with its renderer).</summary>
    public static RenderSettings Current => Renderer.Of(World.Current).Settings;

    /// <summary>Colour the picture is cleared to (also under the sky gradient).</summary>
    public Color BackgroundColor { get; set; } = Color.FromBytes(150, 215, 255);

    /// <summary>Draws a vertical gradient from <see cref="SkyTopColor"/> to <see cref="SkyBottomColor"/> behind everything.</summary>
    public bool SkyGradient { get; set; } = true;
    public Color SkyTopColor { get; set; } = Color.FromBytes(110, 190, 255);
    public Color SkyBottomColor { get; set; } = Color.FromBytes(215, 240, 255);

    /// <summary>Direction the sunlight travels (normalised when used).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    public Color LightColor { get; set; } = Color.FromBytes(255, 246, 230);
    public float LightIntensity { get; set; } = 0.66f;

    /// <summary>Ambient light from above (sky) and below (ground), blended by the surface's facing.</summary>
    public Color AmbientSkyColor { get; set; } = Color.FromBytes(132, 138, 165);
    public Color AmbientGroundColor { get; set; } = Color.FromBytes(102, 84, 100);

    /// <summary>Bright edge on silhouettes that gives soft toy-like shapes.</summary>
    public Color RimColor { get; set; } = Color.FromBytes(255, 255, 255);
    public float RimStrength { get; set; } = 0.22f;

    /// <summary>0 = smooth wrapped light, 1 = crisp two-tone bands.</summary>
    public float Toon { get; set; } = 0.5f;

    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; } = Color.FromBytes(200, 230, 255);
    public FogMode FogMode { get; set; } = FogMode.Linear;
    public float FogStart { get; set; } = 20f;
    public float FogEnd { get; set; } = 90f;
    public float FogDensity { get; set; } = 0.02f;

    /// <summary>Turns fog on with a colour, or off when <paramref name="color"/> is fully transparent black.</summary>
    public void SetFog(Color color)
    {
        if (color.R == 0 && color.G == 0 && color.B == 0 && color.A == 0) { FogEnabled = false; return; }
        FogEnabled = true;
        FogColor = color with { A = 1f };
    }

    /// <summary>Copies every value from <paramref name="other"/>.</summary>
    public void CopyFrom(RenderSettings other)
    {
        BackgroundColor = other.BackgroundColor;
        SkyGradient = other.SkyGradient;
        SkyTopColor = other.SkyTopColor;
        SkyBottomColor = other.SkyBottomColor;
        LightDirection = other.LightDirection;
        LightColor = other.LightColor;
        LightIntensity = other.LightIntensity;
        AmbientSkyColor = other.AmbientSkyColor;
        AmbientGroundColor = other.AmbientGroundColor;
        RimColor = other.RimColor;
        RimStrength = other.RimStrength;
        Toon = other.Toon;
        FogEnabled = other.FogEnabled;
        FogColor = other.FogColor;
        FogMode = other.FogMode;
        FogStart = other.FogStart;
        FogEnd = other.FogEnd;
        FogDensity = other.FogDensity;
    }
}
