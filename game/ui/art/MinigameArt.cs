/*
 * Hands the screens textures per minigame and draws the ones that have not been supplied.
 * Thumbnail looks in one dictionary that holds registered pictures under thumbnail ids and painted
 * ones under a separate key, so a picture registered later wins on the next call.
 * MinigameThumbnails.Finish registers its rendered pictures here. Painting goes through Sketch,
 * which records shapes in picture units and leaves the pixels until they are first read.
 */
using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>
/// Pictures the screens draw themselves: one thumbnail per minigame (a bright tile with an icon, painted
/// from the table below until pictures made from the maps are registered), stars, a padlock and the
/// watch-an-ad badge. Pictures are made once per process and shared.
/// </summary>
public static class MinigameArt
{
    public const int ThumbnailSize = 256;

    private static readonly Dictionary<string, Texture> _byId = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards _byId. PaintedLocked does not take it itself and relies on Thumbnail holding it.
    /// </summary>
    private static readonly object _lock = new();
    private static Texture? _starOn, _starOff, _padlock, _adBadge;

    private static readonly Color Ink = new(0.12f, 0.11f, 0.25f);

    /// <summary>Uses <paramref name="texture"/> for a thumbnail id from now on (pictures made from the maps).</summary>
    public static void Register(string id, Texture texture)
    {
        // An empty id is refused because Thumbnail skips the lookup for one, so the picture could
        // not be found.
        if (string.IsNullOrEmpty(id) || texture == null) return;
        lock (_lock) _byId[id] = texture;
    }

    /// <summary>Drops a registered picture, so the painted one shows again (tests).</summary>
    internal static void Forget(string id)
    {
        if (string.IsNullOrEmpty(id)) return;
        lock (_lock) _byId.Remove(id);
    }

    /// <summary>The minigame's thumbnail (its iOS variant on iOS); never null.</summary>
    public static Texture Thumbnail(Data_Minigame? def, bool isIOS)
    {
        // No case in Painted names None, so this gives the plain grey tile, made anew per call
        // because it bypasses the dictionary.
        if (def == null) return Painted(Minigame.None);
        string id = isIOS && !string.IsNullOrEmpty(def.imgThumbnail_IOS) ? def.imgThumbnail_IOS : def.imgThumbnail;
        lock (_lock)
        {
            // Lookup order is the chosen id, then on iOS the plain id, then the painted picture.
            // If the iOS id has no picture yet but the plain one does, iOS shows the plain
            // picture.
            if (!string.IsNullOrEmpty(id) && _byId.TryGetValue(id, out var t)) return t;
            if (!isIOS || string.IsNullOrEmpty(def.imgThumbnail)) return PaintedLocked(def.minigame, id);
            if (_byId.TryGetValue(def.imgThumbnail, out var plain)) return plain;
            return PaintedLocked(def.minigame, id);
        }
    }

    private static Texture PaintedLocked(Minigame m, string id)
    {
        // Keyed by minigame, so the iOS and plain variants share one painted picture.
        string key = "painted:" + m;
        if (!_byId.TryGetValue(key, out var t)) _byId[key] = t = Painted(m);
        return t;
    }

    /// <summary>
    /// The second star is a highlight: white at 45% alpha, up and left of the centre, and drawn
    /// last so the gold shows through it.
    /// </summary>
    public static Texture StarOn => _starOn ??= new Sketch(96).Star(0.5f, 0.53f, 0.44f, Color.FromHex("#FFD23F"), Color.FromHex("#C77800"), 0.05f)
        .Star(0.46f, 0.47f, 0.16f, new Color(1f, 1f, 1f, 0.45f)).ToTexture("StarOn");

    public static Texture StarOff => _starOff ??= new Sketch(96).Star(0.5f, 0.53f, 0.44f, new Color(0.78f, 0.79f, 0.86f), new Color(0.52f, 0.53f, 0.64f), 0.05f).ToTexture("StarOff");

    /// <summary>
    /// The ring goes first so the body hides its lower half: the body's top edge is at 0.63 - 0.23
    /// = 0.40, the height of the ring's centre.
    /// </summary>
    public static Texture Padlock => _padlock ??= new Sketch(128)
        .Ring(0.5f, 0.4f, 0.2f, 0.09f, new Color(0.8f, 0.82f, 0.9f))
        .Box(0.5f, 0.63f, 0.62f, 0.46f, Color.FromHex("#FFB020"), 0f, 0.08f, Ink, 0.035f)
        .Circle(0.5f, 0.6f, 0.06f, Ink).Box(0.5f, 0.68f, 0.05f, 0.12f, Ink).ToTexture("Padlock");

