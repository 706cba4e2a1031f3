/*
 * Draws the home screen's icons in code and keeps each as a texture. A property sketches its icon
 * on first use, stores it in its static field and returns that same texture afterwards, so callers
 * share it. Coordinates are fractions of the square canvas with y growing downwards, and shapes
 * are chained from back to front.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>The home screen's small icons, drawn once.</summary>
public static class HomeArt
{
    private static readonly Color Ink = UiBuild.Ink;
    /// <summary>
    /// Null until the matching property is first read; the fields are static, so the textures
    /// outlive a single visit to the home screen.
    /// </summary>
    private static Texture? _gift, _arrowUp, _pencil, _gear, _noAds, _shirt, _left, _right;

    public static Texture Gift => _gift ??= new Sketch(96)
        .Box(0.5f, 0.62f, 0.7f, 0.5f, Color.FromHex("#FF3D7F"), 0f, 0.05f, Ink, 0.04f)
        .Box(0.5f, 0.36f, 0.8f, 0.18f, Color.FromHex("#FF6FA3"), 0f, 0.04f, Ink, 0.04f)
        .Box(0.5f, 0.6f, 0.14f, 0.58f, Color.FromHex("#FFD23F"), 0f, 0f)
        .Circle(0.38f, 0.22f, 0.1f, Color.FromHex("#FFD23F"), Ink, 0.03f)
        .Circle(0.62f, 0.22f, 0.1f, Color.FromHex("#FFD23F"), Ink, 0.03f).ToTexture("HomeGift");

    public static Texture ArrowUp => _arrowUp ??= new Sketch(64)
        .Triangle(0.5f, 0.1f, 0.92f, 0.8f, 0.08f, 0.8f, Color.FromHex("#FFD23F"), Ink, 0.06f).ToTexture("HomeArrowUp");

    public static Texture Pencil => _pencil ??= new Sketch(64)
        .Box(0.5f, 0.5f, 0.22f, 0.7f, Color.FromHex("#FF9F1C"), 45f, 0.03f, Ink, 0.05f)
        .Triangle(0.16f, 0.84f, 0.22f, 0.62f, 0.38f, 0.78f, Ink).ToTexture("HomePencil");

    public static Texture Gear
    {
        get
        {
            if (_gear != null) return _gear;
            var s = new Sketch(96);
            // Each bar runs through the centre and so makes two opposite teeth: four bars at 0,
            // 45, 90 and 135 degrees give eight.
            for (int i = 0; i < 4; i++) s.Box(0.5f, 0.5f, 0.17f, 0.88f, Color.White, i * 45f, 0.03f);
            // The hub has the same purple as the settings button in HomeLayout, so it reads as a
            // hole; change both colours together.
            s.Circle(0.5f, 0.5f, 0.32f, Color.White).Circle(0.5f, 0.5f, 0.13f, Color.FromHex("#7B4DFF"));
            return _gear = s.ToTexture("HomeGear");
        }
    }

    public static Texture NoAds => _noAds ??= new Sketch(96)
        .Box(0.5f, 0.5f, 0.7f, 0.46f, Color.White, 0f, 0.08f)
        .Box(0.5f, 0.5f, 0.5f, 0.26f, Color.FromHex("#FF3D7F"), 0f, 0.04f)
        .Ring(0.5f, 0.5f, 0.44f, 0.07f, Color.FromHex("#FFD23F"))
        .Box(0.5f, 0.5f, 0.07f, 0.86f, Color.FromHex("#FFD23F"), 45f, 0f).ToTexture("HomeNoAds");

    /// <summary>
    /// The outline runs clockwise from the left of the collar, through the right sleeve and hem,
    /// and back up the left sleeve.
    /// </summary>
    public static Texture Shirt => _shirt ??= new Sketch(96)
        .Polygon(new[]
        {
            new Vector2(0.32f, 0.14f), new Vector2(0.42f, 0.2f), new Vector2(0.58f, 0.2f), new Vector2(0.68f, 0.14f),
            new Vector2(0.92f, 0.3f), new Vector2(0.8f, 0.48f), new Vector2(0.72f, 0.42f), new Vector2(0.72f, 0.88f),
            new Vector2(0.28f, 0.88f), new Vector2(0.28f, 0.42f), new Vector2(0.2f, 0.48f), new Vector2(0.08f, 0.3f),
        }, Color.White, Ink, 0.04f)
        .Star(0.5f, 0.56f, 0.14f, Color.FromHex("#FFD23F")).ToTexture("HomeShirt");

    public static Texture ArrowLeft => _left ??= new Sketch(64)
        .Triangle(0.2f, 0.5f, 0.74f, 0.14f, 0.74f, 0.86f, Color.White, Ink, 0.06f).ToTexture("HomeArrowLeft");

    public static Texture ArrowRight => _right ??= new Sketch(64)
        .Triangle(0.8f, 0.5f, 0.26f, 0.14f, 0.26f, 0.86f, Color.White, Ink, 0.06f).ToTexture("HomeArrowRight");
}
