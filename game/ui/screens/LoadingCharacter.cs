/*
 * Draws one selectable character, first as a flat figure made of UI panels and then, where
 * rendering works, as a picture of the dressed 3D model. Build makes the panels once and hands
 * them to the component. WearSkinByIDCur then colours them from the game manager's skin tables and
 * finishes by asking ShowPortrait for the picture. ShowPortrait takes it from a cache shared by
 * the instances or renders it, and hides the flat parts only once it has a texture. Build has to
 * run first, because a character without its image fields has nothing to colour.
 */
using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// A character for the loading screen's choice. With a window it shows a portrait rendered from the real
/// 3D model in that skin; headless (or if rendering fails) a flat drawing coloured from the skin: the body's
/// palette colour, and for a full set its first part's colours as a hat.
/// </summary>
public sealed class LoadingCharacter : Component
{
    public Image? img_Body, img_Belly, img_Hat, img_HatBrim, img_Portrait;
    public Label? txt_Name;

    // Portraits by worn skins; rendering a model costs a frame's worth of work, so each look is made once.
    private static readonly Dictionary<(int, int, int, int), Texture> Portraits = new();

    /// <summary>
    /// A valid full set wins over the body skin for colour and name, while the portrait gets the
    /// four ids unchanged. Without a game manager the call leaves the drawing as it was.
    /// </summary>
    public void WearSkinByIDCur(int idFull, int idHair, int idHand, int idBody)
    {
        var game = GameManager.Existing;
        if (game == null) return;
        Data_Skin? full = idFull >= 0 && idFull < game.arrayDataSkin_Full.Length ? game.arrayDataSkin_Full[idFull] : null;
        // A negative body id means the first body skin, so -1 reads entry 0. An id past the end
        // gives no skin, which leads to palette colour 0 and an empty name.
        int bodyId = idBody < 0 ? 0 : idBody;
        Data_Skin? body = bodyId < game.arrayDataSkin_Body.Length ? game.arrayDataSkin_Body[bodyId] : null;
        var skin = full ?? body;
        var colour = Palette(game, skin?.idColor ?? 0);
        if (img_Body != null) { img_Body.Color = colour; img_Body.GradientBottom = UiBuild.Shade(colour, 0.78f); }
        if (img_Belly != null) img_Belly.Color = UiBuild.Shade(colour, 1.45f);
        // The hat shows only for a full set with at least one component, since its two colours
        // come from the first one.
        bool hat = full != null && full.listComponent.Length > 0;
        img_Hat?.GameObject.SetActive(hat);
        img_HatBrim?.GameObject.SetActive(hat);
        if (hat)
        {
            var part = full!.listComponent[0];
            img_Hat!.Color = part.color;
            img_Hat.GradientBottom = UiBuild.Shade(part.color, 0.8f);
            if (img_HatBrim != null) img_HatBrim.Color = part.color2;
        }
        if (txt_Name != null) txt_Name.Text = skin?.nameCharSkin ?? "";
        // This must come last: the lines above may have switched the hat on, and a successful
        // portrait switches it off again.
        ShowPortrait(idFull, idHair, idHand, idBody);
    }

    private void ShowPortrait(int idFull, int idHair, int idHand, int idBody)
    {
        if (img_Portrait == null || !GraphicsDevice.IsReady) return;
        // The key holds the ids as passed, before any clamping, so body -1 and body 0 are cached
        // apart although both dress the model in body 0.
        var key = (idFull, idHair, idHand, idBody);
        if (!Portraits.TryGetValue(key, out var tex))
        {
            try
            {
                var model = ModelCharBuilder.Create(World, null, "Portrait model");
                model.Transform.Position = new Vector3(5000f, 0f, 5000f);
                model.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
                // The ids go into the model's fields before WearSkinByIDCur, because that call is
                // given none of them.
                model.idSkin_Full = idFull;
                model.idSkin_Hair = idHair;
                model.idSkin_Hand = idHand;
                model.idSkin_Body = Math.Max(0, idBody);
                model.WearSkinByIDCur(false);
                // Only the body in the picture: the ground marks would shrink the fit.
                model.obj_Shadow?.SetActive(false);
                model.sprite_ArrowForward?.GameObject.SetActive(false);
                var animator = model.GetComponentInChildren<Animator>();
                animator?.Play("Win");
                // No frame passes between making the model and rendering it, so the pose is
                // evaluated by hand at 0.35 rather than left to normal playback.
                animator?.Evaluate(0.35f);
                tex = IconRenderer.RenderFitted(model.GameObject, 320, yaw: 10f, pitch: 6f, fill: 1.2f);
                World.DestroyImmediate(model.GameObject);
                // Stored only after a successful render, so a look that failed is tried again on
                // the next call.
                Portraits[key] = tex;
            }
            catch (Exception e)
            {
                Log.Warning($"Loading-screen portrait could not be rendered: {e.Message}");
                return;
            }
        }
        img_Portrait.Texture = tex;
        img_Portrait.GameObject.SetActive(true);
        // The belly, eyes and mouth are children of the body and vanish with it. The hat and brim
        // hang from the root and need their own switch.
        img_Body?.GameObject.SetActive(false);
        img_Hat?.GameObject.SetActive(false);
        img_HatBrim?.GameObject.SetActive(false);
    }