    public static Texture AdBadge => _adBadge ??= new Sketch(128)
        .Box(0.5f, 0.5f, 0.9f, 0.64f, Color.FromHex("#FF3D7F"), 0f, 0.14f, Color.White, 0.04f)
        .Triangle(0.38f, 0.33f, 0.38f, 0.67f, 0.66f, 0.5f, Color.White).ToTexture("AdBadge");

    // ---- the thumbnails -----------------------------------------------------------------------

    private static Texture Painted(Minigame m)
    {
        // Later shapes cover earlier ones, so the order of calls within a case is part of the
        // picture: the tile comes first, and eyes follow the head they sit on.
        var s = new Sketch(ThumbnailSize);
        var white = Color.White;
        switch (m)
        {
            case Minigame.WackyRun:
                s.Tile(Color.FromHex("#FFB347"), Color.FromHex("#FF6A3D"));
                for (int i = 0; i < 4; i++) s.Box(0.2f + i * 0.2f, 0.62f, 0.16f, 0.62f, new Color(1f, 1f, 1f, 0.18f), 0f, 0.03f);
                // y runs down, so a negative angle lifts the right end; -18 degrees over a half
                // width of 0.39 raises it by about 0.12.
                s.Box(0.5f, 0.42f, 0.78f, 0.08f, Color.FromHex("#FF3B5C"), -18f, 0.04f, Ink);
                s.Circle(0.5f, 0.42f, 0.06f, Color.FromHex("#FFE066"), Ink);
                s.Box(0.36f, 0.74f, 0.2f, 0.22f, Color.FromHex("#3D8BFF"), 0f, 0.09f, Ink);
                s.Circle(0.36f, 0.58f, 0.1f, Color.FromHex("#FFD9B3"), Ink);
                s.Eyes(0.36f, 0.58f, 0.08f, 0.03f);
                break;
            case Minigame.SnakeBlock:
                s.Tile(Color.FromHex("#4FD1FF"), Color.FromHex("#1F6FFF"));
                for (int i = 0; i < 6; i++)
                {
                    float x = 0.16f + i * 0.135f, y = 0.55f + 0.12f * MathF.Sin(i * 1.1f);
                    s.Box(x, y, 0.12f, 0.12f, i % 2 == 0 ? Color.FromHex("#FFD23F") : Color.FromHex("#FF8C42"), 8f * i, 0.025f, Ink);
                }
                s.Box(0.5f, 0.85f, 0.9f, 0.05f, new Color(1f, 1f, 1f, 0.35f), 0f, 0.02f);
                s.Star(0.8f, 0.22f, 0.08f, white);
                break;
            case Minigame.PlatformPush:
                s.Tile(Color.FromHex("#B06CFF"), Color.FromHex("#6A3DFF"));
                for (int r = 0; r < 3; r++)
                    for (int c = 0; c < 3; c++)
                    {
                        // The gap at (0.74, 0.5) belongs to the smaller tilted tile drawn after
                        // the loop, 0.12 lower, as if it had dropped out.
                        if (r == 1 && c == 2) continue;
                        s.Box(0.26f + c * 0.24f, 0.3f + r * 0.2f, 0.2f, 0.14f, Color.FromHex("#7CF5C8"), 0f, 0.04f, Ink);
                    }
                s.Box(0.74f, 0.62f, 0.16f, 0.1f, Color.FromHex("#7CF5C8"), 20f, 0.04f, Ink);
                s.Circle(0.5f, 0.5f, 0.09f, Color.FromHex("#FF5C8A"), Ink);
                s.Eyes(0.5f, 0.49f, 0.08f, 0.028f);
                break;
            case Minigame.HitAndRun:
                s.Tile(Color.FromHex("#7FDBFF"), Color.FromHex("#2E9BFF"));
                s.Box(0.5f, 0.88f, 1f, 0.16f, new Color(1f, 1f, 1f, 0.3f));
                s.Polygon(new[] { new Vector2(0.2f, 0.66f), new Vector2(0.8f, 0.66f), new Vector2(0.68f, 0.8f), new Vector2(0.32f, 0.8f) }, Color.FromHex("#FF6A3D"), Ink);
                s.Box(0.62f, 0.44f, 0.012f, 0.3f, Ink);
                s.Circle(0.62f, 0.28f, 0.13f, Color.FromHex("#FF3B5C"), Ink);
                s.Circle(0.58f, 0.23f, 0.035f, new Color(1f, 1f, 1f, 0.6f));
                s.Circle(0.38f, 0.58f, 0.08f, Color.FromHex("#FFE066"), Ink);
                s.Eyes(0.38f, 0.57f, 0.07f, 0.025f);
                break;
            case Minigame.SidestepSlope:
                s.Tile(Color.FromHex("#9BF06A"), Color.FromHex("#2FB65A"));
                // The surface climbs to the right and is at about y 0.52 under the big ball's
                // centre, level with the ball's lowest point, 0.38 + 0.14.
                s.Triangle(0.03f, 0.9f, 0.97f, 0.9f, 0.97f, 0.35f, Color.FromHex("#E9FFD9"), Ink);
                s.Circle(0.68f, 0.38f, 0.14f, Color.FromHex("#9A8C98"), Ink);
                s.Circle(0.64f, 0.34f, 0.04f, new Color(1f, 1f, 1f, 0.4f));
                s.Circle(0.28f, 0.72f, 0.08f, Color.FromHex("#3D8BFF"), Ink);
                s.Eyes(0.28f, 0.71f, 0.07f, 0.025f, -0.3f);
                break;
            case Minigame.SkewerScurry:
                s.Tile(Color.FromHex("#FF8A80"), Color.FromHex("#E53950"));
                for (int i = 0; i < 5; i++)
                {
                    float y = 0.2f + i * 0.15f;
                    s.Triangle(0.05f, y - 0.05f, 0.05f, y + 0.05f, 0.32f, y, Color.FromHex("#E0E6F0"), Ink);
                    // Right-hand spikes sit 0.07 lower, about half the 0.15 row step, so the two
                    // sides interlock. The tips at 0.32 and 0.68 leave a lane of 0.36 for the
                    // figure.
                    s.Triangle(0.95f, y + 0.02f, 0.95f, y + 0.12f, 0.68f, y + 0.07f, Color.FromHex("#E0E6F0"), Ink);
                }
                s.Circle(0.5f, 0.5f, 0.1f, Color.FromHex("#FFE066"), Ink);
                s.Eyes(0.5f, 0.49f, 0.08f, 0.028f);
                break;
            case Minigame.GhostChaser:
                s.Tile(Color.FromHex("#6B5BFF"), Color.FromHex("#2A1F66"));
                s.Circle(0.8f, 0.2f, 0.08f, Color.FromHex("#FFF4B3"));
                s.Polygon(new[]
                {
                    new Vector2(0.28f, 0.45f), new Vector2(0.72f, 0.45f), new Vector2(0.72f, 0.82f), new Vector2(0.64f, 0.76f),
                    new Vector2(0.57f, 0.82f), new Vector2(0.5f, 0.76f), new Vector2(0.43f, 0.82f), new Vector2(0.36f, 0.76f), new Vector2(0.28f, 0.82f),
                }, white, Ink);
                // As wide as the body (0.44) and drawn after it without an outline, so it hides
                // the ink along the body's top edge and the two read as one shape.
                s.Circle(0.5f, 0.45f, 0.22f, white);
                s.Eyes(0.5f, 0.45f, 0.16f, 0.05f);
                s.Circle(0.5f, 0.6f, 0.04f, Ink);
                break;
            case Minigame.OnTheCuttingBoard:
                s.Tile(Color.FromHex("#FFD08A"), Color.FromHex("#E08E3C"));
                s.Box(0.5f, 0.62f, 0.84f, 0.5f, Color.FromHex("#C98B4F"), 0f, 0.08f, Ink);
                s.Circle(0.82f, 0.48f, 0.04f, Color.FromHex("#E08E3C"));
                s.Polygon(new[] { new Vector2(0.22f, 0.16f), new Vector2(0.5f, 0.18f), new Vector2(0.5f, 0.5f), new Vector2(0.22f, 0.3f) }, Color.FromHex("#E6EEF8"), Ink);
                s.Box(0.6f, 0.34f, 0.22f, 0.08f, Color.FromHex("#5A3A22"), 0f, 0.03f, Ink);
                s.Circle(0.45f, 0.72f, 0.08f, Color.FromHex("#3CD25A"), Ink);
                s.Eyes(0.45f, 0.71f, 0.07f, 0.025f);
                break;
            case Minigame.Slither:
                s.Tile(Color.FromHex("#D4FF6A"), Color.FromHex("#5CC83A"));
                // Counts down so the head, i = 0 at the left, is painted last and lies over the
                // body. The step of 0.085 equals the radius, so neighbours overlap.
                for (int i = 7; i >= 0; i--)
                {
                    float x = 0.18f + i * 0.085f, y = 0.55f + 0.14f * MathF.Sin(i * 0.9f);
                    s.Circle(x, y, 0.085f, i % 2 == 0 ? Color.FromHex("#FF6AD5") : Color.FromHex("#FFB3EA"), Ink);
                }
                s.Eyes(0.18f, 0.53f, 0.08f, 0.03f, -0.3f);
                break;
            default:
                // A minigame without a case of its own lands here, so a new enum value still gets
                // a picture.
                s.Tile(Color.FromHex("#C8CCE0"), Color.FromHex("#8A90B0"));
                s.Circle(0.5f, 0.5f, 0.2f, white, Ink);
                break;
        }
        // This returns before the pixels are painted, so the lock held by Thumbnail does not cover
        // that work.
        return s.ToTexture("thumb_" + m);
    }
}
