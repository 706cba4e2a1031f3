using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// Builds a character tag on a screen canvas: a name (or the player's badge) over a small pointer with
/// crowns for the leader, and an off-screen bubble whose arrow turns toward the character.
/// </summary>
public static class IndicatorBuilder
{
    private static Texture? _triangle, _crown;

    /// <summary>A triangle pointing up.</summary>
    public static Texture Triangle => _triangle ??= MakeTriangle();

    /// <summary>A little gold crown.</summary>
    public static Texture CrownTexture => _crown ??= MakeCrown();

    /// <summary>A screen canvas for tags, drawn above the 3D view.</summary>
    public static Canvas CreateCanvas(World world, int sortingOrder = 5) => Sized(UiBuild.Canvas(world, "canvas_Indicators", sortingOrder));

    /// <summary>
    /// Sizes a tag canvas by the window's shorter side: a name reads the same in a wide window as in a phone's
    /// portrait one (fitting the portrait reference would shrink it to a third in landscape).
    /// </summary>
    public static Canvas Sized(Canvas canvas)
    {
        canvas.ScaleMode = CanvasScaleMode.ShortSide;
        return canvas;
    }

    public static Indicator Create(Transform canvas, string name = "Indicator")
    {
        var root = UiBuild.Element(canvas, name, Vector2.Zero);
        var ind = root.GameObject.AddComponent<Indicator>();
        var loc = root.GameObject.AddComponent<LocationIndicator>();
        root.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        ind.locationIndicator = loc;
        loc.indicator = ind;

        // On screen: the tag stands on the display point.
        var stat = UiBuild.Element(root.Transform, "UiStational", new Vector2(320f, 150f));
        stat.Pivot = new Vector2(0.5f, 1f);
        loc.UiStational = stat;
        var pointer = UiBuild.Picture(stat.Transform, "img_Pointer", Triangle, new Vector2(44f, 34f), Color.White);
        pointer.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(44f, 34f), Vector2.Zero);
        pointer.Transform.LocalRotation = MathUtil.Euler(0, 0, 180f);
        ind.imageRenders.Add(pointer);

        var label = UiBuild.Label(stat.Transform, "txt_NamePlayer", "", 46f, Color.White, new Vector2(320f, 64f)).Outlined(7f, UiBuild.Ink);
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(320f, 64f), new Vector2(0f, -36f));
        ind.txt_NamePlayer = label;

        var icon = UiBuild.Element(stat.Transform, "iconPlayer", new Vector2(76f, 76f));
        icon.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(76f, 76f), new Vector2(0f, -34f));
        var ring = UiBuild.Picture(icon.Transform, "img_Ring", UiTextures.Circle, new Vector2(76f, 76f), UiBuild.Ink);
        ring.RectTransform.Stretch();
        var disc = UiBuild.Picture(icon.Transform, "img_Disc", UiTextures.Circle, new Vector2(60f, 60f), Color.White);
        ind.imageRenders.Add(disc);
        var dot = UiBuild.Picture(icon.Transform, "img_Dot", UiTextures.Circle, new Vector2(26f, 26f), Color.White);
        ind.iconPlayer = icon.GameObject;

        ind.obj_Crown1 = Crown(stat.Transform, "obj_Crown1", -120f, -14f);
        ind.obj_Crown2 = Crown(stat.Transform, "obj_Crown2", 120f, 14f);

        var score = UiBuild.Panel(stat.Transform, "img_BGScore", UiBuild.Ink.WithAlpha(0.8f), new Vector2(110f, 56f), 28f);
        score.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(110f, 56f), new Vector2(0f, 0f));
        ind.img_BGScore = score;
        ind.txt_Score = UiBuild.Label(score.Transform, "txt_Score", "0", 40f, Color.White, new Vector2(110f, 56f));
        score.GameObject.SetActive(false);

        // Off screen: a bubble on the edge, its arrow turning toward the character.
        var rot = UiBuild.Element(root.Transform, "UiRotational", new Vector2(96f, 96f));
        rot.Pivot = new Vector2(0.5f, 0.5f);
        loc.UiRotational = rot;
        var turner = UiBuild.Element(rot.Transform, "objRotational", new Vector2(96f, 150f));
        loc.objRotational = turner;
        var arrow = UiBuild.Picture(turner.Transform, "img_Arrow", Triangle, new Vector2(46f, 36f), Color.White);
        arrow.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(46f, 36f), Vector2.Zero);
        ind.imageRenders.Add(arrow);
        var bubbleRing = UiBuild.Picture(rot.Transform, "img_BubbleRing", UiTextures.Circle, new Vector2(96f, 96f), UiBuild.Ink);
        var bubble = UiBuild.Picture(rot.Transform, "img_Bubble", UiTextures.Circle, new Vector2(78f, 78f), Color.White);
        ind.imageRenders.Add(bubble);
        UiBuild.Picture(rot.Transform, "img_BubbleDot", UiTextures.Circle, new Vector2(30f, 30f), Color.White);
        rot.GameObject.SetActive(false);
        _ = bubbleRing; _ = dot;
        return ind;
    }

    private static GameObject Crown(Transform parent, string name, float x, float tilt)
    {
        var img = UiBuild.Picture(parent, name, CrownTexture, new Vector2(64f, 48f), Color.White);
        img.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(64f, 48f), new Vector2(x, -50f));
        img.Transform.LocalRotation = MathUtil.Euler(0, 0, tilt);
        img.GameObject.SetActive(false);
        return img.GameObject;
    }

    private static Texture MakeTriangle()
    {
        const int n = 64;
        var t = new Texture("indicator_triangle", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float half = (y + 0.5f) / n * 0.5f; // wide at the bottom, pointed at the top
                float dx = MathF.Abs((x + 0.5f) / n - 0.5f);
                float edge = half - dx;
                float a = Math.Clamp(edge * n * 0.8f + 0.5f, 0f, 1f);
                t.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        return t;
    }

    private static Texture MakeCrown()
    {
        const int w = 64, h = 48;
        var t = new Texture("indicator_crown", w, h);
        var gold = Color.FromHex("#FFD23C");
        var dark = Color.FromHex("#C8901A");
        var gem = Color.FromHex("#FF4B4B");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)(w - 1), v = y / (float)(h - 1);
                bool band = v > 0.62f && v < 0.95f && u > 0.1f && u < 0.9f;
                // Three points: triangles rising from the band.
                float p = MathF.Abs(((u - 0.1f) / 0.8f * 3f) % 1f - 0.5f) * 2f; // 0 at a point's tip column, 1 between
                bool spike = u > 0.1f && u < 0.9f && v > 0.15f + 0.5f * (1f - p) * 0f && v <= 0.62f && v > 0.15f + p * 0.47f;
                bool ball = false;
                for (int k = 0; k < 3; k++)
                {
                    float cx = 0.1f + (k + 0.5f) * 0.8f / 3f;
                    if ((u - cx) * (u - cx) * 1.8f + (v - 0.12f) * (v - 0.12f) < 0.006f) ball = true;
                }
                bool jewel = band && (u - 0.5f) * (u - 0.5f) * 2.2f + (v - 0.78f) * (v - 0.78f) < 0.012f;
                Color c = jewel ? gem : band ? (v > 0.88f ? dark : gold) : spike ? gold : ball ? gold : Color.Clear;
                t.SetPixel(x, y, c);
            }
        return t;
    }
}