    /// <summary>
    /// An id outside the palette falls back to a fixed red instead of throwing.
    /// </summary>
    private static Color Palette(GameManager game, int idColor) =>
        idColor >= 0 && idColor < game.listColorsChar.Length ? game.listColorsChar[idColor] : Color.FromHex("#FF4B4B");

    /// <summary>Builds the drawing under <paramref name="parent"/>, sized to fit <paramref name="size"/>.</summary>
    public static LoadingCharacter Build(Transform parent, string name, Vector2 size)
    {
        var root = UiBuild.Element(parent, name, size);
        var c = root.GameObject.AddComponent<LoadingCharacter>();
        // The proportions derive from the size: 300 by 420 gives a body of w = 174 and h = 260.4.
        // Negative y is up here, and later siblings are drawn over earlier ones, so the order of
        // creation matters.
        float w = size.X * 0.58f, h = size.Y * 0.62f;
        var shadow = UiBuild.Panel(root.Transform, "Shadow", new Color(0f, 0f, 0f, 0.18f), new Vector2(w * 1.05f, h * 0.14f), h * 0.07f);
        // This is the body's lower edge: its centre at -21 plus half its height, 130.2, gives
        // 109.2 for a height of 420.
        shadow.RectTransform.AnchoredPosition = new Vector2(0f, h * 0.5f - size.Y * 0.05f);
        shadow.RaycastTarget = false;
        var body = UiBuild.Panel(root.Transform, "Body", Color.White, new Vector2(w, h), w * 0.5f);
        body.RectTransform.AnchoredPosition = new Vector2(0f, -size.Y * 0.05f);
        body.RaycastTarget = false;
        var belly = UiBuild.Panel(body.Transform, "Belly", Color.White, new Vector2(w * 0.62f, h * 0.4f), w * 0.3f);
        belly.RectTransform.AnchoredPosition = new Vector2(0f, h * 0.2f);
        belly.RaycastTarget = false;
        // Runs twice, with s = -1 for the left eye and 1 for the right. The pupil's offset is not
        // multiplied by s, so both eyes look the same way.
        for (int s = -1; s <= 1; s += 2)
        {
            var eye = UiBuild.Panel(body.Transform, "Eye", Color.White, new Vector2(w * 0.26f, w * 0.26f));
            eye.MakeRound();
            eye.RaycastTarget = false;
            eye.RectTransform.AnchoredPosition = new Vector2(s * w * 0.18f, -h * 0.18f);
            var pupil = UiBuild.Panel(eye.Transform, "Pupil", UiBuild.Ink, new Vector2(w * 0.12f, w * 0.12f));
            pupil.MakeRound();
            pupil.RaycastTarget = false;
            pupil.RectTransform.AnchoredPosition = new Vector2(w * 0.03f, w * 0.02f);
        }
        var mouth = UiBuild.Panel(body.Transform, "Mouth", UiBuild.Ink, new Vector2(w * 0.2f, w * 0.07f), w * 0.035f);
        mouth.RectTransform.AnchoredPosition = new Vector2(0f, -h * 0.02f);
        mouth.RaycastTarget = false;
        var brim = UiBuild.Panel(root.Transform, "HatBrim", Color.White, new Vector2(w * 0.95f, h * 0.07f), h * 0.035f);
        brim.RectTransform.AnchoredPosition = new Vector2(0f, -size.Y * 0.05f - h * 0.42f);
        brim.RaycastTarget = false;
        var hat = UiBuild.Panel(root.Transform, "Hat", Color.White, new Vector2(w * 0.62f, h * 0.22f), h * 0.06f);
        // With a height of 420 the hat ends at about -135.6 and the brim starts at about -139.5,
        // so they overlap by some 4 units and leave no gap.
        hat.RectTransform.AnchoredPosition = new Vector2(0f, -size.Y * 0.05f - h * 0.55f);
        hat.RaycastTarget = false;
        // Dark on the light card: a white outlined name this small read as a smudge.
        var label = UiBuild.Label(root.Transform, "txt_Name", "", size.Y * 0.11f, UiBuild.Ink);
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(size.X, size.Y * 0.15f), new Vector2(0f, size.Y * 0.01f));
        label.BestFit = true;
        // Capping the best fit at the starting font size lets a long name shrink but keeps a short
        // one from growing.
        label.MaxSize = label.FontSize;
        var portrait = UiBuild.Picture(root.Transform, "img_Portrait", null, new Vector2(size.X * 1.2f, size.Y * 0.85f));
        portrait.RectTransform.AnchoredPosition = new Vector2(0f, -size.Y * 0.07f);
        portrait.PreserveAspect = true;
        portrait.RaycastTarget = false;
        // Stays off until ShowPortrait has a texture for it, so the flat drawing is what shows
        // headless.
        portrait.GameObject.SetActive(false);
        c.img_Portrait = portrait;
        c.img_Body = body;
        c.img_Belly = belly;
        c.img_Hat = hat;
        c.img_HatBrim = brim;
        c.txt_Name = label;
        return c;
    }
}
