using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.UI;

/// <summary>
/// Plays keyframe clips on the parts of a UI piece (children found by path): position offsets, turns,
/// scales, colours, fades and show/hide, all relative to each part's rest pose, which is taken the first time
/// the part is animated and restored when another clip starts or on <see cref="Stop"/>. Clip events are raised
/// through <see cref="OnEvent"/> as the play head passes them (every loop); <see cref="OnFinished"/> runs when a
/// clip that does not loop ends. Real time by default, so it runs while the game clock is stopped.
/// </summary>
public sealed class UiAnimation : Component
{
    private readonly Dictionary<string, UiAnimationClip> _clips = new();
    private readonly List<Part> _parts = new();
    private Binding[] _bindings = Array.Empty<Binding>();
    private int _bindingCount;
    private UiAnimationClip? _clip;
    private float _time;
    private bool _loop;
    private bool _fresh;

    private sealed class Part
    {
        public RectTransform Rt = null!;
        public Vector2 Position;
        public Vector3 Scale;
        public Quaternion Rotation;
        public Graphic? Graphic;
        public Color Color;
        public CanvasGroup? Group;
        public float GroupAlpha;
        public bool Active;
    }

    private struct Binding
    {
        public UiAnimationTrack Track;
        public Part? Part;
    }

    /// <summary>Play-speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance on real time (true) or game time.</summary>
    public bool UseUnscaledTime { get; set; } = true;

    /// <summary>Raised with an event's name when the play head passes it.</summary>
    public UiEvent<string> OnEvent { get; } = new();

    /// <summary>Raised with the clip's name when a clip that does not loop reaches its end.</summary>
    public UiEvent<string> OnFinished { get; } = new();

    public bool IsPlaying { get; private set; }
    public string? CurrentClip => _clip?.Name;

    /// <summary>Seconds into the current clip.</summary>
    public float Time => _time;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public IReadOnlyDictionary<string, UiAnimationClip> Clips => _clips;

    public UiAnimationClip AddClip(UiAnimationClip clip)
    {
        _clips[clip.Name] = clip;
        return clip;
    }

