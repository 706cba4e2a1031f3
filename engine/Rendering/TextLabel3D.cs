using System.Numerics;
using System.Text;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// Text shown at a world point, always facing the viewer and drawn over the 3D scene (a "+10" over a boat).
/// <see cref="Size"/> is the letter height in world units, so labels shrink with distance.
/// </summary>
public sealed class TextLabel3D : Component
{
    private string _text = "";
    private byte[] _utf8 = { 0 };

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _utf8 = Encode(value);
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Letter height in world units.</summary>
    public float Size { get; set; } = 0.5f;

    /// <summary>Smallest letter height in pixels, so far labels stay readable.</summary>
    public float MinPixelSize { get; set; } = 12f;

    /// <summary>Outline thickness in pixels; 0 for none.</summary>
    public float Outline { get; set; } = 2f;

    public Color OutlineColor { get; set; } = Color.FromBytes(40, 30, 70);

    /// <summary>Offset from the object's position in world units.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Null-terminated UTF-8 of the text, refreshed only when the text changes.</summary>
    internal byte[] Utf8 => _utf8;

    internal int slot = -1;

    private static byte[] Encode(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }

    protected internal override void OnEnable() => Renderer.Of(World).Register(this);
    protected internal override void OnDisable() => Renderer.Of(World).Unregister(this);
}
