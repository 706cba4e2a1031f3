/*
 * Holds the palette, the drawn icons and the factory methods that give the screens one style. The
 * methods create UI objects under a given parent, or a new root, and return the part a caller is
 * likely to adjust: an image, a label, a fade group or the star cards. Icons are drawn on first
 * read and kept in static fields, so their users share one texture.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Tweens;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>The screens' shared look: colours and the small building blocks every layout uses.</summary>
public static class Look
{
    /// <summary>
    /// A breathing scale loop on <paramref name="go"/> (from → to and back, forever): hints and buttons that ask
    /// for a tap. On real time unless <paramref name="realTime"/> is false.
    /// </summary>
    public static TweenComponent Pulse(GameObject go, float from, float to, float seconds, bool realTime = true, bool playOnEnable = true) =>
        go.AddComponent(new TweenComponent
        {
            Kind = TweenComponentKind.Scale,
            From = new Vector3(from, from, 1f),
            To = new Vector3(to, to, 1f),
            Duration = seconds,
            Loops = -1,
            LoopType = LoopType.Yoyo,
            Ease = Ease.InOutSine,
            IgnoreTimeScale = realTime,
            PlayOnEnable = playOnEnable,
        });

    /// <summary>
    /// Top and bottom of the backdrop's gradient; Backdrop passes the first as the panel colour and
    /// the second as GradientBottom.
    /// </summary>
    public static readonly Color SkyTop = Color.FromHex("#4FA8FF");
    public static readonly Color SkyBottom = Color.FromHex("#8C5BFF");
    public static readonly Color Sun = Color.FromHex("#FFD23F");
    public static readonly Color Orange = Color.FromHex("#FF9F1C");
    public static readonly Color Pink = Color.FromHex("#FF3D7F");
    public static readonly Color Green = Color.FromHex("#3CD25A");
    public static readonly Color Blue = Color.FromHex("#3D8BFF");
    public static readonly Color Cream = Color.FromHex("#FFF8EC");
    /// <summary>
    /// Partly transparent, with an alpha of 0.62, so the screen behind a popup darkens but stays
    /// visible.
    /// </summary>
    public static readonly Color Dim = new(0.05f, 0.04f, 0.15f, 0.62f);

    /// <summary>
    /// Caches for Coin, Cup and ArrowDown. The textures are shared, so a screen that closes must
    /// not dispose them.
    /// </summary>
    private static Texture? _coin, _cup, _arrow;

    public static Texture Coin => _coin ??= new Sketch(96).Circle(0.5f, 0.5f, 0.44f, Color.FromHex("#FFC93C"), Color.FromHex("#B86E00"), 0.05f)
        .Circle(0.5f, 0.5f, 0.28f, Color.FromHex("#FFE27A")).Box(0.5f, 0.5f, 0.1f, 0.32f, Color.FromHex("#E09A00"), 0f, 0.04f).ToTexture("Coin");

    /// <summary>
    /// Coordinates are fractions of the 96 pixel sketch with y growing downward: the bowl narrows
    /// from 0.15 to 0.55, and the stem and the foot follow below it.
    /// </summary>
    public static Texture Cup => _cup ??= new Sketch(96)
        .Polygon(new[] { new Vector2(0.2f, 0.15f), new Vector2(0.8f, 0.15f), new Vector2(0.68f, 0.55f), new Vector2(0.32f, 0.55f) }, Sun, Color.FromHex("#B86E00"), 0.04f)
        .Box(0.5f, 0.66f, 0.12f, 0.16f, Sun, 0f, 0f, Color.FromHex("#B86E00"), 0.035f)
        .Box(0.5f, 0.82f, 0.46f, 0.12f, Orange, 0f, 0.04f, Color.FromHex("#B86E00"), 0.035f).ToTexture("Cup");

    /// <summary>
    /// The head starts at 0.46 while the shaft reaches 0.32 + 0.17 = 0.49, so the two overlap and
    /// no gap shows between them.
    /// </summary>
    public static Texture ArrowDown => _arrow ??= new Sketch(96)
        .Box(0.5f, 0.32f, 0.26f, 0.34f, Sun, 0f, 0.04f, UiBuild.Ink, 0.04f)
        .Triangle(0.16f, 0.46f, 0.84f, 0.46f, 0.5f, 0.88f, Sun, UiBuild.Ink, 0.04f).ToTexture("ArrowDown");

    /// <summary>A full-screen sky gradient with a few soft party dots.</summary>
    public static Image Backdrop(Transform parent, string name)
    {
        var bg = UiBuild.Panel(parent, name, SkyTop);
        bg.GradientBottom = SkyBottom;
        bg.RectTransform.Stretch();
        // Lets touches pass by default; a screen that needs the backdrop to catch them turns this
        // on for the returned image.
        bg.RaycastTarget = false;
        (float x, float y, float r, Color c)[] dots =
        {
            (0.12f, 0.08f, 90f, Sun), (0.9f, 0.16f, 60f, Pink), (0.08f, 0.55f, 50f, Green), (0.92f, 0.62f, 110f, Orange),
            (0.2f, 0.9f, 80f, Pink), (0.78f, 0.94f, 70f, Sun), (0.55f, 0.04f, 40f, Green),
        };
        // x and y are fractions of the backdrop, so the dots spread with the screen, but r is a
        // radius in UI units: 90 gives a dot 180 wide on a window of any shape.
        foreach (var (x, y, r, c) in dots)
        {
            var d = UiBuild.Panel(bg.Transform, "Dot", c.WithAlpha(0.28f), new Vector2(r * 2f, r * 2f));
            d.MakeRound();
            d.RaycastTarget = false;
            d.RectTransform.Place(new Vector2(x, y), new Vector2(r * 2f, r * 2f));
        }
        return bg;
    }

    /// <summary>A big white rounded card with a soft shadow.</summary>
    public static Image Card(Transform parent, string name, Vector2 size, Color? color = null)
    {
        // A static colour cannot be a default argument in C#, so null stands for Cream. The
        // gradient below falls back in the same way, to keep both ends in one tone.
        var p = UiBuild.Panel(parent, name, color ?? Cream, size, 56f);
        p.GradientBottom = UiBuild.Shade(color ?? Cream, 0.93f);
        p.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
        p.ShadowOffset = new Vector2(0f, 14f);
        p.ShadowBlur = 24f;
        return p;
    }

    /// <summary>A ribbon header across the top of a card, with an outlined title.</summary>
    /// <summary>A title ribbon at the top of a card, lowered by <paramref name="drop"/> units.</summary>
    public static Label Ribbon(Transform card, string text, Color color, float width = 720f, float drop = 0f)
    {
        var r = UiBuild.Panel(card, "Ribbon", color, new Vector2(width, 150f), 48f);
        r.GradientBottom = UiBuild.Shade(color, 0.8f);
        r.ShadowColor = UiBuild.Shade(color, 0.5f);
        r.ShadowOffset = new Vector2(0f, 10f);
        // No blur gives the shadow a hard edge, so it reads as the ribbon's thickness.
        r.ShadowBlur = 0f;
        r.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(width, 150f), new Vector2(0f, -drop));
        var l = UiBuild.Label(r.Transform, "txt_Title", text, 84f).Outlined(8f, UiBuild.Shade(color, 0.45f));
        l.RectTransform.Stretch(20f, 0f, 20f, 10f);
        l.BestFit = true;
        l.MaxSize = 84f;
        // Returns the label so the caller can change the title; the ribbon panel is reached as the
        // label's parent.
        return l;
    }

    /// <summary>A stretched popup root with a fade group and a dim touch blocker behind its content.</summary>
    public static CanvasGroup PopupRoot(World world, string name, out RectTransform root)
    {
        var go = new GameObject(world, name);
        root = go.AddComponent<RectTransform>();
        root.Stretch();
        var group = go.AddComponent<CanvasGroup>();
        // Added first so that content put under the root later is drawn above the dimming. The
        // method returns the fade group and hands out the root for that content.
        UiBuild.Blocker(root.Transform, "Dim", Dim);
        return group;
    }

    /// <summary>A row of stars (off pictures with lit children) centred at <paramref name="offset"/>.</summary>
    public static Card_Star[] Stars(Transform parent, string name, int count, float size, float spacing, Vector2 offset)
    {
        // Three stars of 100 with a spacing of 20 need 3 * 100 + 2 * 20 = 340 units.
        var row = UiBuild.Element(parent, name, new Vector2(count * size + (count - 1) * spacing, size));
        row.AnchoredPosition = offset;
        var stars = new Card_Star[count];
        for (int i = 0; i < count; i++)
        {
            var off = UiBuild.Picture(row.Transform, "Star" + i, MinigameArt.StarOff, new Vector2(size, size));
            off.RaycastTarget = false;
            // Centres the row on its middle: with three stars of 100 and a spacing of 20, the
            // offsets are -120, 0 and 120. An even count leaves the centre between two stars.
            off.RectTransform.AnchoredPosition = new Vector2((i - (count - 1) * 0.5f) * (size + spacing), 0f);
            // The lit star is a child that covers the unlit one, so switching this one object
            // lights or clears the star.
            var on = UiBuild.Picture(off.Transform, "obj_StarOn", MinigameArt.StarOn, new Vector2(size, size));
            on.RaycastTarget = false;
            on.RectTransform.Stretch();
            var cs = off.GameObject.AddComponent<Card_Star>();
            // Numbered from 0 at the left, the same as the index in the returned array.
            cs.idCard = i;
            cs.obj_StarOn = on.GameObject;
            on.GameObject.SetActive(false);
            stars[i] = cs;
        }
        return stars;
    }
}
