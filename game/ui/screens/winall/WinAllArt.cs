using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>Pictures of the win-all screen: the money prize and skin prize icons rendered from the skin's own parts.</summary>
public static class WinAllArt
{
    private static Texture? _money, _question;
    private static readonly Dictionary<string, Texture> Icons = new();

    /// <summary>A heap of coins: the best prize when no skin can be won.</summary>
    public static Texture Money => _money ??= new Sketch(128)
        .Circle(0.3f, 0.66f, 0.2f, Color.FromHex("#FFC93C"), Color.FromHex("#B86E00"), 0.04f)
        .Circle(0.7f, 0.66f, 0.2f, Color.FromHex("#FFC93C"), Color.FromHex("#B86E00"), 0.04f)
        .Circle(0.5f, 0.42f, 0.24f, Color.FromHex("#FFD23F"), Color.FromHex("#B86E00"), 0.04f)
        .Circle(0.5f, 0.42f, 0.14f, Color.FromHex("#FFE27A"))
        .Box(0.5f, 0.42f, 0.06f, 0.18f, Color.FromHex("#E09A00"), 0f, 0.02f)
        .ToTexture("WinAllMoney");

    /// <summary>The "what is inside" badge of a closed box.</summary>
    public static Texture Question => _question ??= new Sketch(96)
        .Circle(0.5f, 0.5f, 0.44f, Color.White, UiBuild.Ink, 0.05f)
        // A hook: the ring without its lower-left quarter, then a stem and a dot.
        .Ring(0.5f, 0.36f, 0.16f, 0.085f, Look.Pink)
        .Box(0.385f, 0.475f, 0.23f, 0.23f, Color.White)
        .Box(0.5f, 0.58f, 0.085f, 0.14f, Look.Pink, 0f, 0.02f)
        .Circle(0.5f, 0.77f, 0.055f, Look.Pink)
        .ToTexture("WinAllQuestion");

    /// <summary>
    /// The icon of a skin: its parts (a hand item) or the dressed character (a full set), rendered once and kept;
    /// null without a graphics device or when the render fails (the box then shows its prize without a picture).
    /// </summary>
    public static Texture? SkinIcon(World world, Data_Skin? skin, int idFull, int idHand)
    {
        if (skin == null || !GraphicsDevice.IsReady) return null;
        string key = skin.type + ":" + skin.keyID;
        if (Icons.TryGetValue(key, out var tex)) return tex;
        GameObject? root = null;
        try
        {
            if (idFull >= 0)
            {
                var model = ModelCharBuilder.Create(world, null, "Icon model");
                root = model.GameObject;
                model.idSkin_Full = idFull;
                model.WearSkinByIDCur(false);
                model.obj_Shadow?.SetActive(false);
                model.sprite_ArrowForward?.GameObject.SetActive(false);
                model.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
                var animator = model.GetComponentInChildren<Animator>();
                animator?.Play("Win");
                animator?.Evaluate(0.35f);
            }
            else
            {
                root = new GameObject(world, "Icon parts");
                foreach (var c in skin.listComponent)
                {
                    var part = SkinPartBuilder.Create(world, c);
                    part.Transform.SetParent(root.Transform, false);
                    part.Transform.LocalEulerAngles = new Vector3(0f, 0f, -20f);
                }
            }
            root.Transform.Position = new Vector3(5000f, 0f, 5000f);
            tex = IconRenderer.RenderFitted(root, 256, yaw: 20f, pitch: 10f, fill: idFull >= 0 ? 1.1f : 1.6f);
            Icons[key] = tex;
            return tex;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Win-all prize icon could not be rendered: " + e.Message);
            return null;
        }
        finally
        {
            if (root != null) world.DestroyImmediate(root);
        }
    }
}
