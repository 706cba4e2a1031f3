using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace PocketParty.App;

/// <summary>
/// The title card drawn in the window until the game's own screens take over: a warm gradient, a row of
/// bouncing character heads and the game's name with a thick outline.
/// </summary>
public sealed class SplashScreen : IWorldSystem, IDisposable
{
    private static readonly RColor[] HeadColours =
    {
        new(255, 94, 98, 255), new(255, 184, 48, 255), new(80, 200, 120, 255),
        new(64, 170, 255, 255), new(180, 110, 255, 255),
    };

    private const string TitleTop = "Pocket", TitleBottom = "Party", LoadingText = "Loading";

    private readonly World _world;
    // Its own instance of the display face: the title is drawn larger than the UI atlas.
    private readonly UiFont _face = UiFont.Shipped(UiFont.DisplayFace);

    public SplashScreen(World world)
    {
        _world = world;
        _face.AtlasSize = 160;
        // Only the card's own letters: the full set at this size took a tenth of a second to rasterise.
        _face.Characters = TitleTop + TitleBottom + LoadingText + ".";
        // Drawn at 0.2 to 0.8 of the atlas size: bilinear is enough, and mipmaps cost a first-frame stall.
        _face.Mipmaps = false;
    }

    /// <summary>Drawn while true (and while <see cref="ShowWhile"/> agrees).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>
    /// Asked every frame once set: the game's boot shows and hides its splash object, and the card follows it.
    /// </summary>
    public Func<bool>? ShowWhile { get; set; }

    // Over the game's own screens: while the boot shows its splash, nothing else should be seen.
    public int Order => 5000;

    public void Render()
    {
        if (!Visible || !Raylib.IsWindowReady()) return;
        if (ShowWhile != null)
        {
            bool show;
            try { show = ShowWhile(); }
            catch (Exception) { show = false; }
            if (!show) return;
        }
        _face.EnsureLoaded();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float t = (float)_world.Time.RealTime;
        float s = MathF.Min(w / 540f, h / 960f);

        Raylib.DrawRectangleGradientV(0, 0, w, h, new RColor(255, 138, 101, 255), new RColor(124, 77, 255, 255));
        // Soft light rays behind the title.
        var centre = new Vector2(w * 0.5f, h * 0.42f);
        for (int i = 0; i < 12; i++)
        {
            float a0 = t * 0.15f + i * MathF.Tau / 12f;
            var p1 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * h;
            var p2 = centre + new Vector2(MathF.Cos(a0 + 0.16f), MathF.Sin(a0 + 0.16f)) * h;
            Raylib.DrawTriangle(centre, p2, p1, new RColor(255, 255, 255, 22));
        }

        // Bouncing heads.
        float headR = 34f * s;
        float rowY = h * 0.62f;
        for (int i = 0; i < HeadColours.Length; i++)
        {
            float x = w * 0.5f + (i - 2) * headR * 2.5f;
            float bounce = MathF.Abs(MathF.Sin(t * 3.2f + i * 0.7f));
            float y = rowY - bounce * 40f * s;
            float squash = 1f + (1f - bounce) * 0.18f;
            Raylib.DrawEllipse((int)x, (int)(rowY + headR * 1.05f), headR * 0.9f * (1.2f - bounce * 0.4f), headR * 0.22f, new RColor(40, 20, 80, 70));
            Raylib.DrawEllipse((int)x, (int)y, headR * squash, headR / squash, HeadColours[i]);
            Raylib.DrawCircle((int)(x - headR * 0.32f), (int)(y - headR * 0.1f), headR * 0.22f, RColor.White);
            Raylib.DrawCircle((int)(x + headR * 0.32f), (int)(y - headR * 0.1f), headR * 0.22f, RColor.White);
            Raylib.DrawCircle((int)(x - headR * 0.28f), (int)(y - headR * 0.06f), headR * 0.11f, new RColor(30, 30, 45, 255));
            Raylib.DrawCircle((int)(x + headR * 0.36f), (int)(y - headR * 0.06f), headR * 0.11f, new RColor(30, 30, 45, 255));
            Raylib.DrawCircleSector(new Vector2(x, y + headR * 0.25f), headR * 0.3f, 0, 180, 12, new RColor(120, 30, 50, 255));
        }

        float wobble = MathF.Sin(t * 2f) * 2.5f;
        DrawTitle(TitleTop, new Vector2(w * 0.5f, h * 0.33f), 112f * s, -4f + wobble, new RColor(255, 236, 64, 255));
        DrawTitle(TitleBottom, new Vector2(w * 0.5f, h * 0.33f + 112f * s), 128f * s, 3f - wobble, new RColor(255, 255, 255, 255));

        int dots = (int)(t * 2.5f) % 4;
        string loading = LoadingText + new string('.', dots);
        DrawCentered(loading, new Vector2(w * 0.5f, h * 0.82f), 34f * s, new RColor(255, 255, 255, 230), 0f, 0f);
    }

    private void DrawTitle(string text, Vector2 centre, float size, float angle, RColor fill)
    {
        var outline = new RColor(64, 28, 120, 255);
        float o = MathF.Max(3f, size * 0.07f);
        DrawCentered(text, centre + new Vector2(0, o * 1.6f), size, new RColor(40, 16, 80, 120), angle, 0f);
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            DrawCentered(text, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, outline, angle, 0f);
        }
        DrawCentered(text, centre, size, fill, angle, 0f);
    }

    private void DrawCentered(string text, Vector2 centre, float size, RColor colour, float angle, float spacing)
    {
        var font = _face.IsLoaded ? _face.RaylibFont : Raylib.GetFontDefault();
        float sp = spacing == 0f ? size * 0.02f : spacing;
        var m = Raylib.MeasureTextEx(font, text, size, sp);
        Raylib.DrawTextPro(font, text, centre, m * 0.5f, angle, size, sp, colour);
    }

    public void Dispose()
    {
        _face.Dispose();
    }
}