    /// <summary>Starts a clip from its beginning; an unknown name logs a warning and changes nothing.</summary>
    public bool Play(string name, bool loop = false)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Log.Warning($"UiAnimation on {GameObject.Name}: no clip \"{name}\"");
            return false;
        }
        RestorePose();
        _clip = clip;
        _loop = loop;
        _time = 0f;
        _fresh = true;
        IsPlaying = true;
        Bind(clip);
        Apply(0f);
        return true;
    }

    /// <summary>Stops and puts every animated part back in its rest pose.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _clip = null;
        RestorePose();
    }

    /// <summary>Stops where it is, leaving the parts as they are.</summary>
    public void Pause() => IsPlaying = false;

    private void Bind(UiAnimationClip clip)
    {
        if (_bindings.Length < clip.tracks.Count) _bindings = new Binding[clip.tracks.Count];
        _bindingCount = clip.tracks.Count;
        for (int i = 0; i < clip.tracks.Count; i++)
        {
            var track = clip.tracks[i];
            var t = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
            var rt = t?.GameObject.GetComponent<RectTransform>();
            if (rt == null) Log.Warning($"UiAnimation on {GameObject.Name}: part \"{track.Path}\" not found");
            _bindings[i] = new Binding { Track = track, Part = rt == null ? null : PartOf(rt) };
        }
    }

    private Part PartOf(RectTransform rt)
    {
        for (int i = 0; i < _parts.Count; i++) if (ReferenceEquals(_parts[i].Rt, rt)) return _parts[i];
        var g = rt.GameObject.GetComponent<Graphic>();
        var cg = rt.GameObject.GetComponent<CanvasGroup>();
        var p = new Part
        {
            Rt = rt,
            Position = rt.AnchoredPosition,
            Scale = rt.Transform.LocalScale,
            Rotation = rt.Transform.LocalRotation,
            Graphic = g,
            Color = g?.Color ?? Color.White,
            Group = cg,
            GroupAlpha = cg?.Alpha ?? 1f,
            Active = rt.GameObject.ActiveSelf,
        };
        _parts.Add(p);
        return p;
    }

    private void RestorePose()
    {
        for (int i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            if (!p.Rt.IsAlive) continue;
            p.Rt.AnchoredPosition = p.Position;
            p.Rt.Transform.LocalScale = p.Scale;
            p.Rt.Transform.LocalRotation = p.Rotation;
            if (p.Graphic != null) p.Graphic.Color = p.Color;
            if (p.Group != null) p.Group.Alpha = p.GroupAlpha;
            if (!ReferenceEquals(p.Rt.GameObject, GameObject)) p.Rt.GameObject.SetActive(p.Active);
        }
    }

    protected internal override void Update()
    {
        var clip = _clip;
        if (!IsPlaying || clip == null) return;
        float dt = (UseUnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.FrameDelta) * Speed;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        float len = clip.Length;
        float prev = _time;
        float now = prev + dt;
        bool first = _fresh;
        _fresh = false;

        if (_loop && len > 0f)
        {
            if (now >= len)
            {
                FireEvents(clip, prev, len, first, true);
                now %= len;
                if (now >= len) now = 0f;
                // Events at the start of the loop fire again on each pass.
                FireEvents(clip, 0f, now, true, false);
            }
            else FireEvents(clip, prev, now, first, false);
            _time = now;
            Apply(_time);
            return;
        }

        if (now >= len)
        {
            _time = len;
            FireEvents(clip, prev, len, first, true);
            Apply(len);
            IsPlaying = false;
            OnFinished.Invoke(clip.Name);
            return;
        }
        FireEvents(clip, prev, now, first, false);
        _time = now;
        Apply(now);
    }

    /// <summary>Raises events with time in (from, to] — or [from, to] when <paramref name="includeFrom"/>.</summary>
    private void FireEvents(UiAnimationClip clip, float from, float to, bool includeFrom, bool includeEnd)
    {
        var ev = clip.events;
        for (int i = 0; i < ev.Count; i++)
        {
            float t = ev[i].Time;
            bool after = includeFrom ? t >= from : t > from;
            bool before = includeEnd ? t <= to : t < to || (t == to && to > from);
            if (after && before && ReferenceEquals(_clip, clip)) OnEvent.Invoke(ev[i].Name);
        }
    }

    private void Apply(float t)
    {
        for (int i = 0; i < _bindingCount; i++)
        {
            var b = _bindings[i];
            var p = b.Part;
            if (p == null || !p.Rt.IsAlive) continue;
            var v = b.Track.Evaluate(t);
            switch (b.Track.Property)
            {
                case UiAnimProperty.Position:
                    p.Rt.AnchoredPosition = p.Position + new Vector2(v.X, v.Y);
                    break;
                case UiAnimProperty.Rotation:
                    p.Rt.Transform.LocalRotation = p.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v.X * MathUtil.Deg2Rad);
                    break;
                case UiAnimProperty.Scale:
                    p.Rt.Transform.LocalScale = new Vector3(p.Scale.X * v.X, p.Scale.Y * v.Y, p.Scale.Z);
                    break;
                case UiAnimProperty.Color:
                    if (p.Graphic != null) p.Graphic.Color = p.Color * new Color(v.X, v.Y, v.Z, v.W);
                    break;
                case UiAnimProperty.Alpha:
                    if (p.Group != null) p.Group.Alpha = p.GroupAlpha * v.X;
                    else if (p.Graphic != null) p.Graphic.Color = p.Graphic.Color with { A = p.Color.A * v.X };
                    break;
                case UiAnimProperty.Active:
                    if (!ReferenceEquals(p.Rt.GameObject, GameObject)) p.Rt.GameObject.SetActive(v.X >= 0.5f);
                    break;
            }
        }
    }
}
