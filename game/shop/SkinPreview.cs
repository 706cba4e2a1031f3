using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// Draws the shop's preview character into an off-screen picture every frame and shows it in the popup.
/// The camera is fixed in front of the model's stand, so turning the model turns it on screen; the framing
/// does not follow the skin, so a tall hat never makes the character jump in size. Headless it does nothing.
/// </summary>
public sealed class SkinPreview : Component
{
    public ModelChar? model;
    public Image? img_Preview;
    public int width = 480, height = 600;
    /// <summary>Height of the framed centre above the feet, and the distance of the camera.</summary>
    public float lookHeight = 0.62f, distance = 3.0f, pitch = 7f, fieldOfView = 30f;

    private RenderTarget? _target;

    protected override void LateUpdate()
    {
        if (model == null || img_Preview == null || !GraphicsDevice.IsReady || !model.IsAlive) return;
        if (_target == null)
        {
            _target = new RenderTarget(width, height, "Shop preview");
            img_Preview.Texture = _target.Texture;
            // GL keeps render targets bottom-up and the UI draws textures as stored.
            img_Preview.FlipVertical = true;
        }
        var stand = model.Transform.Parent;
        var up = Vector3.UnitY;
        var centre = model.Transform.Position + up * lookHeight;
        var back = stand != null ? MathUtil.Rotate(stand.Rotation, Vector3.UnitZ) : Vector3.UnitZ;
        float p = pitch * MathUtil.Deg2Rad;
        var eye = centre + back * (distance * MathF.Cos(p)) + up * (distance * MathF.Sin(p));
        var view = CameraView.LookAt(eye, centre, fieldOfView, width, height, 0.05f, distance * 4f);
        Renderer.Of(World).RenderTo(_target, view, model.GameObject, null, transparentBackground: true);
    }

    protected override void OnDestroy()
    {
        _target?.Dispose();
        _target = null;
    }
}
