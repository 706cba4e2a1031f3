using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// A perspective camera at its object's transform. <see cref="Main"/> is the enabled camera with the highest
/// <see cref="Depth"/> (the first enabled on a tie). Conversions use <see cref="PixelSize"/>: the
/// <see cref="ViewportSize"/> if set, else the window, else the input's logical screen size when headless.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (widened on narrow pictures by <see cref="MinHorizontalFieldOfView"/>).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// The narrowest horizontal angle in degrees (0 none): a picture too narrow for it sees more vertically instead,
    /// so a tall phone shows as much across as the view was framed for.
    /// </summary>
    public float MinHorizontalFieldOfView { get; set; }

    /// <summary>The vertical angle used for a picture of <paramref name="aspect"/> (width over height).</summary>
    public float FieldOfViewFor(float aspect)
    {
        float fov = FieldOfView, minH = MinHorizontalFieldOfView;
        if (!(minH > 0f) || !float.IsFinite(minH) || !(aspect > 0f) || !float.IsFinite(aspect)) return fov;
        float wide = 2f * MathF.Atan(MathF.Tan(Math.Min(minH, 170f) * MathUtil.Deg2Rad * 0.5f) / aspect) / MathUtil.Deg2Rad;
        return MathF.Max(fov, MathF.Min(wide, 120f));
    }
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Higher depth wins the <see cref="Main"/> slot.</summary>
    public int Depth { get; set; }

    /// <summary>Fixed picture size in pixels (render targets, tests); null follows the window.</summary>
    public Vector2? ViewportSize { get; set; }

    /// <summary>The current world's main camera, or null.</summary>
    public static Camera? Main => World.Current?.GetSystem<Renderer>()?.MainCamera;

    /// <summary>Picture size in pixels used for conversions and the aspect ratio.</summary>
    public Vector2 PixelSize
    {
        get
        {
            if (ViewportSize is { } v && v.X >= 1 && v.Y >= 1) return v;
            if (GraphicsDevice.IsReady)
                return new Vector2(Math.Max(1, Raylib_cs.Raylib.GetScreenWidth()), Math.Max(1, Raylib_cs.Raylib.GetScreenHeight()));
            var s = World.Input.ScreenSize;
            return new Vector2(Math.Max(1f, s.X), Math.Max(1f, s.Y));
        }
    }

    public float Aspect { get { var s = PixelSize; return s.X / s.Y; } }

    /// <summary>The view as it stands now.</summary>
    public CameraView View
    {
        get
        {
            var s = PixelSize;
            return new CameraView(Transform.Position, Transform.Rotation, FieldOfViewFor(s.X / s.Y), NearClip, FarClip, s.X, s.Y);
        }
    }

    /// <inheritdoc cref="CameraView.WorldToScreenPoint"/>
    public Vector3 WorldToScreenPoint(Vector3 world) => View.WorldToScreenPoint(world);

    /// <inheritdoc cref="CameraView.TryWorldToScreenPoint"/>
    public bool TryWorldToScreenPoint(Vector3 world, out Vector3 screen) => View.TryWorldToScreenPoint(world, out screen);

    /// <inheritdoc cref="CameraView.ScreenToWorldPoint"/>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => View.ScreenToWorldPoint(screen);

    /// <inheritdoc cref="CameraView.ScreenPointToRay"/>
    public Ray ScreenPointToRay(Vector2 screen) => View.ScreenPointToRay(screen);

    public Ray ScreenPointToRay(Vector3 screen) => View.ScreenPointToRay(new Vector2(screen.X, screen.Y));

    protected internal override void OnEnable() => Renderer.Of(World).AddCamera(this);
    protected internal override void OnDisable() => Renderer.Of(World).RemoveCamera(this);
}
