using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>
/// A gift box made of images (glow, body, lid, ribbon and bow) with two clips: "idle2", a wobble-and-hop
/// loop for a box waiting to be opened, and "open", where the box squashes, the lid flies off and a glow
/// blooms. The open clip raises "lid_off" when the lid leaves and "opened" at its end.
/// </summary>
public static class GiftBoxAnimation
{
    public const string Idle = "idle2";
    public const string Open = "open";
    public const string LidOffEvent = "lid_off";
    public const string OpenedEvent = "opened";

    /// <summary>Builds the box under <paramref name="parent"/> and returns its animation (clips added, not playing).</summary>
    public static UiAnimation Build(Transform parent, string name, Vector2 size, Color boxColor, Color ribbonColor)
    {
        var root = UiBuild.Element(parent, name, size);
        float w = size.X, h = size.Y;

        var glow = UiBuild.Panel(root.Transform, "Glow", new Color(1f, 0.93f, 0.45f, 1f), new Vector2(w * 2.2f, w * 2.2f));
        glow.Texture = UiTextures.Glow;
        glow.RaycastTarget = false;
        glow.RectTransform.AnchoredPosition = new Vector2(0f, -h * 0.1f);

        var body = UiBuild.Panel(root.Transform, "Body", boxColor, new Vector2(w * 0.84f, h * 0.62f), w * 0.08f);
        body.GradientBottom = UiBuild.Shade(boxColor, 0.78f);
        body.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(w * 0.84f, h * 0.62f), Vector2.Zero);
        var bodyRibbon = UiBuild.Panel(body.Transform, "Ribbon", ribbonColor, default);
        bodyRibbon.RaycastTarget = false;
        bodyRibbon.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        bodyRibbon.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        bodyRibbon.RectTransform.SizeDelta = new Vector2(w * 0.16f, 0f);

        var lid = UiBuild.Panel(root.Transform, "Lid", UiBuild.Shade(boxColor, 1.12f), new Vector2(w, h * 0.24f), w * 0.07f);
        lid.GradientBottom = boxColor;
        lid.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(w, h * 0.24f), new Vector2(0f, -h * 0.6f));
        var lidRibbon = UiBuild.Panel(lid.Transform, "Ribbon", ribbonColor, default);
        lidRibbon.RaycastTarget = false;
        lidRibbon.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        lidRibbon.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        lidRibbon.RectTransform.SizeDelta = new Vector2(w * 0.16f, 0f);
        for (int side = -1; side <= 1; side += 2)
        {
            var loop = UiBuild.Panel(lid.Transform, side < 0 ? "BowLeft" : "BowRight", ribbonColor, new Vector2(w * 0.26f, w * 0.2f), w * 0.1f);
            loop.RaycastTarget = false;
            loop.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(w * 0.26f, w * 0.2f), new Vector2(side * w * 0.13f, w * 0.03f));
            loop.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 25f * MathUtil.Deg2Rad);
        }

        var anim = root.GameObject.AddComponent<UiAnimation>();
        anim.AddClip(IdleClip(h));
        anim.AddClip(OpenClip(h));
        glow.GameObject.SetActive(false);
        return anim;
    }

    /// <summary>The waiting wobble: a shake, a squash and a little hop of the lid, 1.4 s per loop.</summary>
    public static UiAnimationClip IdleClip(float height)
    {
        var c = new UiAnimationClip(Idle) { Length = 1.4f };
        c.Track("", UiAnimProperty.Rotation)
            .Key(0f, 0f).Key(0.1f, -7f, ease: UiEase.InOutQuad).Key(0.22f, 7f, ease: UiEase.InOutQuad)
            .Key(0.34f, -5f, ease: UiEase.InOutQuad).Key(0.46f, 3f, ease: UiEase.InOutQuad).Key(0.56f, 0f);
        c.Track("", UiAnimProperty.Scale)
            .Key(0.6f, 1f, 1f).Key(0.72f, 1.1f, 0.9f, ease: UiEase.OutQuad).Key(0.86f, 0.95f, 1.07f, ease: UiEase.InOutQuad)
            .Key(1.0f, 1f, 1f);
        c.Track("Lid", UiAnimProperty.Position)
            .Key(0.72f, 0f, 0f).Key(0.86f, 0f, -height * 0.12f, ease: UiEase.OutQuad).Key(1.0f, 0f, 0f, ease: UiEase.InQuad);
        c.Track("Glow", UiAnimProperty.Active).Key(0f, 0f);
        return c;
    }

    /// <summary>The opening: squash, lid flies off turning and fading, glow blooms; 1.1 s.</summary>
    public static UiAnimationClip OpenClip(float height)
    {
        var c = new UiAnimationClip(Open) { Length = 1.1f };
        c.Track("", UiAnimProperty.Scale)
            .Key(0f, 1f, 1f).Key(0.12f, 1.16f, 0.84f, ease: UiEase.OutQuad).Key(0.26f, 0.94f, 1.1f, ease: UiEase.InOutQuad)
            .Key(0.42f, 1f, 1f, ease: UiEase.OutQuad);
        c.Track("Lid", UiAnimProperty.Position)
            .Key(0.12f, 0f, 0f, ease: UiEase.OutQuad).Key(0.62f, height * 0.35f, -height * 2.4f);
        c.Track("Lid", UiAnimProperty.Rotation).Key(0.12f, 0f, ease: UiEase.OutQuad).Key(0.62f, -50f);
        c.Track("Lid", UiAnimProperty.Alpha).Key(0.4f, 1f).Key(0.62f, 0f);
        c.Track("Lid", UiAnimProperty.Active).Key(0f, 1f).Key(0.64f, 0f);
        c.Track("Glow", UiAnimProperty.Active).Key(0f, 0f).Key(0.16f, 1f);
        c.Track("Glow", UiAnimProperty.Scale).Key(0.16f, 0.2f, 0.2f, ease: UiEase.OutBack).Key(0.5f, 1f, 1f).Key(1.1f, 1.08f, 1.08f);
        c.Track("Glow", UiAnimProperty.Alpha).Key(0.16f, 0f).Key(0.3f, 1f).Key(1.1f, 0.75f);
        c.Event(0.16f, LidOffEvent);
        c.Event(1.1f, OpenedEvent);
        return c;
    }
}
