using PocketParty.Engine.Core;

namespace PocketParty.App.Showcases;

/// <summary>The bright candy palette the developer scenes share, so 3D and UI read as one style.</summary>
public static class ShowcasePalette
{
    public static readonly Color Pink = Color.FromHex("#FF5C8A");
    public static readonly Color Orange = Color.FromHex("#FF9F1C");
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color Green = Color.FromHex("#4CD964");
    public static readonly Color Mint = Color.FromHex("#3BCEAC");
    public static readonly Color Sky = Color.FromHex("#4FC3F7");
    public static readonly Color Blue = Color.FromHex("#3D8BFF");
    public static readonly Color Violet = Color.FromHex("#8E5CF7");
    public static readonly Color Red = Color.FromHex("#FF4D4D");

    /// <summary>Soft backgrounds.</summary>
    public static readonly Color Cream = Color.FromHex("#FFF7FB");
    public static readonly Color Blush = Color.FromHex("#FFE3EE");
    public static readonly Color Lilac = Color.FromHex("#E9DDFF");
    public static readonly Color PastelGround = Color.FromHex("#FF9EC4");
    public static readonly Color PastelMint = Color.FromHex("#6FD6A8");

    /// <summary>Bold colours in the order shapes and cards take them.</summary>
    public static readonly Color[] Bold = { Pink, Orange, Gold, Green, Mint, Sky, Blue, Violet };
}
