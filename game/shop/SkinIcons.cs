using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// Card icons of the shop. With a window each skin is rendered once from a model wearing it (hair as a
/// close-up of the head); headless, or when rendering fails, a flat drawing in the skin's colours stands in.
/// Pictures are kept for the whole run, keyed by tab and skin key.
/// </summary>
public static class SkinIcons
{
    public const int IconSize = 192;

    private static readonly Dictionary<(int, string), Texture> Rendered = new();
    private static readonly Dictionary<(int, string), Texture> Drawn = new();

    public static bool TryGetRendered(int tab, Data_Skin def, out Texture texture) => Rendered.TryGetValue((tab, def.keyID), out texture!);

    /// <summary>The drawn stand-in for a skin's icon.</summary>
    public static Texture Fallback(int tab, Data_Skin def)
    {
        var key = (tab, def.keyID);
        if (Rendered.TryGetValue(key, out var r)) return r;
        if (Drawn.TryGetValue(key, out var d)) return d;
        d = Draw(tab, def);
        Drawn[key] = d;
        return d;
    }

    private static Texture Draw(int tab, Data_Skin def)
    {
        var body = ModelChar.PaletteColor(def.idColor < 0 ? 0 : def.idColor);
        if (tab == Popup_Skin.TabHair || tab == Popup_Skin.TabHand) body = Color.FromHex("#F4E6D4");
        var part = def.listComponent.Length > 0 ? def.listComponent[0] : null;
        var a = part?.color ?? Look.Sun;
        var b = part?.color2 ?? Look.Orange;
        var outline = UiBuild.Shade(body, 0.55f);
        var s = new Sketch(128);
        s.Circle(0.5f, 0.6f, 0.3f, body, outline, 0.03f).Eyes(0.5f, 0.58f, 0.09f, 0.045f);
        switch (tab)
        {
            case Popup_Skin.TabHair:
                s.Box(0.5f, 0.3f, 0.52f, 0.16f, a, 0f, 0.05f, UiBuild.Shade(a, 0.55f), 0.025f)
                 .Box(0.5f, 0.36f, 0.66f, 0.06f, b, 0f, 0.03f);
                break;
            case Popup_Skin.TabHand:
                s.Box(0.8f, 0.45f, 0.09f, 0.55f, a, -25f, 0.04f, UiBuild.Shade(a, 0.55f), 0.025f)
                 .Circle(0.72f, 0.72f, 0.08f, b, UiBuild.Shade(b, 0.55f), 0.02f);
                break;
            case Popup_Skin.TabFull:
                if (part != null) s.Box(0.5f, 0.32f, 0.56f, 0.14f, a, 0f, 0.05f, UiBuild.Shade(a, 0.55f), 0.025f);
                break;
        }
        return s.ToTexture("icon_" + def.keyID);
    }

    /// <summary>Renders the icon of <paramref name="def"/> with <paramref name="model"/> (re-dressed for it); null when it fails.</summary>
    public static Texture? Render(ModelChar model, int tab, Data_Skin def, int id)
    {
        var key = (tab, def.keyID);
        if (Rendered.TryGetValue(key, out var done)) return done;
        if (!GraphicsDevice.IsReady) return null;
        try
        {
            model.idSkin_Full = tab == Popup_Skin.TabFull ? id : -1;
            model.idSkin_Hair = tab == Popup_Skin.TabHair ? id : -1;
            model.idSkin_Hand = tab == Popup_Skin.TabHand ? id : -1;
            model.idSkin_Body = tab == Popup_Skin.TabBody ? id : 0;
            HideOldParts(model);
            model.WearSkinByIDCur(true);
            GameObject root = model.GameObject, frame = root;
            float yaw = 18f, pitch = 8f, fill = 1.1f;
            if (tab == Popup_Skin.TabHair)
            {
                var head = model.listSkinModel[(int)CharSkin_Skeleton.Head].tran_Container?.Parent;
                // Framed on the head, drawn whole: the head is part of the one body mesh.
                if (head != null) { frame = head.GameObject; yaw = 24f; pitch = 10f; fill = 0.95f; }
            }
            else if (tab == Popup_Skin.TabHand && model.AttachedParts.Count == 1)
            {
                // One item: the item alone reads better on a small card than a whole character holding it.
                root = frame = model.AttachedParts[0];
                yaw = 35f; pitch = 12f; fill = 0.95f;
            }
            var tex = IconRenderer.Render(root, IconSize, IconRenderer.FitView(frame, IconSize, yaw, pitch, 30f, fill));
            Rendered[key] = tex;
            return tex;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Shop icon '{def.keyID}' could not be rendered: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Parts taken off are destroyed at the end of the frame; hidden now, they stay out of a picture drawn
    /// before then.
    /// </summary>
    public static void HideOldParts(ModelChar model)
    {
        var parts = model.AttachedParts;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] != null && !parts[i].IsDestroyed) parts[i].SetActive(false);
    }

    /// <summary>Re-dresses <paramref name="model"/> from its ids without a frame showing old and new parts together.</summary>
    public static void Redress(ModelChar? model)
    {
        if (model == null) return;
        HideOldParts(model);
        model.WearSkinByIDCur(true);
    }

    /// <summary>A model for icons: far from the scene, posed, without ground marks (they would shrink the fit).</summary>
    public static ModelChar CreateIconModel(World world, Transform? parent)
    {
        var model = ModelCharBuilder.Create(world, parent, "IconModel");
        model.Transform.LocalPosition = new Vector3(-6000f, 0f, 6000f);
        model.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        model.obj_Shadow?.SetActive(false);
        model.sprite_ArrowForward?.GameObject.SetActive(false);
        model.SetFaceFor(Char_State.Win);
        var animator = model.GetComponentInChildren<Animator>();
        if (animator != null)
        {
            animator.Play("Win");
            animator.Evaluate(0.35f);
            animator.Enabled = false;
        }
        return model;
    }
}

/// <summary>Renders the shop's card icons a few per frame, so opening the shop never stalls.</summary>
public sealed class SkinIconBaker : Component
{
    public int perFrame = 3;
    private readonly Queue<(Card_Skin card, Data_Skin def)> _queue = new();
    private ModelChar? _model;

    public int Pending => _queue.Count;

    public void Enqueue(Card_Skin card, Data_Skin def)
    {
        if (SkinIcons.TryGetRendered(card.tab, def, out var tex))
        {
            if (card.image_Avatar != null) card.image_Avatar.Texture = tex;
            return;
        }
        if (GraphicsDevice.IsReady) _queue.Enqueue((card, def));
    }

    protected override void LateUpdate()
    {
        if (_queue.Count == 0 || !GraphicsDevice.IsReady) return;
        _model ??= SkinIcons.CreateIconModel(World, null);
        for (int n = 0; n < perFrame && _queue.Count > 0; n++)
        {
            var (card, def) = _queue.Dequeue();
            if (card == null || !card.IsAlive) continue;
            var tex = SkinIcons.Render(_model, card.tab, def, card.idCard);
            if (tex != null && card.image_Avatar != null) card.image_Avatar.Texture = tex;
        }
        if (_queue.Count == 0 && _model != null)
        {
            World.Destroy(_model.GameObject);
            _model = null;
        }
    }

    protected override void OnDestroy()
    {
        if (_model != null && _model.IsAlive) World.Destroy(_model.GameObject);
        _model = null;
    }
}
