using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// A flat drawing of a character for the loading screen's choice, coloured from a worn skin: the body's
/// palette colour, and for a full set its first part's colours as a hat.
/// </summary>
public sealed class LoadingCharacter : Component
{
    public Image? img_Body, img_Belly, img_Hat, img_HatBrim;
    public Label? txt_Name;

    public void WearSkinByIDCur(int idFull, int idHair, int idHand, int idBody)
    {
        var game = GameManager.Existing;
        if (game == null) return;
        Data_Skin? full = idFull >= 0 && idFull < game.arrayDataSkin_Full.Length ? game.arrayDataSkin_Full[idFull] : null;
        int bodyId = idBody < 0 ? 0 : idBody;
        Data_Skin? body = bodyId < game.arrayDataSkin_Body.Length ? game.arrayDataSkin_Body[bodyId] : null;
        var skin = full ?? body;
        var colour = Palette(game, skin?.idColor ?? 0);
        if (img_Body != null) { img_Body.Color = colour; img_Body.GradientBottom = UiBuild.Shade(colour, 0.78f); }
        if (img_Belly != null) img_Belly.Color = UiBuild.Shade(colour, 1.45f);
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
    }

    private static Color Palette(GameManager game, int idColor) =>
        idColor >= 0 && idColor < game.listColorsChar.Length ? game.listColorsChar[idColor] : Color.FromHex("#FF4B4B");

    /// <summary>Builds the drawing under <paramref name="parent"/>, sized to fit <paramref name="size"/>.</summary>
    public static LoadingCharacter Build(Transform parent, string name, Vector2 size)
    {
        var root = UiBuild.Element(parent, name, size);
        var c = root.GameObject.AddComponent<LoadingCharacter>();
        float w = size.X * 0.58f, h = size.Y * 0.62f;
        var shadow = UiBuild.Panel(root.Transform, "Shadow", new Color(0f, 0f, 0f, 0.18f), new Vector2(w * 1.05f, h * 0.14f), h * 0.07f);
        shadow.RectTransform.AnchoredPosition = new Vector2(0f, h * 0.5f - size.Y * 0.05f);
        shadow.RaycastTarget = false;
        var body = UiBuild.Panel(root.Transform, "Body", Color.White, new Vector2(w, h), w * 0.5f);
        body.RectTransform.AnchoredPosition = new Vector2(0f, -size.Y * 0.05f);
        body.RaycastTarget = false;
        var belly = UiBuild.Panel(body.Transform, "Belly", Color.White, new Vector2(w * 0.62f, h * 0.4f), w * 0.3f);
        belly.RectTransform.AnchoredPosition = new Vector2(0f, h * 0.2f);
        belly.RaycastTarget = false;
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
        hat.RectTransform.AnchoredPosition = new Vector2(0f, -size.Y * 0.05f - h * 0.55f);
        hat.RaycastTarget = false;
        var label = UiBuild.Label(root.Transform, "txt_Name", "", size.Y * 0.085f, Color.White).Outlined(4f);
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(size.X, size.Y * 0.14f), new Vector2(0f, 0f));
        c.img_Body = body;
        c.img_Belly = belly;
        c.img_Hat = hat;
        c.img_HatBrim = brim;
        c.txt_Name = label;
        return c;
    }
}
