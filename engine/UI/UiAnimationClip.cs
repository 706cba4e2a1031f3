using System.Numerics;

namespace PocketParty.Engine.UI;

/// <summary>What a track of a UI animation changes, relative to the part's rest pose.</summary>
public enum UiAnimProperty
{
    /// <summary>(x, y) canvas units added to the anchored position.</summary>
    Position,
    /// <summary>x degrees added to the rotation (counter-clockwise).</summary>
    Rotation,
    /// <summary>(x, y) multiplying the scale.</summary>
    Scale,
    /// <summary>(r, g, b, a) multiplying the graphic's colour.</summary>
    Color,
    /// <summary>x multiplying the alpha (of the canvas group when the part has one, else of its graphic).</summary>
    Alpha,
    /// <summary>x ≥ 0.5 shows the part, below hides it (no blending).</summary>
    Active,
}

/// <summary>How a keyframe eases into the next one.</summary>
public enum UiEase { Linear, InQuad, OutQuad, InOutQuad, OutBack, Step }

/// <summary>A value at a time.</summary>
public readonly record struct UiKeyframe(float Time, Vector4 Value, UiEase Ease = UiEase.Linear);

/// <summary>The keyframes of one property of one part.</summary>
public sealed class UiAnimationTrack
{
    internal readonly List<UiKeyframe> keys = new();

    public UiAnimationTrack(string path, UiAnimProperty property)
    {
        Path = path ?? "";
        Property = property;
    }

    /// <summary>Slash-separated child path from the animated object ("" for the object itself).</summary>
    public string Path { get; }

    public UiAnimProperty Property { get; }

    public IReadOnlyList<UiKeyframe> Keys => keys;

    /// <summary>Adds a key (kept sorted by time); returns the track for chaining.</summary>
    public UiAnimationTrack Key(float time, float x, float y = 0f, float z = 0f, float w = 0f, UiEase ease = UiEase.Linear)
    {
        if (!float.IsFinite(time)) return this;
        var k = new UiKeyframe(MathF.Max(0f, time), new Vector4(x, y, z, w), ease);
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > k.Time) i--;
        keys.Insert(i, k);
        return this;
    }

    /// <summary>Value at a time (held before the first and after the last key).</summary>
    public Vector4 Evaluate(float t)
    {
        int n = keys.Count;
        if (n == 0) return Property is UiAnimProperty.Scale or UiAnimProperty.Color or UiAnimProperty.Alpha or UiAnimProperty.Active ? Vector4.One : Vector4.Zero;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[n - 1].Time) return keys[n - 1].Value;
        int i = 0;
        while (i < n - 2 && keys[i + 1].Time <= t) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float span = b.Time - a.Time;
        float u = span > 1e-6f ? (t - a.Time) / span : 1f;
        u = Ease(a.Ease, u);
        return Vector4.Lerp(a.Value, b.Value, u);
    }

    private static float Ease(UiEase e, float u) => e switch
    {
        UiEase.InQuad => u * u,
        UiEase.OutQuad => 1f - (1f - u) * (1f - u),
        UiEase.InOutQuad => u < 0.5f ? 2f * u * u : 1f - 2f * (1f - u) * (1f - u),
        UiEase.OutBack => 1f + 2.70158f * MathF.Pow(u - 1f, 3f) + 1.70158f * MathF.Pow(u - 1f, 2f),
        UiEase.Step => u < 1f ? 0f : 1f,
        _ => u,
    };

    internal float EndTime => keys.Count > 0 ? keys[^1].Time : 0f;
}

/// <summary>A named event of a clip, raised when the play head passes its time.</summary>
public readonly record struct UiAnimationEvent(float Time, string Name);

/// <summary>A named set of tracks and events played by <see cref="UiAnimation"/>.</summary>
public sealed class UiAnimationClip
{
    internal readonly List<UiAnimationTrack> tracks = new();
    internal readonly List<UiAnimationEvent> events = new();
    private float? _length;

    public UiAnimationClip(string name) => Name = name;

    public string Name { get; }

    /// <summary>Duration; by default the latest key or event.</summary>
    public float Length
    {
        get
        {
            if (_length is float l) return l;
            float end = 0f;
            for (int i = 0; i < tracks.Count; i++) end = MathF.Max(end, tracks[i].EndTime);
            for (int i = 0; i < events.Count; i++) end = MathF.Max(end, events[i].Time);
            return end;
        }
        set => _length = float.IsFinite(value) && value >= 0f ? value : null;
    }

    public IReadOnlyList<UiAnimationTrack> Tracks => tracks;
    public IReadOnlyList<UiAnimationEvent> Events => events;

    /// <summary>Adds (or returns the existing) track of a part's property.</summary>
    public UiAnimationTrack Track(string path, UiAnimProperty property)
    {
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i].Path == path && tracks[i].Property == property) return tracks[i];
        var t = new UiAnimationTrack(path, property);
        tracks.Add(t);
        return t;
    }

    /// <summary>Adds an event at a time (kept sorted).</summary>
    public UiAnimationClip Event(float time, string name)
    {
        if (!float.IsFinite(time)) return this;
        var e = new UiAnimationEvent(MathF.Max(0f, time), name);
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        return this;
    }
}
